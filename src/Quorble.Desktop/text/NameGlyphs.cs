using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// The letters players type that the language table never uses (names in any of the table's
/// languages: Latin, Greek, Cyrillic, kana, Hangul, the common ideographs), drawn from a font of
/// their own. The font is read only when such a letter first turns up, and a glyph is rasterised
/// when it is first drawn, into one of a few spare cells of the shared atlas (the one longest
/// unused gives way when all are taken), so the start pays for none of them.
/// </summary>
public sealed unsafe class NameGlyphs
{
    /// <summary>The fonts asked in turn: the text face's own design first, then one that has the rest of Latin, Greek and Cyrillic.</summary>
    public static readonly string[] FileNames = ["names.otf", "names-extra.ttf"];
    /// <summary>Glyphs in the atlas at once: the Korean pad keyboard's 40 letters and a whole name of syllables beside them.</summary>
    public const int Cells = 64;
    /// <summary>A cell fits the largest glyph field: the raster's line height plus the distance padding, halved.</summary>
    public const int CellSize = (FontFace.RasterSize + 2 * GlyphDistance.Padding) / 2 + 2;

    private sealed class Source(string path)
    {
        public readonly string path = path;
        public FontFile? file;
        public bool opened;
        public float texelsPerEm = 1f, baseline;
    }

    private readonly Source[] sources;
    private readonly int[] slots = new int[Cells];
    private readonly int[] cellCodepoint = new int[Cells];
    private readonly long[] cellUsed = new long[Cells];
    private readonly Dictionary<int, (int cell, int source, FontFace.Glyph glyph)> placed = new();
    private readonly Queue<(int cell, byte[] texels)> toUpload = new();
    private readonly GlyphDistance.Workspace work = new();
    private long frame = 1;

    public NameGlyphs(string fontsDir)
    {
        sources = new Source[FileNames.Length];
        for (int i = 0; i < sources.Length; i++) sources[i] = new Source(Path.Combine(fontsDir, FileNames[i]));
    }

    public void Reserve(AtlasImage atlas)
    {
        for (int i = 0; i < Cells; i++) slots[i] = atlas.Reserve(CellSize, CellSize, AtlasImage.ModeDistance);
    }

    /// <summary>A font holds the letter; each file is read on the first question it must answer (a missing or broken one holds none).</summary>
    public bool Has(int codepoint) => SourceOf(codepoint) >= 0;

    private int SourceOf(int codepoint)
    {
        for (int i = 0; i < sources.Length; i++)
            if (Open(sources[i]) is FontFile f && f.Has(codepoint)) return i;
        return -1;
    }

    /// <summary>The letter's advance in em and the scale its glyphs are drawn at (0 advance when no font has it).</summary>
    public float AdvanceEm(int codepoint, out float texelsPerEm, out float baseline)
    {
        int i = SourceOf(codepoint);
        texelsPerEm = i < 0 ? 1f : sources[i].texelsPerEm;
        baseline = i < 0 ? 0f : sources[i].baseline;
        return i < 0 ? 0f : (float)sources[i].file!.Advance(codepoint) / sources[i].file!.unitsPerEm;
    }

    /// <summary>Frames count for which glyphs were drawn last; a glyph drawn this frame keeps its cell.</summary>
    public void BeginFrame() => frame++;

    /// <summary>The glyph of a letter the font has, placed in a cell now if it has none; false when every cell is in use this frame.</summary>
    public bool TryGet(int codepoint, out FontFace.Glyph glyph)
    {
        if (placed.TryGetValue(codepoint, out var at))
        {
            cellUsed[at.cell] = frame;
            glyph = at.glyph;
            return true;
        }
        glyph = default;
        int source = SourceOf(codepoint);
        if (source < 0) return false;
        int cell = FreeCell();
        if (cell < 0) return false;
        if (!Rasterise(sources[source], codepoint, cell, out glyph)) return false;
        if (cellCodepoint[cell] != 0) placed.Remove(cellCodepoint[cell]);
        cellCodepoint[cell] = codepoint;
        cellUsed[cell] = frame;
        placed[codepoint] = (cell, source, glyph);
        return true;
    }

    private int FreeCell()
    {
        int best = -1;
        long oldest = long.MaxValue;
        for (int i = 0; i < Cells; i++)
        {
            if (cellCodepoint[i] == 0) return i;
            if (cellUsed[i] < frame && cellUsed[i] < oldest) { oldest = cellUsed[i]; best = i; }
        }
        return best;
    }

    private bool Rasterise(Source source, int codepoint, int cell, out FontFace.Glyph glyph)
    {
        glyph = default;
        FontFile f = source.file!;
        GlyphInfo* info;
        fixed (byte* data = f.data)
        {
            info = Raylib.LoadFontData(data, f.data.Length, FontFace.RasterSize, &codepoint, 1, FontType.Default);
        }
        if (info == null) return false;
        try
        {
            GlyphInfo g = info[0];
            Raylib_cs.Image img = g.Image;
            int w = 0, h = 0;
            byte[] field = [];
            if (img.Data != null && img.Width > 0 && img.Height > 0)
                field = GlyphDistance.Convert(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height), img.Width, img.Height, out w, out h, work);
            if (w > CellSize || h > CellSize) return false;
            // The whole cell goes up, so nothing of the glyph it held before shows at the edges.
            var texels = new byte[CellSize * CellSize];
            for (int y = 0; y < h; y++) field.AsSpan(y * w, w).CopyTo(texels.AsSpan(y * CellSize));
            toUpload.Enqueue((cell, texels));
            glyph = new FontFace.Glyph
            {
                slot = slots[cell],
                width = w,
                height = h,
                offsetX = (g.OffsetX - GlyphDistance.Padding) * 0.5f,
                offsetY = (g.OffsetY - GlyphDistance.Padding) * 0.5f,
                advance = (float)f.Advance(codepoint) / f.unitsPerEm,
            };
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    /// <summary>Sends the glyphs rasterised since the last frame to the atlas texture; on the window's thread, before drawing.</summary>
    public void Upload(Texture2D texture, AtlasImage atlas)
    {
        while (toUpload.TryDequeue(out var u))
        {
            var (x, y, _, _) = atlas.Rect(slots[u.cell]);
            fixed (byte* p = u.texels)
                Raylib.UpdateTextureRec(texture, new Rectangle(x, y, CellSize, CellSize), p);
        }
    }

    private static FontFile? Open(Source s)
    {
        if (s.opened) return s.file;
        s.opened = true;
        string name = Path.GetFileName(s.path);
        switch (StoredFile.Read(s.path, FontFace.MaxFileBytes, out byte[] bytes, out string problem))
        {
            case StoredFileState.Read:
                break;
            case StoredFileState.Missing:
                Log.Debug($"font {name} is missing: names keep to the letters the other fonts have");
                return null;
            default:
                Log.Debug($"font {name} cannot be read ({problem}): names keep to the letters the other fonts have");
                return null;
        }
        string? damage = FontCheck.Problem(bytes);
        if (damage != null)
        {
            Log.Debug($"font {name} cannot be read ({damage}): names keep to the letters the other fonts have");
            return null;
        }
        try
        {
            var f = new FontFile(bytes);
            float scale = (float)FontFace.RasterSize / (f.ascent - f.descent);
            s.texelsPerEm = scale * f.unitsPerEm * 0.5f;
            s.baseline = (int)(f.ascent * scale) * 0.5f;
            s.file = f;
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            Log.Debug($"font {name} cannot be read ({e.Message}): names keep to the letters the other fonts have");
        }
        return s.file;
    }
}
