using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>The one-time start of the application: input mode, frame rate, seed, store, language, sound, player record.</summary>
public static class InitScript
{
    /// <summary>Format number of the player record.</summary>
    public static int version => GameUser.FormatVersion;
    public static bool isLoginGameCenter;
    private static bool alreadyInited;

    public static bool initialized => alreadyInited;

    public static void InitAll()
    {
        if (alreadyInited) return;
        alreadyInited = true;
        Input.multiTouchEnabled = false;
        Engine.app.targetFrameRate = 60;
        UIManager.UpdateRandomState(-1);
        Storage.Init(BuildSettings.Salt);
        Localization.Init();
        AudioSystem.Init();
        GameUser.ReadFromLocal();
        if (Engine.app.platform == RuntimePlatform.IPhonePlayer) isLoginGameCenter = true;
        else if (Engine.app.platform == RuntimePlatform.Android) isLoginGameCenter = false;
    }

    internal static void ResetForTests()
    {
        alreadyInited = false;
        isLoginGameCenter = false;
    }
}
