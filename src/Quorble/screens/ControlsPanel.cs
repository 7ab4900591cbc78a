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
        PlayHold.Cover(this);
        // A release under the card would reach the board only after it: the chain being drawn goes now.
        UIManager.selfInstance?.gamePanel?.game.DropChain();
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
