using System.Numerics;

namespace Quorble.Platform;

/// <summary>
/// The window in pixels and how the 720×1280 canvas sits in it: scaled uniformly to fit and centred.
/// The one place where screen pixels (y down) and canvas units (origin at the centre, y up) meet.
/// </summary>
public static class Screen
{
    public static int width { get; private set; } = 720;
    public static int height { get; private set; } = 1280;
    /// <summary>Pixels per canvas unit.</summary>
    public static float canvasScale { get; private set; } = 1f;

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        canvasScale = MathF.Min(width / Scene.canvasSize.X, height / Scene.canvasSize.Y);
    }

    public static Vector2 ScreenToCanvas(Vector2 px) =>
        new((px.X - width * 0.5f) / canvasScale, (height * 0.5f - px.Y) / canvasScale);

    public static Vector2 CanvasToScreen(Vector2 canvas) =>
        new(width * 0.5f + canvas.X * canvasScale, height * 0.5f - canvas.Y * canvasScale);
}
