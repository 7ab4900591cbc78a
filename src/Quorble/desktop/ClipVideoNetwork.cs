using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Desktop;

/// <summary>
/// The desktop's rewarded videos: a short clip of the game's own making, played by the video
/// overlay. A load is ready about 1.5 s after it is asked for; watching to the end reports the
/// reward and then the close, closing early only the close. Switched off, every load fails. It
/// also answers for the second ads package, so the hints and the videos agree here.
/// </summary>
public sealed class ClipVideoNetwork : IAdNetwork, IVideoPackage
{
    public const float LoadTime = 1.5f;
    public const string OffMessage = "videos are switched off";

    /// <summary>False with --videos off: no video is ever ready.</summary>
    public readonly bool videosOn;
    private bool started;
    private bool packageStarted;
    private bool debug;
    /// <summary>Unscaled time of the pending load; NaN when none is pending or loaded.</summary>
    private float loadAskedAt = float.NaN;
    private string? playing;
    private readonly Dictionary<string, Dictionary<string, string>> customData = new(StringComparer.Ordinal);

    private readonly Action<bool> ended;

    public ClipVideoNetwork(bool videosOn = true)
    {
        this.videosOn = videosOn;
        ended = Ended;
    }

    public event Action<string, VideoResult>? VideoEvent;

    /// <summary>The placement of the clip on screen, null when none plays.</summary>
    public string? Playing => playing;

    // A desktop collects nothing about the player, so there is no consent to ask and no region.
    public int consentLevel => 0;
    public bool isEuTraffic => false;

    public void SetDebugLogging(bool on) => debug = on;

    public void Initialize(string appId, string appKey, Action<bool, string>? done)
    {
        started = videosOn;
        done?.Invoke(videosOn, videosOn ? "" : OffMessage);
    }

    public void SetCustomData(string placement, IReadOnlyDictionary<string, string> data) =>
        customData[placement ?? ""] = new Dictionary<string, string>(data);

    /// <summary>The custom data last given for <paramref name="placement"/>.</summary>
    public IReadOnlyDictionary<string, string>? CustomDataOf(string placement) =>
        customData.TryGetValue(placement ?? "", out Dictionary<string, string>? d) ? d : null;

    public bool IsReady(string placement) =>
        started && playing == null && !float.IsNaN(loadAskedAt) && Time.unscaledTime - loadAskedAt >= LoadTime;

    public void Load(string placement, IReadOnlyDictionary<string, string>? extras = null)
    {
        if (!started)
        {
            if (debug) Log.Debug("clip video: load failed, " + (videosOn ? "not started" : OffMessage));
            return;
        }
        // A second request while one is on its way does not start the wait again.
        if (float.IsNaN(loadAskedAt)) loadAskedAt = Time.unscaledTime;
    }

    public bool Show(string placement)
    {
        VideoOverlay? overlay = VideoOverlay.Instance;
        if (!IsReady(placement) || overlay == null || overlay.gameObject.isDestroyed) return false;
        loadAskedAt = float.NaN;
        playing = placement ?? "";
        overlay.Play(ended);
        return true;
    }

    /// <summary>The overlay is done with the clip: the reward (when watched) and the close, in that order.</summary>
    internal void Ended(bool watched)
    {
        VideoEnding.Report(ref playing, VideoEvent, watched);
    }

    // ---- the second package: the same clips ----

    public bool isSupported => true;
    public bool isInitialized => packageStarted;
    void IVideoPackage.Initialize(string gameId) => packageStarted = videosOn;
    bool IVideoPackage.IsReady() => packageStarted && IsReady("");
}
