namespace Quorble.Platform;

public static partial class Engine
{
    /// <summary>The native-services bridge.</summary>
    public static INativeLayer native = new HeadlessNative();
    /// <summary>The ad-side bridge; its op codes overlap the native ones, so it is a layer of its own.</summary>
    public static INativeLayer nativeAds = new HeadlessNative();
    public static IAdNetwork ads = new HeadlessAds();
    /// <summary>The second ads package: only says whether a video is available.</summary>
    public static IVideoPackage videoPackage = new HeadlessVideoPackage();
    public static IAnalytics analytics = new HeadlessAnalytics();
    /// <summary>The finished games and the leaderboard on a computer, beside the bridge messages.</summary>
    public static IPlayRecords records = new HeadlessPlayRecords();
}
