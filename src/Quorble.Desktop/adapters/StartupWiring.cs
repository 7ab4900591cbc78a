using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Desktop;

/// <summary>
/// Hands the engine its desktop services and starts the game in the order it expects: services
/// and preferences first, then the stores and tables, then the scene.
/// </summary>
public static class StartupWiring
{
    /// <summary>
    /// Wires and starts the game; <paramref name="languageKnown"/> hears the language the game will
    /// be in as soon as that is known (the preferences open), long before the game is built.
    /// </summary>
    public static void Run(DesktopOptions options, string dataDir, IAudioBackend audio, IScreenCapture capture, Action<int>? languageKnown = null)
    {
        Engine.audio = audio;
        Engine.capture = capture;
        // The desktop's rewarded videos are the game's own clip; the same source answers the hints.
        var videos = new ClipVideoNetwork(options.videos);
        Engine.ads = videos;
        Engine.videoPackage = videos;
        Engine.app.persistentDataPath = dataDir;
        if (options.lang != null) Locale.overrideCode = options.lang;
        OnlineBoards.CommandLineAddress = options.server;
        if (options.seed is int seed)
        {
            GameRandom.InitState(seed);
            GameRandom.seedFixed = true;
        }
        try
        {
            BuildSettings.Load();
        }
        catch (BuildSettingsException e)
        {
            throw new StartupException(e.Message);
        }
        Engine.app.identifier = BuildSettings.ApplicationIdentifier;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.NoticeOnce(Log.DataDirNotice, $"cannot create the data directory {dataDir} ({e.Message}); nothing will be saved");
        }

        StartTrace.Mark("build settings read");
        Prefs.Open(dataDir);
        // The showcase shows every script.
        languageKnown?.Invoke(options.showcase ? FontSet.EveryLanguage : Localization.ChosenIndex());
        Engine.clipboard = new RaylibClipboard();
        DesktopServices services = DesktopServices.Install(dataDir);
        StartTrace.Mark("services installed");

        if (options.showcase)
        {
            InitScript.InitAll();
            ShowcaseScene.Build(Scene.root);
            return;
        }
        GameBoot.Start();
        StartTrace.Mark("screens built");
        services.AfterStart();
        if (options.replay != null) DroppedReplay.Open(options.replay);
    }
}
