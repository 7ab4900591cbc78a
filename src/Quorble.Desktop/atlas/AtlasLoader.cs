using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>The atlas ready to upload: the fonts with their glyph metrics, the pictures' regions and the filled pixels.</summary>
public sealed class PreparedAtlas(FontSet fonts, SpriteAtlas sprites, AtlasImage atlas, AtlasCacheEntry? toSave, int language)
{
    /// <summary>The language whose glyphs it holds (an index among the table's languages), or <see cref="FontSet.EveryLanguage"/>.</summary>
    public readonly int language = language;
    public readonly FontSet fonts = fonts;
    public readonly SpriteAtlas sprites = sprites;
    public readonly AtlasImage atlas = atlas;
    /// <summary>Set when the atlas was built this time: what the cache for the next start is written from.</summary>
    public readonly AtlasCacheEntry? toSave = toSave;
}

/// <summary>Everything of a freshly built atlas that goes into the cache, except its pixels.</summary>
public sealed class AtlasCacheEntry(string dir, string fileName, byte[] key, CachedRect[] places, CachedGlyph[][] metrics)
{
    /// <summary>Deflates and writes the atlas's pixels (still in memory after the upload); failures are only noted.</summary>
    public void Save(AtlasImage atlas) =>
        AtlasCache.Save(dir, () => AtlasCacheFile.Write(key, AtlasImage.Width, atlas.height, places, metrics, atlas.Pixels), fileName);
}

/// <summary>
/// Makes the atlas on worker threads while the window opens: read back from the cache when its key
/// fits, otherwise rasterised and baked on every core (and then cached). Only the upload needs the
/// window, so none of this is GPU work.
/// </summary>
public static class AtlasLoader
{
    /// <summary>Glyphs per rasterising job: small enough that all cores stay busy to the end.</summary>
    private const int ChunkSize = 24;

    // On a thread of its own rather than the pool's, which the start otherwise does without.
    public static Task<PreparedAtlas> Start(string assetsDir, string? cacheDir, int language = FontSet.EveryLanguage) =>
        Task.Factory.StartNew(() => Prepare(assetsDir, cacheDir, language), TaskCreationOptions.LongRunning);

    /// <summary>Waits for the workers; a failure reaches the player as a start-up message.</summary>
    public static PreparedAtlas Finish(Task<PreparedAtlas> loading)
    {
        try
        {
            return loading.GetAwaiter().GetResult();
        }
        catch (AggregateException e) when (e.InnerExceptions[0] is StartupException s)
        {
            throw s;
        }
        catch (Exception e) when (e is not StartupException)
        {
            throw new StartupException("fonts cannot be loaded: " + e.Message);
        }
    }

    /// <summary>The atlas for <paramref name="language"/> made here and now, on the calling thread (with every core for a build).</summary>
    public static PreparedAtlas Prepare(string assetsDir, string? cacheDir, int language)
    {
        FontSet fonts = FontSet.Open(assetsDir, language);
        byte[] key = AtlasCache.Key(fonts.Faces);
        string fileName = AtlasCache.FileNameFor(language);
        string why = "there is no cache directory";
        if (cacheDir != null)
        {
            PreparedAtlas? cached = FromCache(cacheDir, fileName, key, fonts, language, out why);
            if (cached != null) return cached;
        }
        Log.Debug($"atlas cache not used ({why}); building the atlas");
        return Build(fonts, key, cacheDir, fileName, language);
    }

    private static PreparedAtlas? FromCache(string cacheDir, string fileName, byte[] key, FontSet fonts, int language, out string problem)
    {
        byte[]? file = AtlasCache.Load(cacheDir, out problem, fileName);
        if (file == null) return null;
        FontFace[] faces = fonts.Faces;
        var codepoints = new int[faces.Length][];
        for (int f = 0; f < faces.Length; f++) codepoints[f] = faces[f].Codepoints.ToArray();
        AtlasCacheContents? contents = AtlasCacheFile.Read(file, key, AtlasImage.Width, AtlasImage.MaxRegionWidth, codepoints, out problem);
        if (contents == null) return null;

        for (int f = 0; f < faces.Length; f++) faces[f].Adopt(contents.faces[f]);
        var sprites = new SpriteAtlas();
        var atlas = new AtlasImage();
        sprites.Reserve(atlas);
        fonts.Reserve(atlas);
        if (!atlas.Restore(contents.rects, contents.height))
        {
            problem = "its regions do not fit the pictures and glyphs";
            atlas.Dispose();
            return null;
        }
        if (!AtlasCacheFile.Inflate(file, contents, atlas.Pixels, out problem))
        {
            atlas.Dispose();
            return null;
        }
        return new PreparedAtlas(fonts, sprites, atlas, null, language);
    }

    private static PreparedAtlas Build(FontSet fonts, byte[] key, string? cacheDir, string fileName, int language)
    {
        FontFace[] faces = fonts.Faces;
        var jobs = new List<(FontFace face, int first, int count)>();
        foreach (FontFace face in faces)
        {
            face.BeginRasterising();
            int n = face.Codepoints.Length;
            for (int first = 0; first < n; first += ChunkSize) jobs.Add((face, first, Math.Min(ChunkSize, n - first)));
        }
        Parallel.For(0, jobs.Count, () => new GlyphDistance.Workspace(), (i, _, work) =>
        {
            var (face, first, count) = jobs[i];
            face.Rasterise(first, count, work);
            return work;
        }, _ => { });

        var sprites = new SpriteAtlas();
        var atlas = new AtlasImage();
        sprites.Reserve(atlas);
        fonts.Reserve(atlas);
        atlas.Pack();
        Parallel.Invoke(() => sprites.Bake(atlas), () => fonts.Bake(atlas));

        AtlasCacheEntry? toSave = null;
        if (cacheDir != null)
        {
            var metrics = new CachedGlyph[faces.Length][];
            for (int f = 0; f < faces.Length; f++) metrics[f] = faces[f].Metrics();
            toSave = new AtlasCacheEntry(cacheDir, fileName, key, atlas.Places(), metrics);
        }
        return new PreparedAtlas(fonts, sprites, atlas, toSave, language);
    }
}
