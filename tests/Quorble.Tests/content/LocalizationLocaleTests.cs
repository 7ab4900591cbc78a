/*
 * Checks how a locale code is obtained from raw names, using fixed inputs only. The first two
 * tests feed single strings to `Locale.Normalize` and `Locale.WellFormed`. The last one runs
 * `Locale.Detect` over a first choice, a set of environment variables and a fallback name, with
 * `Env` standing in for the real environment so the machine's own settings cannot change the
 * result.
 */
using Quorble.Platform;

namespace Quorble.Tests.Content;

/// <summary>Where the locale code comes from on the desktop, and the one form it is brought to.</summary>
public class LocalizationLocaleTests
{
    [Theory]
    [InlineData("pt_BR.UTF-8", "pt_BR")]
    [InlineData("sr_RS@latin", "sr_RS")]
    [InlineData("de_DE.UTF-8@euro", "de_DE")]
    [InlineData("en-us", "en_US")]
    [InlineData("fr", "fr")]
    [InlineData("zh-Hant-TW", "zh_TW")]
    [InlineData("zh-Hans", "zh_CN")]
    [InlineData("zh_Hant", "zh_TW")]
    [InlineData("zh", "zh_CN")]
    [InlineData("zh_SG", "zh_CN")]
    [InlineData("zh_MO", "zh_HK")]
    [InlineData("es-419", "es_419")]
    [InlineData("C", "")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData("", "")]
    [InlineData("  ", "")]
    [InlineData("../../etc", "")]
    [InlineData("en_US;rm -rf", "")]
    [InlineData("english", "")]
    public void Normalize_brings_posix_and_culture_names_to_language_region(string raw, string code)
    {
        // An empty result means no usable language: "C", blanks and malformed names all give it,
        // while "zh-Hans" gets its region from the script and becomes "zh_CN".
        Assert.Equal(code, Locale.Normalize(raw));
    }

    /// <summary>Without globalization data the game itself tells a locale name the runtime would refuse.</summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", true)]
    [InlineData("sr_RS@latin", true)]
    [InlineData("en_US.ISO-8859-15", true)]
    [InlineData("zh_Hant_TW", true)]
    [InlineData("C.UTF-8", true)]
    [InlineData("POSIX", true)]
    [InlineData(null, true)]
    [InlineData("éè", false)]
    [InlineData("éè_FR", false)]
    [InlineData("ab cd", false)]
    [InlineData("de_DE@x y", false)]
    [InlineData("english", false)]
    [InlineData("../../etc", false)]
    public void A_locale_name_is_well_formed_or_refused(string? value, bool wellFormed)
    {
        // Well formed is not the same as usable: "C.UTF-8" and "POSIX" pass here although
        // `Normalize` turns both into an empty code.
        Assert.Equal(wellFormed, Locale.WellFormed(value));
    }

    /// <summary>
    /// A name not listed gives null, because `FirstOrDefault` then returns a tuple of nulls.
    /// </summary>
    private static Func<string, string?> Env(params (string name, string value)[] vars) =>
        name => vars.FirstOrDefault(v => v.name == name).value;

    [Fact]
    public void Sources_are_tried_in_order_and_c_locales_are_passed_over()
    {
        var all = Env(("LC_ALL", "ja_JP.UTF-8"), ("LC_MESSAGES", "ko_KR.UTF-8"), ("LANG", "ru_RU.UTF-8"));
        Assert.Equal("fr_FR", Locale.Detect("fr-FR", all, "de-DE"));
        Assert.Equal("ja_JP", Locale.Detect(null, all, "de-DE"));
        Assert.Equal("ja_JP", Locale.Detect("not a code!", all, "de-DE"));
        // "C" yields no language, so the search moves on from LC_ALL to LC_MESSAGES instead of
        // stopping at the first variable that is set.
        Assert.Equal("ko_KR", Locale.Detect(null, Env(("LC_ALL", "C"), ("LC_MESSAGES", "ko_KR.UTF-8")), "de-DE"));
        Assert.Equal("ru_RU", Locale.Detect(null, Env(("LC_ALL", ""), ("LC_MESSAGES", "POSIX"), ("LANG", "ru_RU.UTF-8")), "de-DE"));
        Assert.Equal("de_DE", Locale.Detect(null, Env(("LANG", "C.UTF-8")), "de-DE"));
        Assert.Equal("", Locale.Detect(null, Env(), ""));
    }
}
