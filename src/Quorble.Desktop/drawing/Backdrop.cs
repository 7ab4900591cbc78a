using System.Numerics;

namespace Quorble.Desktop;

/// <summary>
/// What lies behind the game: a calm vertical gradient over the whole window, and the canvas as a
/// slightly lighter sheet with a faint shadow, so a window wider or taller than the canvas still looks made.
/// </summary>
public sealed class Backdrop(ShapePainter shapes, QuadWriter quads)
{
    private static readonly Rgba WindowTop = new(0x1B, 0x22, 0x33, 0xFF);
    private static readonly Rgba WindowBottom = new(0x11, 0x16, 0x22, 0xFF);
    private static readonly Rgba CanvasTop = new(0x2A, 0x35, 0x4E, 0xFF);
    private static readonly Rgba CanvasBottom = new(0x19, 0x20, 0x30, 0xFF);
    private static readonly Rgba CanvasShadow = new(0x00, 0x00, 0x00, 0x70);

    public void Draw(CanvasView view)
    {
        quads.transform = Matrix3x2.Identity; // render pixels, y down
        float w = view.renderWidth, h = view.renderHeight;
        shapes.Gradient(0, h, w, 0, WindowTop, WindowBottom);
        var (x, y, cw, ch) = view.CanvasRect;
        bool margins = cw < w - 1f || ch < h - 1f;
        if (margins) shapes.Shadow(x + cw * 0.5f, y + ch * 0.5f, cw, ch, 18f * view.scale, CanvasShadow);
        shapes.Gradient(x, y + ch, x + cw, y, CanvasTop, CanvasBottom);
    }
}
