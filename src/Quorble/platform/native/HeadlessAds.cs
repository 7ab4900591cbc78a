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
    public string? showing => onScreen;
    private string? onScreen;
    public bool debugLogging;
    public int consentLevel { get; set; } = 1;
    public bool isEuTraffic { get; set; }
    /// <summary>What the start-up answers; null never answers.</summary>
    public bool? initSucceeds = true;
    public string initFailMessage = "no network";
    public (string appId, string appKey)? initializedWith;
    public readonly Dictionary<string, Dictionary<string, string>> customData = new();
    /// <summary>The extra parameters of the last load.</summary>
    public Dictionary<string, string>? lastLoadExtras;

    public event Action<string, VideoResult>? VideoEvent;

    public void SetDebugLogging(bool on) => debugLogging = on;

    public void Initialize(string appId, string appKey, Action<bool, string>? done)
    {
        initializedWith = (appId, appKey);
        if (initSucceeds is bool ok) done?.Invoke(ok, ok ? "" : initFailMessage);
    }

    public void SetCustomData(string placement, IReadOnlyDictionary<string, string> data) =>
        customData[placement ?? ""] = new Dictionary<string, string>(data);

    public bool IsReady(string placement) => ready;

    public void Load(string placement, IReadOnlyDictionary<string, string>? extras = null)
    {
        loadCount++;
        lastLoadExtras = extras == null ? null : new Dictionary<string, string>(extras);
        if (fillOnLoad) ready = true;
    }

    public bool Show(string placement)
    {
        if (!ready || onScreen != null) return false;
        ready = false;
        onScreen = placement ?? "";
        shown.Add(onScreen);
        return true;
    }

    /// <summary>Ends the video on screen: watched reports Rewarded then Closed, skipped only Closed.</summary>
    public void FinishVideo(bool watched)
    {
        VideoEnding.Report(ref onScreen, VideoEvent, watched);
    }

    /// <summary>The video on screen fails to play.</summary>
    public void FailVideo()
    {
        if (onScreen == null) return;
        string placement = onScreen;
        onScreen = null;
        VideoEvent?.Invoke(placement, VideoResult.Failed);
    }
}

/// <summary>The second ads package for tests: its answer is whatever <see cref="ready"/> says once it is initialised.</summary>
public sealed class HeadlessVideoPackage : IVideoPackage
{
    public bool ready;
    public bool isSupported { get; set; } = true;
    public bool isInitialized { get; set; }
    public int initializeCount;
    public string? gameId;

    public void Initialize(string gameId)
    {
        initializeCount++;
        this.gameId = gameId;
        isInitialized = true;
    }

    public bool IsReady() => isInitialized && ready;
}
