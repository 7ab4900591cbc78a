namespace Quorble.Platform;

/// <summary>A picture filling its object's rectangle, tinted by <see cref="color"/>.</summary>
public class Image : Component
{
    public Sprite sprite = Sprite.rect;
    public Color color = Color.white;
    /// <summary>Catches the pointer (and counts for IsPointerOverUI).</summary>
    public bool raycastTarget = true;
    /// <summary>Horizontal fill from the left, 0..1 (progress bars).</summary>
    public float fillAmount = 1f;
    /// <summary>
    /// Inside a labels-on-top object, pictures of layer 1 are drawn after every picture of layer 0
    /// (a chain's cores over all its rims, so the joints merge). Elsewhere drawing order alone counts.
    /// </summary>
    public int layer;
}
