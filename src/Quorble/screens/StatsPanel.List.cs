using System.Globalization;
using System.Text;
using Quorble.Content;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Rules;

namespace Quorble.Screens;

/// <summary>
/// The statistics' second page: the mode's recent or best games, a row each (when, score, best tile,
/// the daily's number), and a row opens its game's replay over the statistics, which wait beneath.
/// </summary>
public sealed partial class StatsPanel
{
    public enum GameList { Recent, Best }

    public const string PracticeKey = "txtListPractice", PracticeText = "practice";
    public const string DailyNumberKey = "txtListDaily", DailyNumberText = "#{0}";
    public const string NoMovesKey = "txtNoMovesKept", NoMovesText = "No moves were kept for this game.";

    public SceneObject gamesPage = null!;
    public Button btnGames = null!, btnFigures = null!;
    public Button[] listTabs = null!;
    public Image[] listTabFills = null!;
    public Label[] listTabLabels = null!;
    public GameRow[] gameRows = [];
    public Label labNoListGames = null!;

    private readonly List<HistoryGame> listed = new(ListRows);
    private GameList list;
    /// <summary>The row whose replay is open, when the keys opened it: the ring goes back to it afterwards.</summary>
    private Button? ringReturn;

    /// <summary>Whether the list's page is in front of the figures.</summary>
    public bool ListShown => gamesPage.activeSelf;
    public GameList List => list;
    /// <summary>The games the rows show, top first.</summary>
    public IReadOnlyList<HistoryGame> Listed => listed;

    private void WireList()
    {
        btnGames.onClick += () => OnPage(showList: true);
        btnFigures.onClick += () => OnPage(showList: false);
        listTabs[0].onClick += () => OnList(GameList.Recent);
        listTabs[1].onClick += () => OnList(GameList.Best);
        for (int i = 0; i < gameRows.Length; i++)
        {
            int row = i;
            gameRows[i].button.onClick += () => OnGame(row);
        }
    }

    public void OnPage(bool showList)
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        ShowPage(showList);
        if (showList) RefreshList();
        else Refresh();
        // The ring stays on the switch, now its other face.
        FocusRing? ring = FocusRing.instance;
        if (ring is { shown: true }) ring.Focus(showList ? btnFigures : btnGames);
    }

    public void OnList(GameList which)
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        list = which;
        RefreshList();
    }

    private void ShowPage(bool showList)
    {
        gamesPage.SetActive(showList);
        figuresPage.SetActive(!showList);
        btnGames.gameObject.SetActive(!showList);
        btnFigures.gameObject.SetActive(showList);
    }

    /// <summary>Reads a screenful of the mode's games and fills the rows; on showing and on a tab only.</summary>
    private void RefreshList()
    {
        PaintModeTabs();
        PanelLayout.MarkTabs(listTabFills, listTabLabels, (int)list);
        if (list == GameList.Best) Engine.history.Best(ListRows, listed, mode);
        else Engine.history.Recent(ListRows, listed, mode);
        CultureInfo c = Localization.NumberCulture;
        for (int i = 0; i < gameRows.Length; i++)
        {
            GameRow row = gameRows[i];
            bool used = i < listed.Count;
            if (row.button.gameObject.activeSelf != used) row.button.gameObject.SetActive(used);
            if (used) Fill(row, listed[i], c);
        }
        labNoListGames.gameObject.SetActive(listed.Count == 0);
        if (listed.Count == 0) labNoListGames.text = Localization.getLocalString(labNoListGames.gameObject.name, labNoListGames.text);
    }

    private static void Fill(GameRow row, in HistoryGame g, CultureInfo c)
    {
        DateTime local = Engine.clock.ToLocal(g.endUtc);
        row.date.text = local.ToString("d", c);
        row.time.text = local.ToString("t", c);
        row.score.text = g.score.ToString("N0", c);
        bool daily = g.mode == GameMode.Daily;
        row.score.gameObject.anchoredPosition = new(daily ? DailyScoreX : ClassicScoreX, 0);
        row.tile.gameObject.anchoredPosition = new(daily ? DailyTileX : ClassicTileX, 0);
        // A game brought in from the old leaderboard kept no best tile.
        bool tile = g.bestLevel >= 0;
        if (row.tile.gameObject.activeSelf != tile) row.tile.gameObject.SetActive(tile);
        if (tile)
        {
            row.tile.color = DotLevels.ColorOf(g.bestLevel);
            row.tileValue.color = DotLevels.LabelColorOf(g.bestLevel);
            row.tileValue.text = DotLevels.LabelOf(g.bestLevel);
        }
        row.daily.gameObject.SetActive(daily);
        row.practice.gameObject.SetActive(daily && g.practice);
        if (!daily) return;
        row.daily.text = Localization.getLocalString(DailyNumberKey, DailyNumberText)
            .Replace("{0}", g.dailyNumber.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (g.practice) row.practice.text = Localization.getLocalString(PracticeKey, PracticeText);
    }

    protected internal override void Update(float dt)
    {
        if (ringReturn == null || ReplayPanel.Instance is { IsOpen: true }) return;
        // The replay closed: a player on the keys goes on from the row they opened.
        if (ReferenceEquals(KeyBoardListener.FrontPanel(), this) && ringReturn.gameObject.activeInHierarchy) FocusRing.instance?.Focus(ringReturn);
        ringReturn = null;
    }

    /// <summary>
    /// The row's game again, over the statistics. A game whose moves were not kept, or do not play
    /// by this build's rules, says why in one toast and opens nothing.
    /// </summary>
    public void OnGame(int row)
    {
        if (isEnd || row < 0 || row >= listed.Count) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        HistoryGame g = listed[row];
        string? moves = Engine.history.Moves(g.id);
        if (moves == null)
        {
            Log.Debug($"history: game {g.id} kept no moves to replay");
            UIMessage.Instance?.DisplayMessageFor(Localization.getLocalString(NoMovesKey, NoMovesText), ReplayPanel.ToastHold);
            return;
        }
        string reason = $"it is larger than {MoveLogText.MaxBytes >> 20} MB";
        bool opened = moves.Length <= MoveLogText.MaxBytes
                      && MoveLogText.TryRead(Encoding.UTF8.GetBytes(moves), out MoveLog log, out reason)
                      && ReplayPanel.Show(log, out reason);
        if (opened)
        {
            ringReturn = FocusRing.instance is { shown: true } ? gameRows[row].button : null;
            return;
        }
        Log.Debug($"history: game {g.id} does not replay ({reason})");
        UIMessage.Instance?.DisplayMessageFor(
            Localization.getLocalString("txtReplayBad", "This replay cannot be played:") + " " + reason, ReplayPanel.ToastHold);
    }
}
