using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// One single-channel texture that holds every sprite and glyph, so a whole frame draws from a
/// single texture with a single shader and raylib never has to flush its batch for a texture
/// switch. Each region has a mode: a signed distance (edge at 0.5, sharpened in the shader at any
/// scale) or plain coverage. Coverage regions are packed below all distance regions, so the shader
/// tells the two apart by the texture row (<see cref="CoverageFromV"/>) and a texel needs one byte.
/// Regions are reserved first, packed on shelves, then filled and uploaded once.
/// </summary>
public sealed unsafe class AtlasImage : IDisposable
{
    public const int Width = 2048;
    public const byte ModeDistance = 255;
    public const byte ModeCoverage = 0;
    public const int Gap = 2;
    /// <summary>Widest region that fits on a shelf.</summary>
    public const int MaxRegionWidth = Width - 2 * Gap;

    private struct Slot { public int w, h, x, y; public byte mode; }
    private readonly List<Slot> slots = new();
    private byte* pixels;
    public int height { get; private set; }
    public bool packed { get; private set; }
    /// <summary>The first texel row of the coverage regions (the height when there are none).</summary>
    public int coverageTop { get; private set; }

    /// <summary>Texture coordinate v from which texels are plain coverage; above it they are distances.</summary>
    public float CoverageFromV => height > 0 ? (float)coverageTop / height : 1f;

    public int Reserve(int w, int h, byte mode)
    {
        if (packed) throw new InvalidOperationException("atlas already packed");
        if (w > MaxRegionWidth) throw new ArgumentOutOfRangeException(nameof(w));
        if (mode != ModeDistance && mode != ModeCoverage) throw new ArgumentOutOfRangeException(nameof(mode));
        slots.Add(new Slot { w = Math.Max(0, w), h = Math.Max(0, h), mode = mode });
        return slots.Count - 1;
    }

    /// <summary>Places the regions on shelves, tallest first, the coverage ones below the rest, and allocates the cleared pixels.</summary>
    public void Pack()
    {
        var order = new int[slots.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
            slots[a].mode != slots[b].mode ? (slots[a].mode == ModeDistance ? -1 : 1)
            : slots[b].h != slots[a].h ? slots[b].h.CompareTo(slots[a].h) : a.CompareTo(b));
        int x = Gap, y = Gap, shelf = 0;
        int top = -1;
        foreach (int i in order)
        {
            Slot s = slots[i];
            if (s.w == 0 || s.h == 0) { s.x = 0; s.y = 0; slots[i] = s; continue; }
            bool firstCoverage = s.mode == ModeCoverage && top < 0;
            if (x + s.w + Gap > Width || (firstCoverage && shelf > 0)) { x = Gap; y += shelf + Gap; shelf = 0; }
            if (firstCoverage) top = y;
            s.x = x; s.y = y;
            slots[i] = s;
            x += s.w + Gap;
            shelf = Math.Max(shelf, s.h);
        }
        height = (y + shelf + Gap + 3) & ~3;
        coverageTop = top < 0 ? height : top;
        pixels = (byte*)NativeMemory.AllocZeroed((nuint)(Width * height));
        packed = true;
    }

    /// <summary>
    /// Takes the places of a cached atlas instead of packing: there must be one per reserved region,
    /// each the size reserved. On success the pixels are allocated (not cleared) for the cache to fill.
    /// </summary>
    public bool Restore(ReadOnlySpan<CachedRect> places, int atlasHeight)
    {
        if (packed) throw new InvalidOperationException("atlas already packed");
        if (places.Length != slots.Count || atlasHeight <= 0 || atlasHeight > AtlasCacheFile.MaxHeight) return false;
        int top = atlasHeight;
        for (int i = 0; i < places.Length; i++)
        {
            CachedRect p = places[i];
            Slot s = slots[i];
            if (p.w != s.w || p.h != s.h || p.x < 0 || p.y < 0 || p.x > Width - p.w || p.y > atlasHeight - p.h) return false;
            if (s.mode == ModeCoverage && p.w > 0 && p.h > 0) top = Math.Min(top, p.y);
        }
        // The shader tells the modes apart by the row: every distance region must end above the coverage ones.
        for (int i = 0; i < places.Length; i++)
            if (slots[i].mode == ModeDistance && places[i].w > 0 && places[i].h > 0 && places[i].y + places[i].h > top) return false;
        for (int i = 0; i < places.Length; i++) slots[i] = new Slot { w = places[i].w, h = places[i].h, x = places[i].x, y = places[i].y, mode = slots[i].mode };
        height = atlasHeight;
        coverageTop = top;
        pixels = (byte*)NativeMemory.Alloc((nuint)(Width * height));
        packed = true;
        return true;
    }

    /// <summary>Every region's place, in reservation order (for the cache).</summary>
    public CachedRect[] Places()
    {
        var places = new CachedRect[slots.Count];
        for (int i = 0; i < places.Length; i++) places[i] = new CachedRect(slots[i].x, slots[i].y, slots[i].w, slots[i].h);
        return places;
    }

    /// <summary>The packed pixels (one byte a texel, rows of <see cref="Width"/>) until they are uploaded.</summary>
    public Span<byte> Pixels => pixels == null ? Span<byte>.Empty : new Span<byte>(pixels, Width * height);

    public (int x, int y, int w, int h) Rect(int slot)
    {
        Slot s = slots[slot];
        return (s.x, s.y, s.w, s.h);
    }

    /// <summary>Writes one texel of a region (x right, y down inside the region): a distance or a coverage, as the region was reserved.</summary>
    public void Set(int slot, int x, int y, byte value)
    {
        Slot s = slots[slot];
        pixels[(s.y + y) * Width + s.x + x] = value;
    }

    /// <summary>Gives every texel of a region one value.</summary>
    public void Fill(int slot, byte value)
    {
        Slot s = slots[slot];
        for (int y = 0; y < s.h; y++)
            for (int x = 0; x < s.w; x++) Set(slot, x, y, value);
    }

    /// <summary>Texture coordinates of a point given in texels of a region.</summary>
    public (float u, float v) UV(int slot, float x, float y)
    {
        Slot s = slots[slot];
        return ((s.x + x) / Width, (s.y + y) / height);
    }

    /// <summary>Sends the pixels to the GPU and frees them, unless they are still wanted (by the cache writer).</summary>
    public Texture2D Upload(bool keepPixels = false)
    {
        if (!packed) Pack();
        var image = new Image
        {
            Data = pixels,
            Width = Width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (!keepPixels) FreePixels();
        return texture;
    }

    /// <summary>Writes the atlas as a grey PNG (distances above <see cref="coverageTop"/>, coverage below), for looking at it.</summary>
    public void Export(string path)
    {
        var image = new Image { Data = pixels, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Raylib.ExportImage(image, path);
    }

    public void FreePixels()
    {
        if (pixels != null) NativeMemory.Free(pixels);
        pixels = null;
    }

    public void Dispose() => FreePixels();
}
