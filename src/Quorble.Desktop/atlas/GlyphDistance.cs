namespace Quorble.Desktop;

/// <summary>
/// Turns an anti-aliased glyph bitmap rasterised at twice the atlas resolution into a signed
/// distance field at atlas resolution. raylib's own distance glyphs skip the cubic curves of CFF
/// (.otf) fonts, so we take its plain bitmaps, which handle every outline, and do the rest here
/// (exact Euclidean distance transform, refined by the edge coverage, then a 2x2 average).
/// </summary>
public static class GlyphDistance
{
    /// <summary>Distance (atlas texels) from the edge at which the field saturates.</summary>
    public const float Spread = 4f;
    /// <summary>Padding added around the high-resolution bitmap, in its pixels (even, so halves stay aligned).</summary>
    public const int Padding = 10;
    private const float Far = 1e20f;

    /// <summary>
    /// Distance field of a coverage bitmap (<paramref name="w"/> x <paramref name="h"/>, one byte per pixel).
    /// Returns the field (one byte per texel, 0.5 = edge, larger inside) and its size.
    /// </summary>
    public static byte[] Convert(ReadOnlySpan<byte> coverage, int w, int h, out int outW, out int outH) =>
        Convert(coverage, w, h, out outW, out outH, new Workspace());

    /// <summary>As above, with the working grids of <paramref name="work"/> (one per thread), so a font's glyphs allocate only their fields.</summary>
    public static byte[] Convert(ReadOnlySpan<byte> coverage, int w, int h, out int outW, out int outH, Workspace work)
    {
        int W = w + 2 * Padding, H = h + 2 * Padding;
        if ((W & 1) != 0) W++;
        if ((H & 1) != 0) H++;
        int n = W * H;
        work.Ensure(n, Math.Max(W, H));
        float[] cov = work.cov, toInside = work.toInside, toOutside = work.toOutside, sd = work.sd;
        Array.Clear(cov, 0, n);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                cov[(y + Padding) * W + x + Padding] = coverage[y * w + x] / 255f;

        for (int i = 0; i < n; i++)
        {
            bool inside = cov[i] >= 0.5f;
            toInside[i] = inside ? 0f : Far;
            toOutside[i] = inside ? Far : 0f;
        }
        Transform2D(toInside, W, H, work.scratch!);
        Transform2D(toOutside, W, H, work.scratch!);

        for (int i = 0; i < n; i++)
        {
            float c = cov[i];
            if (c > 0.02f && c < 0.98f) sd[i] = 0.5f - c; // an edge pixel: its coverage says where the edge is
            else if (c >= 0.5f) sd[i] = -(MathF.Sqrt(toOutside[i]) - 0.5f);
            else sd[i] = MathF.Sqrt(toInside[i]) - 0.5f;
        }

        outW = W / 2;
        outH = H / 2;
        var field = new byte[outW * outH];
        for (int y = 0; y < outH; y++)
            for (int x = 0; x < outW; x++)
            {
                int i = 2 * y * W + 2 * x;
                float d = (sd[i] + sd[i + 1] + sd[i + W] + sd[i + W + 1]) * 0.25f * 0.5f; // atlas texels
                float v = Math.Clamp(0.5f - d / (2f * Spread), 0f, 1f);
                field[y * outW + x] = (byte)MathF.Round(v * 255f);
            }
        return field;
    }

    /// <summary>Grids reused from glyph to glyph; grows to the largest glyph seen.</summary>
    public sealed class Workspace
    {
        internal float[] cov = [], toInside = [], toOutside = [], sd = [];
        internal Scratch? scratch;

        internal void Ensure(int cells, int side)
        {
            if (cov.Length < cells)
            {
                cov = new float[cells];
                toInside = new float[cells];
                toOutside = new float[cells];
                sd = new float[cells];
            }
            if (scratch == null || scratch.v.Length < side) scratch = new Scratch(side);
        }
    }

    internal sealed class Scratch(int n)
    {
        public readonly float[] f = new float[n], d = new float[n], z = new float[n + 1];
        public readonly int[] v = new int[n];
    }

    private static void Transform2D(float[] grid, int W, int H, Scratch s)
    {
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++) s.f[y] = grid[y * W + x];
            Transform1D(s, H);
            for (int y = 0; y < H; y++) grid[y * W + x] = s.d[y];
        }
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++) s.f[x] = grid[y * W + x];
            Transform1D(s, W);
            for (int x = 0; x < W; x++) grid[y * W + x] = s.d[x];
        }
    }

    private static float Intersect(float[] f, int q, int p) => ((f[q] + q * q) - (f[p] + p * p)) / (2f * q - 2f * p);

    /// <summary>Squared distance transform of a sampled function (Felzenszwalb and Huttenlocher).</summary>
    private static void Transform1D(Scratch s, int n)
    {
        float[] f = s.f, d = s.d, z = s.z;
        int[] v = s.v;
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float sPos = Intersect(f, q, v[k]);
            while (sPos <= z[k])
            {
                k--;
                sPos = Intersect(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = sPos;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            d[q] = (q - p) * (q - p) + f[p];
        }
    }
}
