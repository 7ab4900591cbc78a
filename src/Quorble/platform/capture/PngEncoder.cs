/*
 * Turns top-down pixel bytes into a complete PNG. WriteFile hands its arguments to AtomicFile,
 * which calls back into Encode with a stream; Encode checks them, filters and compresses the rows
 * and writes the signature, IHDR, one IDAT and IEND in that order. WriteChunk frames each part
 * after the signature, with a checksum that Crc32 builds up piece by piece. Solid makes a
 * three-channel buffer that fits the default of Encode and WriteFile.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorble.Platform;

/// <summary>Writes 8-bit RGB PNG images (colour type 2, no interlace).</summary>
public static class PngEncoder
{
    private static readonly byte[] signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Encodes top-down pixels, <paramref name="channels"/> bytes per pixel (3 = RGB, 4 = RGBA; alpha is dropped).</summary>
    public static void Encode(Stream output, ReadOnlySpan<byte> pixels, int width, int height, int channels = 3)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image must not be empty");
        if (channels != 3 && channels != 4) throw new ArgumentOutOfRangeException(nameof(channels));
        // Multiplied as long, so a huge size cannot wrap round and pass. Past this test the
        // product fits an int, so the row offsets below cannot overflow. Extra bytes at the end
        // are ignored.
        if (pixels.Length < (long)width * height * channels) throw new ArgumentException("too few pixels", nameof(pixels));

        output.Write(signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 2;  // truecolour RGB
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, ihdr);

        using (var idat = new MemoryStream())
        {
            // Disposing this stream writes the last compressed data and the zlib checksum, so it
            // must close before the length of idat is read; leaveOpen keeps idat usable for that.
            using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
            {
                int rowBytes = width * 3;
                var row = new byte[1 + rowBytes];
                var previous = new byte[rowBytes];
                var current = new byte[rowBytes];
                for (int y = 0; y < height; y++)
                {
                    var src = pixels.Slice(y * width * channels, width * channels);
                    for (int x = 0, s = 0, d = 0; x < width; x++, s += channels, d += 3)
                    {
                        current[d] = src[s];
                        current[d + 1] = src[s + 1];
                        current[d + 2] = src[s + 2];
                    }
                    // Flat UI rows repeat the row above, which the Up filter turns into zeros.
                    row[0] = (byte)(y == 0 ? 0 : 2);
                    // Differences wrap modulo 256, as the decoder's sum does: a 10 under a 250 is
                    // stored as 16, and 250 + 16 gives 10 again.
                    for (int i = 0; i < rowBytes; i++) row[1 + i] = (byte)(current[i] - (y == 0 ? 0 : previous[i]));
                    z.Write(row);
                    (previous, current) = (current, previous);
                }
            }
            WriteChunk(output, "IDAT"u8, new ReadOnlySpan<byte>(idat.GetBuffer(), 0, (int)idat.Length));
        }

        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    /// <summary>Writes the image to <paramref name="path"/> through a temporary file, so readers never see half an image.</summary>
    public static void WriteFile(string path, ReadOnlySpan<byte> pixels, int width, int height, int channels = 3)
    {
        AtomicFile.Write(path, new Picture(pixels, width, height, channels),
            static (stream, p) => Encode(stream, p.pixels, p.width, p.height, p.channels));
    }

    /// <summary>
    /// A ref struct because it holds a span, which a lambda cannot capture; the fields travel to
    /// the static callback as its argument.
    /// </summary>
    private readonly ref struct Picture(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        public readonly ReadOnlySpan<byte> pixels = pixels;
        public readonly int width = width, height = height, channels = channels;
    }

    /// <summary>RGB pixels of one colour (alpha ignored).</summary>
    public static byte[] Solid(int width, int height, Color color)
    {
        byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b);
        var px = new byte[width * height * 3];
        for (int i = 0; i < px.Length; i += 3) { px[i] = r; px[i + 1] = g; px[i + 2] = b; }
        return px;
    }

    /// <summary>
    /// Out-of-range channels are clamped, not wrapped: 1.2 gives 306 and then 255, while 0.5 gives
    /// 127.5 and rounds to 128.
    /// </summary>
    private static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data but not the length.
    /// </summary>
    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        uint crc = Crc32.Update(Crc32.Start, type);
        crc = Crc32.Update(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Finish(crc));
        output.Write(word);
    }
}

/// <summary>CRC-32 (IEEE 802.3, reflected polynomial 0xEDB88320), as PNG chunks use it.</summary>
public static class Crc32
{
    public const uint Start = 0xFFFFFFFFu;
    private static readonly uint[] table = BuildTable();

    /// <summary>
    /// Can be chained: type and then data give the same value as both joined. Begin with Start and
    /// end with Finish.
    /// </summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint Finish(uint crc) => crc ^ 0xFFFFFFFFu;

    public static uint Compute(ReadOnlySpan<byte> data) => Finish(Update(Start, data));

    /// <summary>
    /// Entry n is what eight single-bit steps make of byte n, so Update can take a whole byte at
    /// once. For 128, seven shifts leave 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
