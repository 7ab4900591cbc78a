using Quorble.Platform;
using System.Buffers.Binary;
using System.Text;

namespace Quorble.Tests.Content;

/// <summary>
/// The bundled fonts draw every character the game can show: a glyph missing from the font turns
/// into '?' on screen, and a collection (.ttc) would make the renderer fall back to its default font.
/// </summary>
public class FontCoverageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a run of its own. The
    /// localization test needs one because it changes the game's shared state.
    /// </summary>
    private readonly EngineRun run = EngineRun.Begin();

    public void Dispose() => run.Dispose();

    private static string FontPath(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", name);
    private static string TablePath => Path.Combine(AppContext.BaseDirectory, "assets", "binaryData", "localization.txt");

    // Texts the screens draw without the table: the fixed reward-popup and video-loading texts.
    private const string FixedTexts = "你获得 碎锤道具 提示道具 撤回道具 广告加载中";
    // Scores ("12,345", "1.5K", "3M", "2B"), clocks ("01:05"), "Best:" and the countdown.
    private const string NumberTexts = "0123456789KMB,.:+-×";

    private static IEnumerable<int> Range(int first, int last)
    {
        // Both ends are included.
        for (int c = first; c <= last; c++) yield return c;
    }

    private static IEnumerable<int> CodePoints(string text)
    {
        // Runes join surrogate pairs, so a character beyond U+FFFF is counted once by its real
        // code point, not as two halves.
        foreach (Rune r in text.EnumerateRunes()) yield return r.Value;
    }

    /// <summary>Everything ui.otf and ui-bold.otf must map.</summary>
    private static SortedSet<int> Needed()
    {
        var needed = new SortedSet<int>();
        // Only the line feed is left out; a carriage return or tab in the table would be demanded
        // of the fonts like a letter.
        foreach (int c in CodePoints(File.ReadAllText(TablePath, Encoding.UTF8))) if (c != '\n') needed.Add(c);
        foreach (int c in CodePoints(FixedTexts + NumberTexts)) needed.Add(c);
        foreach (int c in Range(0x20, 0x7E)) needed.Add(c);
        foreach (int c in Range(0xA0, 0xFF)) needed.Add(c);
        // The Russian alphabet; the rest of the Cyrillic block is not in the source font.
        foreach (int c in Range(0x410, 0x44F)) needed.Add(c);
        // Ё and ё (U+0401 and U+0451) lie outside the run from А to я and must be added by hand.
        needed.Add(0x401);
        needed.Add(0x451);
        return needed;
    }

    private static string Describe(IEnumerable<int> codePoints) =>
        string.Join(" ", codePoints.Select(c => $"U+{c:X4}({char.ConvertFromUtf32(c)})"));

    [Fact]
    public void The_atlas_bakes_each_character_of_the_table_once_in_order()
    {
        int[] baked = Quorble.Desktop.FontSet.TextCodepoints(TablePath);
        for (int i = 1; i < baked.Length; i++) Assert.True(baked[i - 1] < baked[i], $"U+{baked[i]:X4} out of order or twice");
        var set = baked.ToHashSet();
        // The pad keyboard's letters are drawn as names' letters are, when it opens.
        string[] lines = File.ReadAllText(TablePath, Encoding.UTF8).Split('\n');
        string table = string.Join("\n", lines.Where(l => !l.StartsWith("txtPadKeys|")));
        var absent = CodePoints(table).Concat(Range(0x20, 0x7E)).Concat([0x202F, 0x2212])
            .Where(c => c >= 0x20 && !set.Contains(c)).Distinct().ToList();
        Assert.True(absent.Count == 0, "not baked: " + Describe(absent));
        var names = CmapReader.MappedCodePoints(File.ReadAllBytes(FontPath("names.otf")));
        var padLetters = CodePoints(lines.Single(l => l.StartsWith("txtPadKeys|"))["txtPadKeys|".Length..]).Where(c => c != '|').ToList();
        var undrawn = padLetters.Where(c => !set.Contains(c) && !names.Contains(c)).Distinct().ToList();
        Assert.True(undrawn.Count == 0, "pad letters no font draws: " + Describe(undrawn));
    }

    /// <summary>
    /// A language's atlas bakes its own texts, the first language's (a short row's fallback) and
    /// every language's name, and none of the other languages' own characters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void A_languages_atlas_bakes_its_texts_and_every_languages_name_but_not_the_others_texts(int index, string language)
    {
        List<List<string>> rows = Quorble.Content.CSVReader.Parse(File.ReadAllText(TablePath, Encoding.UTF8), 0);
        int[] baked = Quorble.Desktop.FontSet.TextCodepoints(TablePath, index);
        for (int i = 1; i < baked.Length; i++) Assert.True(baked[i - 1] < baked[i], $"U+{baked[i]:X4} out of order or twice");
        var set = baked.ToHashSet();
        var wanted = new StringBuilder();
        var others = new HashSet<int>();
        // The pad keyboard's letters are drawn from the names' font when it opens, in every language.
        foreach (List<string> row in rows.Skip(1).Where(r => r[0] != "txtPadKeys"))
        {
            bool names = row[0] == Quorble.Screens.LanguagePanel.NameKey;
            for (int c = 1; c < row.Count; c++)
            {
                if (names || c == 1 || c == index + 1) wanted.Append(row[c]);
                else foreach (int cp in CodePoints(row[c])) others.Add(cp);
            }
        }
        var absent = CodePoints(wanted.ToString()).Where(c => c >= 0x20 && !set.Contains(c)).Distinct().ToList();
        Assert.True(absent.Count == 0, $"{language} lacks " + Describe(absent));
        var full = Quorble.Desktop.FontSet.TextCodepoints(TablePath).ToHashSet();
        // The base set (separators, the morning and afternoon marks) is every language's.
        var fixedSet = Quorble.Desktop.FontSet.TextCodepoints(Path.Combine(AppContext.BaseDirectory, "no-such-table.txt")).ToHashSet();
        var own = CodePoints(wanted.ToString()).ToHashSet();
        var strays = baked.Where(c => others.Contains(c) && !own.Contains(c) && !fixedSet.Contains(c)).ToList();
        Assert.True(strays.Count == 0, $"{language} bakes other languages' characters: " + Describe(strays));
        Assert.True(full.IsSupersetOf(set));
        // Every language but the four written in Japanese, Korean and Chinese characters does without them.
        if (language is not ("ja" or "ko" or "zh_CN" or "zh_TW"))
            Assert.True(baked.Length * 2 < full.Count, $"{language} bakes {baked.Length} of {full.Count} characters");
    }

    [Theory]
    [InlineData("ui.otf")]
    [InlineData("ui-bold.otf")]
    public void Text_font_is_a_single_cff_font_covering_every_character_the_game_draws(string name)
    {
        byte[] font = File.ReadAllBytes(FontPath(name));
        Assert.Equal(0x4F54544Fu, CmapReader.SfntVersion(font)); // "OTTO"

        HashSet<int> mapped = CmapReader.MappedCodePoints(font);
        // The whole list is gathered before asserting, so one failure names every missing
        // character.
        var missing = Needed().Where(c => !mapped.Contains(c)).ToList();
        Assert.True(missing.Count == 0, $"{name} lacks {missing.Count}: {Describe(missing)}");

        // The reader must not report what the subset left out: Ukrainian і and a rare ideograph.
        Assert.DoesNotContain(0x456, mapped);
        Assert.DoesNotContain(0x9F98, mapped);
    }

    /// <summary>Every language of the table header, by its column index.</summary>
    public static TheoryData<int, string> Languages()
    {
        var data = new TheoryData<int, string>();
        // Row 0 is the header. Its column 0 is not a language, so column 1 becomes index 0, the
        // numbering that Localization.Load takes below.
        List<string> header = Quorble.Content.CSVReader.Parse(File.ReadAllText(TablePath, Encoding.UTF8), 0)[0];
        for (int i = 1; i < header.Count; i++) data.Add(i - 1, header[i]);
        return data;
    }

    /// <summary>
    /// Held in a static and filled on first use, so the fonts are read and parsed once for all
    /// language cases, although each case has its own test instance.
    /// </summary>
    private static readonly Lazy<(HashSet<int> regular, HashSet<int> bold)> TextCmaps = new(() =>
        (CmapReader.MappedCodePoints(File.ReadAllBytes(FontPath("ui.otf"))),
         CmapReader.MappedCodePoints(File.ReadAllBytes(FontPath("ui-bold.otf")))));

    [Theory]
    [MemberData(nameof(Languages))]
    public void Scores_clocks_and_dates_in_every_language_use_only_characters_the_fonts_have(int index, string language)
    {
        List<List<string>> rows = Quorble.Content.CSVReader.Parse(File.ReadAllText(TablePath, Encoding.UTF8), 0);
        System.Globalization.CultureInfo culture;
        // Load switches the shared localization, so the culture is taken at once and the first
        // language is put back even if reading it throws.
        Quorble.Content.Localization.instance.Load(index, rows);
        try { culture = Quorble.Content.Localization.NumberCulture; }
        finally { Quorble.Content.Localization.instance.Load(0, rows); }

        // The language's own culture, not the invariant fallback: the globalization data is there at run time.
        Assert.Equal(language.Replace('_', '-'), culture.Name);
        // The extremes of long bring out the group separators and the minus sign of each culture;
        // D2 pads as clocks do, so 5 gives "05" and -5 gives "-05" with the culture's own sign.
        string texts = string.Join(" ",
            1_234_567_890L.ToString("N0", culture), long.MaxValue.ToString("N0", culture), (-1_234_567L).ToString("N0", culture),
            long.MinValue.ToString("N0", culture), 0L.ToString("N0", culture), 5.ToString("D2", culture), (-5).ToString("D2", culture),
            59.ToString("D2", culture),
            // The leaderboard's dates, morning and afternoon.
            new DateTime(2026, 12, 24, 9, 5, 0).ToString("g", culture), new DateTime(2026, 1, 2, 21, 45, 0).ToString("g", culture));
        var baked = Quorble.Desktop.FontSet.TextCodepoints(TablePath).ToHashSet();
        foreach (var (name, mapped) in new[] { ("ui.otf", TextCmaps.Value.regular), ("ui-bold.otf", TextCmaps.Value.bold), ("the atlas", baked) })
        {
            // A character must be in both fonts and in the atlas; being in one does not make up
            // for another.
            var missing = CodePoints(texts).Distinct().Where(c => !mapped.Contains(c)).ToList();
            Assert.True(missing.Count == 0, $"{name} lacks {Describe(missing)} for {language} numbers \"{texts}\"");
        }
    }

    public static TheoryData<int, string> Icons() => new()
    {
        { 0xF0EB, "lightbulb" }, { 0xF0E3, "gavel" }, { 0xF0E2, "undo" }, { 0xF04C, "pause" },
        { 0xF013, "cog" }, { 0xF091, "trophy" }, { 0xF064, "share" }, { 0xF005, "star" },
        { 0xF028, "volume-up" }, { 0xF026, "volume-off" }, { 0xF0F3, "bell" }, { 0xF1FC, "paint-brush" },
        { 0xF06B, "gift" }, { 0xF03D, "video-camera" }, { 0xF25A, "hand-pointer-o" }, { 0xF015, "home" },
        { 0xF021, "refresh" }, { 0xF04B, "play" }, { 0xF00D, "times" },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void Icon_font_has_the_icon(int codePoint, string icon)
    {
        byte[] font = File.ReadAllBytes(FontPath("icons.ttf"));
        // The icon font has to carry the TrueType version number, unlike the two text fonts, which
        // are CFF.
        Assert.Equal(0x00010000u, CmapReader.SfntVersion(font));
        Assert.True(CmapReader.MappedCodePoints(font).Contains(codePoint), $"icons.ttf lacks {icon} U+{codePoint:X4}");
    }

    [Theory]
    [InlineData("LICENSE-NotoSansCJK.txt")]
    [InlineData("LICENSE-FontAwesome.txt")]
    public void Fonts_ship_with_their_licence(string name)
    {
        string text = File.ReadAllText(FontPath(name));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", text);
        Assert.Contains("PERMISSION & CONDITIONS", text);
    }

    /// <summary>The reader's format 12 path, on a hand-made font: our fonts only carry format 4.</summary>
    [Fact]
    public void Reader_maps_format_12_groups()
    {
        // The 80 bytes are the file header (12), one table record (16), the cmap header (4), one
        // encoding record (8), the format 12 header (16) and two groups of 12.
        var b = new byte[12 + 16 + 4 + 8 + 16 + 12 * 2];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 1);
        "cmap"u8.CopyTo(b.AsSpan(12));
        // The cmap table follows the header and its single record: 12 + 16 = 28.
        int cmap = 28;
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12 + 8), (uint)cmap);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(cmap + 2), 1);
        // Platform 3 with encoding 10 is one of the pairs the reader accepts as Unicode; another
        // pair might be skipped and leave the result empty.
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(cmap + 4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(cmap + 6), 10);
        // The offset counts from the start of the cmap table, not of the file: 4 + 8 = 12 puts the
        // subtable at byte 40.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(cmap + 8), 12);
        int sub = cmap + 12;
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(sub), 12);
        // The group count sits 12 bytes into the subtable. The fields between it and the format
        // stay zero, as the reader does not look at them.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(sub + 12), 2);
        // U+1F600..U+1F602 → glyphs 5..7; U+41 → glyph 0 (unmapped).
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(sub + 16), 0x1F600);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(sub + 20), 0x1F602);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(sub + 24), 5);
        // One group of a single code point with start glyph 0: 0 + (0x41 - 0x41) is 0, so the
        // reader must leave it out.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(sub + 28), 0x41);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(sub + 32), 0x41);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(sub + 36), 0);

        // A HashSet promises no order, so the result is sorted before the comparison.
        Assert.Equal(new[] { 0x1F600, 0x1F601, 0x1F602 }, CmapReader.MappedCodePoints(b).Order());
    }
}
