/*
 * Builds one small valid atlas cache file in memory, spoils it in many ways and checks that each
 * is refused for the expected reason. Reading has two stages: Read checks the header, regions and
 * glyphs and returns null with a problem text on failure, then Inflate unpacks the pixels into a
 * buffer the caller supplies. Most spoiled files are signed again with SHA-256, because otherwise
 * the checksum would reject them before the check under test is reached. The byte offsets are
 * worked out by hand from the file layout, so they must change together with AtlasCacheFile.Write.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Quorble.Desktop;

namespace Quorble.Tests.Desktop;

/// <summary>
/// The atlas cache reader on its own: the cache sits in a directory anyone can write to, so every
/// byte of it is hostile. Reading answers null (rebuild) with a reason and never throws; a file that
/// passes is within every bound the atlas relies on.
/// </summary>
public class AtlasCacheFileTests
{
    private const int W = 16, H = 8, MaxRegion = 12;
    private static readonly byte[] Key = SHA256.HashData("fonts and settings"u8);
    /// <summary>
    /// One array of characters per face, in the same order as the faces in Good. Read compares the
    /// glyphs in the file with these.
    /// </summary>
    private static readonly int[][] Codepoints = [[65, 66], [0xF0EB]];

    private static byte[] Pixels()
    {
        var p = new byte[W * H];
        // The cast wraps, so pixel 37 holds 259 - 256 = 3. As 7 is odd, all 128 pixels differ and
        // a shifted or swapped pixel would show.
        for (int i = 0; i < p.Length; i++) p[i] = (byte)(i * 7);
        return p;
    }

    /// <summary>
    /// The second region ends at 4 + 12 = 16 across and 8 down, exactly on the atlas edges, and is
    /// exactly MaxRegion wide, so the valid file also proves that the limits are inclusive.
    /// </summary>
    private static byte[] Good() => AtlasCacheFile.Write(Key, W, H,
        [new CachedRect(0, 0, 4, 4), new CachedRect(4, 0, 12, 8)],
        [[new CachedGlyph(65, 4, 4, 1f, -2f), new CachedGlyph(66, 3, 5, 0f, 0f)], [new CachedGlyph(0xF0EB, 12, 8, 0.5f, 1f)]],
        Pixels());

    // Layout: magic 4, version 4, key 32, width 4, height 4, region count 4, regions 16 each, face count 4,
    // per face a count and 20 bytes a glyph, pixel length 4, deflated pixels, SHA-256.
    private const int HeightAt = 44, RegionCountAt = 48, RegionsAt = 52;
    /// <summary>
    /// With two regions the face count sits at 52 + 32 = 84. The first glyph follows at 92, after
    /// the face count and the first face's own glyph count.
    /// </summary>
    private const int FaceCountAt = RegionsAt + 2 * 16, FirstGlyphAt = FaceCountAt + 8;

    /// <summary>
    /// Overwrites the last 32 bytes with the hash of everything before them. It works in place and
    /// returns the same array, which must be at least 32 bytes long.
    /// </summary>
    private static byte[] Resigned(byte[] b)
    {
        int body = b.Length - 32;
        SHA256.HashData(b.AsSpan(0, body)).CopyTo(b.AsSpan(body));
        return b;
    }

    private static byte[] Forged(Action<byte[]> change)
    {
        byte[] b = Good();
        change(b);
        return Resigned(b);
    }

    private static void Int(byte[] b, int at, int v) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), v);

    /// <summary>
    /// Each row holds a description, a fragment the problem text must contain, and the file. The
    /// region moved to x = 5 ends at 5 + 12 = 17, one past the width of 16. In the overflow row x +
    /// w wraps to -2, which a plain sum compared with the width would let through.
    /// </summary>
    public static TheoryData<string, string, byte[]> Hostile() => new()
    {
        { "empty", "truncated", [] },
        { "a single byte", "truncated", [0xFF] },
        { "all zero", "not an atlas cache", new byte[4096] },
        { "truncated", "checksum", Good()[..(Good().Length / 2)] },
        { "a flipped byte", "checksum", Flipped() },
        { "trailing junk", "checksum", [.. Good(), 1, 2, 3] },
        { "another version", "format version", Forged(b => Int(b, 4, AtlasCacheFile.Version + 1)) },
        { "another key", "other fonts", Forged(b => b[8] ^= 1) },
        { "another width", "width", Forged(b => Int(b, 40, W * 2)) },
        { "height zero", "height", Forged(b => Int(b, HeightAt, 0)) },
        { "height negative", "height", Forged(b => Int(b, HeightAt, -1)) },
        { "height beyond any texture", "height", Forged(b => Int(b, HeightAt, 1 << 30)) },
        { "region count negative", "region count", Forged(b => Int(b, RegionCountAt, -1)) },
        { "region count beyond the file", "region count", Forged(b => Int(b, RegionCountAt, int.MaxValue)) },
        { "a region right of the atlas", "outside", Forged(b => Int(b, RegionsAt + 16, 5)) },
        { "a region with x + w overflowing", "outside", Forged(b => { Int(b, RegionsAt, int.MaxValue); Int(b, RegionsAt + 8, int.MaxValue); }) },
        { "a region of negative size", "outside", Forged(b => Int(b, RegionsAt + 8, -4)) },
        { "face count wrong", "number of fonts", Forged(b => Int(b, FaceCountAt, 7)) },
        { "glyph count beyond the file", "glyph count", Forged(b => Int(b, FaceCountAt + 4, int.MaxValue)) },
        { "a glyph for another character", "other characters", Forged(b => Int(b, FirstGlyphAt, 90)) },
        { "a glyph wider than any region", "impossible metrics", Forged(b => Int(b, FirstGlyphAt + 4, MaxRegion + 1)) },
        { "a glyph offset that is not a number", "impossible metrics", Forged(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(FirstGlyphAt + 12), float.NaN)) },
        { "a glyph offset far away", "impossible metrics", Forged(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(FirstGlyphAt + 16), 1e9f)) },
        { "pixel length negative", "wrong length", Forged(b => Int(b, b.Length - 32 - PixelBytes() - 4, -1)) },
        { "pixel length beyond the file", "wrong length", Forged(b => Int(b, b.Length - 32 - PixelBytes() - 4, int.MaxValue)) },
        { "pixels that do not inflate", "cannot be unpacked", Forged(b => b.AsSpan(b.Length - 32 - PixelBytes(), PixelBytes()).Fill(0xFF)) },
        { "pixels one byte short", "cannot be unpacked", ForgedPixels(Pixels()[..^1]) },
        { "pixels one byte long", "too long", ForgedPixels([.. Pixels(), 0]) },
        { "a deflate bomb", "too long", ForgedPixels(new byte[64 << 20]) },
    };

    private static byte[] Flipped()
    {
        byte[] b = Good();
        // Changes the top byte of the first region's x and leaves the old signature, so the
        // checksum has to catch it.
        b[RegionsAt + 3] ^= 0x10;
        return b;
    }

    private static int PixelBytes()
    {
        byte[] b = Good();
        // The pixel length follows the first face's two glyphs, the second face's count and its
        // one glyph: 92 + 40 + 4 + 20 = 156. It is read from the file because the deflated size
        // depends on the compressor.
        return BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(FirstGlyphAt + 2 * 20 + 4 + 20));
    }

    /// <summary>A well-formed, correctly signed file whose deflated pixels unpack to <paramref name="raw"/>.</summary>
    private static byte[] ForgedPixels(byte[] raw)
    {
        byte[] good = Good();
        int lengthAt = FirstGlyphAt + 2 * 20 + 4 + 20;
        var deflated = new MemoryStream();
        // The deflate stream must be disposed before the bytes are taken, as that writes its last
        // block. The memory stream stays open because its Length is read afterwards and would
        // throw once closed.
        using (var d = new System.IO.Compression.DeflateStream(deflated, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            d.Write(raw);
        // The copied start still holds the good file's pixel length, which the next statement
        // replaces. The 32 zero bytes only make room for the signature.
        byte[] b = [.. good.AsSpan(0, lengthAt + 4), .. deflated.ToArray(), .. new byte[32]];
        Int(b, lengthAt, (int)deflated.Length);
        return Resigned(b);
    }

    [Fact]
    public void A_good_file_reads_back_exactly()
    {
        byte[] file = Good();
        AtlasCacheContents c = AtlasCacheFile.Read(file, Key, W, MaxRegion, Codepoints, out string problem)!;
        Assert.Equal("", problem);
        Assert.Equal(H, c.height);
        Assert.Equal(new CachedRect(4, 0, 12, 8), c.rects[1]);
        Assert.Equal(new CachedGlyph(66, 3, 5, 0f, 0f), c.faces[0][1]);
        var pixels = new byte[W * H];
        Assert.True(AtlasCacheFile.Inflate(file, c, pixels, out problem), problem);
        Assert.Equal(Pixels(), pixels);
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_is_refused_with_a_reason(string what, string reason, byte[] file)
    {
        AtlasCacheContents? c = AtlasCacheFile.Read(file, Key, W, MaxRegion, Codepoints, out string problem);
        if (c != null)
        {
            // Only the pixel stream can still be wrong once the header passed; unpacking must catch it.
            Assert.True(what.StartsWith("pixels") || what.Contains("deflate"), $"{what} was accepted");
            // Inflate replaces the empty problem left by a successful Read, so the check on the
            // reason below applies to whichever stage refused the file.
            Assert.False(AtlasCacheFile.Inflate(file, c, new byte[W * H], out problem), what);
        }
        Assert.True(problem.Contains(reason), $"{what}: {problem}");
    }

    [Fact]
    public void No_correctly_signed_single_byte_change_makes_the_reader_throw_or_accept_out_of_bounds()
    {
        byte[] good = Good();
        int body = good.Length - 32;
        var pixels = new byte[W * H];
        for (int at = 0; at < body; at++)
        {
            // In the top byte of a little-endian integer 0x7F gives a huge positive number and
            // 0x80 or 0xFF a negative one; 0x00 and 0x01 reach zero and small changes.
            foreach (byte value in new byte[] { 0x00, 0x01, 0x7F, 0x80, 0xFF })
            {
                byte[] b = (byte[])good.Clone();
                if (b[at] == value) continue;
                b[at] = value;
                // Resigned alters b itself, so the later Inflate call sees the signed bytes too.
                AtlasCacheContents? c = AtlasCacheFile.Read(Resigned(b), Key, W, MaxRegion, Codepoints, out _);
                if (c == null) continue;
                foreach (CachedRect r in c.rects)
                    Assert.True(r.x >= 0 && r.y >= 0 && r.w >= 0 && r.h >= 0 && r.x + r.w <= W && r.y + r.h <= c.height, $"byte {at} = {value}: {r}");
                Assert.InRange(c.height, 1, AtlasCacheFile.MaxHeight);
                // The buffer fits only the original height, so other accepted heights are not
                // unpacked. The result is ignored because a changed pixel stream may or may not
                // unpack; what matters is that nothing throws.
                if (c.height == H) AtlasCacheFile.Inflate(b, c, pixels, out _);
            }
        }
    }
}
