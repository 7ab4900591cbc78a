using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>The one-time start of the application: input mode, frame rate, seed, store, language, sound, player record.</summary>
public static class InitScript
{
    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public bool isLoginGameCenter;
        public bool alreadyInited;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    /// <summary>Format number of the player record.</summary>
    public static int version => GameUser.FormatVersion;
    public static bool isLoginGameCenter { get => runState.isLoginGameCenter; set => runState.isLoginGameCenter = value; }
    private static bool alreadyInited { get => runState.alreadyInited; set => runState.alreadyInited = value; }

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
}
