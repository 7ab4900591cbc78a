using Quorble.Bridge;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Services;

namespace Quorble.Screens;

/// <summary>
/// The one way the game starts, for the window, the headless host and every test: the host has
/// given the engine its services and opened the store; this builds the scene in start-up order
/// and shows the first screen.
/// </summary>
public static class GameBoot
{
    /// <summary>Builds the scene and shows the first screen. Returns the screen manager.</summary>
    public static UIManager Start()
    {
        SceneObject canvas = Scene.root;
        InterfaceScale.Load();
        // Every layout is built under one palette; the menu paints the player's theme when it starts.
        Theme.palette = Theme.buildPalette;
        // Found by the screen manager when it is created, so they come first.
        Ui.Node("KeyBoardListener", canvas, default, default).AddComponent<KeyBoardListener>();
        Ui.Node("PadListener", canvas, default, default).AddComponent<PadListener>();
        Ui.Node(BrambleNative.ObjectName, canvas, default, default).AddComponent<BrambleNativeInstance>();
        Ui.Node(BrambleAds.ObjectName, canvas, default, default).AddComponent<BrambleAdsInstance>();
        Game.gameExtraLevelSource ??= RemoteGameExtraLevel;
        Ui.Node("AnalyticsHooks", canvas, default, default).AddComponent<AnalyticsHooks>();
        UIManager manager = Ui.Node("UIManager", canvas, default, default).AddComponent<UIManager>();
        Ui.Node("RewardCounters", canvas, default, default).AddComponent<RewardScriptableObject>();
        ADManager.Build(canvas);
        Base counters = Ui.Node("Base", canvas, default, default).AddComponent<Base>();

        // Screens, in drawing order: later ones cover earlier ones.
        manager.bkgPanel = BkgPanel.Build(canvas);
        manager.gamePanel = GamePanel.Build(canvas, counters);
        manager.menuPanel = MenuPanel.Build(canvas, manager.bkgPanel);
        manager.topPanel = TopPanel.Build(canvas, manager.bkgPanel);
        manager.pausePanel = PausePanel.Build(canvas);
        manager.revivePanel = RevivePanel.Build(canvas);
        manager.passPanel = PassPanel.Build(canvas, manager.gamePanel.game);
        manager.settingPanel = SettingPanel.Build(canvas);
        manager.languagePanel = LanguagePanel.Build(canvas);
        OnlinePanel.Build(canvas);
        DisplayNamePopup.Build(canvas);
        FirstName.Build(canvas);
        manager.ratePanel = RatePanel.Build(canvas);
        manager.rewardPopup = RewardPopup.Build(canvas);
        Ui.Node("ScreenCapture", canvas, default, default).AddComponent<ScreenTexture2DReadPixels>();
        VideoOverlay.Build(canvas);
        LeaderboardPanel.Build(canvas);
        StatsPanel.Build(canvas);
        // Over the statistics, whose list opens replays.
        ReplayPanel.Build(canvas);
        UIMessage.Build(canvas);
        Ui.Node("SaveProblemToast", canvas, default, default).AddComponent<SaveProblemToast>();
        PadKeyboard.Build(canvas);
        manager.controlsPanel = ControlsPanel.Build(canvas);
        Tooltip.Build(canvas);
        FocusRing.Build(canvas);

        FitScreens(canvas);

        // Showing a panel relabels only what is in sight then; a part it shows later (remove mode's
        // cancel row, a switch's other face) must already speak the player's language.
        BasePanel.LocalizeLabels(canvas, includeInactive: true);
        ShowFirstScreen(manager);
        return manager;
    }

    /// <summary>
    /// Every screen that does not arrange itself shrinks to fit a window that holds less than it needs
    /// (a large interface scale), so nothing of it is ever cut off; one that reflows has its own fit.
    /// </summary>
    private static void FitScreens(SceneObject canvas)
    {
        for (int i = 0; i < canvas.childCount; i++)
        {
            SceneObject o = canvas.GetChild(i);
            if (o.GetComponent<FitToWindow>() != null) continue;
            BasePanel? panel = o.GetComponent<BasePanel>();
            bool screen = panel is { fitsWindow: true } || o.GetComponent<RewardPopup>() != null;
            if (!screen) continue;
            bool wholeCanvas = panel is { fitsWholeCanvas: true };
            FitToWindow fit = FitToWindow.On(o, wholeCanvas ? Scene.canvasSize : default);
            // As the canvas itself shrinks into the window (Screen.canvasFit), with the top bar.
            if (wholeCanvas) fit.margin = 0f;
        }
    }

    /// <summary>The remote settings' extra term for the new-tile cap, read at each refill.</summary>
    private static int RemoteGameExtraLevel() => UIManager.selfInstance?.BAinstance?.adData.gameExtraLevel ?? 0;

    private static void ShowFirstScreen(UIManager manager)
    {
        // The backdrop and the top bar stay shown for the life of the scene.
        manager.bkgPanel!.gameObject.SetActive(true);
        manager.topPanel!.gameObject.SetActive(true);
        BasePanel first = manager.menuPanel!;
        manager.curMainPanel = first;
        first.gameObject.SetActive(true);
    }
}
