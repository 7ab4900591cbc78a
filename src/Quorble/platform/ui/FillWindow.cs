using System.Numerics;

namespace Quorble.Platform;

/// <summary>
/// Keeps a backdrop, veil or scrim as large as the window, whatever its shape, so no band of what
/// lies beneath shows at the edges. Sized when shown and again only when the window's size changes.
/// </summary>
public sealed class FillWindow : Component
{
    /// <summary>Times the window's size: more than one leaves room for a panel that scales while it comes in.</summary>
    public float factor = 1f;
    /// <summary>Never smaller than this, so a portrait window keeps the size the layout was built with.</summary>
    public Vector2 atLeast;
    /// <summary>Follow the window's height too, or only its width.</summary>
    public bool height = true;
    private int seen = -1;
    private float seenFit = 1f;

    public static FillWindow On(SceneObject o, float factor = 1f, bool height = true)
    {
        FillWindow f = o.AddComponent<FillWindow>();
        f.factor = factor;
        f.atLeast = o.size;
        f.height = height;
        f.Apply();
        return f;
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void Update(float dt)
    {
        if (seen != Screen.version || seenFit != AncestorsFit()) Apply();
    }

    /// <summary>How far the screens around this object are shrunk to fit the window; it grows back by as much.</summary>
    private float AncestorsFit()
    {
        float f = 1f;
        for (SceneObject? p = gameObject.parent; p != null; p = p.parent) f *= p.fit;
        return f;
    }

    private void Apply()
    {
        seen = Screen.version;
        seenFit = AncestorsFit();
        Vector2 e = Screen.extent * factor / seenFit;
        float w = MathF.Max(atLeast.X, e.X);
        float h = height ? MathF.Max(atLeast.Y, e.Y) : atLeast.Y;
        gameObject.size = new Vector2(w, h);
    }
}
