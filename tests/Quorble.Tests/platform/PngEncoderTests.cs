/*
 * Proves PngEncoder's output by reading it back with a separate decoder written here, so a mistake
 * in the encoder is not mirrored by the check. Decode walks the chunks, inflates the image data
 * and undoes the row filters with the help of Paeth; the tests then compare its Decoded result
 * with the pixels that went in. HeadlessCapture is checked through the same decoder, once with a
 * path it can write and once with one it cannot. The temp folder is made and deleted around each
 * test.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quorble.Platform;

namespace Quorble.Tests.Platform;

public sealed class PngEncoderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorble-png-" + Guid.NewGuid().ToString("N"));

    public PngEncoderTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private sealed record Decoded(int width, int height, byte bitDepth, byte colourType, byte interlace, byte[] rgb, List<string> chunks);

    /// <summary>A strict little reader: checks the signature, every chunk CRC, and undoes the row filters.</summary>
    private static Decoded Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<string>();
        var idat = new MemoryStream();
        int width = 0, height = 0;
        byte depth = 0, colour = 0, interlace = 0;
        int at = 8;
        while (at < png.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC, all
            // big-endian. The length counts the body alone, hence the step of 12 + length at the
            // end of the loop.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers the type and the body but not the length field, so the span starts at
            // at + 4 and is length + 4 long.
            Assert.Equal(Crc32.Compute(png.AsSpan(at + 4, length + 4)), crc);
            chunks.Add(type);
            if (type == "IHDR")
            {
                Assert.Equal(13, length);
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8]; colour = body[9]; interlace = body[12];
                // Bytes 10 and 11 are the compression and filter methods, for which PNG defines
                // only 0.
                Assert.Equal(0, body[10]);
                Assert.Equal(0, body[11]);
            }
            // The bodies are joined before inflating, because one zlib stream may be spread over
            // several IDAT chunks.
            if (type == "IDAT") idat.Write(body);
            at += 12 + length;
        }
        Assert.Equal(png.Length, at);

        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var data = raw.ToArray();
        // Three bytes a pixel holds only for 8-bit RGB. A row is stored as one filter byte plus
        // the stride: a 5 by 4 image has a stride of 15 and inflates to 4 * 16 = 64 bytes.
        int stride = width * 3;
        Assert.Equal(height * (stride + 1), data.Length);

        var rgb = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are taken from the output already restored, not from the filtered
                // data, so rows and bytes must be decoded in order. Those outside the image count
                // as 0.
                int left = i >= 3 ? rgb[y * stride + i - 3] : 0;
                int up = y > 0 ? rgb[(y - 1) * stride + i] : 0;
                int upLeft = y > 0 && i >= 3 ? rgb[(y - 1) * stride + i - 3] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException("bad filter " + filter),
                };
                // The sum wraps at 256, as PNG filters require: a stored 250 with a predictor of
                // 10 gives 260, which becomes 4.
                rgb[y * stride + i] = (byte)(data[y * (stride + 1) + 1 + i] + predictor);
            }
        }
        return new Decoded(width, height, depth, colour, interlace, rgb, chunks);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    [Fact]
    public void CrcMatchesTheStandardCheckValue()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(0u, Crc32.Compute(ReadOnlySpan<byte>.Empty));
    }

    [Fact]
    public void EncodesEveryPixelAsRgb()
    {
        const int w = 5, h = 4;
        var px = new byte[w * h * 3];
        // Steps of 37 wrap at 256 without repeating within these 60 bytes, so a swapped channel or
        // a shifted row cannot pass unnoticed.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 37 + 11);

        var stream = new MemoryStream();
        PngEncoder.Encode(stream, px, w, h);
        var png = Decode(stream.ToArray());

        Assert.Equal((w, h, (byte)8, (byte)2, (byte)0), (png.width, png.height, png.bitDepth, png.colourType, png.interlace));
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, png.chunks);
        Assert.Equal(px, png.rgb);
    }

    [Fact]
    public void RgbaInputLosesOnlyItsAlpha()
    {
        // The alphas are 0, 128, 255 and 4, yet the colours must come out unchanged: a fully
        // transparent 10, 20, 30 is neither blended nor blackened.
        byte[] rgba = { 10, 20, 30, 0, 40, 50, 60, 128, 70, 80, 90, 255, 1, 2, 3, 4 };
        var stream = new MemoryStream();
        PngEncoder.Encode(stream, rgba, 2, 2, channels: 4);

        Assert.Equal(new byte[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 1, 2, 3 }, Decode(stream.ToArray()).rgb);
    }

    [Fact]
    public void HeadlessCaptureWritesACanvasSizedImageOfTheBackdrop()
    {
        var capture = new HeadlessCapture { backdrop = Color.Hex("#336699") };
        string path = Path.Combine(dir, "share.png");

        capture.CaptureToPng(path);

        var png = Decode(File.ReadAllBytes(path));
        Assert.Equal((720, 1280), (png.width, png.height));
        Assert.Equal(new byte[] { 0x33, 0x66, 0x99 }, png.rgb[..3]);
        Assert.Equal(new byte[] { 0x33, 0x66, 0x99 }, png.rgb[^3..]);
        Assert.Equal(new[] { path }, capture.captured);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void ACaptureThatCannotBeWrittenDoesNotThrow()
    {
        // A regular file stands where the path needs a folder, so the write fails whatever rights
        // the tests run with.
        string blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        using var run = EngineRun.Begin();
        var notices = new StringWriter();
        Log.noticeOut = notices;
        var capture = new HeadlessCapture();
        capture.CaptureToPng(Path.Combine(blocker, "share.png"));

        // A path enters the captured list only when its image was written; the failure shows up as
        // a notice instead.
        Assert.Empty(capture.captured);
        Assert.Contains("cannot write screenshot", notices.ToString());
    }
}
