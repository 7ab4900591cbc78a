using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// Plays the desktop's rewarded video over the whole window: the clip, a progress bar, the seconds
/// left and a close button. While it plays nothing beneath can be pressed, and the back key closes
/// the video alone: the screens below never hear it.
/// </summary>
public sealed partial class VideoOverlay : BasePanel
{
    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public VideoOverlay? Instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static VideoOverlay? Instance { get => runState.Instance; set => runState.Instance = value; }

    public VideoClip clip = null!;
    public Image progressFill = null!;
    public Label labTimeLeft = null!;
    public Button btnClose = null!;

    /// <summary>Hears how the clip ended (watched to the end or not); null when none plays.</summary>
    private Action<bool>? source;
    private float playTim;
    private int shownSecond = -1;
    private static readonly string[] secondTexts = ["0", "1", "2", "3", "4", "5"];

    /// <summary>Seconds of the clip played so far.</summary>
    public float PlayTime => playTim;
    public bool IsPlaying => source != null;

    public override bool holdsBackKey => true;

    protected internal override void Awake()
    {
        Instance = this;
        btnClose.onClick += OnClose;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        PlayHold.Cover(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        PlayHold.Uncover(this);
    }

    /// <summary>Starts the clip from its beginning; <paramref name="ended"/> hears how it ended.</summary>
    public void Play(Action<bool> ended)
    {
        source = ended;
        playTim = 0;
        shownSecond = -1;
        clip.Rewind();
        ShowProgress();
        gameObject.SetActive(true);
    }

    protected internal override void Update(float dt)
    {
        if (source == null) return;
        // A video runs on the wall clock, whatever the game's time scale.
        playTim += Time.unscaledDeltaTime;
        clip.Seek(MathF.Min(playTim, VideoClip.Length));
        ShowProgress();
        if (playTim >= VideoClip.Length) End(watched: true);
    }

    private void ShowProgress()
    {
        progressFill.fillAmount = Math.Clamp(playTim / VideoClip.Length, 0f, 1f);
        int left = Math.Clamp((int)MathF.Ceiling(VideoClip.Length - playTim), 0, secondTexts.Length - 1);
        if (left == shownSecond) return;
        shownSecond = left;
        labTimeLeft.text = secondTexts[left];
    }

    /// <summary>The close button and the back key: the video ends early and earns nothing.</summary>
    public void OnClose()
    {
        if (source == null) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        End(watched: false);
    }

    public override void OnBackKeyEvent() => OnClose();

    private void End(bool watched)
    {
        Action<bool>? ended = source;
        if (ended == null) return;
        source = null;
        // Gone before the network reports, so whatever the reward opens is not covered by the video.
        gameObject.SetActive(false);
        ended(watched);
    }
}
