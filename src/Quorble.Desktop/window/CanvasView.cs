using System.Numerics;

namespace Quorble.Desktop;

/// <summary>
/// The one place that maps between the game's canvas (720x1280 units, origin at the centre, y up)
/// and the window. Everything is in render pixels (what the framebuffer holds); window coordinates
/// from the mouse are converted once on the way in, so drawing and hit-testing agree on any window
/// size and on screens where the framebuffer is larger than the window.
/// </summary>
public sealed class CanvasView
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;
    /// <summary>
    /// Render pixels per unit below which the small texts (24 units, 12 px here) lose strokes and
    /// read as broken words: the window never gets smaller than the canvas at this scale.
    /// </summary>
    public const float MinScale = 0.5f;
    public const int MinWindowWidth = (int)(CanvasWidth * MinScale);
    public const int MinWindowHeight = (int)(CanvasHeight * MinScale);

    /// <summary>A window size raised, where it must be, to one in which every text is whole.</summary>
    public static (int width, int height) Legible(int width, int height) =>
        (Math.Max(width, MinWindowWidth), Math.Max(height, MinWindowHeight));

    public int renderWidth { get; private set; } = 1;
    public int renderHeight { get; private set; } = 1;
    /// <summary>Render pixels per canvas unit: the fitted canvas times the player's interface scale.</summary>
    public float scale => Quorble.Platform.Screen.ScaleFor(renderWidth, renderHeight, Quorble.Platform.Screen.scalePercent);
    /// <summary>Render pixel of the canvas centre.</summary>
    public Vector2 centre { get; private set; }
    /// <summary>Render pixels per window pixel (1 unless the display scales the framebuffer).</summary>
    public Vector2 windowToRender { get; private set; } = Vector2.One;

    /// <summary>Fits the canvas to a framebuffer of the given size, uniformly and centred.</summary>
    public void Update(int renderW, int renderH, int windowW, int windowH)
    {
        renderWidth = Math.Max(1, renderW);
        renderHeight = Math.Max(1, renderH);
        centre = new Vector2(renderWidth * 0.5f, renderHeight * 0.5f);
        windowToRender = new Vector2(
            windowW > 0 ? (float)renderWidth / windowW : 1f,
            windowH > 0 ? (float)renderHeight / windowH : 1f);
    }

    /// <summary>A mouse position (window pixels) in render pixels.</summary>
    public Vector2 WindowToRender(Vector2 window) => window * windowToRender;

    /// <summary>The canvas rectangle in render pixels: x, y (top-left), width, height.</summary>
    public (float x, float y, float w, float h) CanvasRect
    {
        get
        {
            // At a larger scale the screens laid out on the canvas shrink back into the window, so the canvas
            // is where it is at 100 % (the share picture is cut from it).
            float s = MathF.Min(scale, Quorble.Platform.Screen.ScaleFor(renderWidth, renderHeight, 100));
            return (centre.X - CanvasWidth * 0.5f * s, centre.Y - CanvasHeight * 0.5f * s, CanvasWidth * s, CanvasHeight * s);
        }
    }

    /// <summary>The matrix taking canvas units to render pixels (row vectors, as System.Numerics).</summary>
    public Matrix3x2 CanvasToRenderMatrix => new(scale, 0, 0, -scale, centre.X, centre.Y);
}
