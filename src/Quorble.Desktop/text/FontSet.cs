namespace Quorble.Desktop;

/// <summary>
/// The three bundled fonts: the text face, its bold weight (numbers) and the icon font, whose
/// glyphs live in the shared atlas (see <see cref="AtlasLoader"/>).
/// </summary>
public sealed class FontSet
{
    public const string TextFile = "ui.otf", BoldFile = "ui-bold.otf", IconFile = "icons.ttf";

    /// <summary>Icon font code points the game's pictures use: only those, since every baked glyph costs atlas memory.</summary>
    public static readonly int[] Icons = Quorble.Platform.Icons.All;

    public readonly FontFace text, bold, icons;
    /// <summary>The letters of names beyond the table's, read and rasterised only when one turns up.</summary>
    public readonly NameGlyphs names;

    private FontSet(FontFace text, FontFace bold, FontFace icons, NameGlyphs names)
    {
        this.text = text;
        this.bold = bold;
        this.icons = icons;
        this.names = names;
    }

    /// <summary>The faces in a fixed order (text, bold, icons): the order of their regions in the atlas and in its cache.</summary>
    public FontFace[] Faces => [text, bold, icons];

    /// <summary>Stands for every language of the table: the glyphs of all of them.</summary>
    public const int EveryLanguage = -1;

    /// <summary>
    /// Reads the three font files and picks their glyphs for the language of table column
    /// <paramref name="language"/> (its index among the languages), or for every language; nothing is rasterised yet.
    /// </summary>
    public static FontSet Open(string assetsDir, int language = EveryLanguage)
    {
        string fonts = Path.Combine(assetsDir, "fonts");
        foreach (string file in new[] { TextFile, BoldFile, IconFile })
            if (Quorble.Platform.FileKind.Of(Path.Combine(fonts, file)) == Quorble.Platform.FileKindOf.Missing) throw new StartupException($"font {file} is missing (looked in {fonts})");
        int[] textChars = TextCodepoints(Path.Combine(assetsDir, "binaryData", "localization.txt"), language);
        return new FontSet(
            FontFace.Open(Path.Combine(fonts, TextFile), textChars),
            FontFace.Open(Path.Combine(fonts, BoldFile), textChars),
            FontFace.Open(Path.Combine(fonts, IconFile), Icons),
            new NameGlyphs(fonts));
    }

    public void Reserve(AtlasImage atlas)
    {
        text.Reserve(atlas);
        bold.Reserve(atlas);
        icons.Reserve(atlas);
        names.Reserve(atlas);
    }

    public void Bake(AtlasImage atlas)
    {
        text.Bake(atlas);
        bold.Bake(atlas);
        icons.Bake(atlas);
    }

    // The pad keyboard's letters are drawn as the letters of names are, when it opens.
    private const string PadLettersKey = "txtPadKeys";

    /// <summary>
    /// ASCII, Latin-1, Cyrillic, common punctuation, number separators and the characters of the
    /// language table: all of it, or for one language (an index among the table's languages) its
    /// own texts, the first language's (which a short row falls back to) and every language's name
    /// (the language list shows each in its own script). Most of the table's characters are the
    /// Japanese, Korean and Chinese texts', and a glyph baked costs atlas memory in every frame.
    /// </summary>
    public static int[] TextCodepoints(string tablePath, int language = EveryLanguage)
    {
        // A list sorted and made unique at the end: this runs on every start, and a sorted set of
        // ints would be compiled on the spot there.
        var set = new List<int>(1024);
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) set.Add(c);
        // 0x202F and 0x2212: digit grouping and minus sign of some locales' number formats.
        // 0xC624 0xC804 0xD6C4, 0x4E0A 0x4E0B 0x5348: the morning and afternoon marks of Korean and Taiwanese times.
        // 0x2190-0x2193: the arrow keys on the controls card.
        foreach (int c in new[] { 0x490, 0x491, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x202F, 0x2212, 0x3001, 0x3002, 0xFF01, 0xFF1F, 0xC624, 0xC804, 0xD6C4, 0x4E0A, 0x4E0B, 0x5348, 0x2190, 0x2191, 0x2192, 0x2193 })
            set.Add(c);
        // The table's own reader says why it cannot be read; the fonts then hold the base set only.
        if (Quorble.Platform.StoredFile.Read(tablePath, Quorble.Content.CSVReader.MaxBytes, out byte[] bytes, out _) == Quorble.Platform.StoredFileState.Read)
        {
            string table = System.Text.Encoding.UTF8.GetString(Quorble.Platform.StoredFile.Utf8Text(bytes));
            foreach (List<string> row in Quorble.Content.CSVReader.Parse(table, 0))
            {
                if (row.Count == 0 || row[0] == PadLettersKey) continue;
                bool names = row[0] == Quorble.Screens.LanguagePanel.NameKey;
                for (int column = language < 0 ? 0 : 1; column < row.Count; column++)
                    if (language < 0 || names || column == 1 || column == language + 1) Add(set, row[column]);
            }
        }
        set.Sort();
        int count = 0;
        for (int i = 0; i < set.Count; i++)
            if (count == 0 || set[i] != set[count - 1]) set[count++] = set[i];
        return set.GetRange(0, count).ToArray();
    }

    private static void Add(List<int> set, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointReader.Read(text, ref i);
            if (cp >= 0x20) set.Add(cp);
        }
    }
}

internal static class CodepointReader
{
    /// <summary>The code point at <paramref name="i"/>, stepping over a surrogate pair.</summary>
    public static int Read(string s, ref int i) => Read(s.AsSpan(), ref i);

    public static int Read(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }
}
