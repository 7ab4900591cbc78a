using System.Numerics;

namespace Quorble.Platform;

/// <summary>
/// A vertical scroll area: this object's rectangle is the viewport, <see cref="content"/> slides
/// inside it when dragged or wheeled. Position 1 shows the top of the content, 0 its bottom.
/// </summary>
public class ScrollView : Component
{
    public SceneObject? content;
    public event Action<float>? onValueChanged;
    /// <summary>Canvas units per wheel notch.</summary>
    public float wheelStep = 80f;
    private float position = 1f;
    private bool dragging;
    private float lastPointerY;

    public float normalizedPosition
    {
        get => position;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == position) { Place(); return; }
            position = v;
            Place();
            onValueChanged?.Invoke(position);
        }
    }

    private float Overflow => content == null ? 0 : MathF.Max(0, content.size.Y - gameObject.size.Y);

    protected internal override void OnEnable() => Place();

    // The content is often assigned after the component was added.
    protected internal override void Start() => Place();

    protected override void AfterClone() => onValueChanged = null;

    protected internal override void Update(float dt)
    {
        if (content == null) return;
        Vector2 local = gameObject.ScreenPointToLocal(Input.mousePosition);
        bool inside = MathF.Abs(local.X) <= gameObject.size.X / 2 && MathF.Abs(local.Y) <= gameObject.size.Y / 2;
        if (Input.mouseDown && inside) { dragging = true; lastPointerY = local.Y; }
        if (!Input.mouseHeld) dragging = false;
        float overflow = Overflow;
        if (overflow <= 0) return;
        if (dragging)
        {
            float dy = local.Y - lastPointerY;
            lastPointerY = local.Y;
            if (dy != 0) normalizedPosition = position - dy / overflow;
        }
        else if (inside && Input.scrollDelta != 0)
        {
            normalizedPosition = position + Input.scrollDelta * wheelStep / overflow;
        }
    }

    private void Place()
    {
        if (content == null) return;
        float overflow = Overflow;
        float topAligned = (gameObject.size.Y - content.size.Y) * 0.5f;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, topAligned + (1f - position) * overflow);
    }
}
