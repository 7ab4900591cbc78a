/*
 * Draws one link by stretching and turning a bar between two points on every board broadcast.
 * Enabling subscribes it to that broadcast and disabling unsubscribes it; each step reads the
 * endpoints afresh, so the bar follows moving tiles.
 */
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>One segment of the chain: a bar from a tile's centre to the next tile or to the finger.</summary>
public sealed class Line : Widget
{
    private const float RadToDeg = 57.29578f;

    public SceneObject baseLineTran = null!;
    public Image baseLineImg = null!;
    public List<SceneObject> linkDots = new();
    public Vector2 targetPos;
    public int numberLevel;

    private OnInvokeUpdate? invokeUpdateCall;

    /// <summary>
    /// A delegate copied from the source would still drive the source's bar, and OnEnable creates
    /// one only when this is null.
    /// </summary>
    protected override void AfterClone() => invokeUpdateCall = null;

    protected internal override void OnEnable()
    {
        invokeUpdateCall ??= InvokeUpdate;
        Board?.onInvokeScaleUpdate.Add(invokeUpdateCall);
    }

    protected internal override void OnDisable()
    {
        if (invokeUpdateCall != null) Board?.onInvokeScaleUpdate.Remove(invokeUpdateCall);
    }

    public void UpdateNumLevel(int newNumLevel)
    {
        numberLevel = newNumLevel;
        baseLineImg.color = DotLevels.ColorOf(newNumLevel);
    }

    public override void Clear(bool isRemove)
    {
        linkDots.Clear();
        gameObject.SetActive(false);
        if (isRemove) SceneObject.Destroy(gameObject);
        else Board?.RecycleLine(this);
    }

    public override void InvokeUpdate(float tim)
    {
        if (linkDots.Count == 0) return;
        // With a single dot, targetPos keeps the value last set, so the free end can go elsewhere.
        if (linkDots.Count >= 2) targetPos = linkDots[1].anchoredPosition;
        Vector2 from = linkDots[0].anchoredPosition;
        gameObject.anchoredPosition = from;
        Vector2 d = targetPos - from;
        float length = d.Length();
        // The bar pivots on its centre, so it sits half way along the segment.
        baseLineTran.size = new Vector2(length, baseLineTran.size.Y);
        // Relative to the first dot: d = (30, 40) gives length 50, centre (15, 20) and about 53
        // degrees.
        baseLineTran.anchoredPosition = d * 0.5f;
        baseLineTran.rotation = MathF.Atan2(d.Y, d.X) * RadToDeg;
    }
}
