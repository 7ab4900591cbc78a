using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Bridge;

/// <summary>
/// The ad-side bridge in the scene: passes callbacks to its subscribers and, every frame while the
/// device is online, asks the native layer for the remote settings until the first answer.
/// </summary>
public sealed class BrambleAdsInstance : BrambleAds
{
    public delegate void InvokeAdsCallback(int type, string msg);

    public const float PollInterval = 5f;

    public InvokeAdsCallback? mCallBack;
    internal AdData adData = new();

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public bool alreadyCreate;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    private static bool alreadyCreate { get => runState.alreadyCreate; set => runState.alreadyCreate = value; }
    private float checkTime;
    private bool busyAdCheck;

    /// <summary>Remote settings have arrived; no more polls this run.</summary>
    public bool HasRemoteSettings => busyAdCheck;

    protected internal override void Awake()
    {
        if (!KeepFirst(alreadyCreate)) return;
        alreadyCreate = true;
        if (Engine.app.platform != RuntimePlatform.IPhonePlayer) adData.isReview = true;
    }

    public override void AdsCallback(int type, string msg) => mCallBack?.Invoke(type, msg);

    protected internal override void Update(float dt)
    {
        if (!Engine.app.internetReachable) return;
        checkTime -= Time.unscaledDeltaTime;
        if (checkTime <= 0 && !busyAdCheck) Poll();
        if (checkTime <= 0) checkTime = PollInterval;
    }

    private void Poll()
    {
        int op = Engine.app.platform == RuntimePlatform.IPhonePlayer ? BA_GET_ORRERY_OLPARAMS : BA_GET_TALLY_OLPARAMS;
        string answer = invokeAds(op, NativeMessages.RemoteSettingsName);
        if (answer.Length == 0) return;
        if (!AdData.TryParse(answer, out AdData? received))
        {
            // A broken answer keeps the record; the next poll asks again.
            Log.Debug("remote settings ignored: not a settings object");
            return;
        }
        adData = received;
        busyAdCheck = true;
    }
}
