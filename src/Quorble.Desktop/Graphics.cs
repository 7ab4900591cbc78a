using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// Everything the frame is drawn with: the shared atlas texture (pictures and glyphs), its shader
/// and the painters. Built once after the window exists.
/// </summary>
public sealed class Graphics : IDisposable
{
    public readonly FontSet fonts;
    public readonly SpriteAtlas sprites = new();
    public readonly AtlasImage atlas = new();
    public readonly QuadWriter quads = new();
    public readonly ShapePainter shapes;
    public readonly TextPainter text;
    public readonly SceneRenderer scene;
    public readonly Backdrop backdrop;
    private readonly Texture2D texture;
    private readonly Shader shader;

    public Graphics(FontSet fonts)
    {
        this.fonts = fonts;
        sprites.Reserve(atlas);
        fonts.Reserve(atlas);
        atlas.Pack();
        sprites.Bake(atlas);
        fonts.Bake(atlas);
        string? dump = Environment.GetEnvironmentVariable("QUORBLE_DUMP_ATLAS");
        if (!string.IsNullOrEmpty(dump)) atlas.Export(dump);
        texture = atlas.Upload();
        if (texture.Id == 0) throw new StartupException("the graphics driver refused the picture atlas");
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
        Raylib.UnloadShader(shader);
        Raylib.UnloadTexture(texture);
        atlas.Dispose();
    }
}
