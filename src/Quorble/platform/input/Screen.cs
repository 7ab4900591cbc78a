using System.Numerics;

namespace Quorble.Platform;

/// <summary>
/// The window in pixels and how the 720×1280 canvas sits in it: scaled uniformly to fit and centred.
/// The one place where screen pixels (y down) and canvas units (origin at the centre, y up) meet.
/// </summary>
public static class Screen
{
    /// <summary>Wider than this (width over height) and the game screen lays itself out for a landscape window.</summary>
    public const float LandscapeAspect = 1.1f;

    public static int width { get; private set; } = 720;
    public static int height { get; private set; } = 1280;
    /// <summary>Pixels per canvas unit.</summary>
    public static float canvasScale { get; private set; } = 1f;
    /// <summary>The whole window in canvas units, centred on the canvas: at least the canvas itself.</summary>
    public static Vector2 extent { get; private set; } = new(720, 1280);
    public static bool landscape { get; private set; }
    /// <summary>Goes up whenever the window's size changes, so layouts can tell cheaply that they must follow.</summary>
    public static int version { get; private set; }

    public static void SetSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height && version > 0) return;
        width = w;
        height = h;
        canvasScale = MathF.Min(width / Scene.canvasSize.X, height / Scene.canvasSize.Y);
        extent = new Vector2(width / canvasScale, height / canvasScale);
        landscape = width > LandscapeAspect * height;
        version++;
    }

    public static Vector2 ScreenToCanvas(Vector2 px) =>
        new((px.X - width * 0.5f) / canvasScale, (height * 0.5f - px.Y) / canvasScale);

    public static Vector2 CanvasToScreen(Vector2 canvas) =>
        new(width * 0.5f + canvas.X * canvasScale, height * 0.5f - canvas.Y * canvasScale);
}
