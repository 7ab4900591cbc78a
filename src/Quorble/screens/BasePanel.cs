using System.Collections;
using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// Every screen: enters with its animation and relabels itself in the player's language when shown,
/// and hands over exactly once per showing to another panel, scene or action. <see cref="isEnd"/>
/// is set from the first hand-over request until the panel is hidden, and doubles as the derived
/// panels' button lock.
/// </summary>
public abstract class BasePanel : Component
{
    public delegate void Function();

    public int PANEL_IN = 0;
    public int PANEL_OUT = 1;
    /// <summary>The input lock: buttons and hand-overs are refused from the first hand-over request until the panel is hidden.</summary>
    public bool isEnd;
    public Animator? switchAnim;
    public SceneObject? nextGO;
    public string? nextScene;
    public Function? nextFunction;

    public const float outBtnWaitTime = 0.16f;
    public const int PANEL_IN_ALT = 2;

    /// <summary>Pressed by Enter or Space while this panel is the one in front; none for most.</summary>
    public Button? primary;
    /// <summary>
    /// Screens take the keyboard when in front; the backdrop and the top bar only decorate and never do.
    /// </summary>
    public virtual bool takesKeys => true;
    /// <summary>
    /// While in front, this panel alone hears the back key: something over everything (a playing
    /// video) that the screens beneath must not react to.
    /// </summary>
    public virtual bool holdsBackKey => false;
    /// <summary>
    /// While shown, this panel hears the back key with the other shown screens (what it does:
    /// <see cref="OnBackKeyEvent"/>).
    /// </summary>
    protected virtual bool hearsBackKey => false;

    private KeyBoardListener.OnBackKeyEvent? backKeyHandler;
    /// <summary>This panel's back-key handler is subscribed: in front, it is the one the key goes to.</summary>
    internal bool listensToBackKey;
    [ThreadStatic] private static List<Label>? labelScratch;

    protected internal override void OnEnable()
    {
        isEnd = false;
        PlaySwitchAnim(PANEL_IN);
        LocalizationLabel();
        if (hearsBackKey) SubscribeBackKey();
    }

    protected internal override void OnDisable()
    {
        isEnd = false;
        if (hearsBackKey) UnsubscribeBackKey();
    }

    public void PlaySwitchAnim(int value) => switchAnim?.SetInteger(Animator.StateParameter, value);

    /// <summary>Puts the current language's text into every shown label, keyed by the label's object name.</summary>
    public void LocalizationLabel() => LocalizeLabels(gameObject);

    /// <summary>The relabelling of <see cref="LocalizationLabel"/>, for popups that are no panels.</summary>
    public static void LocalizeLabels(SceneObject root, bool includeInactive = false)
    {
        List<Label> labels = labelScratch ??= new();
        labels.Clear();
        root.GetComponentsInChildren(labels, includeInactive);
        for (int i = 0; i < labels.Count; i++)
        {
            Label label = labels[i];
            string text = Localization.getLocalString(label.gameObject.name, label.text);
            label.text = text.Replace("\\n", "\n", StringComparison.Ordinal);
        }
        labels.Clear();
    }

    /// <summary>
    /// The player picked another language: the labels have their new texts; a panel that writes texts
    /// of its own (numbers, a chosen praise) writes them again here.
    /// </summary>
    protected internal virtual void OnLanguageChanged() { }

    // ---- hand-over ----

    public void NextPanel(SceneObject nextGO)
    {
        if (isEnd) return;
        this.nextGO = nextGO;
        isEnd = true;
        UIManager? manager = UIManager.Find();
        if (manager != null) manager.prePanel = this;
        if (switchAnim != null)
        {
            StopRoutine(nameof(OnNextPanel));
            StartRoutine(nameof(OnNextPanel), OnNextPanel());
            return;
        }
        gameObject.SetActive(false);
        nextGO.SetActive(true);
    }

    private IEnumerator OnNextPanel()
    {
        yield return Wait.EndOfFrame;
        SceneObject target = nextGO!;
        gameObject.SetActive(false);
        target.SetActive(true);
        UIManager? manager = UIManager.Find();
        if (manager != null) manager.curMainPanel = target.GetComponentInChildren<BasePanel>(includeInactive: true);
    }

    public void NextScene(string nextScene)
    {
        if (isEnd) return;
        this.nextScene = nextScene;
        if (!LeaveAnimated(nameof(OnNextScene), OnNextScene())) LoadingPanel.NextScene(nextScene);
    }

    private IEnumerator OnNextScene()
    {
        yield return Wait.Seconds(outBtnWaitTime);
        PlaySwitchAnim(PANEL_OUT);
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(switchAnim?.CurrentClipLength ?? 0f);
        LoadingPanel.NextScene(nextScene!);
    }

    public void NextFunction(Function nextFunction)
    {
        if (isEnd) return;
        this.nextFunction = nextFunction;
        if (!LeaveAnimated(nameof(OnNextFunction), OnNextFunction())) nextFunction?.Invoke();
    }

    /// <summary>Locks the panel's input and, where it has a switch animation, leaves through <paramref name="routine"/>; false when the caller leaves at once.</summary>
    private bool LeaveAnimated(string name, IEnumerator routine)
    {
        isEnd = true;
        if (switchAnim == null) return false;
        StopRoutine(name);
        StartRoutine(name, routine);
        return true;
    }

    private IEnumerator OnNextFunction()
    {
        yield return Wait.EndOfFrame;
        Function? f = nextFunction;
        nextFunction = null;
        f?.Invoke();
    }

    // ---- keys ----

    /// <summary>Adds this panel's back-key handler to the listener, after the ones already there.</summary>
    protected void SubscribeBackKey()
    {
        KeyBoardListener? kbl = UIManager.selfInstance?.kbl;
        if (kbl == null) return;
        backKeyHandler ??= OnBackKeyEvent;
        kbl.onBackKeyEvent -= backKeyHandler;
        kbl.onBackKeyEvent += backKeyHandler;
        listensToBackKey = true;
    }

    protected void UnsubscribeBackKey()
    {
        listensToBackKey = false;
        KeyBoardListener? kbl = UIManager.selfInstance?.kbl;
        if (kbl != null && backKeyHandler != null) kbl.onBackKeyEvent -= backKeyHandler;
    }

    /// <summary>What the back key does while this panel hears it.</summary>
    public virtual void OnBackKeyEvent() { }

    /// <summary>Enter or Space while this panel is in front and shows no primary button.</summary>
    public virtual void OnPrimaryKey() { }

    /// <summary>A key other than back, Enter or Space, pressed while this panel is in front.</summary>
    public virtual void OnKeyPressed(Key key) { }

    /// <summary>Enter or Space used by the screen itself rather than for its main button; true when it was.</summary>
    public virtual bool TakesKey(Key key) => false;

    /// <summary>The arrows are this screen's own while the focus ring is hidden (the board's focus, a list's rows).</summary>
    public virtual bool keepsArrows => false;

    /// <summary>Tab past the last button (or before the first) leaves the buttons for the screen's board.</summary>
    public virtual bool hasBoardStop => false;

    /// <summary>
    /// The screen shrinks to fit a window that holds less than it needs (<see cref="FitToWindow"/>);
    /// false for those that lay themselves out in the room they get.
    /// </summary>
    public virtual bool fitsWindow => true;

    /// <summary>
    /// The screen is laid out on the whole canvas around the top bar's corner buttons, so it shrinks
    /// with the canvas as the top bar does rather than by its own content.
    /// </summary>
    public virtual bool fitsWholeCanvas => false;

    /// <summary>
    /// The button the ring goes to from <paramref name="current"/>, one step down (+1) or up (−1),
    /// when the screen knows better than the order on screen (a list scrolls its next row into
    /// sight); null leaves it to the order.
    /// </summary>
    public virtual Button? FocusBeyond(Button current, int direction) => null;

    /// <summary>Where the ring goes when Tab (+1) or Shift+Tab (−1) goes round past the end; null: the first (or last) button on screen.</summary>
    public virtual Button? FocusRound(int direction) => null;

    protected override void AfterClone()
    {
        backKeyHandler = null;
        listensToBackKey = false;
    }
}
