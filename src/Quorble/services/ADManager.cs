using System.Collections;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Services;

/// <summary>
/// Starts the rewarded-video network once for the whole process and holds the video component
/// that sits on the same object. A second manager removes itself.
/// </summary>
public sealed class ADManager : Component
{
    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public ADManager? Instance;
        public bool networkFailed;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static ADManager? Instance { get => runState.Instance; set => runState.Instance = value; }

    public VidoeScenes? vidSce;

    /// <summary>The network said it cannot start: no video will ever load in this run.</summary>
    public static bool networkFailed { get => runState.networkFailed; internal set => runState.networkFailed = value; }

    private const string DropDuplicate = "DropDuplicate";

    protected internal override void Awake()
    {
        if (Instance != null && !Instance.gameObject.isDestroyed && !ReferenceEquals(Instance, this))
        {
            StartRoutine(DropDuplicate, DestroyAtEndOfFrame());
            return;
        }
        Instance = this;
        StartNetwork();
        gameObject.dontDestroyOnLoad = true;
        vidSce = gameObject.GetComponent<VidoeScenes>();
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private IEnumerator DestroyAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        SceneObject.Destroy(gameObject);
    }

    private static void StartNetwork()
    {
        IAdNetwork ads = Engine.ads;
        ads.SetDebugLogging(true);
        Log.Debug("Developer DataConsent: " + ads.consentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Debug("Developer isEUTrafic: " + (ads.isEuTraffic ? "True" : "False"));
        BuildSettings.Values settings = BuildSettings.Current;
        // Nothing waits for the answer: a failed start only means no video will ever be ready.
        ads.Initialize(settings.adAppId, settings.adAppKey, (ok, message) =>
        {
            networkFailed = !ok;
            if (ok) Log.Debug("Developer Develop callback SDK initSuccess");
            else Log.Debug("Developer callback SDK initFail:" + message);
        });
    }

    /// <summary>The manager object with its video component, as the scene has it.</summary>
    public static ADManager Build(SceneObject parent)
    {
        SceneObject o = Ui.Node("ADManager", parent, default, default);
        // The manager takes the video component from its own object when it wakes, so that comes first.
        o.AddComponent<VidoeScenes>();
        return o.AddComponent<ADManager>();
    }
}
