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
}
