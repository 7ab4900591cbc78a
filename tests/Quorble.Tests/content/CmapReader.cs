using System.Buffers.Binary;

namespace Quorble.Tests.Content;

/// <summary>
/// Reads which code points an OpenType/TrueType file maps to a glyph, from its Unicode cmap
/// subtables of format 4 (BMP segments) and 12 (32-bit groups). Enough to check font coverage.
/// </summary>
public static class CmapReader
{
    /// <summary>The first four bytes of the file: "OTTO" for CFF outlines, 0x00010000 for TrueType, "ttcf" for a collection.</summary>
    public static uint SfntVersion(byte[] font) => BinaryPrimitives.ReadUInt32BigEndian(font);

    /// <summary>Every code point that some Unicode subtable maps to a glyph other than 0.</summary>
    public static HashSet<int> MappedCodePoints(byte[] font)
    {
        int cmap = FindTable(font, "cmap") ?? throw new InvalidDataException("no cmap table");
        var mapped = new HashSet<int>();
        int count = U16(font, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            int sub = cmap + (int)U32(font, record + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            switch (U16(font, sub))
            {
                case 4: ReadFormat4(font, sub, mapped); break;
                case 12: ReadFormat12(font, sub, mapped); break;
            }
        }
        return mapped;
    }

    private static int? FindTable(byte[] font, string tag)
    {
        int numTables = U16(font, 4);
        for (int i = 0; i < numTables; i++)
        {
            int record = 12 + i * 16;
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
                return (int)U32(font, record + 8);
        }
        return null;
    }

    private static void ReadFormat4(byte[] font, int sub, HashSet<int> mapped)
    {
        int segCount = U16(font, sub + 6) / 2;
        int endCodes = sub + 14;
        int startCodes = endCodes + segCount * 2 + 2;
        int deltas = startCodes + segCount * 2;
        int rangeOffsets = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(font, endCodes + s * 2), start = U16(font, startCodes + s * 2);
            int delta = U16(font, deltas + s * 2);
            int rangeAt = rangeOffsets + s * 2;
            int rangeOffset = U16(font, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from the idRangeOffset entry itself into glyphIdArray.
                    glyph = U16(font, rangeAt + rangeOffset + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) mapped.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] font, int sub, HashSet<int> mapped)
    {
        uint groups = U32(font, sub + 12);
        for (uint g = 0; g < groups; g++)
        {
            int group = sub + 16 + (int)g * 12;
            uint start = U32(font, group), end = U32(font, group + 4), startGlyph = U32(font, group + 8);
            for (uint c = start; c <= end; c++)
                if (startGlyph + (c - start) != 0) mapped.Add((int)c);
        }
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
