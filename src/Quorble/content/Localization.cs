using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Content;

/// <summary>
/// The language table: one row per text key, one column per language. The language is chosen from
/// the locale at every start-up; a lookup returns the caller's default when the key has no row.
/// A row keyed "<key>.desktop" holds the wording of that text where the pointer is a mouse ("click"
/// for a phone's "tap"); it stands right after the row it varies, and a phone keeps the plain row.
/// </summary>
public sealed class Localization
{
    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public Localization instance = new();
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static Localization instance => runState.instance;

    public static Localization getInstance() => instance;

    /// <summary>Index of the current language: its texts are column curIndex + 1 of the table.</summary>
    public int curIndex;
    public Dictionary<string, List<string>> langData = new();
    /// <summary>The desktop wordings, by the key of the row they vary.</summary>
    public Dictionary<string, List<string>> desktopData = new();

    /// <summary>Ends the key of a row that words its text for a desktop.</summary>
    public const string DesktopSuffix = ".desktop";
    /// <summary>Language names of the header row, in column order.</summary>
    public List<string> langs = new();
    private System.Globalization.CultureInfo? numberCulture;
    private int numberCultureIndex = -1;

    /// <summary>How the current language writes numbers ("N0" groups digits its own way).</summary>
    public static System.Globalization.CultureInfo NumberCulture
    {
        get
        {
            Localization l = instance;
            if (l.numberCulture != null && l.numberCultureIndex == l.curIndex) return l.numberCulture;
            System.Globalization.CultureInfo culture = LanguageFormats.For(l.curIndex < l.langs.Count ? l.langs[l.curIndex] : "en");
            l.numberCulture = culture;
            l.numberCultureIndex = l.curIndex;
            return culture;
        }
    }

    // Heads of the locale codes per language index, tried in this order; the separator after a head
    // is "-" in the iPhone form and "_" elsewhere. "id" joins "in" because only old Android systems
    // still report Indonesian as "in"; desktops and current phones say "id".
    private static readonly string[][] iPhoneHeads =
    {
        new[] { "en" }, new[] { "fr" }, new[] { "de" }, new[] { "it" }, new[] { "es" }, new[] { "pt" },
        new[] { "ja" }, new[] { "ko" }, new[] { "zh-Hans" }, new[] { "zh-HK", "zh-Hant" }, new[] { "ru" },
        new[] { "id" },
    };
    private static readonly string[][] otherHeads =
    {
        new[] { "en" }, new[] { "fr" }, new[] { "de" }, new[] { "it" }, new[] { "es" }, new[] { "pt" },
        new[] { "ja" }, new[] { "ko" }, new[] { "zh_CH", "zh_CN" }, new[] { "zh_TW", "zh_HK" }, new[] { "ru" },
        new[] { "in", "id" },
    };

    /// <summary>The player's own choice of language, a locale code; absent means the computer's language.</summary>
    public const string ChoiceKey = "language";

    /// <summary>The locale code each language is stored as when the player picks it.</summary>
    public static readonly string[] LanguageCodes =
        ["en_US", "fr_FR", "de_DE", "it_IT", "es_ES", "pt_BR", "ja_JP", "ko_KR", "zh_CN", "zh_TW", "ru_RU", "id_ID"];

    /// <summary>
    /// Chooses the language and loads the table. Called once at start-up. The host's --lang wins for
    /// its run, then the player's stored choice, then the computer's locale.
    /// </summary>
    public static void Init()
    {
        string code = ChosenCode();
        Log.Debug("countrycode=====" + code);
        instance.Load(LanguageIndex(code, Engine.app.platform == RuntimePlatform.IPhonePlayer),
            CSVReader.ReadCSVData(Res.DATA_LOCALIZATION, 0));
    }

    private static string ChosenCode() => Locale.overrideCode == null ? StoredChoice() ?? Locale.GetCode() : Locale.GetCode();

    /// <summary>
    /// The language <see cref="Init"/> will choose, known once the preferences are open and before
    /// the table is read (a table with fewer languages may still make it the first).
    /// </summary>
    public static int ChosenIndex() => LanguageIndex(ChosenCode(), Engine.app.platform == RuntimePlatform.IPhonePlayer);

    /// <summary>Makes language <paramref name="index"/> current and fills the table from <paramref name="rows"/> (header first).</summary>
    internal void Load(int index, List<List<string>> rows)
    {
        curIndex = index;
        langs = new List<string>();
        langData = new Dictionary<string, List<string>>();
        desktopData = new Dictionary<string, List<string>>();
        if (rows.Count == 0) return;

        List<string> header = rows[0];
        for (int j = 1; j < header.Count; j++) langs.Add(header[j]);
        for (int i = 1; i < rows.Count; i++)
        {
            List<string> row = rows[i];
            List<string> texts = row.GetRange(1, row.Count - 1);
            langData[row[0]] = texts;
            if (row[0].Length > DesktopSuffix.Length && row[0].EndsWith(DesktopSuffix, StringComparison.Ordinal))
                desktopData[row[0][..^DesktopSuffix.Length]] = texts;
        }
        // A table with fewer columns than the locale's language falls back to the first language.
        if (curIndex >= langs.Count) curIndex = 0;
    }

    /// <summary>The stored choice when it names one of the languages; anything else (a hand-edited file) means the computer's.</summary>
    public static string? StoredChoice()
    {
        string code = Locale.Normalize(Prefs.GetString(ChoiceKey, ""));
        return ChoiceIndex(code) >= 0 ? code : null;
    }

    /// <summary>The index of one of <see cref="LanguageCodes"/> (or a code of the same language), or -1.</summary>
    public static int ChoiceIndex(string? code)
    {
        if (string.IsNullOrEmpty(code)) return -1;
        int index = LanguageIndex(code, iPhone: false);
        // Index 0 is also what an unknown code gives; only English itself may have it.
        return index > 0 || code == "en" || code.StartsWith("en_", StringComparison.Ordinal) ? index : -1;
    }

    /// <summary>The language the computer asks for, whatever --lang or the player chose.</summary>
    public static int SystemIndex() =>
        LanguageIndex(Locale.Detect(null, Environment.GetEnvironmentVariable, System.Globalization.CultureInfo.CurrentUICulture.Name), iPhone: false);

    /// <summary>Makes language <paramref name="index"/> current for this run (no record of it); false when there is no such language.</summary>
    public static bool Use(int index)
    {
        if (index < 0 || index >= instance.langs.Count) return false;
        instance.curIndex = index;
        return true;
    }

    /// <summary>The language index of a locale code: the first language whose head the code equals or contains followed by the separator; 0 when none does.</summary>
    public static int LanguageIndex(string? code, bool iPhone)
    {
        if (string.IsNullOrEmpty(code)) return 0;
        string[][] heads = iPhone ? iPhoneHeads : otherHeads;
        string separator = iPhone ? "-" : "_";
        for (int index = 0; index < heads.Length; index++)
        {
            foreach (string head in heads[index])
            {
                if (code == head || code.Contains(head + separator, StringComparison.Ordinal)) return index;
            }
        }
        return 0;
    }

    /// <summary>The current language's text for <paramref name="key"/>, or <paramref name="defaultText"/> when the table has no row for it.</summary>
    public static string getLocalString(string key, string defaultText)
    {
        if (key == null) return defaultText;
        Localization l = instance;
        int i = l.curIndex;
        if (!IsPhone && l.desktopData.TryGetValue(key, out List<string>? worded) && i < worded.Count && worded[i].Length > 0) return worded[i];
        if (!l.langData.TryGetValue(key, out List<string>? texts)) return defaultText;
        if (i < texts.Count) return texts[i];
        // A short row: its first language rather than an exception in the middle of a screen.
        return texts.Count > 0 ? texts[0] : defaultText;
    }

    /// <summary>A phone is touched; everything else the game runs on has a mouse.</summary>
    private static bool IsPhone => Engine.app.platform is RuntimePlatform.IPhonePlayer or RuntimePlatform.Android;

    /// <summary>The current language's name as written in the header row.</summary>
    public static string getCurFlag() =>
        instance.curIndex < instance.langs.Count ? instance.langs[instance.curIndex] : "";

    /// <summary>Makes language <paramref name="index"/> current and stores the choice; false, with nothing changed, when there is no such language.</summary>
    public static bool switchLang(int index)
    {
        if (index < 0 || index >= instance.langs.Count) return false;
        instance.curIndex = index;
        Storage.WriteConfig(Storage.TypeLocalization, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>The same by the language's name in the header row.</summary>
    public static bool switchLang(string langStr)
    {
        int index = instance.langs.IndexOf(langStr);
        return index >= 0 && switchLang(index);
    }
}

public static partial class Res
{
    /// <summary>The language table, a text resource.</summary>
    public const string DATA_LOCALIZATION = "binaryData/localization";
}
