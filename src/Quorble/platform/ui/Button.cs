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
    /// <summary>Drawn lifted and lighter under the pointer; a text field's box stays still.</summary>
    public bool liftsOnHover = true;
    public bool pressed { get; internal set; }
    public bool hovered { get; internal set; }
    /// <summary>The key that does what this button does ("L", "Esc"); with it the button shows a tip when hovered.</summary>
    public string? keyName;
    /// <summary>The tip's name of the button: a language-table key, and the text when the table has none.</summary>
    public string? tipKey;
    public string tipText = "";
    /// <summary>A second line for the tip, asked each time it shows (how to get more of an item at 0); null for none.</summary>
    public Func<string?>? tipNote;

    /// <summary>The button under the pointer this frame, if any.</summary>
    public static Button? underPointer => UiEvents.Hovered;

    /// <summary>Gives the button its key and the name its tip shows.</summary>
    public Button WithKey(string key, string nameKey, string nameText)
    {
        keyName = key;
        tipKey = nameKey;
        tipText = nameText;
        return this;
    }

    /// <summary>Gives a button without a key the name its tip shows, and the tip's second line if any.</summary>
    public Button WithTip(string nameKey, string nameText, Func<string?>? note = null)
    {
        tipKey = nameKey;
        tipText = nameText;
        tipNote = note;
        return this;
    }

    /// <summary>Clicks as if the player had; used by the UI event pass.</summary>
    internal void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick?.Invoke();
    }

    protected override void AfterClone() => onClick = null;

    protected internal override void OnDisable()
    {
        pressed = false;
        hovered = false;
        // Hidden or destroyed while held: the press is over, releasing later clicks nothing.
        UiEvents.Forget(this);
    }
}
