using System.Numerics;

namespace Quorble.Platform;

/// <summary>
/// Keeps a screen whole in a window that holds fewer canvas units than it needs (a large interface
/// scale, a small or oddly shaped window): the object is shrunk about its centre, through
/// <see cref="SceneObject.fit"/>, until its content fits with a margin. A screen that can reflow
/// into the room it gets (a card that scrolls) says how small it can be in <see cref="area"/> and
/// takes the rest of the room in <see cref="reflow"/>. Measured when shown and again only when the
/// window's size or scale changes.
/// </summary>
public sealed class FitToWindow : Component
{
    /// <summary>Space kept free between the content and the window's edges, canvas units.</summary>
    public const float Margin = 16f;

    /// <summary>The least room the content needs; zero: the bounds of the object's shown children.</summary>
    public Vector2 area;
    /// <summary>Kept free at each edge of the window; none for a screen that is the whole canvas, which has its own.</summary>
    public float margin = Margin;
    /// <summary>Told the window (canvas units) before the content is measured, so it can take another shape for it (two columns where one is too tall).</summary>
    public Action<Vector2>? arrange;
    /// <summary>Told the room the object has (the window in its own units, after the fit) so it can lay itself out in it.</summary>
    public Action<Vector2>? reflow;
    /// <summary>The window in the object's own units, as of the last fit.</summary>
    public Vector2 room { get; private set; }
    private int seen = -1;

    public static FitToWindow On(SceneObject o, Vector2 area = default, Action<Vector2>? reflow = null, Action<Vector2>? arrange = null)
    {
        FitToWindow f = o.GetComponent<FitToWindow>() ?? o.AddComponent<FitToWindow>();
        f.area = area;
        f.reflow = reflow;
        f.arrange = arrange;
        f.seen = -1;
        return f;
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void Update(float dt)
    {
        if (seen != Screen.version) Apply();
    }

    /// <summary>Fits again now (the content changed while shown).</summary>
    public void Apply()
    {
        seen = Screen.version;
        Vector2 e = Screen.extent;
        arrange?.Invoke(e);
        Vector2 need = area.X > 0 && area.Y > 0 ? area : ShownBounds(gameObject);
        float f = 1f;
        if (need.X > 0) f = MathF.Min(f, MathF.Max(1f, e.X - 2 * margin) / need.X);
        if (need.Y > 0) f = MathF.Min(f, MathF.Max(1f, e.Y - 2 * margin) / need.Y);
        gameObject.fit = f;
        room = e / f;
        reflow?.Invoke(room);
    }

    /// <summary>
    /// Twice the farthest reach of the shown children from the object's centre on each axis (the
    /// content stays centred while it shrinks); window-filling backdrops and scrims do not count.
    /// Scales are left out: they belong to animations (a popup pops in from nothing).
    /// </summary>
    public static Vector2 ShownBounds(SceneObject o)
    {
        float x = 0, y = 0;
        for (int i = 0; i < o.childCount; i++)
        {
            SceneObject c = o.GetChild(i);
            if (!c.activeSelf || c.GetComponent<FillWindow>() != null) continue;
            Vector2 half = c.size * c.fit * 0.5f;
            x = MathF.Max(x, MathF.Abs(c.anchoredPosition.X) + MathF.Abs(half.X));
            y = MathF.Max(y, MathF.Abs(c.anchoredPosition.Y) + MathF.Abs(half.Y));
        }
        return new Vector2(2 * x, 2 * y);
    }
}
