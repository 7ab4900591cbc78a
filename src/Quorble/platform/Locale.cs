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

    /// <summary>
    /// Makes sure the runtime's own culture can be had, before anything asks for it. The runtime
    /// builds it from the locale variables; a name it refuses (LANG=éè, LC_ALL='ab cd') makes the
    /// message of its own error look the culture up again, and the process dies of the recursion.
    /// With the interface culture set while the user's culture is first built, that error is an
    /// ordinary one the runtime catches; a refused name then leaves the invariant culture, so the
    /// game starts in its default language. Call first thing, once. Returns the line for the log
    /// when the locale was refused, else null.
    /// </summary>
    public static string? SettleCulture()
    {
        if (OperatingSystem.IsWindows()) return null; // Windows gives its culture by id, never from these variables
        bool refused = false;
        EventHandler<System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs> watch = (_, e) =>
        {
            if (e.Exception is CultureNotFoundException) refused = true;
        };
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        AppDomain.CurrentDomain.FirstChanceException += watch;
        CultureInfo user;
        try
        {
            user = CultureInfo.CurrentCulture;
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= watch;
        }
        // Here the interface culture is the user's one, as the runtime would make it.
        CultureInfo.DefaultThreadCurrentUICulture = user;
        // Without the system's globalization data (the desktop build on Linux) the runtime reads no
        // locale at all, so the name is checked here as the runtime would have refused it.
        if (!refused && WellFormed(FirstLocaleVariable(Environment.GetEnvironmentVariable))) return null;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        return $"the locale {LocaleVariables()} is not one this system knows; using the default language and culture";
    }

    /// <summary>The value of the first of LC_ALL, LC_MESSAGES and LANG that is set, the one the runtime takes; null when none is.</summary>
    public static string? FirstLocaleVariable(Func<string, string?> env)
    {
        foreach (string name in envNames)
        {
            string? value = env(name);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return null;
    }

    /// <summary>
    /// A POSIX locale name ("pt_BR.UTF-8", "sr_RS@latin", "C", "POSIX") or none at all: a language
    /// the game can read and nothing but ASCII letters, digits and "_-.@" in the rest.
    /// </summary>
    public static bool WellFormed(string? value)
    {
        if (value == null) return true;
        foreach (char c in value)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or '.' or '@')) return false;
        int cut = value.IndexOfAny(['.', '@']);
        string name = cut >= 0 ? value[..cut] : value;
        return name is "C" or "POSIX" || Normalize(value).Length > 0;
    }

    /// <summary>The locale variables that are set, as "LC_ALL='ab cd'", for the log.</summary>
    private static string LocaleVariables()
    {
        var said = new System.Text.StringBuilder();
        foreach (string name in envNames)
        {
            string? value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(value)) continue;
            if (said.Length > 0) said.Append(", ");
            said.Append(name).Append("='").Append(value).Append('\'');
        }
        return said.Length == 0 ? "(none set)" : said.ToString();
    }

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
