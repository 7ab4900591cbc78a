namespace Quorble.Desktop;

/// <summary>
/// The three bundled fonts: the text face, its bold weight (numbers) and the icon font, whose
/// glyphs live in the shared atlas (see <see cref="AtlasLoader"/>).
/// </summary>
public sealed class FontSet
{
    public const string TextFile = "ui.otf", BoldFile = "ui-bold.otf", IconFile = "icons.ttf";

    /// <summary>Icon font code points the game's pictures use (Font Awesome 4.7 names in comments).</summary>
    public static readonly int[] Icons =
    [
        0xF0EB /* lightbulb */, 0xF0E3 /* gavel */, 0xF0E2 /* undo */, 0xF04C /* pause */, 0xF013 /* cog */,
        0xF091 /* trophy */, 0xF064 /* share */, 0xF005 /* star */, 0xF006 /* star-o */, 0xF028 /* volume-up */,
        0xF026 /* volume-off */, 0xF0F3 /* bell */, 0xF1F6 /* bell-slash */, 0xF1FC /* paint-brush */, 0xF06B /* gift */,
        0xF03D /* video-camera */, 0xF25A /* hand-pointer-o */, 0xF015 /* home */, 0xF021 /* refresh */,
        0xF04B /* play */, 0xF00D /* times */, 0xF00C /* check */, 0xF067 /* plus */, 0xF068 /* minus */,
        0xF053 /* chevron-left */, 0xF054 /* chevron-right */, 0xF060 /* arrow-left */, 0xF01E /* repeat */,
        0xF0AC /* globe */, 0xF1D8 /* paper-plane */, 0xF004 /* heart */, 0xF0E0 /* envelope */, 0xF0C0 /* users */,
        0xF007 /* user */, 0xF080 /* bar-chart */, 0xF201 /* line-chart */, 0xF05A /* info-circle */,
        0xF059 /* question-circle */, 0xF071 /* warning */, 0xF1F8 /* trash */, 0xF0E7 /* bolt */, 0xF0D0 /* magic */,
        0xF017 /* clock-o */, 0xF073 /* calendar */, 0xF1E0 /* share-alt */, 0xF09A /* facebook */, 0xF099 /* twitter */,
        0xF16D /* instagram */, 0xF030 /* camera */, 0xF03E /* picture-o */, 0xF0A1 /* bullhorn */, 0xF0C9 /* bars */,
        0xF00A /* th */, 0xF1B2 /* cube */, 0xF1CB /* codepen-hex look-alike */, 0xF11B /* gamepad */, 0xF135 /* rocket */,
        0xF140 /* bullseye */, 0xF192 /* dot-circle-o */, 0xF111 /* circle */, 0xF10C /* circle-o */, 0xF023 /* lock */,
        0xF09C /* unlock */, 0xF0A3 /* certificate */, 0xF0C7 /* save */, 0xF019 /* download */, 0xF1E6 /* plug */,
        0xF0AD /* wrench */, 0xF03A /* list */, 0xF0CA /* list-ul */, 0xF128 /* question */, 0xF12A /* exclamation */,
        0xF0A4 /* hand-o-right */, 0xF087 /* thumbs-o-up */, 0xF164 /* thumbs-up */, 0xF0ED /* cloud-download */,
        0xF0EC /* exchange */, 0xF074 /* random */, 0xF0E4 /* dashboard */, 0xF1DE /* sliders */, 0xF0F6 /* file-text-o */,
        0xF132 /* shield */, 0xF0EE /* cloud-upload */, 0xF144 /* play-circle */, 0xF01D /* play-circle-o */,
        0xF057 /* times-circle */, 0xF058 /* check-circle */, 0xF0D8 /* caret-up */, 0xF0D7 /* caret-down */,
        0xF077 /* chevron-up */, 0xF078 /* chevron-down */, 0xF062 /* arrow-up */, 0xF063 /* arrow-down */,
        0xF061 /* arrow-right */, 0xF065 /* expand */, 0xF066 /* compress */, 0xF1EA /* newspaper-o */, 0xF0F4 /* coffee */,
        0xF185 /* sun-o */, 0xF186 /* moon-o */, 0xF06C /* leaf */, 0xF2DC /* snowflake-o */, 0xF1BB /* tree */,
    ];

    public readonly FontFace text, bold, icons;

    private FontSet(FontFace text, FontFace bold, FontFace icons)
    {
        this.text = text;
        this.bold = bold;
        this.icons = icons;
    }

    /// <summary>The faces in a fixed order (text, bold, icons): the order of their regions in the atlas and in its cache.</summary>
    public FontFace[] Faces => [text, bold, icons];

    /// <summary>Reads the three font files and picks their glyphs; nothing is rasterised yet.</summary>
    public static FontSet Open(string assetsDir)
    {
        string fonts = Path.Combine(assetsDir, "fonts");
        foreach (string file in new[] { TextFile, BoldFile, IconFile })
            if (Quorble.Platform.FileKind.Of(Path.Combine(fonts, file)) == Quorble.Platform.FileKindOf.Missing) throw new StartupException($"font {file} is missing (looked in {fonts})");
        int[] textChars = TextCodepoints(Path.Combine(assetsDir, "binaryData", "localization.txt"));
        return new FontSet(
            FontFace.Open(Path.Combine(fonts, TextFile), textChars),
            FontFace.Open(Path.Combine(fonts, BoldFile), textChars),
            FontFace.Open(Path.Combine(fonts, IconFile), Icons));
    }

    public void Reserve(AtlasImage atlas)
    {
        text.Reserve(atlas);
        bold.Reserve(atlas);
        icons.Reserve(atlas);
    }

    public void Bake(AtlasImage atlas)
    {
        text.Bake(atlas);
        bold.Bake(atlas);
        icons.Bake(atlas);
    }

    /// <summary>ASCII, Latin-1, Cyrillic, common punctuation, number separators and every character of the language table.</summary>
    public static int[] TextCodepoints(string tablePath)
    {
        // A list sorted and made unique at the end: this runs on every start, and a sorted set of
        // ints would be compiled on the spot there.
        var set = new List<int>(1024);
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) set.Add(c);
        // 0x202F and 0x2212: digit grouping and minus sign of some locales' number formats.
        foreach (int c in new[] { 0x490, 0x491, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x202F, 0x2212, 0x3001, 0x3002, 0xFF01, 0xFF1F })
            set.Add(c);
        // The table's own reader says why it cannot be read; the fonts then hold the base set only.
        if (Quorble.Platform.StoredFile.Read(tablePath, Quorble.Content.CSVReader.MaxBytes, out byte[] bytes, out _) == Quorble.Platform.StoredFileState.Read)
        {
            string table = System.Text.Encoding.UTF8.GetString(Quorble.Platform.StoredFile.Utf8Text(bytes));
            for (int i = 0; i < table.Length; i++)
            {
                int cp = CodepointReader.Read(table, ref i);
                if (cp >= 0x20) set.Add(cp);
            }
        }
        set.Sort();
        int count = 0;
        for (int i = 0; i < set.Count; i++)
            if (count == 0 || set[i] != set[count - 1]) set[count++] = set[i];
        return set.GetRange(0, count).ToArray();
    }
}

internal static class CodepointReader
{
    /// <summary>The code point at <paramref name="i"/>, stepping over a surrogate pair.</summary>
    public static int Read(string s, ref int i)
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
