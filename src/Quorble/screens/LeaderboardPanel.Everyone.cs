/*
 * Builds, wires and draws the online half of the leaderboard card. BuildEveryone creates its
 * buttons, rows and labels hidden, BindEveryone hooks up their clicks, and ShowSides decides which
 * half is visible. A click on Everyone or on a board tab stores the choice, requests that board
 * and redraws. RefreshEveryone draws whatever Engine.online holds at that moment; an answer that
 * comes later is noticed by Update, which compares BoardsVersion with seenVersion. BuildEveryone
 * has to run before the rest, since they index the arrays it fills.
 */
using System.Globalization;
using System.Numerics;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The leaderboard's "Everyone" side, beside "This computer" while a score server is on: the
/// server's boards of today, this week, all time and today's daily, the top runs, the player's own
/// line and its neighbours, assisted runs marked. A ranked run's line opens its replay.
/// </summary>
public sealed partial class LeaderboardPanel
{
    public const string LoadingKey = "txtBoardLoading", LoadingText = "Loading…";
    public const string OfflineKey = "txtBoardOffline", OfflineText = "Offline · as of {0}";
    public const string UnavailableKey = "txtBoardUnavailable", UnavailableText = "The score server cannot be reached.";
    public const string PlayersKey = "txtBoardPlayers", PlayersText = "{0} players";
    public const string OnePlayerKey = "txtBoardOnePlayer", OnePlayerText = "1 player";
    /// <summary>
    /// The first TopShown rows are for the top runs, the remaining six for the player's own line
    /// and its neighbours. RefreshEveryone and the row placing in BuildEveryone both rely on this
    /// split.
    /// </summary>
    public const int EntryRows = 16, TopShown = 10;

    /// <summary>
    /// The parts of one line, built once and refilled by Fill for whichever board is shown.
    /// </summary>
    public sealed class EntryRow
    {
        public SceneObject go = null!;
        public Button button = null!;
        public Image highlight = null!, mark = null!;
        public Label labPlace = null!, labName = null!, labScore = null!;
        /// <summary>
        /// Id of the run that a click opens; empty means the line has no replay to open, and
        /// OnEntry ignores the click.
        /// </summary>
        public string run = "";
    }

    public Label labTitle = null!;
    public Button[] sources = null!;
    public Image[] sourceFills = null!;
    public Label[] sourceLabels = null!;
    public Button[] boardTabs = null!;
    public Image[] boardFills = null!;
    public Label[] boardLabels = null!;
    public EntryRow[] entries = null!;
    public Label labGap = null!, labOnlineStatus = null!, labNoRuns = null!;
    public SceneObject legend = null!;
    /// <summary>What only the local board shows: its tabs, rows and chart.</summary>
    public SceneObject[] localOnly = null!;

    /// <summary>
    /// The player's wish, kept even while no server is on; ShowsEveryone combines it with OnlineOn,
    /// so the wish counts again once a server is on.
    /// </summary>
    private bool everyone = true;
    private OnlineBoardKind onlineKind;
    /// <summary>
    /// The BoardsVersion that was last drawn; -1 stands for nothing drawn yet.
    /// </summary>
    private int seenVersion = -1;

    /// <summary>Whether the Everyone side is the one shown.</summary>
    public bool ShowsEveryone => everyone && OnlineOn;

    /// <summary>
    /// Any state but these two counts as on, so trouble reaching the server is told in the status
    /// line and does not hide the side.
    /// </summary>
    private static bool OnlineOn => Engine.online.State is not (OnlineState.NoServer or OnlineState.Off);

    /// <summary>
    /// Call once per built panel: the handlers are added with +=, so a second call would make each
    /// click act twice.
    /// </summary>
    private void BindEveryone()
    {
        sources[0].onClick += () => OnSource(false);
        sources[1].onClick += () => OnSource(true);
        for (int i = 0; i < boardTabs.Length; i++)
        {
            // The tab's index is cast to the kind, so the enum's values must run in the order of
            // boardKeys. The copy inside the loop is needed because the handlers would otherwise
            // share i, which is 4 by the time of a click.
            var kind = (OnlineBoardKind)i;
            boardTabs[i].onClick += () => OnBoard(kind);
        }
        foreach (EntryRow row in entries)
        {
            EntryRow r = row;
            r.button.onClick += () => OnEntry(r);
        }
    }

    public void OnSource(bool toEveryone)
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        everyone = toEveryone;
        // Asked before the redraw, so that Refresh already sees the state the request leaves
        // behind. The local side needs nothing from the server.
        if (toEveryone) AskBoard();
        Refresh();
    }

    public void OnBoard(OnlineBoardKind kind)
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        onlineKind = kind;
        AskBoard();
        Refresh();
    }

    private void OnEntry(EntryRow row)
    {
        // A line without a run stays silent too, as the check comes before the sound.
        if (isEnd || row.run.Length == 0) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        Engine.online.OpenRun(row.run);
    }

    private static int TodaysDaily => DailyPuzzle.NumberOn(Engine.clock.Now);

    /// <summary>
    /// Only the daily board carries a puzzle number, the others pass 0. The request and the reading
    /// both take it from here, so that they name the same board.
    /// </summary>
    private int DailyOf(OnlineBoardKind kind) => kind == OnlineBoardKind.Daily ? TodaysDaily : 0;

    private void AskBoard() => Engine.online.RequestBoard(onlineKind, DailyOf(onlineKind));

    protected internal override void Update(float dt)
    {
        // Redrawn only when an answer changed; the check allocates nothing.
        if (!ShowsEveryone || isEnd) return;
        if (Engine.online.BoardsVersion != seenVersion) Refresh();
    }

    /// <summary>The title row and which side stands: with no server on, the board exactly as it was.</summary>
    private bool ShowSides()
    {
        bool online = OnlineOn;
        labTitle.gameObject.SetActive(!online);
        foreach (Button b in sources) b.gameObject.SetActive(online);
        bool showEveryone = online && everyone;
        foreach (SceneObject o in localOnly) o.SetActive(!showEveryone);
        foreach (Button b in boardTabs) b.gameObject.SetActive(showEveryone);
        labOnlineStatus.gameObject.SetActive(showEveryone);
        legend.SetActive(showEveryone);
        if (!showEveryone)
        {
            // On the local side these are only switched off. On the Everyone side they are left
            // alone, because which of them appear depends on the board, and RefreshEveryone
            // settles that.
            foreach (EntryRow r in entries) r.go.SetActive(false);
            labGap.gameObject.SetActive(false);
            labNoRuns.gameObject.SetActive(false);
        }
        // Index 1 is Everyone, in the order in which BindEveryone and BuildEveryone use the two
        // buttons.
        if (online) PanelLayout.MarkTabs(sourceFills, sourceLabels, everyone ? 1 : 0);
        return showEveryone;
    }

    private void RefreshEveryone()
    {
        PanelLayout.MarkTabs(boardFills, boardLabels, (int)onlineKind);
        // Noted before the board is read: should the version move on after this, the next Update
        // sees a difference and draws again.
        seenVersion = Engine.online.BoardsVersion;
        OnlineBoardStatus status = Engine.online.Board(onlineKind, DailyOf(onlineKind), out OnlineBoard? board);
        CultureInfo culture = Localization.NumberCulture;
        // Loading and Unavailable do without a board. The other arms read from it, so they depend
        // on Board handing one out with those statuses. The arm for one player must stand before
        // the general one, which would otherwise catch it.
        labOnlineStatus.text = status switch
        {
            OnlineBoardStatus.Loading => Localization.getLocalString(LoadingKey, LoadingText),
            OnlineBoardStatus.Unavailable => Localization.getLocalString(UnavailableKey, UnavailableText),
            OnlineBoardStatus.Offline => Format(Localization.getLocalString(OfflineKey, OfflineText),
                BoardEntry.ToLocal(board!.fetchedUtc, Engine.clock.Now - Engine.clock.UtcNow).ToString("g", culture)),
            _ when board!.players == 1 => Localization.getLocalString(OnePlayerKey, OnePlayerText),
            _ => Format(Localization.getLocalString(PlayersKey, PlayersText), board!.players.ToString("N0", culture)),
        };
        // The daily's board names its puzzle, as the result screen does.
        if (onlineKind == OnlineBoardKind.Daily) labOnlineStatus.text = "#" + DailyOf(onlineKind).ToString(CultureInfo.InvariantCulture) + " · " + labOnlineStatus.text;
        // Both the number of rows filled so far and the index of the next free one.
        int used = 0;
        bool gap = false;
        if (board != null)
        {
            bool youInTop = false;
            for (int i = 0; i < board.top.Count && used < TopShown; i++)
            {
                // Gathered with |= so that one hit among the shown runs is enough to leave out the
                // separate lines below.
                youInTop |= board.top[i].you;
                Fill(entries[used++], board.top[i], culture);
            }
            // The player's own lines come below a full top ten, from the rank after it on.
            if (!youInTop && used == TopShown)
            {
                // Ranks up to TopShown are skipped because the top already shows them. With the
                // player at 11 and neighbours from 9 to 13, ranks 11, 12 and 13 go into rows 10 to
                // 12, used ends at 13 and the gap is on.
                for (int i = 0; i < board.around.Count && used < EntryRows; i++)
                    if (board.around[i].rank > TopShown) Fill(entries[used++], board.around[i], culture);
                gap = used > TopShown;
            }
        }
        for (int i = used; i < entries.Length; i++)
        {
            entries[i].go.SetActive(false);
            // Rows are reused between boards, so the run of an earlier board must not stay behind
            // on a hidden line.
            entries[i].run = "";
        }
        // The dots stand between the top and the player's own lines.
        labGap.gameObject.SetActive(gap);
        // Halfway between the last top row at -164 and the first lower row at -239, which gives
        // -201.5.
        if (gap)
            labGap.gameObject.anchoredPosition = new Vector2(0, (entries[TopShown].go.anchoredPosition.Y + entries[TopShown - 1].go.anchoredPosition.Y) * 0.5f);
        // A missing board is not an empty one: while it loads or cannot be reached, only the
        // status line speaks.
        bool empty = board != null && board.top.Count == 0;
        labNoRuns.gameObject.SetActive(empty);
        if (empty) labNoRuns.text = Localization.getLocalString("labNoScores", "No scores yet");
    }

    /// <summary>
    /// Sets each changing part in both directions, highlight, mark and colour included, because the
    /// row may still show an entry of another board.
    /// </summary>
    private void Fill(EntryRow row, in OnlineEntry e, CultureInfo culture)
    {
        Palette p = Theme.palette;
        row.go.SetActive(true);
        row.run = e.run;
        row.highlight.gameObject.SetActive(e.you);
        row.mark.gameObject.SetActive(e.assisted);
        row.labPlace.text = e.rank.ToString("N0", culture);
        row.labName.text = e.name;
        row.labScore.text = e.score.ToString("N0", culture);
        row.labScore.color = e.you ? p.accent : p.cardInk;
    }

    /// <summary>
    /// The format is a translated text, and a broken placeholder in it would throw in the middle of
    /// a redraw. Then the text is shown as it stands with the value after it: "{0 players" with 12
    /// gives "{0 players 12". The value arrives already formatted in the player's culture, so the
    /// invariant culture here does not alter it.
    /// </summary>
    private static string Format(string format, string value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            return format + " " + value;
        }
    }

    // ---- built beside the local board ----

    private const float EntryHeight = 50f, FirstEntryY = 286f;
    /// <summary>
    /// Runs parallel to boardTexts and in the order of OnlineBoardKind. Each key is also the name
    /// by which BuildEveryone finds the tab's label, so a change here reaches both.
    /// </summary>
    private static readonly string[] boardKeys = ["labToday", "labThisWeek", "labAllTime", "labDaily"];
    private static readonly string[] boardTexts = ["Today", "This week", "All time", "Daily"];

    /// <summary>
    /// Leaves all it builds inactive, so the card looks purely local until ShowSides switches parts
    /// on. ShowSides also needs labTitle and localOnly, which are not set in this method.
    /// </summary>
    private static void BuildEveryone(LeaderboardPanel panel, SceneObject card, float top)
    {
        Palette p = Theme.palette;
        string[] sourceKeys = ["labThisComputer", "labEveryone"], sourceTexts = ["This computer", "Everyone"];
        panel.sources = new Button[2];
        panel.sourceFills = new Image[2];
        panel.sourceLabels = new Label[2];
        for (int i = 0; i < 2; i++)
        {
            Button b = Ui.Button("btnSource" + i, card, new Vector2(i == 0 ? -120 : 96, top - 76), new Vector2(208, 64), ButtonLook.Secondary,
                labelKey: sourceKeys[i], labelText: sourceTexts[i], fontSize: Theme.TextSmall + 2);
            panel.sources[i] = b;
            // Found by the child's name: a button look without a "bg" picture would fail here with
            // a null reference.
            panel.sourceFills[i] = b.gameObject.Find("bg")!.GetComponent<Image>()!;
            panel.sourceLabels[i] = b.gameObject.Find(sourceKeys[i])!.GetComponent<Label>()!;
            b.gameObject.SetActive(false);
        }
        foreach (Label l in panel.sourceLabels) l.sizeGroup = panel.sourceLabels;

        panel.boardTabs = new Button[4];
        panel.boardFills = new Image[4];
        panel.boardLabels = new Label[4];
        const float tabW = 136f, tabGap = 9f;
        for (int i = 0; i < 4; i++)
        {
            // Centres the four tabs on the card: with a step of 145 they stand at -217.5, -72.5,
            // 72.5 and 217.5.
            Button b = Ui.Button("btnBoard" + i, card, new Vector2((i - 1.5f) * (tabW + tabGap), top - 172), new Vector2(tabW, 72), ButtonLook.Secondary,
                labelKey: boardKeys[i], labelText: boardTexts[i], fontSize: Theme.TextSmall + 2);
            panel.boardTabs[i] = b;
            panel.boardFills[i] = b.gameObject.Find("bg")!.GetComponent<Image>()!;
            panel.boardLabels[i] = b.gameObject.Find(boardKeys[i])!.GetComponent<Label>()!;
            b.gameObject.SetActive(false);
        }
        foreach (Label l in panel.boardLabels) l.sizeGroup = panel.boardLabels;

        panel.labOnlineStatus = Ui.Text("labOnlineStatus", card, new Vector2(0, top - 242), new Vector2(RowWidth, 44), "", Theme.TextSmall + 2, p.softInk, FontStyle.Bold);
        panel.labOnlineStatus.gameObject.SetActive(false);

        panel.entries = new EntryRow[EntryRows];
        // Positions are fixed here and never moved by a redraw. Row 0 is at 286 and row 9 at -164;
        // row 10 drops an extra 25 to -239, where an even step would give -214.
        for (int i = 0; i < EntryRows; i++)
        {
            // The lines below the top ten sit a little lower, to leave room for the dots between.
            float y = FirstEntryY - i * EntryHeight - (i >= TopShown ? EntryHeight * 0.5f : 0);
            Button b = Ui.Button("entry" + i, card, new Vector2(0, y), new Vector2(RowWidth, EntryHeight), ButtonLook.Flat);
            SceneObject r = b.gameObject;
            var row = new EntryRow { go = r, button = b };
            row.highlight = Ui.Box("highlight", r, Vector2.Zero, new Vector2(RowWidth, EntryHeight - 6), p.button, Theme.RadiusSmall);
            row.labPlace = Ui.Text("labPlace", r, new Vector2(-240, 0), new Vector2(76, EntryHeight), "", Theme.TextSmall + 2, p.softInk, FontStyle.Bold);
            row.labName = Ui.Text("labName", r, new Vector2(-44, 0), new Vector2(300, EntryHeight), "", Theme.TextSmall + 2, p.cardInk, align: TextAlign.Left);
            row.mark = Ui.Icon("mark", r, new Vector2(128, 0), 24, Icons.Lightbulb, p.softInk);
            row.labScore = Ui.Text("labScore", r, new Vector2(208, 0), new Vector2(150, EntryHeight), "", Theme.TextBody, p.cardInk, FontStyle.Bold, TextAlign.Right);
            r.SetActive(false);
            panel.entries[i] = row;
        }
        panel.labGap = Ui.Text("labGap", card, Vector2.Zero, new Vector2(RowWidth, 30), "· · ·", Theme.TextSmall, p.softInk, FontStyle.Bold);
        panel.labGap.gameObject.SetActive(false);
        // At 61, the middle of the ten top rows, which are all hidden when this note shows.
        panel.labNoRuns = Ui.Text("labNoRuns", card, new Vector2(0, FirstEntryY - 4.5f * EntryHeight), new Vector2(RowWidth, 60), "No scores yet", Theme.TextBody, p.softInk);
        panel.labNoRuns.gameObject.SetActive(false);

        SceneObject legend = Ui.Node("legend", card, new Vector2(0, -CardHeight * 0.5f + 52), new Vector2(RowWidth, 40));
        // Must be the same icon as the mark in the rows, since this line explains it.
        Ui.Icon("mark", legend, new Vector2(-164, 0), 24, Icons.Lightbulb, p.softInk);
        Ui.Text("labAssisted", legend, new Vector2(28, 0), new Vector2(340, 40), "Helpers used in this run", Theme.TextSmall, p.softInk, align: TextAlign.Left);
        legend.SetActive(false);
        panel.legend = legend;
    }
}
