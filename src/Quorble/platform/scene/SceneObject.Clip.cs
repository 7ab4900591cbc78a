namespace Quorble.Platform;

/// <summary>How far a clip reaches beyond its object's rectangle on each side, in its local units.</summary>
public struct ClipMargins
{
    public float left, right, top, bottom;

    public ClipMargins(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }
}

public sealed partial class SceneObject
{
    /// <summary>
    /// When set, this object's children are drawn only inside its rectangle grown by these margins
    /// (new tiles slide in from the board's top edge instead of over whatever stands above it).
    /// The clip is the rectangle's upright bounds on screen.
    /// </summary>
    public ClipMargins? clipChildren;
}
