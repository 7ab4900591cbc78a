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

/// <summary>The rewarded-video network. Events arrive on the frame thread.</summary>
public interface IAdNetwork
{
    bool IsReady(string placement);
    void Load(string placement);
    /// <summary>Starts the video; false (and no event) when none is ready.</summary>
    bool Show(string placement);
    event Action<string, VideoResult>? VideoEvent;
}
