using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// Turns keys into screen actions. Escape is the back key: every subscribed screen hears it, in the
/// order they subscribed, unless the screen in front holds the back key for itself. Enter and Space
/// press the primary button of the screen in front, and any other key goes to that screen alone.
/// </summary>
public sealed class KeyBoardListener : Component
{
    public delegate void OnBackKeyEvent();

    public OnBackKeyEvent? onBackKeyEvent;

    private static readonly Key[] screenKeys = [Key.L, Key.R, Key.U, Key.Z, Key.P];

    protected internal override void Update(float dt)
    {
        if (Input.KeyPressed(Key.F1) || Input.KeyPressed(Key.Help)) ToggleControls();
        if (Input.KeyPressed(Key.Escape)) DeliverBackKey();
        if (Input.KeyPressed(Key.Enter) || Input.KeyPressed(Key.Space)) PressPrimary();
        for (int i = 0; i < screenKeys.Length; i++)
        {
            if (!Input.KeyPressed(screenKeys[i])) continue;
            FrontPanel()?.OnKeyPressed(screenKeys[i]);
        }
    }

    private void DeliverBackKey()
    {
        BasePanel? front = FrontPanel();
        if (front != null && front.holdsBackKey) front.OnBackKeyEvent();
        else onBackKeyEvent?.Invoke();
    }

    /// <summary>The controls card over whatever is in front, unless that holds the keys for itself (a playing video).</summary>
    private static void ToggleControls()
    {
        ControlsPanel? card = UIManager.selfInstance?.controlsPanel;
        if (card == null) return;
        BasePanel? front = FrontPanel();
        if (front != null && front.holdsBackKey && !ReferenceEquals(front, card)) return;
        card.Toggle();
    }

    private static void PressPrimary()
    {
        BasePanel? front = FrontPanel();
        if (front == null) return;
        Button? b = front.primary;
        if (b == null || !b.gameObject.activeInHierarchy)
        {
            front.OnPrimaryKey();
            return;
        }
        // A popup over the screen (the rate prompt, the reward) takes the key away as it takes the pointer.
        if (!UiRaycaster.HitsWithin(b.gameObject, b.gameObject.LocalToScreenPoint(System.Numerics.Vector2.Zero))) return;
        b.Click();
    }

    /// <summary>The shown screen drawn on top of all others: the one the player is looking at.</summary>
    public static BasePanel? FrontPanel()
    {
        BasePanel? front = null;
        FindFront(Scene.root, ref front);
        return front;
    }

    private static void FindFront(SceneObject o, ref BasePanel? front)
    {
        if (!o.activeSelf) return;
        IReadOnlyList<Component> comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BasePanel p && p.isActiveAndEnabled && p.takesKeys) front = p;
        for (int i = 0; i < o.childCount; i++) FindFront(o.GetChild(i), ref front);
    }
}
