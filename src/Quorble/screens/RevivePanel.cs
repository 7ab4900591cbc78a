using Quorble.Content;
using Quorble.Platform;
using Quorble.Services;

namespace Quorble.Screens;

/// <summary>
/// Offered once per game at its end when a video is ready: watch it to the end and the game goes
/// on, on a re-sorted board; otherwise after a 10-second countdown, the close button or the back
/// key the result screen follows. While a requested video plays the countdown and every way out
/// wait, so the video cannot outlive the screen that asked for it.
/// </summary>
public sealed partial class RevivePanel : BasePanel
{
    public const float CountFrom = 10f;

    public Sprite[] spVideoStatus = [];
    public Label labCount = null!;
    public Image imgVideo = null!;
    public float timCount;
    public bool isInVideo;

    public Button btnRevive = null!, btnClose = null!;
    /// <summary>Drains with the countdown.</summary>
    public Image countBar = null!;

    private Action<bool>? videoDone;
    private Function? toResult;
    private int shownCount = int.MinValue;
    private static readonly string[] countTexts = BuildCountTexts();

    protected internal override void Awake()
    {
        btnRevive.onClick += OnRevive;
        btnClose.onClick += OnCloseByHand;
        videoDone = OnVideoDone;
        toResult = LeaveToResult;
        primary = btnRevive;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        timCount = CountFrom;
        isInVideo = false;
        ShowCount();
        if (spVideoStatus.Length > 0) imgVideo.sprite = spVideoStatus[0];
    }

    protected internal override void Update(float dt)
    {
        if (isInVideo)
        {
            // Also ends the wait when the video could not play at all and so never closed.
            if (VidoeScenes.isShowing) return;
            isInVideo = false;
        }
        timCount -= dt;
        if (timCount < 0)
        {
            if (labCount.text.Length != 0) labCount.text = "";
            countBar.fillAmount = 0;
            OnClose(false);
            return;
        }
        ShowCount();
    }

    private void ShowCount()
    {
        countBar.fillAmount = Math.Clamp(timCount / CountFrom, 0f, 1f);
        int shown = (int)Math.Round(Math.Max(timCount, 0f), MidpointRounding.AwayFromZero);
        if (shown == shownCount) return;
        shownCount = shown;
        labCount.text = countTexts[Math.Min(shown, countTexts.Length - 1)];
    }

    protected override bool hearsBackKey => true;

    public override void OnBackKeyEvent() => OnClose(true);

    private void OnCloseByHand() => OnClose(true);

    /// <summary>Leaves for the result screen, with the button sound when the player chose it.</summary>
    public void OnClose(bool isHand)
    {
        if (isEnd || isInVideo) return;
        if (isHand) AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        NextFunction(toResult!);
    }

    private void LeaveToResult()
    {
        gameObject.SetActive(false);
        UIManager.selfInstance?.gamePanel?.ToPassPanel();
    }

    public void OnRevive()
    {
        if (isEnd || isInVideo) return;
        VidoeScenes? videos = ADManager.Instance?.vidSce;
        if (videos == null) return;
        videos.showVideo(videoDone!);
        // Only a video that really started holds the screen; with none ready the service said so.
        isInVideo = VidoeScenes.isShowing;
    }

    private void OnVideoDone(bool rewarded)
    {
        if (!rewarded)
        {
            isInVideo = false;
            return;
        }
        // A reward for a screen that has already moved on revives nothing.
        if (isEnd || !gameObject.activeInHierarchy) return;
        isInVideo = false;
        gameObject.SetActive(false);
        UIManager.selfInstance?.gamePanel?.GameRevive();
    }

    private static string[] BuildCountTexts()
    {
        var texts = new string[(int)CountFrom + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}
