using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Services;

/// <summary>
/// Starts the analytics service once per process, reports the one level start, and passes the
/// application's pause, resume and quit on to it.
/// </summary>
public sealed class AnalyticsHooks : Component
{
    public const string Channel = "Android";
    public const string LevelName = "Game";

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public AnalyticsHooks? Instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    /// <summary>The first copy created; later copies go at once.</summary>
    public static AnalyticsHooks? Instance { get => runState.Instance; set => runState.Instance = value; }

    protected internal override void Awake()
    {
        if (Instance != null)
        {
            SceneObject.Destroy(gameObject);
            return;
        }
        Instance = this;
        gameObject.dontDestroyOnLoad = true;
    }

    protected internal override void Start()
    {
        IAnalytics sdk = Engine.analytics;
        sdk.Start(BuildSettings.Current.analyticsAppKey, Channel);
        sdk.SetLogEnabled(false);
        sdk.LevelEvent(LevelName, LevelEventKind.Start);
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Log.Debug("analytics: application paused");
            Engine.analytics.OnPause();
        }
        else
        {
            Log.Debug("analytics: application resumed");
            Engine.analytics.OnResume();
        }
    }

    protected internal override void OnApplicationQuit()
    {
        Log.Debug("analytics: application quits");
        Engine.analytics.OnQuit();
    }
}
