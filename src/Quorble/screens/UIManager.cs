using Quorble.Bridge;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The hub of the scene: runs the one-time start, holds every screen, the bridges and the key
/// listener, and re-seeds the shared random generator every 5 seconds.
/// </summary>
public sealed class UIManager : Component
{
    public const float ReseedInterval = 5f;

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public UIManager? selfInstance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static UIManager? selfInstance { get => runState.selfInstance; set => runState.selfInstance = value; }

    public SceneObject? canvas;
    // The screens, set by the scene's builder.
    public MenuPanel? menuPanel;
    public GamePanel? gamePanel;
    public PausePanel? pausePanel;
    public RevivePanel? revivePanel;
    public SettingPanel? settingPanel;
    public LanguagePanel? languagePanel;
    public ControlsPanel? controlsPanel;
    public PassPanel? passPanel;
    public RatePanel? ratePanel;
    public RewardPopup? rewardPopup;
    public BkgPanel? bkgPanel;
    public TopPanel? topPanel;
    public KeyBoardListener? kbl;
    public BrambleNativeInstance? BNinstance;
    public BrambleAdsInstance? BAinstance;
    internal BasePanel? curMainPanel;
    internal BasePanel? prePanel;
    private float resetRandomTim;

    public BasePanel? CurrentMainPanel => curMainPanel;
    public BasePanel? PreviousPanel => prePanel;

    protected internal override void Awake()
    {
        InitScript.InitAll();
        BNinstance = Scene.FindObjectOfType<BrambleNativeInstance>(includeInactive: true);
        BAinstance = Scene.FindObjectOfType<BrambleAdsInstance>(includeInactive: true);
        kbl = Scene.FindObjectOfType<KeyBoardListener>(includeInactive: true);
        canvas = Scene.root;
        selfInstance = this;
    }

    protected internal override void Update(float dt)
    {
        resetRandomTim += dt;
        if (resetRandomTim < ReseedInterval) return;
        resetRandomTim = 0;
        UpdateRandomState(-1);
    }

    /// <summary>Re-seeds the shared generator: -1 makes up an unpredictable seed; a fixed --seed is left alone.</summary>
    public static void UpdateRandomState(int seed)
    {
        if (seed != -1)
        {
            GameRandom.InitState(seed);
            return;
        }
        if (GameRandom.seedFixed) return;
        int hash = Guid.NewGuid().GetHashCode();
        // Math.Abs throws on int.MinValue; that one hash stays as it is.
        int h = hash == int.MinValue ? hash : Math.Abs(hash);
        int t = (int)(Engine.clock.Now.Ticks % 1000000 / 100);
        GameRandom.InitState(unchecked(h + t));
    }

    /// <summary>The scene's manager, whether or not it has registered itself yet.</summary>
    public static UIManager? Find() => selfInstance != null && !selfInstance.gameObject.isDestroyed
        ? selfInstance
        : Scene.FindObjectOfType<UIManager>(includeInactive: true);
}
