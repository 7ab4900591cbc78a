using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// Everything the frame is drawn with: the shared atlas texture (pictures and glyphs), its shader
/// and the painters. Built once after the window exists, from the atlas the workers prepared.
/// </summary>
public sealed class Graphics : IDisposable
{
    public readonly FontSet fonts;
    public readonly SpriteAtlas sprites;
    public readonly AtlasImage atlas;
    public readonly QuadWriter quads = new();
    public readonly ShapePainter shapes;
    public readonly TextPainter text;
    public readonly SceneRenderer scene;
    public readonly Backdrop backdrop;
    private readonly Texture2D texture;
    private readonly Shader shader;
    private readonly Task? cacheSaving;

    /// <summary>Uploads an atlas the workers have made (<see cref="AtlasLoader"/>).</summary>
    public Graphics(PreparedAtlas prepared)
    {
        fonts = prepared.fonts;
        sprites = prepared.sprites;
        atlas = prepared.atlas;
        string? dump = Environment.GetEnvironmentVariable("QUORBLE_DUMP_ATLAS");
        if (!string.IsNullOrEmpty(dump)) atlas.Export(dump);
        AtlasCacheEntry? toSave = prepared.toSave;
        texture = atlas.Upload(keepPixels: toSave != null);
        if (texture.Id == 0) throw new StartupException("the graphics driver refused the picture atlas");
        // The cache is written from the same pixels on a worker, which frees them when done.
        if (toSave != null) cacheSaving = Task.Run(() =>
        {
            try { toSave.Save(atlas); }
            finally { atlas.FreePixels(); }
        });
        shader = AtlasShader.Load();
        shapes = new ShapePainter(atlas, sprites, quads);
        text = new TextPainter(atlas, fonts, quads);
        scene = new SceneRenderer(sprites, fonts, quads, shapes, text);
        backdrop = new Backdrop(shapes, quads);
    }

    /// <summary>Draws the backdrop and the scene for the current canvas placement, as one batch.</summary>
    public void DrawFrame(CanvasView view, SceneObject root)
    {
        Raylib.BeginShaderMode(shader);
        quads.Begin(texture);
        backdrop.Draw(view);
        scene.Draw(root, view.CanvasToRenderMatrix);
        quads.End();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        // A first start that quits at once must still leave the cache behind.
        bool saved = true;
        try { saved = cacheSaving?.Wait(TimeSpan.FromSeconds(10)) ?? true; }
        catch (AggregateException) { }
        Raylib.UnloadShader(shader);
        Raylib.UnloadTexture(texture);
        if (saved) atlas.Dispose(); // a writer still busy owns the pixels: the process exit takes them

    }
}
