using System.Text;

namespace Quorble.Tests.Content;

/// <summary>
/// The letters a player of each of the table's languages types in a name can be drawn: by the text
/// face, or by the names' fonts read when a name needs them.
/// </summary>
public class NameFontCoverageTests
{
    private static HashSet<int> Mapped(string name) =>
        CmapReader.MappedCodePoints(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", name)));

    private static readonly Lazy<HashSet<int>> drawable = new(() =>
    {
        var all = Mapped("ui.otf");
        all.UnionWith(Mapped("names.otf"));
        all.UnionWith(Mapped("names-extra.ttf"));
        return all;
    });

    private static IEnumerable<int> Range(int first, int last)
    {
        for (int c = first; c <= last; c++) yield return c;
    }

    public static TheoryData<string, int, int> Blocks() => new()
    {
        { "Basic Latin", 0x20, 0x7E },
        { "Latin-1 letters", 0xC0, 0xFF },
        { "Latin Extended-A", 0x100, 0x17F },
        { "Greek capitals", 0x391, 0x3A9 },
        { "Greek small letters and tonos", 0x3AC, 0x3CE },
        { "Cyrillic", 0x400, 0x45F },
        { "Hiragana", 0x3041, 0x3096 },
        { "Katakana", 0x30A1, 0x30FA },
        { "Hangul letters", 0x3131, 0x3163 },
        { "Hangul syllables", 0xAC00, 0xD7A3 },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void EveryLetterOfTheBlockCanBeDrawn(string block, int first, int last)
    {
        var missing = new List<string>();
        foreach (int c in Range(first, last))
            if (c != 0x3A2 && !drawable.Value.Contains(c)) missing.Add($"U+{c:X4}");
        Assert.True(missing.Count == 0, $"{block}: {string.Join(" ", missing.Take(20))}");
    }

    /// <summary>The common ideographs of Chinese and Japanese: the first levels of their national standards, as the codecs give them.</summary>
    [Theory]
    [InlineData("gb2312", 0xB0, 0xD7, 0xA1, 3755)]
    [InlineData("big5", 0xA4, 0xC6, 0x40, 5401)]
    [InlineData("euc-jp", 0xB0, 0xCF, 0xA1, 2965)]
    public void TheCommonIdeographsCanBeDrawn(string codec, int firstLead, int lastLead, int firstTrail, int count)
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        Encoding enc = Encoding.GetEncoding(codec, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        var found = new HashSet<int>();
        var missing = new List<string>();
        for (int lead = firstLead; lead <= lastLead; lead++)
            for (int trail = firstTrail; trail <= 0xFE; trail++)
            {
                if (trail is > 0x7E and < 0xA1) continue;
                string s;
                try { s = enc.GetString([(byte)lead, (byte)trail]); }
                catch (DecoderFallbackException) { continue; }
                if (s.Length != 1 || s[0] < 0x4E00 || s[0] > 0x9FFF) continue;
                found.Add(s[0]);
                if (!drawable.Value.Contains(s[0])) missing.Add($"U+{(int)s[0]:X4}");
            }
        // The codec reads the level the fonts were made from.
        Assert.Equal(count, found.Count);
        Assert.True(missing.Count == 0, string.Join(" ", missing.Take(20)));
    }
}
