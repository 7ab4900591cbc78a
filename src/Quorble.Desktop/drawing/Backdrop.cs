using System.Numerics;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// What lies behind the game: the running theme's backdrop over the whole window. Across the canvas
/// rows it is the same gradient the game paints on its canvas, above and below them it holds the
/// gradient's end colours, so a window of any shape shows one continuous backdrop with no seam.
/// </summary>
public sealed class Backdrop(ShapePainter shapes, QuadWriter quads)
{
    public void Draw(CanvasView view)
    {
        quads.transform = Matrix3x2.Identity; // render pixels, y down
        Palette p = Theme.palette;
        Rgba top = Opaque(p.backdropTop), bottom = Opaque(p.backdropBottom);
        float w = view.renderWidth, h = view.renderHeight;
        var (_, y, _, ch) = view.CanvasRect;
        float canvasTop = MathF.Max(0f, y), canvasBottom = MathF.Min(h, y + ch);
        if (canvasTop > 0f) shapes.Solid(0, canvasTop, w, 0, top);
        if (canvasBottom < h) shapes.Solid(0, h, w, canvasBottom, bottom);
        shapes.Gradient(0, y + ch, w, y, top, bottom);
    }

    private static Rgba Opaque(Color c) => Rgba.From(c.r, c.g, c.b, 1f);
}
