using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Services;

namespace Quorble.Screens;

/// <summary>
/// The settings: sound, the daily reminder (an Android phone only; elsewhere the rate button takes
/// its place), the leaderboard and the links. Closing it goes back to whichever screen opened it.
/// </summary>
public sealed partial class SettingPanel : BasePanel
{
    public SceneObject soundOn = null!;
    public SceneObject soundOff = null!;
    public SceneObject notfiOnGo = null!;
    public SceneObject notfiOffGo = null!;
    public SceneObject rateGo = null!;

    public static string ANDROID_LEADERBOARD => BuildSettings.LeaderboardFor(iPhone: false);
    public static string IOS_LEADERBOARD => BuildSettings.LeaderboardFor(iPhone: true);

    public Button btnClose = null!, btnSoundOn = null!, btnSoundOff = null!, btnNotifyOn = null!, btnNotifyOff = null!;
    public Button btnRank = null!, btnRate = null!, btnFbLike = null!, btnTwitter = null!, btnMoreGame = null!;
    public Button btnLanguage = null!;
    public Label labLangValue = null!;
    public Button btnPalette = null!;
    public Label labPaletteValue = null!;
    public Button btnMotionReducedOn = null!, btnMotionReducedOff = null!;

    protected internal override void Awake()
    {
        btnClose.onClick += OnClose;
        btnSoundOn.onClick += () => OnSoundSwitch(false);
        btnSoundOff.onClick += () => OnSoundSwitch(true);
        btnNotifyOn.onClick += () => OnNotificationSwitch(false);
        btnNotifyOff.onClick += () => OnNotificationSwitch(true);
        btnRank.onClick += OnRank;
        btnStats.onClick += OnStats;
        btnRate.onClick += OnRate;
        btnFbLike.onClick += OnFbLike;
        btnTwitter.onClick += OnTwitter;
        btnMoreGame.onClick += OnMoreGame;
        btnLanguage.onClick += OnLanguage;
        btnPalette.onClick += OnPalette;
        btnMotionReducedOn.onClick += () => OnReduceMotion(false);
        btnMotionReducedOff.onClick += () => OnReduceMotion(true);
        HookChainByClicks();
        HookTextSize();
        HookOnline();
        primary = btnClose;
        ShowPlatformRows();
    }

    /// <summary>Once per run: an Android phone gets the reminder switch in the rate button's place.</summary>
    private void ShowPlatformRows()
    {
        bool android = Engine.app.platform == RuntimePlatform.Android;
        rateGo.SetActive(!android);
        bool wanted = android && Storage.ReadConfig(Storage.TypeRefuseNotification, "false") == "false";
        notfiOnGo.SetActive(android && wanted);
        notfiOffGo.SetActive(android && !wanted);
    }

    protected internal override void OnEnable()
    {
        // The faces first, so the panel's relabelling reaches the ones shown.
        PanelLinks.ShowSoundFace(soundOn, soundOff);
        ShowMotionFace();
        base.OnEnable();
        ShowLanguage();
        ShowPalette();
        ShowChainByClicks();
        ShowTextSize(relabel: true);
        PanelLinks.ShowThemeButton();
    }

    protected internal override void Update(float dt) => ShowTextSize();

    /// <summary>The list of languages over this screen.</summary>
    public void OnLanguage()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        UIManager.selfInstance?.languagePanel?.gameObject.SetActive(true);
    }

    protected internal override void OnLanguageChanged()
    {
        ShowLanguage();
        ShowPalette();
        ShowTextSize(relabel: true);
    }

    /// <summary>The next tile colours, on the board at once (a paused game's tiles too) and kept for the next start.</summary>
    public void OnPalette()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        TilePalettes.Choose((TilePalettes.Current + 1) % TilePalettes.Count);
        Game.main?.RepaintLevels();
        ShowPalette();
    }

    public void OnReduceMotion(bool reduce)
    {
        if (isEnd) return;
        Motion.Reduce(reduce);
        ShowMotionFace();
        LocalizationLabel();
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
    }

    private void ShowMotionFace()
    {
        bool reduced = Motion.reduced;
        if (btnMotionReducedOn.gameObject.activeSelf != reduced) btnMotionReducedOn.gameObject.SetActive(reduced);
        if (btnMotionReducedOff.gameObject.activeSelf == reduced) btnMotionReducedOff.gameObject.SetActive(!reduced);
    }

    private void ShowPalette()
    {
        int p = TilePalettes.Current;
        labPaletteValue.text = Localization.getLocalString(TilePalettes.NameKeys[p], TilePalettes.Names[p]);
    }

    /// <summary>
    /// The language in use: "System" while the game follows the computer and speaks its language,
    /// otherwise that language's name (a --lang run speaks another than the one kept).
    /// </summary>
    private void ShowLanguage()
    {
        int inUse = Localization.instance.curIndex;
        bool followsComputer = LanguagePanel.ChosenRow() == 0 && inUse == Localization.SystemIndex();
        labLangValue.text = followsComputer
            ? Localization.getLocalString("labLangSystem", "System")
            : LanguagePanel.LanguageName(inUse);
    }

    protected override bool hearsBackKey => true;

    public override void OnBackKeyEvent() => OnClose();

    /// <summary>Back to the screen that opened the settings.</summary>
    public void OnClose()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        BasePanel? opener = UIManager.selfInstance?.prePanel;
        if (opener == null || ReferenceEquals(opener, this)) opener = FallbackOpener();
        if (opener != null) NextPanel(opener.gameObject);
    }

    /// <summary>Settings shown without an opener (never in play) close to the home screen rather than stay.</summary>
    private static BasePanel? FallbackOpener()
    {
        SceneObject? home = PanelLinks.HomeScreen();
        return home?.GetComponent<BasePanel>();
    }

    public void OnSoundSwitch(bool isOpen)
    {
        if (isEnd) return;
        AudioSystem.SwitchSound(isOpen);
        PanelLinks.ShowSoundFace(soundOn, soundOff);
        // The face just shown was hidden when the panel was relabelled.
        LocalizationLabel();
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
    }

    public void OnNotificationSwitch(bool isOpen)
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        notfiOnGo.SetActive(isOpen);
        notfiOffGo.SetActive(!isOpen);
        LocalizationLabel();
        if (isOpen)
        {
            PanelLinks.RequestLocalNotice();
            return;
        }
        NativeRequests.RemoveLocalNotice();
        Storage.WriteConfig(Storage.TypeRefuseNotification, "true");
    }

    public void OnRank()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        NativeRequests.ShowRank(Game.main?.Session);
    }

    public Button btnStats = null!;

    /// <summary>The statistics over the settings.</summary>
    public void OnStats()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        StatsPanel.Show();
    }

    public void OnRate() => Link(NativeRequests.Link.Rate);
    public void OnFbLike() => Link(NativeRequests.Link.Like);
    public void OnTwitter() => Link(NativeRequests.Link.Follow);
    public void OnMoreGame() => Link(NativeRequests.Link.MoreGames);

    private void Link(NativeRequests.Link which)
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        NativeRequests.Open(which);
    }
}
