/*
 * Follows the language table from raw text to a looked-up string. CSVReader splits text into rows
 * of fields at the bars, Localization.Load takes one column of those rows as the current language,
 * and getLocalString finds a text by key, with the caller's default as fallback. Tests reach a
 * loaded table in two ways: InitWith runs the start-up path with a forced locale code, while
 * others hand Load or CSVReader a small table of their own. Platform, locale, resource root and
 * loaded table are static state, so a test sets what Init depends on before calling InitWith.
 */
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Tests.Data;

namespace Quorble.Tests.Content;

/// <summary>Loading, lookups and switching of the language table; every test leaves English loaded.</summary>
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the run begins before the
    /// test body, and Dispose ends it even when an assertion throws.
    /// </summary>
    private readonly EngineRun run = EngineRun.Begin();

    public void Dispose() => run.Dispose();

    private static List<List<string>> Table(string text) => CSVReader.Parse(text, 0);

    /// <summary>
    /// Returns just what Init logged: debugOut points at a local writer for the length of the call
    /// and is put back even if Init throws. The override code is not put back here.
    /// </summary>
    private static string InitWith(string code)
    {
        var log = new StringWriter();
        TextWriter saved = Log.debugOut;
        Log.debugOut = log;
        try
        {
            Locale.overrideCode = code;
            Localization.Init();
        }
        finally { Log.debugOut = saved; }
        return log.ToString();
    }

    [Fact]
    public void Init_maps_the_locale_loads_the_shipped_table_and_logs_the_code()
    {
        Engine.app.platform = RuntimePlatform.Android;
        string log = InitWith("zh_CN");

        Assert.Contains("countrycode=====zh_CN", log);
        // The index counts language columns from 0 and leaves out the key column, so twelve
        // languages give the indices 0 to 11.
        Assert.Equal(8, Localization.instance.curIndex);
        Assert.Equal("zh_CN", Localization.getCurFlag());
        Assert.Equal("最高分", Localization.getLocalString("txtBest", "Best"));
        Assert.Equal(12, Localization.instance.langs.Count);

        // A second Init in the same run must replace the language already loaded.
        InitWith("ru_RU");
        Assert.Equal("Рекорд", Localization.getLocalString("txtBest", "Best"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Other, "de_DE", "Klicke auf ein Feld zum Entfernen")]
    [InlineData(RuntimePlatform.Android, "de_DE", "Tippe auf ein Feld zum Entfernen")]
    [InlineData(RuntimePlatform.IPhonePlayer, "en", "Tap a tile to remove it")]
    [InlineData(RuntimePlatform.Other, "en_US", "Click a tile to remove it")]
    public void A_desktop_gets_the_mouse_wording_and_a_phone_the_touch_one(RuntimePlatform platform, string code, string expected)
    {
        // Set before Init. On the English column alone the platform decides the text: "en" on an
        // iPhone gives "Tap", "en_US" on a desktop gives "Click".
        Engine.app.platform = platform;
        InitWith(code);
        Assert.Equal(expected, Localization.getLocalString("labRemoveTip", ""));
    }

    [Fact]
    public void A_desktop_wording_stands_in_for_its_row_only_where_it_has_a_text()
    {
        // No platform is set here, so the test relies on a new run counting as a desktop.
        Localization l = Localization.instance;
        // Column 1 is fr. There labTip.desktop is empty, labShort.desktop ends before the column,
        // and labOnly has no plain row at all.
        l.Load(1, Table("key|en|fr\nlabTip|Tap|Touchez\nlabTip.desktop|Click|\nlabOnly.desktop|Click only|Cliquez\n" +
            "labShort|Tap|Touchez\nlabShort.desktop|Click\n.desktop|odd|odd\n"));
        Assert.Equal("Touchez", Localization.getLocalString("labTip", "?")); // an empty desktop text: the plain one
        Assert.Equal("Touchez", Localization.getLocalString("labShort", "?")); // a short desktop row too
        // The row ".desktop" has nothing before its suffix, so it must not become the answer for
        // an empty key.
        Assert.Equal("?", Localization.getLocalString("", "?"));
        Assert.Equal("Cliquez", Localization.getLocalString("labOnly", "?"));
        // Use changes the column without a new Load. In en, labTip.desktop does have a text, so
        // the same key now gives "Click".
        Localization.Use(0);
        Assert.Equal("Click", Localization.getLocalString("labTip", "?"));
        // The variant's own key still reads as a row of its own.
        Assert.Equal("Click", Localization.getLocalString("labTip.desktop", "?"));
    }

    [Fact]
    public void Unknown_key_returns_the_default_unchanged_even_when_empty()
    {
        InitWith("en_US");
        Assert.Equal("Let's play Quorble!", Localization.getLocalString("txtNoSuchKey", "Let's play Quorble!"));
        Assert.Equal("", Localization.getLocalString("txtNoSuchKey", ""));
        // A label whose name is no key keeps its text: the dynamic score label is not in the table.
        Assert.Equal("1,234", Localization.getLocalString("labNow", "1,234"));
    }

    [Fact]
    public void Backslash_n_comes_back_as_the_two_characters()
    {
        InitWith("de_DE");
        // The expected literal holds a backslash and an n, not a line feed: neither the reader nor
        // the lookup converts it.
        Assert.Equal("Verbinde die Zahlen\\nwie die Hand es zeigt", Localization.getLocalString("txtGuide", ""));
    }

    [Fact]
    public void Blank_lines_and_empty_fields_are_read_as_intended()
    {
        // The four empty lines are dropped wherever they stand, which leaves the header, A, B and
        // C.
        var rows = Table("\n\nkey|en|fr\n\nA|one|un\n\nB||deux\nC|x y |\n");
        Assert.Equal(4, rows.Count);
        Assert.Equal(new[] { "key", "en", "fr" }, rows[0]);

        Localization.instance.Load(1, rows);
        Assert.Equal(new[] { "en", "fr" }, Localization.instance.langs);
        Assert.Equal("un", Localization.getLocalString("A", "?"));
        Assert.Equal("deux", Localization.getLocalString("B", "?"));
        Assert.Equal("", Localization.getLocalString("C", "?")); // an empty field is a text
        // B has an empty en field. The lookup gives that empty text, not the default and not the
        // text of another column.
        Localization.instance.Load(0, rows);
        Assert.Equal("", Localization.getLocalString("B", "?"));
        Assert.Equal("x y ", Localization.getLocalString("C", "?")); // fields are not trimmed
    }

    // The reader cleans nothing: what stands between two bars (or a bar and the line feed) is the field.
    [Theory]
    [InlineData("A|one|un\r\n", new[] { "A", "one", "un\r" })]           // CR before LF stays in the last field
    [InlineData("A|one|un\r", new[] { "A", "one", "un\r" })]
    [InlineData("\r\nA|x\n", new[] { "\r" })]                             // a line holding only a CR is not empty
    [InlineData("\uFEFFkey|en\n", new[] { "\uFEFFkey", "en" })]          // a byte-order mark stays in field 0
    [InlineData(" A | b |\t\n", new[] { " A ", " b ", "\t" })]
    [InlineData("A|b\\nc|\"q\"\n", new[] { "A", "b\\nc", "\"q\"" })]  // no escapes, no quoting
    [InlineData("|||\n", new[] { "", "", "", "" })]
    public void Fields_are_taken_exactly_as_written(string text, string[] firstRow)
    {
        // A row has one field more than it has bars, so "|||" gives four empty fields.
        Assert.Equal(firstRow, Table(text)[0]);
    }

    [Fact]
    public void The_resource_is_read_with_its_bytes_as_they_stand()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quorble-csv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "binaryData"));
        try
        {
            // The mark is written as part of the text because Encoding.GetBytes adds none by
            // itself.
            File.WriteAllBytes(Path.Combine(dir, "binaryData", "t.txt"),
                System.Text.Encoding.UTF8.GetBytes("\uFEFFkey|en|ru\r\nA|été|Рекорд\n"));
            // Resource names are resolved below this root and given without the ".txt" of the
            // file.
            Resources.root = dir;

            var rows = CSVReader.ReadCSVData("binaryData/t", 0);
            Assert.Equal(new[] { "\uFEFFkey", "en", "ru\r" }, rows[0]);
            Assert.Equal(new[] { "A", "été", "Рекорд" }, rows[1]);
            Assert.Equal(new[] { "A", "été", "Рекорд" }, CSVReader.ReadCSVData("binaryData/t", 1)[0]);
            // A resource that does not exist reads as an empty list, with no exception.
            Assert.Empty(CSVReader.ReadCSVData("binaryData/none", 0));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Start_line_skips_lines_before_it()
    {
        var rows = CSVReader.Parse("skip|me\nkey|en\nA|a\n", 1);
        Assert.Equal(new[] { "key", "en" }, rows[0]);
        Assert.Equal(2, rows.Count);
    }

    [Fact]
    public void Short_rows_and_narrow_tables_fall_back_to_the_first_language()
    {
        var rows = Table("key|en|fr|de\nA|one|un\nB\n");
        // Index 2 is de. Row A stops after fr, so it falls back to the first language, en, not to
        // its nearest field; row B has no text at all and gives the default.
        Localization.instance.Load(2, rows);
        Assert.Equal("one", Localization.getLocalString("A", "?"));
        Assert.Equal("?", Localization.getLocalString("B", "?"));

        // A locale whose language the table has no column for.
        Localization.instance.Load(10, rows);
        // Index 10 is past the three columns, so Load settles on 0 and does not keep the number
        // asked for.
        Assert.Equal(0, Localization.instance.curIndex);
        Assert.Equal("en", Localization.getCurFlag());
    }

    [Fact]
    public void Missing_table_leaves_every_lookup_at_its_default()
    {
        // A directory that was never created stands for missing assets; it must be set before Init
        // reads the table.
        Resources.root = Path.Combine(Path.GetTempPath(), "quorble-no-assets-" + Guid.NewGuid().ToString("N"));
        InitWith("fr_FR");
        Assert.Equal("Best", Localization.getLocalString("txtBest", "Best"));
        Assert.Empty(Localization.instance.langs);
        Assert.Equal("", Localization.getCurFlag());
        // With no languages loaded, even index 0 is refused.
        Assert.False(Localization.switchLang(0));
    }

    [Fact]
    public void SwitchLang_changes_and_stores_only_a_real_language()
    {
        // switchLang stores its choice through Storage, so a real store has to be open. It is set
        // up before InitWith because the fixture begins a run of its own.
        using var store = new DataStoreFixture();
        InitWith("en_GB");

        // With twelve languages, 12 is the first index past the end. A refused switch must leave
        // both the current index and the stored value as they were.
        Assert.False(Localization.switchLang(12));
        Assert.False(Localization.switchLang(-1));
        Assert.False(Localization.switchLang("xx"));
        Assert.Equal(0, Localization.instance.curIndex);
        Assert.Equal("", Storage.ReadConfig(Storage.TypeLocalization, ""));

        Assert.True(Localization.switchLang(2));
        Assert.Equal("de", Localization.getCurFlag());
        Assert.Equal("Rekord", Localization.getLocalString("txtBest", "Best"));
        Assert.Equal("2", Storage.ReadConfig(Storage.TypeLocalization, ""));

        // A switch by code stores the index it resolves to, here "10", not the code.
        Assert.True(Localization.switchLang("ru"));
        Assert.Equal(10, Localization.instance.curIndex);
        Assert.Equal("10", Storage.ReadConfig(Storage.TypeLocalization, ""));

        // The stored choice is not read back: every start-up picks the language from the locale.
        InitWith("it_IT");
        Assert.Equal(3, Localization.instance.curIndex);
        Assert.Equal("10", Storage.ReadConfig(Storage.TypeLocalization, ""));
    }

    [Theory]
    // Android and desktop form: language "_" region.
    [InlineData("zh_CN", false, 8)]
    [InlineData("zh_CH", false, 8)]
    [InlineData("zh_TW", false, 9)]
    [InlineData("zh_HK", false, 9)]
    [InlineData("pt_BR", false, 5)]
    [InlineData("pt_PT", false, 5)]
    [InlineData("en_US", false, 0)]
    [InlineData("fr_CA", false, 1)]
    [InlineData("de", false, 2)]
    [InlineData("it_IT", false, 3)]
    [InlineData("es_MX", false, 4)]
    [InlineData("ja_JP", false, 6)]
    [InlineData("ko_KR", false, 7)]
    [InlineData("ru_RU", false, 10)]
    [InlineData("in_ID", false, 11)]
    [InlineData("id_ID", false, 11)]
    [InlineData("nl_NL", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("zh", false, 0)]
    [InlineData("ZH_CN", false, 0)]   // the tests are case-sensitive
    [InlineData("zh-Hans-CN", false, 0)]
    // iPhone form: language or language-script, "-" region.
    [InlineData("zh-Hans-CN", true, 8)]
    [InlineData("zh-Hant-TW", true, 9)]
    [InlineData("zh-HK", true, 9)]
    [InlineData("zh-Hant", true, 9)]
    [InlineData("pt-BR", true, 5)]
    [InlineData("id-ID", true, 11)]
    [InlineData("zh_CH", true, 0)]
    [InlineData("en", true, 0)]
    public void Locale_code_maps_to_the_first_matching_language(string code, bool iPhone, int index)
    {
        // The flag selects the form of the code, so the same text can map differently:
        // "zh-Hans-CN" gives 8 as an iPhone code and 0 otherwise. Unknown languages, an empty code
        // and a bare "zh" end at 0.
        Assert.Equal(index, Localization.LanguageIndex(code, iPhone));
    }
}
