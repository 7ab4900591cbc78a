/*
 * Turns a font's raw bytes into two lookups: code point to glyph number, and glyph number to
 * advance width. The constructor parses once, finding each table through the file's directory and
 * reading big-endian numbers at absolute byte offsets. Later calls only look things up, so
 * FontFace can filter its wanted characters with Has and then scale Advance by unitsPerEm.
 */
using System.Buffers.Binary;

namespace Quorble.Desktop;

/// <summary>
/// The few tables of an OpenType/TrueType file that layout needs: units per em, ascent and
/// descent (as the rasteriser scales them), and exact advance widths. raylib rounds advances to
/// whole pixels of its base size, which makes large text jitter, so we read them ourselves.
/// </summary>
public sealed class FontFile
{
    public readonly byte[] data;
    public int unitsPerEm { get; private set; } = 1000;
    public int ascent { get; private set; }
    public int descent { get; private set; }
    private ushort[] advances = [];
    private readonly Dictionary<int, int> glyphOf = new();

    public FontFile(byte[] data)
    {
        this.data = data;
        Parse();
    }

    public bool Has(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>Advance width of a code point in font units (0 when the font lacks it).</summary>
    public int Advance(int codepoint)
    {
        if (!glyphOf.TryGetValue(codepoint, out int glyph) || advances.Length == 0) return 0;
        // Glyphs past the end of the width list share its last entry: with 3 widths, glyph 10 uses
        // advances[2].
        return advances[Math.Min(glyph, advances.Length - 1)];
    }

    private ReadOnlySpan<byte> At(int offset) => data.AsSpan(offset);
    private ushort U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(At(o));
    private short S16(int o) => BinaryPrimitives.ReadInt16BigEndian(At(o));
    private uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(At(o));

    private int Table(string tag)
    {
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so record 2 starts at 44; its table
            // offset sits 8 bytes in.
            int rec = 12 + 16 * i;
            if (data[rec] == tag[0] && data[rec + 1] == tag[1] && data[rec + 2] == tag[2] && data[rec + 3] == tag[3])
                return (int)U32(rec + 8);
        }
        throw new InvalidDataException($"font has no '{tag}' table");
    }

    private void Parse()
    {
        if (data.Length < 12) throw new InvalidDataException("not a font file");
        int head = Table("head");
        // At least 1, because FontFace divides by it.
        unitsPerEm = Math.Max(1, (int)U16(head + 18));
        int hhea = Table("hhea");
        ascent = S16(hhea + 4);
        descent = S16(hhea + 6);
        int metrics = U16(hhea + 34);
        int hmtx = Table("hmtx");
        advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = U16(hmtx + 4 * i);
        ParseCmap(Table("cmap"));
    }

    private void ParseCmap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 wins wherever it stands, since format 4 cannot reach beyond 0xFFFF.
            if (format == 12 || (format == 4 && bestFormat != 12)) { best = sub; bestFormat = format; }
        }
        // With no usable map Has is false for everything, and FontFace.Open then refuses the font.
        if (best < 0) return;
        if (bestFormat == 12)
        {
            uint groups = U32(best + 12);
            for (int g = 0; g < groups; g++)
            {
                int o = best + 16 + 12 * g;
                uint start = U32(o), end = U32(o + 4), glyph = U32(o + 8);
                // The 0x110000 bound also ends the loop when end is uint.MaxValue, where c would
                // otherwise wrap round.
                for (uint c = start; c <= end && c < 0x110000; c++) glyphOf[(int)c] = (int)(glyph + (c - start));
            }
            return;
        }
        int segs = U16(best + 6) / 2;
        // The extra 2 skips a padding word after the end codes.
        int ends = best + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s);
            short delta = S16(deltas + 2 * s);
            int rangeOffset = U16(ranges + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Wraps modulo 65536: c = 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts bytes from its own entry in the ranges array, not from the
                    // table start.
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Glyph 0 means missing; leaving it out lets TextPainter fall back to the icon
                // font.
                if (glyph != 0) glyphOf[c] = glyph;
            }
        }
    }
}
