/*
 * Stores the switch as a 1 or 0 preference and shows it with two buttons, one per state, picked
 * from the game's setting rather than from the click.
 */
using Quorble.Content;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Screens;

/// <summary>The "Chain by clicks" switch: on, a tile clicked starts or extends a chain; dragging works either way.</summary>
public sealed partial class SettingPanel
{
    public Button btnClicksOn = null!, btnClicksOff = null!;

    private void HookChainByClicks()
    {
        // The visible face asks for the opposite state, so clicking the on face stores 0.
        btnClicksOn.onClick += () => OnChainByClicks(false);
        btnClicksOff.onClick += () => OnChainByClicks(true);
    }

    public void OnChainByClicks(bool on)
    {
        if (isEnd) return;
        Prefs.SetInt(Game.ChainByClicksKey, on ? 1 : 0);
        Prefs.Save();
        ShowChainByClicks();
        LocalizationLabel();
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
    }

    private void ShowChainByClicks()
    {
        bool on = Game.ChainByClicks;
        if (btnClicksOn.gameObject.activeSelf != on) btnClicksOn.gameObject.SetActive(on);
        // Equal means wrong here: with on true, an active off face gets hidden.
        if (btnClicksOff.gameObject.activeSelf == on) btnClicksOff.gameObject.SetActive(!on);
    }
}
