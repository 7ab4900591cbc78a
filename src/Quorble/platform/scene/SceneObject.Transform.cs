using System.Numerics;

namespace Quorble.Platform;

public sealed partial class SceneObject
{
    /// <summary>Local rectangle space → canvas space (origin at the canvas centre, y up).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Matrix3x2 m = LocalMatrix;
            for (SceneObject? p = parentObject; p != null && p.parentObject != null; p = p.parentObject)
                m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>This rectangle's space → its parent's space.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(scale * fit) * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(anchoredPosition);

    public Vector2 LocalToWorldPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    /// <summary>Canvas point → this rectangle's local space. A rectangle scaled to zero maps everything to its centre.</summary>
    public Vector2 WorldToLocal(Vector2 canvasPoint) =>
        Matrix3x2.Invert(LocalToWorld, out Matrix3x2 inv) ? Vector2.Transform(canvasPoint, inv) : Vector2.Zero;

    /// <summary>Screen pixel (origin top-left, y down) → this rectangle's local space.</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPx) => WorldToLocal(Screen.ScreenToCanvas(screenPx));

    public Vector2 LocalToScreenPoint(Vector2 local) => Screen.CanvasToScreen(LocalToWorldPoint(local));

    /// <summary>Whether a canvas point falls inside this rectangle (in its own rotated, scaled space).</summary>
    public bool ContainsWorldPoint(Vector2 canvasPoint)
    {
        // Scaled to nothing it covers nothing (WorldToLocal would put every point at its centre).
        if (!Matrix3x2.Invert(LocalToWorld, out Matrix3x2 inv)) return false;
        Vector2 l = Vector2.Transform(canvasPoint, inv);
        return MathF.Abs(l.X) <= size.X * 0.5f && MathF.Abs(l.Y) <= size.Y * 0.5f;
    }

    /// <summary>Product of the group alpha of this object and its ancestors.</summary>
    public float WorldAlpha
    {
        get
        {
            float a = 1f;
            for (SceneObject? o = this; o != null; o = o.parentObject) a *= o.alpha;
            return a;
        }
    }
}
