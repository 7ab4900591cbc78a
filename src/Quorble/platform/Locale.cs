using System.Globalization;

namespace Quorble.Platform;

/// <summary>
/// The player's locale code in the "language_REGION" form the language table maps ("ru_RU", "zh_CN",
/// or just "fr" when no region is known; "" when nothing is known). Sources, first that gives one:
/// the host's --lang, then LC_ALL, LC_MESSAGES, LANG, then the runtime's UI culture.
/// </summary>
public static class Locale
{
    /// <summary>Set by the desktop host from --lang CODE; wins over everything else.</summary>
    public static string? overrideCode { get => EngineRun.Current.localeOverride; set => EngineRun.Current.localeOverride = value; }

    private static readonly string[] envNames = { "LC_ALL", "LC_MESSAGES", "LANG" };

    public static string GetCode() =>
        Detect(overrideCode, Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);

    /// <summary>The code from the given sources; <paramref name="env"/> reads an environment variable.</summary>
    public static string Detect(string? overrideCode, Func<string, string?> env, string? cultureName)
    {
        string code = Normalize(overrideCode);
        if (code.Length > 0) return code;
        foreach (string name in envNames)
        {
            code = Normalize(env(name));
            if (code.Length > 0) return code;
        }
        return Normalize(cultureName);
    }

    /// <summary>
    /// "language_REGION" from a POSIX locale ("pt_BR.UTF-8", "sr_RS@latin") or a culture name
    /// ("zh-Hant-TW", "en-US"). "C", "POSIX" and anything that is not a locale name give "".
    /// </summary>
    public static string Normalize(string? raw)
    {
        if (string.IsNullOrWhiteSpace(raw)) return "";
        string s = raw.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || s == "C" || s == "POSIX") return "";

        string[] parts = s.Split('_', '-');
        string language = parts[0];
        if (language.Length < 2 || language.Length > 3 || !IsLetters(language)) return "";
        language = language.ToLowerInvariant();

        string script = "", region = "";
        for (int i = 1; i < parts.Length; i++)
        {
            string p = parts[i];
            if (p.Length == 4 && IsLetters(p) && script.Length == 0) script = p.ToLowerInvariant();
            else if (region.Length == 0 && ((p.Length == 2 && IsLetters(p)) || (p.Length == 3 && IsDigits(p))))
                region = p.ToUpperInvariant();
            else if (p.Length == 0 || !IsLettersOrDigits(p)) return "";
        }

        if (language == "zh") region = ChineseRegion(script, region);
        return region.Length == 0 ? language : language + "_" + region;
    }

    // The table tells the two Chinese scripts apart by region (CN simplified, TW/HK traditional),
    // so a code that names only the script, or a region writing the other way, is brought to one of those.
    private static string ChineseRegion(string script, string region)
    {
        if (region is "CN" or "TW" or "HK") return region;
        if (script == "hant" || region == "MO") return region == "MO" ? "HK" : "TW";
        return "CN";
    }

    private static bool IsLetters(string s)
    {
        foreach (char c in s) if (!char.IsAsciiLetter(c)) return false;
        return true;
    }

    private static bool IsDigits(string s)
    {
        foreach (char c in s) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static bool IsLettersOrDigits(string s)
    {
        foreach (char c in s) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
