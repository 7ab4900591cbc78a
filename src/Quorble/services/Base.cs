using System.Collections;
using System.Globalization;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Rules;

namespace Quorble.Services;

/// <summary>
/// The helper counters on the item buttons, their video badges and whether a rewarded video is
/// ready (asked of the second ads package); also the last random reward, for the reward popup.
/// </summary>
public sealed class Base : Component, IThemed
{
    public const float BadgeInterval = 10f;
    public const string BadgeRoutine = "VideoBadges";

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public Base? _instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static Base? _instance { get => runState._instance; set => runState._instance = value; }

    public SceneObject? removeVideo, lightVideo, undoViedo;
    public Label? removeCount, ligtCount, undoCount;
    public Sprite videoEnable = Sprite.Icon(Icons.VideoCamera);
    public Sprite videoDisable = DisabledVideo(Theme.palette);
    public int randomRewardindex;
    public int randomRewardCount;

    private readonly WaitSeconds badgeWait = new(BadgeInterval);

    protected internal override void Awake()
    {
        _instance = this;
        gameObject.dontDestroyOnLoad = true;
    }

    protected internal override void Start()
    {
        IVideoPackage package = Engine.videoPackage;
        if (package.isSupported && !package.isInitialized)
        {
            package.Initialize(BuildSettings.Current.secondAdsGameId);
            Log.Debug("second ads package initialised: " + (package.isInitialized ? "True" : "False"));
        }
        StartRoutine(BadgeRoutine, RefreshBadges());
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Whether the second ads package has a video ready on its default placement.</summary>
    public bool IsRewardReady() => Engine.videoPackage.IsReady();

    private IEnumerator RefreshBadges()
    {
        while (true)
        {
            Sprite badge = IsRewardReady() ? videoEnable : videoDisable;
            ShowBadge(removeVideo, badge);
            ShowBadge(lightVideo, badge);
            ShowBadge(undoViedo, badge);
            yield return badgeWait;
        }
    }

    private static Sprite DisabledVideo(Palette p) => Sprite.Icon(Icons.VideoCamera, p.softInk.WithAlpha(0.5f));

    /// <summary>The dimmed video mark carries its own colour, so a new theme makes it anew.</summary>
    public void Repaint(Palette p)
    {
        Sprite old = videoDisable;
        videoDisable = DisabledVideo(p);
        foreach (SceneObject? badge in new[] { removeVideo, lightVideo, undoViedo })
        {
            Image? img = BadgeImage(badge);
            if (img != null && img.sprite == old) img.sprite = videoDisable;
        }
    }

    /// <summary>The badge's picture: the video mark drawn on it, or its own image when it is one.</summary>
    public static Image? BadgeImage(SceneObject? badge)
    {
        if (badge == null) return null;
        return badge.Find("icon")?.GetComponent<Image>() ?? badge.GetComponent<Image>();
    }

    private static void ShowBadge(SceneObject? badge, Sprite sprite)
    {
        Image? img = BadgeImage(badge);
        if (img != null && img.sprite != sprite) img.sprite = sprite;
    }

    /// <summary>Counters shown, badges hidden, each counter in the counters' dark ink.</summary>
    public void UpdateCount()
    {
        removeVideo?.SetActive(false);
        lightVideo?.SetActive(false);
        undoViedo?.SetActive(false);
        RewardScriptableObject? counters = RewardScriptableObject.instance;
        // What the running game may spend: a daily's own set while one is played.
        int remove = counters?.InPlay(MoveKind.Remove) ?? 0, light = counters?.InPlay(MoveKind.Hint) ?? 0, undo = counters?.InPlay(MoveKind.Undo) ?? 0;
        Show(removeCount, remove);
        Show(ligtCount, light);
        Show(undoCount, undo);
    }

    private static void Show(Label? label, int count)
    {
        if (label == null) return;
        label.gameObject.SetActive(true);
        label.text = count.ToString(CultureInfo.InvariantCulture);
        label.color = Color.black;
    }
}
