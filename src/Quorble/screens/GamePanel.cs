using System.Collections;
using System.Numerics;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Services;

namespace Quorble.Screens;

/// <summary>
/// The screen a game is played on: starts a game whenever it is shown, rolls the score, runs the
/// play clock, carries the item bar, the guide hand and the tip button, pauses, saves the unfinished
/// board, and at game over takes the share picture and moves on.
/// </summary>
public sealed partial class GamePanel : BasePanel, IGameScreen, IThemed
{
    // Lays itself out in the window it gets.
    public override bool fitsWindow => false;

    public const float VideoPollInterval = 5f;
    public const float TipIdleTime = 15f;
    public const float BottomOverlap = 80f;
    public const float ThemeButtonDrop = 20f;
    public const float ThemeButtonRestY = 82f;
    public const string EndRoutine = "GameEnd";

    public Color pinkActiveColor = Color.Hex("#FF5C9A");
    public Color yellowActiveColor = Color.Hex("#FFD23F");
    public Color deactiveColor = Color.Hex("#7A8299");
    public Label labTipCount = null!;
    public Image tipStatus0 = null!, tipStatus1 = null!;
    public Image tipImg = null!;
    public SceneObject lightGo = null!, removeGo = null!, undoGo = null!;
    public Image undoImg = null!;
    public Sprite undoEnable, undoDisable;
    public SceneObject cancelGo = null!;
    public SceneObject guideHand = null!;
    public SceneObject topRect = null!, bottomRect = null!;
    public SceneObject gameGo = null!;
    public SceneObject costTimeGo = null!;
    public SceneObject labFreeGo = null!;
    public Label labNow = null!;
    public Label labCostTim = null!;
    public Label txtGuide = null!;
    /// <summary>Remove mode's hint under the cancel button: one line under a bar, two in a side column.</summary>
    public Label labRemoveTip = null!;
    /// <summary>The value the score counter is rolling through towards <see cref="PlaySession.Score"/>.</summary>
    public long nowScore;
    public float emptyTouchTime;
    public bool isVideoCache;
    public float videoCheckTime;

    public Game game = null!;
    public Button btnPause = null!, btnLight = null!, btnRemove = null!, btnUndo = null!, btnCancel = null!, btnTips = null!;

    private int arrangedVersion = -1;
    private bool wide;
    private float boardScale = 1f;
    private int shownClockSecond = -1;
    private int shownTipSecond = int.MinValue;
    private Action<bool>? tipVideoDone;

    protected internal override void Awake()
    {
        btnPause.onClick += OnPause;
        btnLight.onClick += OnLight;
        btnRemove.onClick += OnRemove;
        btnUndo.onClick += OnUndo;
        btnCancel.onClick += OnCancel;
        btnTips.onClick += OnTips;
        tipVideoDone = ok => { if (ok) OnTipVideoWatched(); };
        game.gamePanel = this;
        game.guideLayout = GuideSteps.instance;
        GroupItemCaptions();
        WireItemTips();
        GameUser.session = game.Session;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(GameUser.session, game.Session)) GameUser.session = null;
    }

    private static readonly string[] itemCaptions = ["labLight", "labRemove", "labUndo", "labFree"];

    /// <summary>The item row's captions read as one row: one text size, set by the longest word of the language.</summary>
    private void GroupItemCaptions()
    {
        var captions = new List<Label>(itemCaptions.Length);
        foreach (string name in itemCaptions)
            if (bottomRect.Find(name)?.GetComponent<Label>() is Label l) captions.Add(l);
        Label[] row = captions.ToArray();
        foreach (Label l in row) l.sizeGroup = row;
    }

    /// <summary>The game on this screen's board.</summary>
    public PlaySession session => game.Session;

    protected internal override void OnEnable()
    {
        // The caption is shown first so the panel's relabelling reaches it too.
        txtGuide.gameObject.SetActive(true);
        cancelGo.SetActive(false);
        base.OnEnable();
        gameGo.SetActive(true);
        UpdateLevel();
        Arrange();
        PlaceThemeButton(null, show: true);
        UpdateTipStatus1();
        Base._instance?.UpdateCount();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A game left for the menu or the result screen is not ended again by a sequence still waiting.
        StopRoutine(EndRoutine);
        gameGo.SetActive(false);
        // The reward video a daily put away is back on every other screen.
        ShowVideoOffers(true);
        PlaceThemeButton(ThemeButtonRestY, show: null);
    }

    /// <summary>Starts a game from the player record: the saved board, the guide or a new board.</summary>
    public void UpdateLevel()
    {
        StopRoutine(EndRoutine);
        guideHand.SetActive(false);
        txtGuide.gameObject.SetActive(false);
        labNow.gameObject.SetActive(true);
        costTimeGo.SetActive(true);
        GameUser user = GameUser.Instance;
        // A daily is dealt afresh beside the saved classic game, with its own helpers and no video, so every player's result compares.
        bool daily = game.dailyNumber > 0;
        if (!daily) user.BeginGame();
        session.Begin(daily ? 0 : user.lastRecord, daily ? 0 : user.lastTime);
        ShowVideoOffers(!daily);
        nowScore = session.Score;
        ShowScore(nowScore);
        ShowClock(force: true);
        game.GameInit();
    }

    public void UpdateGuideHand(bool isShow, Vector2 newPos)
    {
        if (guideHand.activeSelf != isShow) guideHand.SetActive(isShow);
        if (isShow) guideHand.anchoredPosition = gameGo.anchoredPosition + (newPos + HandOffset) * boardScale;
        if (txtGuide.gameObject.activeSelf != isShow) txtGuide.gameObject.SetActive(isShow);
        if (labNow.gameObject.activeSelf == isShow) labNow.gameObject.SetActive(!isShow);
    }

    public void ResetIdleClock() => emptyTouchTime = 0;

    protected internal override void Update(float dt)
    {
        // The window changed shape: follow it at once, mid-drag or mid-animation alike.
        if (arrangedVersion != Screen.version) Arrange();
        // Counts change under the reward's news too: the bar shows them as they are.
        ShowItemFaces(force: false);
        if (PlayHold.active) return;
        if (game.status == PLAYSTATUS.RUN)
        {
            session.Tick(dt);
            ShowClock(force: false);
            PollVideo(dt);
            UpdateTipIndicator(dt);
        }
        long target = session.Score;
        if (nowScore != target)
        {
            long step = (long)((double)(target - nowScore) * 0.2);
            if (Math.Abs(step) > 1) nowScore += step;
            else nowScore = target;
            ShowScore(nowScore);
        }
    }

    private void PollVideo(float dt)
    {
        if (isVideoCache) return;
        videoCheckTime += dt;
        if (videoCheckTime < VideoPollInterval) return;
        videoCheckTime = 0;
        if (Base._instance?.IsRewardReady() != true) return;
        isVideoCache = true;
        tipImg.color = pinkActiveColor;
    }

    private void UpdateTipIndicator(float dt)
    {
        long lockEnd = GameUser.Instance.lastTipTimeCount;
        int now = utils.CurrentSeconds();
        if (lockEnd != 0 && lockEnd >= now)
        {
            long left = lockEnd - now;
            if (left != shownTipSecond)
            {
                shownTipSecond = (int)Math.Min(left, int.MaxValue);
                labTipCount.text = ClockText(left);
            }
            tipStatus0.gameObject.SetActive(false);
            tipStatus1.gameObject.SetActive(false);
            return;
        }
        if (isVideoCache) emptyTouchTime += dt;
        if (shownTipSecond != int.MinValue)
        {
            shownTipSecond = int.MinValue;
            labTipCount.text = "";
        }
        tipStatus0.gameObject.SetActive(emptyTouchTime < TipIdleTime);
        tipStatus1.gameObject.SetActive(emptyTouchTime >= TipIdleTime);
    }

    protected internal override void OnLanguageChanged()
    {
        ShowScore(nowScore);
        FitRemoveTip();
    }

    /// <summary>The hint in the player's language, on two lines where the side column is too narrow for one.</summary>
    private void FitRemoveTip()
    {
        string text = Localization.getLocalString(labRemoveTip.gameObject.name, labRemoveTip.text.Replace('\n', ' ')).Replace("\\n", "\n", StringComparison.Ordinal);
        labRemoveTip.text = wide ? PanelLayout.InTwoLines(text) : text;
    }

    private void ShowScore(long score) => labNow.text = score.ToString("N0", Localization.NumberCulture);

    private void ShowClock(bool force)
    {
        float clock = session.PlayTime;
        int second = clock <= 0 ? 0 : (int)Math.Min(MathF.Floor(clock), int.MaxValue);
        if (!force && second == shownClockSecond) return;
        shownClockSecond = second;
        labCostTim.text = ClockText(second);
    }

    /// <summary>Minutes with at least two digits, a colon, seconds with two: 65.3 s is "01:05", 6000 s "100:00".</summary>
    public static string ClockText(double seconds)
    {
        long t = seconds <= 0 ? 0 : (long)Math.Floor(seconds);
        return (t / 60).ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + ":" +
               (t % 60).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- game over ----

    public void GameFinish()
    {
        isEnd = true;
        // The finished board is kept until its end is recorded: a game closed before that comes back to its end.
        GameUser.Instance.SaveLastGameData(game);
        StartRoutine(EndRoutine, EndSequence());
    }

    private IEnumerator EndSequence()
    {
        yield return Wait.Seconds(0.1f);
        string? picture = SharePicture.Prepare();
        // The capture reads the frame once it has been drawn.
        yield return Wait.EndOfFrame;
        if (picture != null) SharePicture.Write(picture);
        yield return Wait.Seconds(0.5f);
        GameUser user = GameUser.Instance;
        // An offer that was still up when the game was closed is this game's one revive, offered again.
        // A daily offers no revive: its results compare.
        if (game.dailyNumber == 0 && (user.isNewGame || user.reviveOpen) && Base._instance?.IsRewardReady() == true)
        {
            user.isNewGame = false;
            user.reviveOpen = true;
            GameUser.Save();
            ShowReviveScreen();
        }
        else
        {
            ToPassPanel();
        }
    }

    public void ToPassPanel()
    {
        isEnd = false;
        GameUser user = GameUser.Instance;
        if (user.reviveOpen)
        {
            // Declined: stored before the result records the game, so no later start can revive a recorded game.
            user.reviveOpen = false;
            GameUser.Save();
        }
        ShowResultScreen();
    }

    public void GameRevive()
    {
        isEnd = false;
        GameUser.Instance.reviveOpen = false;
        // Saves the re-sorted board with the offer used up.
        game.Revive();
    }

    // ---- pause ----

    public void OnPause()
    {
        if (PauseLocked) return;
        isEnd = true;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        // A chain held through the pause would merge on a release after it: it goes now.
        game.DropChain();
        GameUser.Instance.SaveLastGameData(game);
        ShowPauseScreen();
        game.status = PLAYSTATUS.STOP;
    }

    public void OnResume()
    {
        isEnd = false;
        PlaceThemeButton(null, show: true);
        game.status = PLAYSTATUS.RUN;
    }

    public void OnRestart()
    {
        isEnd = false;
        // A daily dealt again leaves the saved classic game alone.
        if (game.dailyNumber == 0)
        {
            GameUser.Instance.ClearLastGameData();
            GameUser.Save();
        }
        UpdateLevel();
    }

    public void OnClose()
    {
        isEnd = true;
        gameObject.SetActive(false);
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused && game.status != PLAYSTATUS.STOP) GameUser.Instance.SaveLastGameData(game);
    }

    protected override bool hearsBackKey => true;

    /// <summary>
    /// Back lets go of a chain being drawn first, then leaves an item mode as its cancel button does;
    /// only then does it pause.
    /// </summary>
    public override void OnBackKeyEvent()
    {
        if (!isEnd && game.DropChain()) return;
        if (cancelGo.activeInHierarchy)
        {
            OnCancel();
            return;
        }
        OnPause();
    }

    public override void OnKeyPressed(Key key)
    {
        switch (key)
        {
            case Key.L: PressByKey(btnLight); break;
            case Key.R: PressByKey(btnRemove); break;
            case Key.U: PressByKey(btnUndo); break;
            case Key.Z when Input.ctrlHeld: PressByKey(btnUndo); break;
            case Key.P: PressByKey(btnPause); break;
            case Key.Backspace: if (!ItemsLocked) game.DropLastLink(); break;
            default:
                if (!ItemsLocked && BoardKeys.StepOf(key) is FocusStep step) game.MoveFocus(step);
                break;
        }
    }

    /// <summary>The pad on the board in play; false when the button has nothing to do here (B with no chain goes back).</summary>
    public bool OnPadButton(PadButton b)
    {
        if (ItemsLocked) return b != PadButton.B;
        switch (b)
        {
            case PadButton.A: game.SelectOrMergeFocus(); return true;
            case PadButton.B: return game.DropLastLink();
            case PadButton.X: PressByKey(btnLight); return true;
            case PadButton.Y: PressByKey(btnUndo); return true;
            case PadButton.LeftShoulder:
            case PadButton.RightShoulder: PressByKey(btnRemove); return true;
            case PadButton.Start: PressByKey(btnPause); return true;
            default: return false;
        }
    }

    public void MovePadFocus(FocusStep step)
    {
        if (!ItemsLocked) game.MoveFocus(step);
    }

    public override bool keepsArrows => true;
    public override bool hasBoardStop => true;

    /// <summary>On the board in play Space starts and extends the chain, Enter merges it.</summary>
    public override bool TakesKey(Key key)
    {
        if (ItemsLocked) return false;
        if (key == Key.Space) game.SelectFocus();
        else if (key == Key.Enter) game.MergeStanding();
        else return false;
        return true;
    }

    /// <summary>A key does what its button does, and nothing while the button is hidden.</summary>
    private static void PressByKey(Button b)
    {
        if (b.gameObject.activeInHierarchy) b.Click();
    }

    // ---- where this screen meets the others ----

    /// <summary>The pictures that carry their own colour follow the theme too.</summary>
    public void Repaint(Palette p)
    {
        bool disabledShown = undoImg.sprite == undoDisable;
        undoDisable = DisabledUndo(p);
        if (disabledShown) undoImg.sprite = undoDisable;
        ShowItemFaces(force: true);
        pinkActiveColor = p.badge;
        if (isVideoCache) tipImg.color = pinkActiveColor;
    }

    /// <summary>The top bar's theme button follows the item bar: to <paramref name="y"/> when given, shown or not.</summary>
    private static void PlaceThemeButton(float? y, bool? show)
    {
        TopPanel? top = UIManager.selfInstance?.topPanel;
        if (top == null) return;
        if (y is float height) top.UpdateThemeBtn(height);
        if (show is bool shown) top.SwitchThemeBtn(shown);
    }

    private void ShowPauseScreen() => UIManager.selfInstance?.pausePanel?.gameObject.SetActive(true);

    /// <summary>The revive offer over this screen, which stays beneath with the game ended.</summary>
    private void ShowReviveScreen()
    {
        RevivePanel? revive = UIManager.selfInstance?.revivePanel;
        if (revive == null)
        {
            ToPassPanel();
            return;
        }
        revive.gameObject.SetActive(true);
    }

    private void ShowResultScreen()
    {
        PassPanel? result = UIManager.selfInstance?.passPanel;
        if (result == null) return;
        result.finishedGame = session;
        NextPanel(result.gameObject);
    }
}
