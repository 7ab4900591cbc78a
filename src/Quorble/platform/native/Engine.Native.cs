namespace Quorble.Platform;

public static partial class Engine
{
    /// <summary>The native-services bridge.</summary>
    public static INativeLayer native { get => EngineRun.Current.native; set => EngineRun.Current.native = value; }
    /// <summary>The ad-side bridge; its op codes overlap the native ones, so it is a layer of its own.</summary>
    public static INativeLayer nativeAds { get => EngineRun.Current.nativeAds; set => EngineRun.Current.nativeAds = value; }
    public static IAdNetwork ads { get => EngineRun.Current.ads; set => EngineRun.Current.ads = value; }
    /// <summary>The second ads package: only says whether a video is available.</summary>
    public static IVideoPackage videoPackage { get => EngineRun.Current.videoPackage; set => EngineRun.Current.videoPackage = value; }
    public static IAnalytics analytics { get => EngineRun.Current.analytics; set => EngineRun.Current.analytics = value; }
    /// <summary>The finished games and the leaderboard on a computer, beside the bridge messages.</summary>
    public static IPlayRecords records { get => EngineRun.Current.records; set => EngineRun.Current.records = value; }
    public static IGameHistory history { get => EngineRun.Current.history; set => EngineRun.Current.history = value; }
    /// <summary>The online leaderboard's player side; <see cref="NoOnlineBoards"/> where there is none.</summary>
    public static IOnlineBoards online { get => EngineRun.Current.online; set => EngineRun.Current.online = value; }
}
