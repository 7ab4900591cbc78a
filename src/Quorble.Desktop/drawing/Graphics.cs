using System.Numerics;
using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// Everything the frame is drawn with: the shared atlas texture (pictures and glyphs), its shader
/// and the painters. The painters are built on a worker from the atlas it prepared, while the
/// window opens; <see cref="Upload"/> then sends the atlas to the GPU once the window exists.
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
    /// <summary>The language whose glyphs the atlas holds, or <see cref="FontSet.EveryLanguage"/>.</summary>
    public readonly int language;
    private readonly AtlasCacheEntry? toSave;
    private Texture2D texture;
    private Shader shader;
    private Task? cacheSaving;
    private static readonly Rgba ClearColor = new(0, 0, 0, 0xFF);
    // What the window shows, and the frame being built; swapped when a frame is drawn.
    private FrameRecord shown = new(), pending = new();
    private bool hasShown;
    private readonly (float u, float v) solidUV;
    private readonly DamageRects damage = new();
    /// <summary>The back buffer still holds the last frame when the next one begins, so a frame may redraw only what changed.</summary>
    public bool partialRedraws { get; private set; }

    /// <summary>The painters over an atlas the workers have made (<see cref="AtlasLoader"/>); no window calls, so any thread.</summary>
    public Graphics(PreparedAtlas prepared)
    {
        fonts = prepared.fonts;
        sprites = prepared.sprites;
        atlas = prepared.atlas;
        toSave = prepared.toSave;
        language = prepared.language;
        shapes = new ShapePainter(atlas, sprites, quads);
        text = new TextPainter(atlas, fonts, quads);
        scene = new SceneRenderer(sprites, fonts, quads, shapes, text);
        backdrop = new Backdrop(shapes, quads);
        solidUV = atlas.UV(sprites.solid.slot, 2f, 2f);
    }

    /// <summary>Sends the atlas to the GPU and compiles the shader; once, on the window's thread, after it opened.</summary>
    public void Upload()
    {
        string? dump = Environment.GetEnvironmentVariable("QUORBLE_DUMP_ATLAS");
        if (!string.IsNullOrEmpty(dump)) atlas.Export(dump);
        texture = atlas.Upload(keepPixels: toSave != null);
        if (texture.Id == 0) throw new StartupException("the graphics driver refused the picture atlas");
        // The cache is written from the same pixels on a worker, which frees them when done.
        AtlasCacheEntry? saving = toSave;
        if (saving != null) cacheSaving = Task.Run(() =>
        {
            try { saving.Save(atlas); }
            finally { atlas.FreePixels(); }
        });
        shader = AtlasShader.Load(atlas.CoverageFromV);
        partialRedraws = BackBufferKept.Here();
    }

    /// <summary>
    /// Records a frame and makes the checks a submit makes, drawing nothing: their first run
    /// compiles code, which the start worker does here so the window's thread finds it ready.
    /// </summary>
    public void Rehearse(CanvasView view, SceneObject root)
    {
        Record(view, root);
        _ = pending.CoversWhole();
        _ = pending.SameAs(shown);
        _ = pending.DamageFrom(shown, damage);
    }

    /// <summary>Builds this frame's draw data (backdrop and scene) without drawing anything yet.</summary>
    public void Record(CanvasView view, SceneObject root)
    {
        fonts.names.BeginFrame();
        pending.Reset(view.renderWidth, view.renderHeight, ClearColor, texture.Id);
        (pending.solidU, pending.solidV) = solidUV;
        quads.Begin(pending);
        quads.transform = Matrix3x2.Identity;
        backdrop.Draw(view);
        scene.Draw(root, view.CanvasToRenderMatrix);
    }

    /// <summary>The recorded frame differs from the one last drawn (or none was drawn yet).</summary>
    public bool Changed => !hasShown || !pending.SameAs(shown);

    /// <summary>The last <see cref="Submit"/> drew only the pixels that changed.</summary>
    public bool lastWasPartial { get; private set; }

    /// <summary>
    /// Draws the recorded frame; call between BeginDrawing and EndDrawing. Where the window keeps
    /// its last picture between frames (<see cref="partialRedraws"/>) and <paramref name="whole"/>
    /// is not asked for, only the pixels that differ from the frame on screen are drawn, a
    /// rectangle at a time.
    /// </summary>
    public void Submit(bool whole)
    {
        // Name letters placed while the frame was recorded reach the texture before it is drawn from.
        fonts.names.Upload(texture, atlas);
        bool partial = !whole && partialRedraws && hasShown && pending.DamageFrom(shown, damage);
        lastWasPartial = partial;
        // A software rasteriser clears every pixel; a frame that paints them all anyway skips it.
        bool clear = !pending.CoversWhole();
        if (!partial)
        {
            if (clear) ClearBackground();
            Raylib.BeginShaderMode(shader);
            pending.Submit();
            Raylib.EndShaderMode();
        }
        else
        {
            foreach (PixelRect d in damage.All)
            {
                Raylib.BeginScissorMode(d.x, d.y, d.w, d.h); // the clear keeps to it too
                if (clear) ClearBackground();
                Raylib.BeginShaderMode(shader);
                pending.Submit(d);
                Raylib.EndShaderMode();
            }
            if (damage.count > 0) Raylib.EndScissorMode();
        }
        (shown, pending) = (pending, shown);
        hasShown = true;
    }

    private void ClearBackground() =>
        Raylib.ClearBackground(new Raylib_cs.Color(pending.clear.r, pending.clear.g, pending.clear.b, pending.clear.a));

    public void Dispose()
    {
        // A first start that quits at once must still leave the cache behind.
        bool saved = true;
        try { saved = cacheSaving?.Wait(TimeSpan.FromSeconds(10)) ?? true; }
        catch (AggregateException) { }
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        if (saved) atlas.Dispose(); // a writer still busy owns the pixels: the process exit takes them
    }
}
