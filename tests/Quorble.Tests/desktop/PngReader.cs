/*
 * Decodes a PNG into a plain byte array so that tests can compare single pixels. Load reads the
 * whole file and Parse walks its chunks, taking size and format from IHDR and gathering the IDAT
 * bodies. These are inflated together, and Unfilter undoes the row filters to fill the array that
 * Pixel reads. IHDR has to come before the unfiltering, which relies on width, height and
 * channels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorble.Tests.Desktop;

/// <summary>Reads 8-bit RGB/RGBA non-interlaced PNG files, enough to look at the game's screenshots.</summary>
public sealed class PngReader
{
    public int width { get; private set; }
    public int height { get; private set; }
    public int channels { get; private set; }
    private byte[] pixels = [];

    public static PngReader Load(string path)
    {
        var png = new PngReader();
        png.Parse(File.ReadAllBytes(path));
        return png;
    }

    /// <summary>
    /// Needs x and y inside the image. In an RGBA image 10 wide, (2, 1) starts at byte (1 * 10 + 2)
    /// * 4 = 48; alpha is left out.
    /// </summary>
    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        int i = (y * width + x) * channels;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    private void Parse(byte[] data)
    {
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("not a PNG");
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNGs");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("only RGB or RGBA PNGs") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each. The 13-byte IHDR at 8 therefore leads
            // to the next chunk at 33.
            pos += 12 + len;
        }
        // Writing left the position at the end. The IDAT bodies form one zlib stream, so they are
        // inflated only once joined.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        Unfilter(raw.ToArray());
    }

    private void Unfilter(byte[] raw)
    {
        int stride = width * channels;
        pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each raw row has a filter byte in front: with a stride of 6, row 1 has its filter at
            // 7 and its data from 8.
            int filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, dst = y * stride;
            for (int x = 0; x < stride; x++)
            {
                // Left, above and upper-left bytes come from output already decoded, and count as
                // 0 beyond the edge.
                int a = x >= channels ? pixels[dst + x - channels] : 0;
                int b = y > 0 ? pixels[dst + x - stride] : 0;
                int c = x >= channels && y > 0 ? pixels[dst + x - stride - channels] : 0;
                int v = raw[src + x];
                // Sums wrap to a byte, as PNG filters require: 200 + 100 gives 44.
                pixels[dst + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad PNG filter"),
                });
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 10
        // the estimate is 20, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
