using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// Turns keys into screen actions, each for the screen in front alone and once: Escape is its back
/// key, Enter and Space press its primary button, and any other key goes to it too. Ctrl+Q (Cmd+Q
/// on macOS) quits from any screen, the way a closed window does.
/// </summary>
public sealed class KeyBoardListener : Component
{
    public delegate void OnBackKeyEvent();

    public OnBackKeyEvent? onBackKeyEvent;

    private static readonly Key[] screenKeys =
    [
        Key.L, Key.R, Key.U, Key.Z, Key.P, Key.Backspace,
        Key.Q, Key.W, Key.E, Key.A, Key.S, Key.D, Key.Kp1, Key.Kp2, Key.Kp3, Key.Kp4, Key.Kp6, Key.Kp7, Key.Kp8, Key.Kp9,
    ];

    protected internal override void Update(float dt)
    {
        if (Input.KeyPressed(Key.Q) && Input.ctrlHeld)
        {
            Engine.app.RequestQuit();
            return;
        }
        if (Input.ctrlHeld) ScaleKeys();
        if (TextField.focused != null)
        {
            FieldKeys();
            return;
        }
        if (Input.KeyPressed(Key.F1) || Input.KeyPressed(Key.Help)) ToggleControls();
        if (Input.KeyPressed(Key.Escape)) DeliverBackKey();
        if (Input.KeyPressed(Key.Tab)) FocusRing.instance?.Step(Input.shiftHeld ? -1 : 1);
        Arrow(Key.Up, new Vector2(0, 1));
        Arrow(Key.Down, new Vector2(0, -1));
        Arrow(Key.Left, new Vector2(-1, 0));
        Arrow(Key.Right, new Vector2(1, 0));
        if (Input.KeyPressed(Key.Enter)) PressPrimary(Key.Enter);
        if (Input.KeyPressed(Key.Space)) PressPrimary(Key.Space);
        for (int i = 0; i < screenKeys.Length; i++)
        {
            if (!Input.KeyPressed(screenKeys[i])) continue;
            // A key of the board's own takes the keys back from the buttons.
            if (BoardKeys.StepOf(screenKeys[i]) != null) FocusRing.instance?.Hide();
            FrontPanel()?.OnKeyPressed(screenKeys[i]);
        }
    }

    /// <summary>Ctrl+plus, Ctrl+minus and Ctrl+0: the interface scale a step up, down, or back to 100 %, from any screen.</summary>
    private static void ScaleKeys()
    {
        bool changed = false;
        if (Input.KeyPressed(Key.Plus)) changed |= InterfaceScale.Step(1);
        if (Input.KeyPressed(Key.Minus)) changed |= InterfaceScale.Step(-1);
        if (Input.KeyPressed(Key.Zero) && InterfaceScale.percent != Screen.DefaultPercent)
        {
            InterfaceScale.Set(Screen.DefaultPercent);
            changed = true;
        }
        if (changed) Prefs.Save();
    }

    /// <summary>
    /// While a text field has the keys, letters, Space, Enter, Backspace and the sideways arrows are
    /// its own; Escape still goes back (closing the field's popup), Tab and Up and Down still move the
    /// ring, F1 still shows the controls.
    /// </summary>
    private void FieldKeys()
    {
        if (Input.KeyPressed(Key.F1)) ToggleControls();
        if (Input.KeyPressed(Key.Escape)) DeliverBackKey();
        if (Input.KeyPressed(Key.Tab)) FocusRing.instance?.Step(Input.shiftHeld ? -1 : 1);
        if (Input.KeyPressed(Key.Up)) FocusRing.instance?.Move(new Vector2(0, 1));
        if (Input.KeyPressed(Key.Down)) FocusRing.instance?.Move(new Vector2(0, -1));
    }

    /// <summary>
    /// An arrow moves the focus ring to the nearest button that way; where the screen keeps the arrows
    /// for itself (the board, a list) it gets them while the ring is hidden.
    /// </summary>
    private static void Arrow(Key key, Vector2 way)
    {
        if (!Input.KeyPressed(key)) return;
        BasePanel? front = FrontPanel();
        FocusRing? ring = FocusRing.instance;
        if (front != null && front.keepsArrows && ring is not { shown: true })
        {
            front.OnKeyPressed(key);
            return;
        }
        ring?.Move(way);
    }

    /// <summary>
    /// The screen in front answers the back key, and no screen beneath it: a popup closes without
    /// the game under it pausing too.
    /// </summary>
    public void Back() => DeliverBackKey();

    /// <summary>The ring's button, or the front screen's main one: what Enter does.</summary>
    public static void Primary() => PressPrimary(Key.None);

    private void DeliverBackKey()
    {
        BasePanel? front = FrontPanel();
        if (front == null) onBackKeyEvent?.Invoke();
        else if (front.holdsBackKey || front.listensToBackKey) front.OnBackKeyEvent();
    }

    /// <summary>The controls card over whatever is in front, unless that holds the keys for itself (a playing video).</summary>
    internal static void ToggleControls()
    {
        ControlsPanel? card = UIManager.selfInstance?.controlsPanel;
        if (card == null) return;
        BasePanel? front = FrontPanel();
        if (front != null && front.holdsBackKey && !ReferenceEquals(front, card)) return;
        card.Toggle();
    }

    private static void PressPrimary(Key key)
    {
        BasePanel? front = FrontPanel();
        if (front == null) return;
        // The button with the focus ring first; then the game screen's board takes Space and Enter for its chain.
        if (FocusRing.instance?.Press() == true) return;
        if (front.TakesKey(key)) return;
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
