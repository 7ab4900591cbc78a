using System.Buffers.Binary;
using System.IO.Compression;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>A region's place in the cached atlas, texels.</summary>
public readonly record struct CachedRect(int x, int y, int w, int h);

/// <summary>What rasterising found out about one glyph: its field size and where it sits from the pen.</summary>
public readonly record struct CachedGlyph(int codepoint, int width, int height, float offsetX, float offsetY);

/// <summary>The finished atlas as read back from the cache; the pixels stay compressed until <see cref="AtlasCacheFile.Inflate"/>.</summary>
public sealed class AtlasCacheContents
{
    public int height;
    public CachedRect[] rects = [];
    public CachedGlyph[][] faces = [];
    internal int pixelsStart, pixelsLength;
}

/// <summary>
/// The on-disk form of the finished atlas: a header with the key it was built for, every region's
/// place, every glyph's metrics, the deflated pixels, and a SHA-256 of all of it at the end. The file
/// lives in a directory anyone can write to, so reading trusts nothing: every count, size and place
/// is checked before the atlas uses it, and any doubt means "rebuild".
/// </summary>
public static class AtlasCacheFile
{
    public const int Version = 2; // 2: one byte a texel
    public const int KeySize = 32;
    /// <summary>Taller than any atlas we pack, and what every GL 3.3 driver accepts.</summary>
    public const int MaxHeight = 16384;
    private const int MaxRects = 1 << 20;
    private const int DigestSize = 32;
    private static ReadOnlySpan<byte> Magic => "QATL"u8;

    public static byte[] Write(ReadOnlySpan<byte> key, int width, int height, IReadOnlyList<CachedRect> rects,
        IReadOnlyList<CachedGlyph[]> faces, ReadOnlySpan<byte> pixels)
    {
        if (key.Length != KeySize) throw new ArgumentException("key must be a SHA-256", nameof(key));
        if (pixels.Length != (long)width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        var ms = new MemoryStream(pixels.Length / 4);
        ms.Write(Magic);
        WriteInt(ms, Version);
        ms.Write(key);
        WriteInt(ms, width);
        WriteInt(ms, height);
        WriteInt(ms, rects.Count);
        foreach (CachedRect r in rects)
        {
            WriteInt(ms, r.x);
            WriteInt(ms, r.y);
            WriteInt(ms, r.w);
            WriteInt(ms, r.h);
        }
        WriteInt(ms, faces.Count);
        foreach (CachedGlyph[] glyphs in faces)
        {
            WriteInt(ms, glyphs.Length);
            foreach (CachedGlyph g in glyphs)
            {
                WriteInt(ms, g.codepoint);
                WriteInt(ms, g.width);
                WriteInt(ms, g.height);
                WriteInt(ms, BitConverter.SingleToInt32Bits(g.offsetX));
                WriteInt(ms, BitConverter.SingleToInt32Bits(g.offsetY));
            }
        }
        long lengthAt = ms.Position;
        WriteInt(ms, 0); // patched once the deflated size is known
        long start = ms.Position;
        using (var deflate = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(pixels);
        long end = ms.Position;
        ms.Position = lengthAt;
        WriteInt(ms, checked((int)(end - start)));
        ms.Position = end;
        ms.Write(Sha256.HashData(ms.GetBuffer().AsSpan(0, (int)end)));
        return ms.ToArray();
    }

    /// <summary>
    /// Checks a cache file against the key it must have been built for, the atlas width and each
    /// face's code points (in order). Returns null, with the reason, for anything short, garbled,
    /// out of bounds or built for other inputs.
    /// </summary>
    public static AtlasCacheContents? Read(byte[] file, ReadOnlySpan<byte> key, int width, int maxRegionWidth,
        IReadOnlyList<int[]> codepoints, out string problem)
    {
        problem = "";
        int headerEnd = Magic.Length + 4 + KeySize;
        if (file.Length < headerEnd + DigestSize) return Fail("it is truncated", out problem);
        if (!file.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return Fail("it is not an atlas cache", out problem);
        int body = file.Length - DigestSize;
        if (!Sha256.HashData(file.AsSpan(0, body)).AsSpan().SequenceEqual(file.AsSpan(body)))
            return Fail("its checksum does not match (truncated or damaged)", out problem);
        var r = new Cursor(file, Magic.Length, body);
        if (r.Int() != Version) return Fail("it has another format version", out problem);
        if (!file.AsSpan(r.at, KeySize).SequenceEqual(key)) return Fail("it was built for other fonts or settings", out problem);
        r.at += KeySize;

        var c = new AtlasCacheContents();
        if (r.Int() != width) return Fail("its width is wrong", out problem);
        c.height = r.Int();
        if (c.height <= 0 || c.height > MaxHeight) return Fail("its height is out of range", out problem);

        int rectCount = r.Int();
        if (rectCount < 0 || rectCount > MaxRects || !r.Has((long)rectCount * 16)) return Fail("its region count is wrong", out problem);
        c.rects = new CachedRect[rectCount];
        for (int i = 0; i < rectCount; i++)
        {
            var rect = new CachedRect(r.Int(), r.Int(), r.Int(), r.Int());
            bool inside = rect.w >= 0 && rect.h >= 0 && rect.x >= 0 && rect.y >= 0
                && rect.w <= width - rect.x && rect.h <= c.height - rect.y;
            if (!inside) return Fail($"region {i} lies outside the atlas", out problem);
            c.rects[i] = rect;
        }

        if (r.Int() != codepoints.Count) return Fail("it has another number of fonts", out problem);
        c.faces = new CachedGlyph[codepoints.Count][];
        for (int f = 0; f < codepoints.Count; f++)
        {
            int[] expected = codepoints[f];
            int count = r.Int();
            if (count != expected.Length || !r.Has((long)count * 20)) return Fail($"font {f} has another glyph count", out problem);
            var glyphs = new CachedGlyph[count];
            for (int i = 0; i < count; i++)
            {
                var g = new CachedGlyph(r.Int(), r.Int(), r.Int(), r.Float(), r.Float());
                if (g.codepoint != expected[i]) return Fail($"font {f} has other characters", out problem);
                bool sane = g.width >= 0 && g.width <= maxRegionWidth && g.height >= 0 && g.height <= c.height
                    && float.IsFinite(g.offsetX) && float.IsFinite(g.offsetY)
                    && MathF.Abs(g.offsetX) < 1e4f && MathF.Abs(g.offsetY) < 1e4f;
                if (!sane) return Fail($"glyph {g.codepoint:X} of font {f} has impossible metrics", out problem);
                glyphs[i] = g;
            }
            c.faces[f] = glyphs;
        }

        c.pixelsLength = r.Int();
        c.pixelsStart = r.at;
        if (r.failed || c.pixelsLength <= 0 || c.pixelsLength != body - c.pixelsStart) return Fail("its pixel data has the wrong length", out problem);
        return c;
    }

    /// <summary>Unpacks the pixels into <paramref name="pixels"/>, which must be exactly width x height bytes.</summary>
    public static bool Inflate(byte[] file, AtlasCacheContents contents, Span<byte> pixels, out string problem)
    {
        problem = "";
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(file, contents.pixelsStart, contents.pixelsLength, writable: false), CompressionMode.Decompress);
            deflate.ReadExactly(pixels);
            Span<byte> more = stackalloc byte[1];
            if (deflate.Read(more) != 0) { problem = "its pixel data is too long"; return false; }
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException) // EndOfStreamException is an IOException
        {
            problem = "its pixel data cannot be unpacked";
            return false;
        }
    }

    private static AtlasCacheContents? Fail(string why, out string problem)
    {
        problem = why;
        return null;
    }

    private static void WriteInt(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        s.Write(b);
    }

    /// <summary>Reads little-endian values up to a limit; past it, reads give 0 and <see cref="failed"/> is set.</summary>
    private ref struct Cursor(byte[] data, int at, int end)
    {
        public int at = at;
        public bool failed;

        public readonly bool Has(long bytes) => bytes <= end - at;

        public int Int()
        {
            if (!Has(4)) { failed = true; return 0; }
            int v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at));
            at += 4;
            return v;
        }

        public float Float() => BitConverter.Int32BitsToSingle(Int());
    }
}
