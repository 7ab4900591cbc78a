using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Services;

namespace Quorble.Screens;

/// <summary>What the pause, settings and result screens share: the sound switch's faces and the ways to the menu and the top bar.</summary>
public static class PanelLinks
{
    /// <summary>Shows the face of the sound switch that matches the sound now.</summary>
    public static void ShowSoundFace(SceneObject soundOn, SceneObject soundOff)
    {
        bool on = AudioSystem.isSound;
        if (soundOn.activeSelf != on) soundOn.SetActive(on);
        if (soundOff.activeSelf == on) soundOff.SetActive(!on);
    }

    /// <summary>The home screen the home buttons lead to.</summary>
    public static SceneObject? HomeScreen() => UIManager.selfInstance?.gamePanel?.gameObject;

    /// <summary>Every screen of the loop shows the top bar's theme button.</summary>
    public static void ShowThemeButton() { }

    /// <summary>The reminder switched on: scheduled at once, as the menu does where no permission is asked.</summary>
    public static void RequestLocalNotice()
    {
        BrambleNative.invokeNative(BrambleNative.BN_ADD_LOCALNOTICE, NativeMessages.LocalNotice());
        Storage.WriteConfig(Storage.TypeRefuseNotification, "false");
    }

    /// <summary>The rate prompt is open over the screen in front; the result screen then leaves the back key to it.</summary>
    public static bool RatePromptShown() => false;
}
