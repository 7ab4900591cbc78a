using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// Shown over the stopped game: resume, restart, home, settings and the sound switch. It picks the
/// entrance of its own next showing before it leaves: back from the settings it slides in (2),
/// every other way it enters as usual (0).
/// </summary>
public sealed partial class PausePanel : BasePanel
{
    private const int PANEL_IN_STANDARD = 0;

    public SceneObject soundOn = null!;
    public SceneObject soundOff = null!;

    public Button btnResume = null!, btnRestart = null!, btnHome = null!, btnSetting = null!;
    public Button btnSoundOn = null!, btnSoundOff = null!;

    private Function? resumeGame;
    private Function? restartGame;

    protected internal override void Awake()
    {
        btnResume.onClick += OnResume;
        btnRestart.onClick += OnRestart;
        btnHome.onClick += OnBack;
        btnSetting.onClick += OnSetting;
        // The face that shows the sound on switches it off, and the other way round.
        btnSoundOn.onClick += () => OnSoundSwitch(false);
        btnSoundOff.onClick += () => OnSoundSwitch(true);
        resumeGame = () => Leave(g => g.OnResume());
        restartGame = () => Leave(g => g.OnRestart());
        primary = btnResume;
    }

    protected internal override void OnEnable()
    {
        // The face first, so the panel's relabelling reaches the one shown.
        ShowSoundFace();
        base.OnEnable();
        PanelLinks.ShowThemeButton();
    }

    protected override bool hearsBackKey => true;

    public override void OnBackKeyEvent() => OnResume();

    public void OnResume()
    {
        if (!BeginLeaving(PANEL_IN_STANDARD)) return;
        NextFunction(resumeGame!);
    }

    public void OnRestart()
    {
        if (!BeginLeaving(PANEL_IN_STANDARD)) return;
        NextFunction(restartGame!);
    }

    /// <summary>Home: the game screen goes at once (its board stays saved), then the menu follows.</summary>
    public void OnBack()
    {
        if (!BeginLeaving(PANEL_IN_STANDARD)) return;
        GamePanel? game = UIManager.selfInstance?.gamePanel;
        game?.OnClose();
        SceneObject? home = PanelLinks.HomeScreen();
        if (home != null) NextPanel(home);
    }

    public void OnSetting()
    {
        if (!BeginLeaving(PANEL_IN_ALT)) return;
        SettingPanel? settings = UIManager.selfInstance?.settingPanel;
        if (settings != null) NextPanel(settings.gameObject);
    }

    public void OnSoundSwitch(bool isOpen)
    {
        if (isEnd) return;
        AudioSystem.SwitchSound(isOpen);
        ShowSoundFace();
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
    }

    /// <summary>The common start of the four ways out: nothing while leaving, else the sound and the next entrance.</summary>
    private bool BeginLeaving(int nextEntrance)
    {
        if (isEnd) return false;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        PANEL_IN = nextEntrance;
        return true;
    }

    /// <summary>Hides this panel first, so its next showing starts clean, then lets the game go on.</summary>
    private void Leave(Action<GamePanel> then)
    {
        gameObject.SetActive(false);
        GamePanel? game = UIManager.selfInstance?.gamePanel;
        if (game != null) then(game);
    }

    private void ShowSoundFace() => PanelLinks.ShowSoundFace(soundOn, soundOff);
}
