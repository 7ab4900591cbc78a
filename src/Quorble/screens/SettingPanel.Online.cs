using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The "Online leaderboard" row: names where the online side stands (off, connecting, signed in,
/// offline) and opens its settings, where the address can be typed even while there is none.
/// </summary>
public sealed partial class SettingPanel
{
    public Button btnOnline = null!;

    private void HookOnline() => btnOnline.onClick += OnOnline;

    public void OnOnline()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        OnlinePanel.Show();
    }

    /// <summary>The row's value: rewritten by the row itself whenever the online side's state changes.</summary>
    public static string OnlineValue(OnlineState state) => state switch
    {
        OnlineState.Connecting => Localization.getLocalString("txtOnlineConnecting", "Connecting…"),
        OnlineState.Online => Localization.getLocalString("txtOnlineSignedIn", "Signed in"),
        OnlineState.Unreachable => Localization.getLocalString("txtOnlineOffline", "Offline"),
        _ => Localization.getLocalString("txtOnlineOff", "Off"),
    };
}

/// <summary>Keeps the online row's value in step with the online side, which changes in the background.</summary>
public sealed class OnlineRowValue : Component
{
    public Label value = null!;
    private OnlineState shown = (OnlineState)(-1);
    private int shownLanguage = -1;

    protected internal override void OnEnable() => shown = (OnlineState)(-1);

    protected internal override void Update(float dt)
    {
        OnlineState state = Engine.online.State;
        int language = Localization.instance.curIndex;
        if (state == shown && language == shownLanguage) return;
        shown = state;
        shownLanguage = language;
        value.text = SettingPanel.OnlineValue(state);
    }
}
