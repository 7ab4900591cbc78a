namespace Quorble.Platform;

/// <summary>
/// An ad network the tests drive: set <see cref="ready"/>, then finish the shown video with
/// <see cref="FinishVideo"/>. Showing a video uses it up, as a real network does.
/// </summary>
public sealed class HeadlessAds : IAdNetwork
{
    public bool ready;
    /// <summary>When true a Load makes a video ready at once.</summary>
    public bool fillOnLoad;
    public int loadCount;
    public readonly List<string> shown = new();
    public string? showing { get; private set; }

    public event Action<string, VideoResult>? VideoEvent;

    public bool IsReady(string placement) => ready;

    public void Load(string placement)
    {
        loadCount++;
        if (fillOnLoad) ready = true;
    }

    public bool Show(string placement)
    {
        if (!ready || showing != null) return false;
        ready = false;
        showing = placement ?? "";
        shown.Add(showing);
        return true;
    }

    /// <summary>Ends the video on screen: watched reports Rewarded then Closed, skipped only Closed.</summary>
    public void FinishVideo(bool watched)
    {
        if (showing == null) return;
        string placement = showing;
        showing = null;
        if (watched) VideoEvent?.Invoke(placement, VideoResult.Rewarded);
        VideoEvent?.Invoke(placement, VideoResult.Closed);
    }

    /// <summary>The video on screen fails to play.</summary>
    public void FailVideo()
    {
        if (showing == null) return;
        string placement = showing;
        showing = null;
        VideoEvent?.Invoke(placement, VideoResult.Failed);
    }
}
