using System.Numerics;

namespace Quorble.Platform;

/// <summary>
/// The window in pixels and how the 720×1280 canvas sits in it: scaled uniformly to fit and centred,
/// then by the player's interface scale. A larger scale leaves fewer canvas units in the window, so
/// everything drawn is larger and the layouts reflow to the smaller <see cref="extent"/>.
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
        public int percent = DefaultPercent;
    }

    /// <summary>The interface scales a player can choose, in percent of the canvas fitted to the window.</summary>
    public static readonly int[] ScaleSteps = [75, 100, 125, 150, 175, 200];
    public const int DefaultPercent = 100;

    private static State S => EngineRun.Current.screen;

    public static int width => S.width;
    public static int height => S.height;
    /// <summary>Pixels per canvas unit.</summary>
    public static float canvasScale => S.canvasScale;
    /// <summary>
    /// The whole window in canvas units, centred on the canvas: at 100 % at least the canvas itself,
    /// at a larger scale less of it.
    /// </summary>
    public static Vector2 extent => S.extent;
    public static bool landscape => S.landscape;
    /// <summary>Goes up whenever the window's size changes, so layouts can tell cheaply that they must follow.</summary>
    public static int version => S.version;
    /// <summary>
    /// How far the whole canvas must shrink to lie in the window: 1 up to 100 %, less at a larger
    /// scale. Screens laid out on the canvas itself (the board and its bars) stop short there.
    /// </summary>
    public static float canvasFit
    {
        get
        {
            Vector2 e = S.extent;
            return MathF.Min(1f, MathF.Min(e.X / Scene.canvasSize.X, e.Y / Scene.canvasSize.Y));
        }
    }

    /// <summary>The interface scale in percent, one of <see cref="ScaleSteps"/>.</summary>
    public static int scalePercent => S.percent;

    /// <summary><paramref name="percent"/> when it is one of the steps; anything else (a hand-edited preference) reads as the default.</summary>
    public static int ValidScale(int percent) => Array.IndexOf(ScaleSteps, percent) >= 0 ? percent : DefaultPercent;

    /// <summary>Sets the interface scale (a value that is not a step reads as 100 %); layouts follow through <see cref="version"/>.</summary>
    public static void SetScale(int percent)
    {
        State s = S;
        percent = ValidScale(percent);
        if (percent == s.percent) return;
        s.percent = percent;
        Fit(s);
    }

    public static void SetSize(int w, int h)
    {
        State s = S;
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == s.width && h == s.height && s.version > 0) return;
        s.width = w;
        s.height = h;
        Fit(s);
    }

    /// <summary>
    /// Pixels per unit below which the smallest texts (24 units, 12 px here) lose strokes: a scale under
    /// 100 % stops there (the window itself is never smaller than the canvas at this scale).
    /// </summary>
    public const float SmallestLegibleScale = 0.5f;

    /// <summary>Pixels per canvas unit in a window of <paramref name="w"/> x <paramref name="h"/> pixels at <paramref name="percent"/>.</summary>
    public static float ScaleFor(float w, float h, int percent)
    {
        float fit = MathF.Min(w / Scene.canvasSize.X, h / Scene.canvasSize.Y);
        float scaled = fit * (ValidScale(percent) / 100f);
        return percent < 100 ? MathF.Max(scaled, MathF.Min(fit, SmallestLegibleScale)) : scaled;
    }

    private static void Fit(State s)
    {
        s.canvasScale = ScaleFor(s.width, s.height, s.percent);
        s.extent = new Vector2(s.width / s.canvasScale, s.height / s.canvasScale);
        s.landscape = s.width > LandscapeAspect * s.height;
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
