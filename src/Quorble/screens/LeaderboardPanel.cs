using System.Globalization;
using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The desktop's leaderboard over every screen: the ten best scores of today, this week or all
/// time, the player's best marked, and the last games as a bar chart. While it is open the back key
/// is its own: the screen under it does not hear it.
/// </summary>
public sealed partial class LeaderboardPanel : OverlayPanel
{
    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public LeaderboardPanel? Instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static LeaderboardPanel? Instance { get => runState.Instance; set => runState.Instance = value; }

    public sealed class Row
    {
        public SceneObject go = null!;
        public Image highlight = null!, mark = null!;
        public Label labPlace = null!, labScore = null!, labDate = null!;
    }

    public Button btnClose = null!;
    public Button[] tabs = null!;
    public Image[] tabFills = null!;
    public Label[] tabLabels = null!;
    public Row[] rows = null!;
    public Label labBestScore = null!;
    public Label labNoScores = null!;
    public Image[] bars = null!;

    private IScoreBoard? board;
    private BoardScope scope;
    private readonly List<BoardEntry> top = new();
    private readonly List<long> recent = new();

    public BoardScope Scope => scope;

    /// <summary>Opens the overlay (or switches it) on <paramref name="scope"/> of <paramref name="leaderboard"/>.</summary>
    public static void Show(IScoreBoard leaderboard, BoardScope scope) => Instance?.Open(leaderboard, scope);

    protected internal override void Awake()
    {
        Instance = this;
        primary = btnClose;
        btnClose.onClick += OnClose;
        tabs[0].onClick += () => OnScope(BoardScope.Today);
        tabs[1].onClick += () => OnScope(BoardScope.Week);
        tabs[2].onClick += () => OnScope(BoardScope.AllTime);
        BindEveryone();
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Open(IScoreBoard leaderboard, BoardScope newScope)
    {
        board = leaderboard;
        scope = newScope;
        onlineKind = (OnlineBoardKind)newScope;
        if (OnlineOn && everyone) AskBoard();
        Reopen();
        Refresh();
    }

    public void OnScope(BoardScope newScope)
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        scope = newScope;
        Refresh();
    }

    /// <summary>Rebuilds the texts and bars; runs on opening and on a scope change only.</summary>
    protected internal override void OnLanguageChanged()
    {
        if (gameObject.activeInHierarchy) Refresh();
    }

    private void Refresh()
    {
        if (ShowSides())
        {
            RefreshEveryone();
            return;
        }
        PanelLayout.MarkTabs(tabFills, tabLabels, (int)scope);
        Palette p = Theme.palette;
        if (board == null) return;

        DateTime nowLocal = Engine.clock.Now;
        TimeSpan offset = nowLocal - Engine.clock.UtcNow;
        board.Top(scope, nowLocal, offset, top);
        long best = board.Best;
        // Numbers and dates as the player's language writes them, like every other score in the game.
        CultureInfo culture = Localization.NumberCulture;
        labBestScore.text = best < 0 ? "" : Localization.getLocalString("txtBest", "Best") + ": " + best.ToString("N0", culture);
        labNoScores.gameObject.SetActive(top.Count == 0);
        // Hidden labels miss the relabelling on showing; this one may appear later.
        if (top.Count == 0) labNoScores.text = Localization.getLocalString(labNoScores.gameObject.name, labNoScores.text);
        for (int i = 0; i < rows.Length; i++)
        {
            Row row = rows[i];
            bool used = i < top.Count;
            row.go.SetActive(used);
            if (!used) continue;
            BoardEntry e = top[i];
            bool isBest = i == 0 && e.score == best;
            row.highlight.gameObject.SetActive(isBest);
            row.mark.gameObject.SetActive(isBest);
            row.labPlace.text = (i + 1).ToString(culture);
            row.labScore.text = e.score.ToString("N0", culture);
            row.labScore.color = isBest ? p.accent : p.cardInk;
            row.labDate.text = BoardEntry.ToLocal(e.utc, offset).ToString("g", culture);
        }

        board.RecentGames(recent);
        long max = 1;
        for (int i = 0; i < recent.Count; i++) max = Math.Max(max, recent[i]);
        for (int i = 0; i < bars.Length; i++)
        {
            Image bar = bars[i];
            bool used = i < recent.Count;
            bar.gameObject.SetActive(used);
            if (!used) continue;
            float h = ChartMinBar + (ChartHeight - ChartMinBar) * (float)((double)recent[i] / max);
            bar.gameObject.size = new System.Numerics.Vector2(bar.gameObject.size.X, h);
            bar.gameObject.anchoredPosition = new System.Numerics.Vector2(bar.gameObject.anchoredPosition.X, ChartBottom + h * 0.5f);
            bar.color = recent[i] == best ? p.accent : p.softInk;
        }
    }
}
