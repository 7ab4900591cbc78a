namespace Quorble.Platform;

/// <summary>How a shown rewarded video reports back, in the order the network reports it.</summary>
public enum VideoResult
{
    /// <summary>Watched far enough to earn the reward; <see cref="Closed"/> follows.</summary>
    Rewarded,
    /// <summary>The video is gone, watched or skipped.</summary>
    Closed,
    /// <summary>It could not be played; nothing follows.</summary>
    Failed,
}

/// <summary>How a network ends the video on screen, once: the reward (when watched), then the close.</summary>
public static class VideoEnding
{
    /// <summary>Clears <paramref name="showing"/> before telling, so a listener may show the next video.</summary>
    public static void Report(ref string? showing, Action<string, VideoResult>? videoEvent, bool watched)
    {
        if (showing == null) return;
        string placement = showing;
        showing = null;
        if (watched) videoEvent?.Invoke(placement, VideoResult.Rewarded);
        videoEvent?.Invoke(placement, VideoResult.Closed);
    }
}

/// <summary>The rewarded-video network. Events and the start-up answer arrive on the frame thread.</summary>
public interface IAdNetwork
{
    /// <summary>The network's own log lines.</summary>
    void SetDebugLogging(bool on);
    /// <summary>The player's data-consent level as the network holds it.</summary>
    int consentLevel { get; }
    /// <summary>Whether the network counts this player as traffic from the EU.</summary>
    bool isEuTraffic { get; }
    /// <summary>Starts the network; <paramref name="done"/> hears success, or failure with the network's message.</summary>
    void Initialize(string appId, string appKey, Action<bool, string>? done);
    /// <summary>Custom data the network sends along with the placement's videos.</summary>
    void SetCustomData(string placement, IReadOnlyDictionary<string, string> data);
    bool IsReady(string placement);
    /// <summary>Asks for a video for the placement; <paramref name="extras"/> are passed to the network as they are.</summary>
    void Load(string placement, IReadOnlyDictionary<string, string>? extras = null);
    /// <summary>Starts the video; false (and no event) when none is ready.</summary>
    bool Show(string placement);
    event Action<string, VideoResult>? VideoEvent;
}

/// <summary>
/// The second ads package, asked only whether a video is available (the screens' hints). It is
/// another source than <see cref="IAdNetwork"/>: the two may disagree.
/// </summary>
public interface IVideoPackage
{
    bool isSupported { get; }
    bool isInitialized { get; }
    void Initialize(string gameId);
    /// <summary>Whether the package's default video placement has a video ready.</summary>
    bool IsReady();
}
