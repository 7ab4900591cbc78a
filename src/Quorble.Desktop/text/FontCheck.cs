using System.Buffers.Binary;

namespace Quorble.Desktop;

/// <summary>
/// Checks a font file before raylib's rasteriser reads it: that reader trusts every offset and
/// count in the file, so a damaged font would read outside it or never finish. Here the table
/// directory must lie inside the file, every table inside the file with its checksum right (a
/// flipped byte anywhere in a table shows), and the tables the rasteriser walks present, of sane
/// size, and pointing inside themselves.
/// </summary>
public static class FontCheck
{
    /// <summary>Far more tables than a font has (ours have 13 and 14); the format allows 65535.</summary>
    public const int MaxTables = 256;

    private readonly record struct TableRecord(int offset, int length);

    /// <summary>Null when the rasteriser can be given the file, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "it is too short to be a font";
        uint version = U32(font, 0);
        bool cff = version == 0x4F54544F; // 'OTTO'
        if (!cff && version != 0x00010000 && version != 0x74727565) return "it is not a TrueType or OpenType font";
        int count = U16(font, 4);
        if (count == 0 || count > MaxTables) return $"its table count ({count}) is not that of a font";
        if (12 + 16L * count > font.Length) return "its table directory runs past the end of the file";

        TableRecord head = default, hhea = default, maxp = default, hmtx = default, cmap = default, loca = default, glyf = default, cffTable = default;
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + 16 * i;
            uint checksum = U32(font, rec + 4);
            uint offset = U32(font, rec + 8), length = U32(font, rec + 12);
            string tag = Tag(font, rec);
            if ((ulong)offset + length > (ulong)font.Length) return $"its '{tag}' table runs past the end of the file";
            var t = new TableRecord((int)offset, (int)length);
            if (Checksum(font.Slice(t.offset, t.length), tag == "head") != checksum) return $"its '{tag}' table is damaged (checksum)";
            switch (tag)
            {
                case "head": head = t; break;
                case "hhea": hhea = t; break;
                case "maxp": maxp = t; break;
                case "hmtx": hmtx = t; break;
                case "cmap": cmap = t; break;
                case "loca": loca = t; break;
                case "glyf": glyf = t; break;
                case "CFF ": cffTable = t; break;
            }
        }

        if (head.length < 54) return Lacks("head");
        if (hhea.length < 36) return Lacks("hhea");
        if (maxp.length < 6) return Lacks("maxp");
        if (cmap.length < 4) return Lacks("cmap");
        int glyphs = U16(font, maxp.offset + 4);
        int metrics = U16(font, hhea.offset + 34);
        if (glyphs == 0) return "it has no glyphs";
        if (metrics == 0 || metrics > glyphs) return "its metrics count does not fit its glyphs";
        if (hmtx.length < 4L * metrics) return Lacks("hmtx");
        if (U16(font, head.offset + 18) is < 16 or > 16384) return "its units per em are out of range";

        string? cmapProblem = CheckCmap(font.Slice(cmap.offset, cmap.length));
        if (cmapProblem != null) return cmapProblem;

        if (cff) return cffTable.length >= 4 ? null : Lacks("CFF ");
        return CheckOutlines(font, head, loca, glyf, glyphs);
    }

    private static string Lacks(string tag) => $"its '{tag}' table is missing or too short";

    private static string? CheckCmap(ReadOnlySpan<byte> cmap)
    {
        int subtables = U16(cmap, 2);
        if (4 + 8L * subtables > cmap.Length) return "its character map's list runs past the table";
        for (int i = 0; i < subtables; i++)
        {
            uint at = U32(cmap, 4 + 8 * i + 4);
            if (at + 4L > cmap.Length) return "a character map lies outside its table";
            int format = U16(cmap, (int)at);
            // Lengths: 16 bits after the format, 32 bits after it for format 14, or after a reserved word for 8 to 13.
            long length = format == 14 ? (at + 6L <= cmap.Length ? U32(cmap, (int)at + 2) : long.MaxValue)
                : format is 8 or 10 or 12 or 13 ? (at + 8L <= cmap.Length ? U32(cmap, (int)at + 4) : long.MaxValue)
                : U16(cmap, (int)at + 2);
            if (at + length > cmap.Length) return $"a character map (format {format}) runs past its table";
            if (format == 4 && length >= 14)
            {
                // Four arrays of segCountX2 bytes each, plus the header and a pad word.
                long needed = 16L + 4L * U16(cmap, (int)at + 6);
                if (needed > length) return "a character map's segments run past it";
            }
            if (format == 12 && length >= 16 && 16L + 12L * U32(cmap, (int)at + 12) > length) return "a character map's groups run past it";
        }
        return null;
    }

    private static string? CheckOutlines(ReadOnlySpan<byte> font, TableRecord head, TableRecord loca, TableRecord glyf, int glyphs)
    {
        int format = (short)U16(font, head.offset + 50);
        if (format is not (0 or 1)) return "its glyph index format is unknown";
        long entries = glyphs + 1L;
        if (loca.length < entries * (format == 0 ? 2 : 4)) return Lacks("loca");
        if (glyf.length == 0 && glyf.offset == 0) return Lacks("glyf");
        long previous = 0;
        for (int g = 0; g < entries; g++)
        {
            long at = format == 0 ? 2L * U16(font, loca.offset + 2 * g) : U32(font, loca.offset + 4 * g);
            if (at < previous || at > glyf.length) return "its glyph index points outside its glyphs";
            previous = at;
        }
        return null;
    }

    /// <summary>The table checksum: big-endian 32-bit words summed, the last one padded with zeros; head's adjustment counts as zero.</summary>
    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
            if (!(isHead && i == 8)) sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        if (whole < table.Length)
        {
            uint last = 0;
            for (int i = whole; i < table.Length; i++) last |= (uint)table[i] << (24 - 8 * (i - whole));
            sum += last;
        }
        return sum;
    }

    private static string Tag(ReadOnlySpan<byte> b, int at)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = b[at + i] is >= 0x20 and < 0x7F ? (char)b[at + i] : '?';
        return new string(c);
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
