using System.Numerics;
using Quorble.Bridge;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Services;

namespace Quorble.Screens;

/// <summary>
/// The two buttons every screen shares: the theme button, which moves on to the next theme and spins
/// now and then until the player has used it, and the random reward, a video for two or three uses
/// of a helper item.
/// </summary>
public sealed partial class TopPanel : BasePanel
{
    // Lays itself out in the window it gets.
    public override bool fitsWindow => false;

    public const int ThemeShown = 0;
    public const int ThemeHidden = 1;
    public const float FirstSpinWait = 5f;
    public const float SpinTime = 1f;
    public const float NextSpinMin = 30f;
    public const float NextSpinMax = 60f;

    public Animator themeParentAnim = null!;
    public SceneObject videoParent = null!;
    public SceneObject themeIcon = null!;
    public float waiRotTim = -1f;
    public float rotTim = -1f;

    public Button btnTheme = null!, btnRandomReward = null!;
    private Action<bool>? rewardDone;

    public override bool takesKeys => false;

    protected internal override void Awake()
    {
        btnTheme.onClick += OnTheme;
        btnRandomReward.onClick += OnRandomReward;
        rewardDone = OnRewardVideoDone;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (!GameUser.Instance.forceTheme) waiRotTim = FirstSpinWait;
    }

    private int fittedVersion = -1;

    protected internal override void Update(float dt)
    {
        if (fittedVersion != Screen.version) FitCanvas();
        if (waiRotTim > 0)
        {
            waiRotTim -= dt;
            if (waiRotTim > 0) return;
            waiRotTim = -1f;
            // With motion reduced the hint does not spin; the button is there all the same.
            if (!GameUser.Instance.forceTheme && !Motion.reduced) rotTim = SpinTime;
        }
        else if (rotTim > 0)
        {
            rotTim -= dt;
            if (rotTim > 0)
            {
                themeIcon.rotation = -360f + 360f * rotTim;
                return;
            }
            rotTim = -1f;
            themeIcon.rotation = 0f;
            waiRotTim = GameRandom.Range(NextSpinMin, NextSpinMax);
        }
    }

    /// <summary>
    /// The groups hang from the bottom of the canvas, which a large interface scale shrinks into the
    /// window together with the game screen: the bar shrinks with it and stays at the canvas's foot.
    /// </summary>
    private void FitCanvas()
    {
        fittedVersion = Screen.version;
        float fit = Screen.canvasFit;
        gameObject.fit = fit;
        gameObject.anchoredPosition = new Vector2(0, -Scene.canvasSize.Y / 2 * fit);
    }

    /// <summary>The theme button: the next theme, painted at once and kept in the player record.</summary>
    public void OnTheme()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        GameUser user = GameUser.Instance;
        BkgPanel? bkg = UIManager.selfInstance?.bkgPanel;
        int count = bkg?.themeCount ?? 1;
        int next = user.nowTheme + 1;
        user.nowTheme = next >= count || next < 0 ? 0 : next;
        bkg?.SelectTheme(user.nowTheme);
        if (!user.forceChristmas && ThemeSeason.IsChristmasSeason(Engine.clock.Now)) user.forceChristmas = true;
        user.forceTheme = true;
        MenuPanel.instance?.SwitchSpTheme();
        BrambleAds.invokeAds(BrambleAds.BA_ADD_TALLY_EVENT, NativeMessages.ThemeEvent(user.nowTheme));
        GameUser.Save();
    }

    /// <summary>The random reward: a video, then two or three uses of one helper item.</summary>
    public void OnRandomReward() => ADManager.Instance?.vidSce?.showVideo(rewardDone!);

    internal void OnRewardVideoDone(bool rewarded)
    {
        if (rewarded) RandomReward.Grant();
    }

    /// <summary>Shows or hides the theme button group.</summary>
    public void SwitchThemeBtn(bool isShow) => themeParentAnim.SetInteger(Animator.StateParameter, isShow ? ThemeShown : ThemeHidden);

    /// <summary>Both button groups in their corners, at height <paramref name="y"/> above the bottom of the canvas.</summary>
    public void UpdateThemeBtn(float y) => PlaceGroups(new Vector2(-CornerX, y), new Vector2(CornerX, y));

    /// <summary>The theme group and the reward group wherever a screen wants them (relative to the canvas's bottom centre).</summary>
    public void PlaceGroups(Vector2 theme, Vector2 reward)
    {
        themeParentAnim.gameObject.anchoredPosition = theme;
        videoParent.anchoredPosition = reward;
    }
}
