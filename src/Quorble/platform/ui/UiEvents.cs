/*
 * Process raycasts the pointer once per call, resolves the hit to a button, and from that one
 * result settles hover, then press, then click. The hovered and pressed buttons live in the
 * current engine run's state, so a press can start in one call and end in a later one. Forget
 * drops those references.
 */
namespace Quorble.Platform;

/// <summary>Turns this frame's pointer input into button hover, press and click.</summary>
internal static class UiEvents
{
    internal sealed class State
    {
        public Button? pressedButton, hoveredButton;
    }

    private static Button? pressedButton { get => EngineRun.Current.ui.pressedButton; set => EngineRun.Current.ui.pressedButton = value; }
    private static Button? hoveredButton { get => EngineRun.Current.ui.hoveredButton; set => EngineRun.Current.ui.hoveredButton = value; }

    public static Button? Hovered => hoveredButton;

    public static void Process()
    {
        SceneObject? hit = Input.mousePresent ? UiRaycaster.HitAt(Input.mousePosition) : null;
        Button? over = UiRaycaster.ButtonOf(hit);
        if (!ReferenceEquals(over, hoveredButton))
        {
            if (hoveredButton != null) hoveredButton.hovered = false;
            hoveredButton = over;
        }
        // Set on every call, so a change of interactable shows even while the pointer rests on the
        // same button.
        if (over != null) over.hovered = over.interactable;
        Input.overEnabledButton = over != null && over.interactable;

        if (Input.mouseDown)
        {
            if (pressedButton != null) pressedButton.pressed = false;
            pressedButton = over != null && over.interactable ? over : null;
            if (pressedButton != null) pressedButton.pressed = true;
        }
        // Sliding off only lifts the pressed flag; pressedButton stays, so sliding back while held
        // presses it again.
        if (pressedButton != null) pressedButton.pressed = ReferenceEquals(over, pressedButton) && Input.mouseHeld;
        if (Input.mouseUp && pressedButton != null)
        {
            Button b = pressedButton;
            // Cleared before Click, so the click's handlers already find no press in progress.
            pressedButton = null;
            b.pressed = false;
            if (ReferenceEquals(over, b)) b.Click();
        }
    }

    /// <summary>A button that went away stops being pressed or hovered.</summary>
    public static void Forget(Button b)
    {
        if (ReferenceEquals(pressedButton, b)) pressedButton = null;
        if (ReferenceEquals(hoveredButton, b)) hoveredButton = null;
    }
}
