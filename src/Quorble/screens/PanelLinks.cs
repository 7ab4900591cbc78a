using Quorble.Bridge;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>What the pause, settings and result screens share: the sound switch's faces and the ways to the menu, the top bar and the rate prompt.</summary>
public static class PanelLinks
{
    /// <summary>Shows the face of the sound switch that matches the sound now.</summary>
    public static void ShowSoundFace(SceneObject soundOn, SceneObject soundOff)
    {
        bool on = AudioSystem.isSound;
        if (soundOn.activeSelf != on) soundOn.SetActive(on);
        if (soundOff.activeSelf == on) soundOff.SetActive(!on);
    }

    /// <summary>The menu the home buttons lead to; a scene without one goes back to the game screen rather than nowhere.</summary>
    public static SceneObject? HomeScreen()
    {
        UIManager? manager = UIManager.selfInstance;
        return manager?.menuPanel?.gameObject ?? manager?.gamePanel?.gameObject;
    }

    /// <summary>Every screen of the loop shows the top bar's theme button.</summary>
    public static void ShowThemeButton() => UIManager.selfInstance?.topPanel?.SwitchThemeBtn(true);

    /// <summary>The reminder switched on: the menu asks for it as it does at start (scheduled at once where no permission is asked).</summary>
    public static void RequestLocalNotice()
    {
        MenuPanel? menu = MenuPanel.instance;
        if (menu != null)
        {
            menu.RequestLocalNotice();
            return;
        }
        BrambleNative.invokeNative(BrambleNative.BN_ADD_LOCALNOTICE, NativeMessages.LocalNotice());
        Storage.WriteConfig(Storage.TypeRefuseNotification, "false");
    }

    /// <summary>The rate prompt is open over the screen in front; the result screen then leaves the back key to it.</summary>
    public static bool RatePromptShown() => UIManager.selfInstance?.ratePanel?.gameObject.activeSelf == true;
}
