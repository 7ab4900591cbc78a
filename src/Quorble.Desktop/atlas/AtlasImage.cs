using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// One grey+alpha texture that holds every sprite and glyph, so a whole frame draws from a single
/// texture with a single shader and raylib never has to flush its batch for a texture switch.
/// Each texel carries its own mode in the grey channel: 255 = the alpha is a signed distance
/// (edge at 0.5, sharpened in the shader at any scale), 0 = the alpha is plain coverage.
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

    private struct Slot { public int w, h, x, y; }
    private readonly List<Slot> slots = new();
    private byte* pixels;
    public int height { get; private set; }
    public bool packed { get; private set; }

    public int Reserve(int w, int h)
    {
        if (packed) throw new InvalidOperationException("atlas already packed");
        if (w > MaxRegionWidth) throw new ArgumentOutOfRangeException(nameof(w));
        slots.Add(new Slot { w = Math.Max(0, w), h = Math.Max(0, h) });
        return slots.Count - 1;
    }

    /// <summary>Places the regions on shelves, tallest first, and allocates the cleared pixels.</summary>
    public void Pack()
    {
        var order = new int[slots.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => slots[b].h != slots[a].h ? slots[b].h.CompareTo(slots[a].h) : a.CompareTo(b));
        int x = Gap, y = Gap, shelf = 0;
        foreach (int i in order)
        {
            Slot s = slots[i];
            if (s.w == 0 || s.h == 0) { s.x = 0; s.y = 0; slots[i] = s; continue; }
            if (x + s.w + Gap > Width) { x = Gap; y += shelf + Gap; shelf = 0; }
            s.x = x; s.y = y;
            slots[i] = s;
            x += s.w + Gap;
            shelf = Math.Max(shelf, s.h);
        }
        height = (y + shelf + Gap + 3) & ~3;
        nuint bytes = (nuint)(Width * height * 2);
        pixels = (byte*)NativeMemory.AllocZeroed(bytes);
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
        for (int i = 0; i < places.Length; i++)
        {
            CachedRect p = places[i];
            Slot s = slots[i];
            if (p.w != s.w || p.h != s.h || p.x < 0 || p.y < 0 || p.x > Width - p.w || p.y > atlasHeight - p.h) return false;
        }
        for (int i = 0; i < places.Length; i++) slots[i] = new Slot { w = places[i].w, h = places[i].h, x = places[i].x, y = places[i].y };
        height = atlasHeight;
        pixels = (byte*)NativeMemory.Alloc((nuint)(Width * height * 2));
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

    /// <summary>The packed pixels (grey+alpha pairs, rows of <see cref="Width"/>) until they are uploaded.</summary>
    public Span<byte> Pixels => pixels == null ? Span<byte>.Empty : new Span<byte>(pixels, Width * height * 2);

    public (int x, int y, int w, int h) Rect(int slot)
    {
        Slot s = slots[slot];
        return (s.x, s.y, s.w, s.h);
    }

    /// <summary>Writes one texel of a region (x right, y down inside the region).</summary>
    public void Set(int slot, int x, int y, byte mode, byte value)
    {
        Slot s = slots[slot];
        byte* p = pixels + ((s.y + y) * Width + s.x + x) * 2;
        p[0] = mode;
        p[1] = value;
    }

    /// <summary>Marks a whole region with a mode (for the empty texels around a shape).</summary>
    public void Fill(int slot, byte mode, byte value)
    {
        Slot s = slots[slot];
        for (int y = 0; y < s.h; y++)
            for (int x = 0; x < s.w; x++) Set(slot, x, y, mode, value);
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
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (!keepPixels) FreePixels();
        return texture;
    }

    /// <summary>Writes the atlas as a PNG (grey = mode, alpha = value), for looking at it.</summary>
    public void Export(string path)
    {
        var image = new Image { Data = pixels, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.ExportImage(image, path);
    }

    public void FreePixels()
    {
        if (pixels != null) NativeMemory.Free(pixels);
        pixels = null;
    }

    public void Dispose() => FreePixels();
}
