using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// A panel that opens over whatever screen is in front (the leaderboard, the statistics). While it is
/// open the back key is its own: the screens' handlers wait and come back, with any that subscribed
/// meanwhile, when it closes.
/// </summary>
public abstract class OverlayPanel : BasePanel
{
    private KeyBoardListener.OnBackKeyEvent? screensBackKey;
    private Action? hide;

    public bool IsOpen => gameObject.activeSelf;

    /// <summary>Shows the overlay, or takes it back from its way out when it was closing.</summary>
    protected void Reopen()
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        else if (isEnd) { CancelInvoke(nameof(hide)); isEnd = false; PlaySwitchAnim(PANEL_IN); }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        TakeBackKey();
    }

    protected internal override void OnDisable()
    {
        GiveBackKey();
        base.OnDisable();
    }

    public void OnClose()
    {
        if (isEnd) return;
        isEnd = true;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        PlaySwitchAnim(PANEL_OUT);
        hide ??= () => gameObject.SetActive(false);
        Invoke(nameof(hide), hide, Theme.EnterTime);
    }

    public override void OnBackKeyEvent() => OnClose();

    private void TakeBackKey()
    {
        KeyBoardListener? kbl = UIManager.selfInstance?.kbl;
        if (kbl == null) return;
        screensBackKey = kbl.onBackKeyEvent;
        kbl.onBackKeyEvent = null;
        SubscribeBackKey();
    }

    private void GiveBackKey()
    {
        KeyBoardListener? kbl = UIManager.selfInstance?.kbl;
        if (kbl == null) return;
        UnsubscribeBackKey();
        // Screens that subscribed meanwhile stay subscribed, after the ones that were there before.
        kbl.onBackKeyEvent = screensBackKey + kbl.onBackKeyEvent;
        screensBackKey = null;
    }
}
