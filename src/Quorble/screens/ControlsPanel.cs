using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>The controls card: F1 or "?" opens it over any screen, Escape, Enter or close puts it away.</summary>
public sealed partial class ControlsPanel : BasePanel
{
    public Button btnClose = null!;

    public override bool holdsBackKey => true;

    protected internal override void Awake()
    {
        btnClose.onClick += OnClose;
        primary = btnClose;
    }

    public override void OnBackKeyEvent() => OnClose();

    // The game beneath waits while the player reads, as it does under a video.
    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowPadOrKeys();
        PlayHold.Cover(this);
        // A release under the card would reach the board only after it: the chain being drawn goes now.
        UIManager.selfInstance?.gamePanel?.game.DropChain();
    }

    /// <summary>The pad's buttons once the pad was the last thing used, the keys and the mouse otherwise.</summary>
    private void ShowPadOrKeys()
    {
        bool pad = Pad.lastUsed;
        SceneObject? card = gameObject.Find("card");
        if (card == null) return;
        for (int i = 0; i < card.childCount; i++)
        {
            SceneObject row = card.GetChild(i);
            SceneObject? padKeys = row.Find("padKeys");
            if (padKeys == null) continue;
            padKeys.SetActive(pad);
            // The keys' label is the row's other text in the keycap: its last but one child.
            SceneObject keys = row.GetChild(row.childCount - 2);
            keys.SetActive(!pad);
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        PlayHold.Uncover(this);
    }

    /// <summary>F1 or "?": shows the card, or puts it away when it is already in front.</summary>
    public void Toggle()
    {
        if (gameObject.activeSelf) OnClose();
        else gameObject.SetActive(true);
    }

    public void OnClose()
    {
        if (isEnd || !gameObject.activeSelf) return;
        isEnd = true;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        gameObject.SetActive(false);
    }
}
