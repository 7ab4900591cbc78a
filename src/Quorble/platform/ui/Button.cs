namespace Quorble.Platform;

/// <summary>
/// Clicks when the primary button goes down and up again over it. The host draws it scaled to
/// <see cref="pressedScale"/> while held and slightly lighter while hovered.
/// </summary>
public class Button : Component
{
    public event Action? onClick;
    public bool interactable = true;
    public float pressedScale = 0.95f;
    public bool pressed { get; internal set; }
    public bool hovered { get; internal set; }

    /// <summary>Clicks as if the player had; used by the UI event pass.</summary>
    internal void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick?.Invoke();
    }

    public void RemoveAllListeners() => onClick = null;

    protected override void AfterClone() => onClick = null;

    protected internal override void OnDisable()
    {
        pressed = false;
        hovered = false;
        // Hidden or destroyed while held: the press is over, releasing later clicks nothing.
        UiEvents.Forget(this);
    }
}
