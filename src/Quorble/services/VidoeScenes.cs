using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Services;

/// <summary>
/// Loads, shows and reloads the rewarded video. A request plays a video when one is ready and
/// tells its caller true when the network reports the reward, then false when the video closes;
/// with none ready it says so in a toast and asks for a new one.
/// </summary>
public sealed class VidoeScenes : Component
{
    public const string LoadingKey = "txtVideoLoading";
    public const string LoadingDefault = "广告加载中";
    public const string NoneKey = "txtVideoNone";
    public const string NoneDefault = "No video available";

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public string mPlacementId_rewardvideo_all = "";
        public string showingScenario = "";
        public Action<bool>? acRewarded;
        public RewardedVideoListener? callbackListener;
        public bool isShowing;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    private static string mPlacementId_rewardvideo_all { get => runState.mPlacementId_rewardvideo_all; set => runState.mPlacementId_rewardvideo_all = value; }
    // The network's scenario identifier; kept with the placement, no call takes it.
    private static string showingScenario { get => runState.showingScenario; set => runState.showingScenario = value; }
    /// <summary>The completion of the video last shown; not cleared after use.</summary>
    public static Action<bool>? acRewarded { get => runState.acRewarded; set => runState.acRewarded = value; }
    private static RewardedVideoListener? callbackListener { get => runState.callbackListener; set => runState.callbackListener = value; }
    /// <summary>A shown video has not yet closed (or failed).</summary>
    public static bool isShowing { get => runState.isShowing; private set => runState.isShowing = value; }

    private static readonly Dictionary<string, string> customData = new()
    {
        ["placement_custom_key"] = "placement_custom",
    };
    private static readonly Dictionary<string, string> loadExtras = new()
    {
        ["UserId"] = "test_user_id",
        ["UserExtraData"] = "test_user_extra_data",
    };

    /// <summary>The placement this game shows its rewarded videos on.</summary>
    public static string PlacementId => mPlacementId_rewardvideo_all;
    public static string ScenarioId => showingScenario;

    protected internal override void Awake()
    {
        BuildSettings.Values settings = BuildSettings.Current;
        mPlacementId_rewardvideo_all = settings.rewardedVideoPlacementId;
        showingScenario = settings.rewardedVideoScenario;
    }

    protected internal override void Start() => loadVideo();

    public void loadVideo()
    {
        IAdNetwork ads = Engine.ads;
        if (callbackListener == null)
        {
            callbackListener = new RewardedVideoListener(this);
            ads.VideoEvent += callbackListener.OnVideoEvent;
        }
        ads.SetCustomData(mPlacementId_rewardvideo_all, customData);
        ads.Load(mPlacementId_rewardvideo_all, loadExtras);
    }

    /// <summary>Plays a rewarded video if one is ready; <paramref name="completion"/> hears true for the reward, false at the close.</summary>
    public void showVideo(Action<bool> completion)
    {
        IAdNetwork ads = Engine.ads;
        if (!isShowing && ads.IsReady(mPlacementId_rewardvideo_all))
        {
            acRewarded = completion;
            if (ads.Show(mPlacementId_rewardvideo_all))
            {
                isShowing = true;
                return;
            }
        }
        SayNotReady();
        loadVideo();
    }

    /// <summary>"Loading" only where a video can still come; a network that cannot start says there is none.</summary>
    private static void SayNotReady()
    {
        string text = ADManager.networkFailed
            ? Localization.getLocalString(NoneKey, NoneDefault)
            : Localization.getLocalString(LoadingKey, LoadingDefault);
        UIMessage.Instance?.DisplayMessage(text);
    }

    /// <summary>Hears the network's rewarded-video events.</summary>
    private sealed class RewardedVideoListener
    {
        private readonly VidoeScenes owner;

        public RewardedVideoListener(VidoeScenes owner) => this.owner = owner;

        public void OnVideoEvent(string placement, VideoResult result)
        {
            if (placement != mPlacementId_rewardvideo_all) return;
            switch (result)
            {
                case VideoResult.Rewarded:
                    acRewarded?.Invoke(true);
                    break;
                case VideoResult.Closed:
                    isShowing = false;
                    acRewarded?.Invoke(false);
                    owner.loadVideo();
                    break;
                case VideoResult.Failed:
                    // The player pressed for a video and saw none: told as for one not ready, and the next is asked for.
                    isShowing = false;
                    SayNotReady();
                    owner.loadVideo();
                    break;
            }
        }
    }
}
