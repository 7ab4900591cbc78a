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

    internal sealed class State
    {
        public int width = 720, height = 1280;
        public float canvasScale = 1f;
        public Vector2 extent = new(720, 1280);
        public bool landscape;
        public int version;
    }

    private static State S => EngineRun.Current.screen;

    public static int width => S.width;
    public static int height => S.height;
    /// <summary>Pixels per canvas unit.</summary>
    public static float canvasScale => S.canvasScale;
    /// <summary>The whole window in canvas units, centred on the canvas: at least the canvas itself.</summary>
    public static Vector2 extent => S.extent;
    public static bool landscape => S.landscape;
    /// <summary>Goes up whenever the window's size changes, so layouts can tell cheaply that they must follow.</summary>
    public static int version => S.version;

    public static void SetSize(int w, int h)
    {
        State s = S;
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == s.width && h == s.height && s.version > 0) return;
        s.width = w;
        s.height = h;
        s.canvasScale = MathF.Min(w / Scene.canvasSize.X, h / Scene.canvasSize.Y);
        s.extent = new Vector2(w / s.canvasScale, h / s.canvasScale);
        s.landscape = w > LandscapeAspect * h;
        s.version++;
    }

    public static Vector2 ScreenToCanvas(Vector2 px)
    {
        State s = S;
        return new((px.X - s.width * 0.5f) / s.canvasScale, (s.height * 0.5f - px.Y) / s.canvasScale);
    }

    public static Vector2 CanvasToScreen(Vector2 canvas)
    {
        State s = S;
        return new(s.width * 0.5f + canvas.X * s.canvasScale, s.height * 0.5f - canvas.Y * s.canvasScale);
    }
}
