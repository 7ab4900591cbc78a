using Quorble.Bridge;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The home screen: start, settings, the sound switch and the rate prompt, under the logo of the
/// season. On its first start it picks the theme; at the end of its first entrance in a run it sets
/// up the daily reminder (asking first on an iPhone).
/// </summary>
public sealed partial class MenuPanel : BasePanel, IAnimationEventReceiver
{
    public const string AnimInAfterEvent = nameof(OnAnimInAfter);
    public const string RefuseNotification = Storage.TypeRefuseNotification;

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public MenuPanel? instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static MenuPanel? instance { get => runState.instance; set => runState.instance = value; }

    public SceneObject spTheme1 = null!;
    public SceneObject commonLogo = null!;
    public bool firstIn;
    public SceneObject soundOn = null!;
    public SceneObject soundOff = null!;
    public SceneObject rateGo = null!;
    /// <summary>The rate button's picture, which each theme paints.</summary>
    public Image? rateImg;

    public Button btnStart = null!, btnSetting = null!, btnSound = null!, btnRate = null!;
    private BrambleNativeInstance.InvokeNativeCallback? noticeAnswer;

    protected internal override void Awake()
    {
        instance = this;
        btnStart.onClick += OnStart;
        btnDaily.onClick += OnDaily;
        btnSetting.onClick += OnSetting;
        // The switch goes to the state its face does not show.
        btnSound.onClick += () => OnSoundSwitch(!soundOn.activeSelf);
        btnRate.onClick += OnRate;
        btnStats.onClick += OnStats;
        primary = btnStart;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The theme of this run: chosen by the player, drawn at random, or Christmas in its days.</summary>
    protected internal override void Start()
    {
        GameUser user = GameUser.Instance;
        BkgPanel? bkg = UIManager.selfInstance?.bkgPanel;
        if (!user.forceTheme && user.bestRecord >= 1)
        {
            UIManager.UpdateRandomState(-1);
            user.nowTheme = GameRandom.Range(0, 2);
        }
        if (ThemeSeason.IsChristmasDays(Engine.clock.Now) && !user.forceChristmas) user.nowTheme = ThemeSeason.ChristmasTheme;
        // A record from elsewhere may name a theme this build does not have.
        int count = bkg?.themeCount ?? 0;
        if (user.nowTheme < 0 || user.nowTheme >= count) user.nowTheme = 0;
        bkg?.SelectTheme(user.nowTheme);
        SwitchSpTheme();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UIManager.selfInstance?.topPanel?.SwitchThemeBtn(true);
        ShowSoundFace(AudioSystem.isSound);
    }

    public Button btnDaily = null!;

    public void OnStart() => Play(0);

    /// <summary>The puzzle of the player's own calendar date, beside the saved classic game.</summary>
    public void OnDaily() => Play(DailyPuzzle.NumberOn(Engine.clock.Now));

    private void Play(int dailyNumber)
    {
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        GamePanel? game = UIManager.selfInstance?.gamePanel;
        if (game == null) return;
        game.game.dailyNumber = dailyNumber;
        NextPanel(game.gameObject);
    }

    public void OnSetting()
    {
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        SettingPanel? settings = UIManager.selfInstance?.settingPanel;
        if (settings != null) NextPanel(settings.gameObject);
    }

    public void OnSoundSwitch(bool isOpen)
    {
        if (isEnd) return;
        AudioSystem.SwitchSound(isOpen);
        ShowSoundFace(AudioSystem.isSound);
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
    }

    /// <summary>The rate button opens the game's own rate prompt over the menu.</summary>
    public Button btnStats = null!;

    /// <summary>The statistics open over the menu, which stays where it is.</summary>
    public void OnStats()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        StatsPanel.Show();
    }

    public void OnRate()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        UIManager.selfInstance?.ratePanel?.gameObject.SetActive(true);
    }

    private void ShowSoundFace(bool on)
    {
        if (soundOn.activeSelf != on) soundOn.SetActive(on);
        if (soundOff.activeSelf == on) soundOff.SetActive(!on);
    }

    protected override bool hearsBackKey => true;

    public override void OnBackKeyEvent()
    {
        Storage.SaveConfig();
        if (Engine.app.platform == RuntimePlatform.Android) BrambleAds.invokeAds(BrambleAds.BA_LEAVE_GAME, "");
    }

    public void OnAnimationEvent(string eventName)
    {
        if (eventName == AnimInAfterEvent) OnAnimInAfter();
    }

    /// <summary>End of the entrance: the first one in a run sets up the daily reminder, unless the player declined it.</summary>
    public void OnAnimInAfter()
    {
        if (firstIn) return;
        firstIn = true;
        if (Storage.ReadConfig(RefuseNotification, "false") == "false") RequestLocalNotice();
    }

    public void RequestLocalNotice()
    {
        if (Engine.app.platform != RuntimePlatform.IPhonePlayer)
        {
            AddNotification();
            return;
        }
        BrambleNativeInstance? bridge = UIManager.selfInstance?.BNinstance;
        if (bridge != null)
        {
            noticeAnswer ??= OnRequestLocalNotice;
            bridge.mCallBack -= noticeAnswer;
            bridge.mCallBack += noticeAnswer;
        }
        BrambleNative.invokeNative(BrambleNative.BN_REQUEST_LOCALNOTICE, "");
    }

    /// <summary>The permission answer; other callbacks pass by and the handler keeps waiting.</summary>
    public void OnRequestLocalNotice(int type, string msg)
    {
        if (type != BrambleNative.IG_GRANTEDNOTIFICATION) return;
        if (msg == "true") AddNotification();
        else Storage.WriteConfig(RefuseNotification, "true");
        BrambleNativeInstance? bridge = UIManager.selfInstance?.BNinstance;
        if (bridge != null && noticeAnswer != null) bridge.mCallBack -= noticeAnswer;
    }

    public void AddNotification()
    {
        BrambleNative.invokeNative(BrambleNative.BN_ADD_LOCALNOTICE, NativeMessages.LocalNotice());
        Storage.WriteConfig(RefuseNotification, "false");
    }

    /// <summary>The Christmas logo while the Christmas theme is on in its season, else the ordinary one.</summary>
    public void SwitchSpTheme()
    {
        bool christmas = GameUser.Instance.nowTheme == ThemeSeason.ChristmasTheme && ThemeSeason.IsChristmasSeason(Engine.clock.Now);
        if (spTheme1.activeSelf != christmas) spTheme1.SetActive(christmas);
        if (commonLogo.activeSelf == christmas) commonLogo.SetActive(!christmas);
    }
}
