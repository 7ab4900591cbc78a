using System.Collections;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Screens;

/// <summary>
/// The end of a game: praises the player, counts the score up, keeps the best score, forgets the
/// finished board, reports to the leaderboard, and offers another game, home, settings, sharing,
/// the leaderboard and more games. Back from the settings it shows the final state at once.
/// </summary>
public sealed partial class PassPanel : BasePanel
{
    // Its bottom row stands just above the top bar's corner buttons.
    public override bool fitsWholeCanvas => true;

    public const string GrowRoutine = "GrowTime";
    public const int CountFrames = 60;
    public const float CountDelay = 0.2f;
    public const float UnlockDelay = 0.1f;
    public const string TitleFallback = "AWESOME!";

    public Label labTitle = null!;
    public Label labNow = null!;
    public Label labBest = null!;
    public int cacheGameAdRet;
    public readonly string[] praises = ["txtPass0", "txtPass1", "txtPass2", "txtPass3"];

    /// <summary>The title's entry animation.</summary>
    public Animator titleAnim = null!;
    public Button btnGoOn = null!, btnHome = null!, btnSetting = null!, btnShare = null!, btnRank = null!, btnMoreGame = null!;
    /// <summary>Watches the finished game again.</summary>
    public Button btnReplay = null!;
    /// <summary>The board whose finished games this screen shows.</summary>
    public Game board = null!;

    /// <summary>The game that has just ended, handed over by the game screen that shows this screen; read once.</summary>
    public IPlaySession? finishedGame;

    private string titleKey = "txtPass3";
    private static readonly WaitSeconds countDelay = new(CountDelay);
    private static readonly WaitSeconds unlockDelay = new(UnlockDelay);

    protected internal override void Awake()
    {
        btnGoOn.onClick += OnGoOn;
        btnHome.onClick += OnClose;
        btnSetting.onClick += OnSetting;
        btnShare.onClick += OnShare;
        btnRank.onClick += OnRank;
        btnMoreGame.onClick += OnMoreGame;
        btnReplay.onClick += OnReplay;
        btnStats.onClick += OnStats;
        primary = btnGoOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UIManager? manager = UIManager.selfInstance;
        BasePanel? from = manager?.prePanel;
        IPlaySession? finished = finishedGame;
        finishedGame = null;
        if (finished != null) ShowFinishedGame(finished);
        else if (from != null && ReferenceEquals(from, manager!.settingPanel)) ShowAgain(Score);
        PanelLinks.ShowThemeButton();
    }

    /// <summary>A game has just ended: best score, record, reports, then the count-up with the buttons locked.</summary>
    private void ShowFinishedGame(IPlaySession game)
    {
        dailyShare = null;
        if (board.dailyNumber > 0)
        {
            ShowFinishedDaily(game);
            return;
        }
        long score = game.Score;
        GameUser user = GameUser.Instance;
        long best = user.bestRecord;
        if (best < score)
        {
            titleKey = praises[GameRandom.Range(0, 3)];
            labTitle.text = Localization.getLocalString(titleKey, TitleFallback);
            user.bestRecord = score;
            labBest.gameObject.SetActive(false);
        }
        else
        {
            titleKey = praises[3];
            labTitle.text = Localization.getLocalString(titleKey, TitleFallback);
            labBest.text = Localization.getLocalString("txtBest", "Best") + ":" + ScoreText(best);
            labBest.gameObject.SetActive(true);
        }
        isEnd = true;
        labTitle.gameObject.SetActive(false);
        FinishedGame finished = FinishedGames.Of(board, game, user, Engine.clock.UtcNow);
        user.ClearLastGameData();
        GameUser.Save();
        NativeRequests.ReportFinishedGame(finished, user.bestRecord);
        WatchOnlineRank(finished.id);
        StopRoutine(GrowRoutine);
        StartRoutine(GrowRoutine, GrowTime());
    }

    protected internal override void OnLanguageChanged()
    {
        labTitle.text = Localization.getLocalString(titleKey, TitleFallback);
        if (onlineRank > 0 && rankGameId == 0) ShowOnlineRank();
        if (dailyShare != null) ShowDailyStanding();
        else if (labBest.gameObject.activeSelf) labBest.text = Localization.getLocalString("txtBest", "Best") + ":" + ScoreText(GameUser.Instance.bestRecord);
        // A count still rolling writes its next figures in the new language itself.
        if (!isEnd) labNow.text = ScoreText(Score);
    }

    /// <summary>The score of the game this screen shows.</summary>
    private long Score => board.Session.Score;

    /// <summary>Back from the settings opened here: the final state, no sound, no second report.</summary>
    private void ShowAgain(long score)
    {
        isEnd = false;
        titleAnim.enabled = false;
        labTitle.gameObject.SetActive(true);
        // The title may have been left mid-animation; it stands still now.
        labTitle.gameObject.scale = System.Numerics.Vector2.One;
        labTitle.gameObject.alpha = 1f;
        labNow.text = ScoreText(score);
        AdOrRate();
    }

    private IEnumerator GrowTime()
    {
        AudioSystem.PlayOneShotEffect(Res.SFX_LEVEL_COMPLETE);
        labNow.text = "0";
        long score = Score;
        yield return countDelay;
        AudioSystem.PlayOneShotEffect(Res.SFX_SCORE);
        for (int k = 0; k <= CountFrames; k++)
        {
            labNow.text = ScoreText(CountValue(score, k));
            yield return null;
        }
        labNow.text = ScoreText(score);
        labTitle.gameObject.SetActive(true);
        titleAnim.enabled = true;
        titleAnim.SetInteger(Animator.StateParameter, 0);
        yield return unlockDelay;
        isEnd = false;
        AdOrRate();
    }

    /// <summary>
    /// The count-up's value at frame <paramref name="k"/> of 60: the score times k/60, truncated.
    /// The product is taken wide, so even a score near the top of the range counts up and not round.
    /// </summary>
    public static long CountValue(long score, int k) => (long)((Int128)score * k / CountFrames);

    public static string ScoreText(long score) => score.ToString("N0", Localization.NumberCulture);

    public void AdOrRate() => cacheGameAdRet += 1;

    public void OnGoOn() => GoTo(UIManager.selfInstance?.gamePanel?.gameObject);

    public void OnClose() => GoTo(PanelLinks.HomeScreen());

    public void OnSetting() => GoTo(UIManager.selfInstance?.settingPanel?.gameObject);

    private void GoTo(SceneObject? next)
    {
        if (Pressed() && next != null) NextPanel(next);
    }

    public void OnShare()
    {
        if (!Pressed()) return;
        if (dailyShare != null) NativeRequests.Share(dailyShare);
        else NativeRequests.Share();
    }

    public void OnRank()
    {
        if (!Pressed()) return;
        NativeRequests.ShowRank(board.Session);
    }

    public Button btnStats = null!;

    /// <summary>The statistics over the result, on the mode of the game just finished.</summary>
    public void OnStats()
    {
        if (!Pressed()) return;
        StatsPanel.Show();
    }

    public void OnMoreGame()
    {
        if (!Pressed()) return;
        NativeRequests.Open(NativeRequests.Link.MoreGames);
    }

    /// <summary>The finished game again, move by move, over this screen (which stays as it is beneath).</summary>
    public void OnReplay()
    {
        if (!Pressed()) return;
        // A copy: the next game starts its own log in the board's.
        if (!ReplayPanel.Show(ReplayFile.Copy(board.moveLog), out string reason))
            Log.Notice($"the finished game cannot be replayed ({reason})");
    }

    protected override bool hearsBackKey => true;

    public override void OnBackKeyEvent()
    {
        if (PanelLinks.RatePromptShown()) return;
        OnClose();
    }

    /// <summary>Every button: nothing while the count-up runs or a switch is pending, else the button sound.</summary>
    private bool Pressed()
    {
        if (isEnd) return false;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        return true;
    }
}
