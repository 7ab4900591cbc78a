using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// One bundled font, rasterised once into distance-field glyphs in the shared atlas. Layout works
/// in em units: a label's font size is the em height in canvas units.
/// </summary>
public sealed unsafe class FontFace
{
    /// <summary>Glyphs are rasterised at this size (ascent to descent, pixels), then halved into distance fields.</summary>
    public const int RasterSize = 128;

    /// <summary>Far more than any font we ship (about 170 KB).</summary>
    public const int MaxFileBytes = 32 << 20;

    public struct Glyph
    {
        public int slot;
        public int width, height;     // glyph field in atlas texels (includes the distance padding)
        public float offsetX, offsetY; // field top-left from the pen position / line top, texels
        public float advance;        // em units
    }

    public readonly string name;
    public readonly FontFile file;
    private readonly int[] codepoints;
    private readonly Dictionary<int, int> index = new();
    private Glyph[] glyphs = [];
    private byte[][] fields = [];

    /// <summary>Atlas texels per em.</summary>
    public float texelsPerEm { get; private set; }
    /// <summary>Baseline below the glyph line top, texels (raylib's rounding).</summary>
    public float baseline { get; private set; }
    /// <summary>Ascent and descent in em units (descent negative).</summary>
    public float ascentEm => (float)file.ascent / file.unitsPerEm;
    public float descentEm => (float)file.descent / file.unitsPerEm;

    private FontFace(string name, FontFile file, int[] codepoints)
    {
        this.name = name;
        this.file = file;
        this.codepoints = codepoints;
    }

    /// <summary>Reads the file and picks the glyphs it has among <paramref name="wanted"/>; nothing is rasterised yet.</summary>
    public static FontFace Open(string path, IEnumerable<int> wanted)
    {
        string label = Path.GetFileName(path);
        FontFile file;
        switch (Quorble.Platform.StoredFile.Read(path, MaxFileBytes, out byte[] bytes, out string problem))
        {
            case Quorble.Platform.StoredFileState.Missing:
                throw new StartupException($"font {label} is missing (looked in {Path.GetDirectoryName(path)})");
            case Quorble.Platform.StoredFileState.Unreadable:
                throw new StartupException($"font {label} cannot be read: {problem}");
            case Quorble.Platform.StoredFileState.TooLarge:
                throw new StartupException($"font {label} cannot be read: it is larger than {MaxFileBytes >> 20} MB");
        }
        // Checked here first: raylib's reader takes the file's offsets on trust.
        string? damage = FontCheck.Problem(bytes);
        if (damage != null) throw new StartupException($"font {label} cannot be read: {damage}");
        try
        {
            file = new FontFile(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new StartupException($"font {label} cannot be read: {e.Message}");
        }
        var list = new List<int>();
        var seen = new HashSet<int>();
        foreach (int cp in wanted)
            if (seen.Add(cp) && file.Has(cp)) list.Add(cp);
        if (list.Count == 0) throw new StartupException($"font {label} has none of the characters the game needs");
        var face = new FontFace(label, file, list.ToArray());
        float scale = (float)RasterSize / (file.ascent - file.descent);
        face.texelsPerEm = scale * file.unitsPerEm * 0.5f;
        face.baseline = (int)(file.ascent * scale) * 0.5f;
        for (int i = 0; i < face.codepoints.Length; i++) face.index[face.codepoints[i]] = i;
        return face;
    }

    /// <summary>The code points this face draws, in glyph order.</summary>
    public ReadOnlySpan<int> Codepoints => codepoints;

    /// <summary>Makes room for <see cref="Rasterise"/>, which then fills the glyphs chunk by chunk.</summary>
    public void BeginRasterising()
    {
        glyphs = new Glyph[codepoints.Length];
        fields = new byte[codepoints.Length][];
    }

    /// <summary>
    /// Rasterises glyphs [first, first + count) into distance fields. No GPU work, and chunks touch
    /// disjoint glyphs, so any number can run at once on worker threads.
    /// </summary>
    public void Rasterise(int first, int count, GlyphDistance.Workspace work)
    {
        GlyphInfo* info;
        fixed (byte* data = file.data)
        fixed (int* cps = &codepoints[first])
        {
            info = Raylib.LoadFontData(data, file.data.Length, RasterSize, cps, count, FontType.Default);
        }
        if (info == null) throw new StartupException($"font {name} cannot be rasterised");
        try
        {
            for (int k = 0; k < count; k++)
            {
                GlyphInfo g = info[k];
                int cp = codepoints[first + k];
                Raylib_cs.Image img = g.Image;
                int w = 0, h = 0;
                byte[] field = [];
                if (img.Data != null && img.Width > 0 && img.Height > 0 && cp != ' ')
                    field = GlyphDistance.Convert(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height), img.Width, img.Height, out w, out h, work);
                fields[first + k] = field;
                glyphs[first + k] = new Glyph
                {
                    width = w,
                    height = h,
                    offsetX = (g.OffsetX - GlyphDistance.Padding) * 0.5f,
                    offsetY = (g.OffsetY - GlyphDistance.Padding) * 0.5f,
                    advance = AdvanceEm(cp),
                };
            }
        }
        finally
        {
            Raylib.UnloadFontData(info, count);
        }
    }

    private float AdvanceEm(int cp) => (float)file.Advance(cp) / file.unitsPerEm;

    /// <summary>How far a glyph of this face advances, in em, read from the file (before any rasterising); false when the face lacks it.</summary>
    public bool TryAdvance(int codepoint, out float advance)
    {
        advance = index.ContainsKey(codepoint) ? AdvanceEm(codepoint) : 0f;
        return index.ContainsKey(codepoint);
    }

    /// <summary>The rasterised metrics, for the atlas cache.</summary>
    public CachedGlyph[] Metrics()
    {
        var result = new CachedGlyph[glyphs.Length];
        for (int i = 0; i < glyphs.Length; i++)
            result[i] = new CachedGlyph(codepoints[i], glyphs[i].width, glyphs[i].height, glyphs[i].offsetX, glyphs[i].offsetY);
        return result;
    }

    /// <summary>Takes the metrics of a cached atlas (already checked against <see cref="Codepoints"/>) instead of rasterising.</summary>
    public void Adopt(CachedGlyph[] cached)
    {
        if (cached.Length != codepoints.Length) throw new ArgumentException("cached glyphs do not match the face", nameof(cached));
        glyphs = new Glyph[cached.Length];
        fields = [];
        for (int i = 0; i < cached.Length; i++)
        {
            CachedGlyph c = cached[i];
            glyphs[i] = new Glyph { width = c.width, height = c.height, offsetX = c.offsetX, offsetY = c.offsetY, advance = AdvanceEm(codepoints[i]) };
        }
    }

    /// <summary>Reserves one atlas region per glyph.</summary>
    public void Reserve(AtlasImage atlas)
    {
        for (int i = 0; i < glyphs.Length; i++) glyphs[i].slot = atlas.Reserve(glyphs[i].width, glyphs[i].height, AtlasImage.ModeDistance);
    }

    /// <summary>Copies the glyph fields into the packed atlas (regions are disjoint, so glyphs go in parallel) and drops them.</summary>
    public void Bake(AtlasImage atlas)
    {
        Parallel.For(0, glyphs.Length, i =>
        {
            Glyph g = glyphs[i];
            byte[] field = fields[i];
            for (int y = 0; y < g.height; y++)
                for (int x = 0; x < g.width; x++)
                    atlas.Set(g.slot, x, y, field[y * g.width + x]);
        });
        fields = [];
    }

    public bool TryGet(int codepoint, out Glyph glyph)
    {
        if (index.TryGetValue(codepoint, out int i)) { glyph = glyphs[i]; return true; }
        glyph = default;
        return false;
    }

    public int GlyphCount => glyphs.Length;
}
