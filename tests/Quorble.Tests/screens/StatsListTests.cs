/*
 * Works the statistics' game list through its buttons and keys, on a history file in a temporary
 * folder. Start brings up a game on that folder and waits for the history to open, Keep records
 * finished games directly, and OpenList clicks through to the list, whose rows the tests read
 * through Stats and Text. Some tests go on into the replay that a row opens, others put unplayable
 * or out-of-range data under the list. The folder is declared before the fixture's using block, so
 * the game is disposed before its folder.
 */
using Microsoft.Data.Sqlite;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Rules;
using Quorble.Screens;
using Quorble.Tests.Desktop;
using Quorble.Tests.Puzzle;

namespace Quorble.Tests.Screens;

/// <summary>The statistics' list of recent and best games, per mode, read from a real history file; a row opens its replay.</summary>
public sealed class StatsListTests
{
    /// <summary>
    /// Fixed, so that the dates and times in the rows can be asserted; Keep counts its minutes from
    /// here.
    /// </summary>
    private static readonly DateTime Noon = new(2027, 1, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Looked up at each use, since each test runs its own game; it is of use only after Start.
    /// </summary>
    private static StatsPanel Stats => StatsPanel.Instance!;

    /// <summary>
    /// The services go onto the same folder as the fixture, and the history must be open before a
    /// test keeps anything in it. The caller owns the returned fixture and disposes it.
    /// </summary>
    private static (GameFixture f, DesktopServices services) Start(TempDir dir, bool onGame = false)
    {
        var f = new GameFixture(dataDir: dir.path, onGame: onGame, localNow: Noon);
        DesktopServices services = DesktopServices.Install(dir.path);
        Assert.True(services.history.WaitOpen());
        f.host.Step();
        return (f, services);
    }

    /// <summary>
    /// The minutes put the game's end after Noon and so decide its place under Recent; the start is
    /// three minutes earlier. Without moves the row is listed but has no replay to open.
    /// </summary>
    private static void Keep(DesktopServices s, long id, long score, int minutes, GameMode mode = GameMode.Classic, int daily = 0,
        bool practice = false, string moves = "") =>
        s.history.Record(new FinishedGame(id, score, mode: mode, dailyNumber: daily, practice: practice, bestLevel: 8,
            startUtc: Noon.AddMinutes(minutes - 3), endUtc: Noon.AddMinutes(minutes), moves: moves));

    /// <summary>From the menu to the statistics' list page.</summary>
    private static void OpenList(GameFixture f)
    {
        // A test that began on the game board has no menu to click, so the front panel is hidden
        // and the menu shown directly.
        if (!f.manager.menuPanel!.gameObject.activeSelf)
        {
            KeyBoardListener.FrontPanel()?.gameObject.SetActive(false);
            f.manager.menuPanel.gameObject.SetActive(true);
            f.host.Step();
        }
        f.host.Click("MenuPanel/btnStats");
        f.host.StepSeconds(0.5f);
        f.host.Click("StatsPanel/card/btnGames");
        Assert.True(Stats.ListShown);
    }

    /// <summary>
    /// Reads what the row shows on screen, by the name of its child object, not the record behind
    /// it.
    /// </summary>
    private static string Text(int row, string part) =>
        Stats.gameRows[row].button.gameObject.Find(part)!.GetComponent<Label>()!.text;

    /// <summary>Three classic games and three dailies (one of them practice), none in the order of its score.</summary>
    private static void KeepSix(DesktopServices s)
    {
        // By time the classic games run 3, 2, 1 and by score 2, 3, 1; the dailies run 13, 12, 11
        // and 12, 11, 13. The orders differ within each mode, so a tab that sorted by the wrong
        // key would fail. Game 12 leads its Best list although it is practice.
        Keep(s, 1, 300, 1);
        Keep(s, 2, 900, 2);
        Keep(s, 3, 600, 3);
        Keep(s, 11, 5000, 4, GameMode.Daily, 375);
        Keep(s, 12, 7000, 5, GameMode.Daily, 375, practice: true);
        Keep(s, 13, 2000, 6, GameMode.Daily, 376);
    }

    [Theory]
    [InlineData(GameMode.Classic, StatsPanel.GameList.Recent, new long[] { 3, 2, 1 })]
    [InlineData(GameMode.Classic, StatsPanel.GameList.Best, new long[] { 2, 3, 1 })]
    [InlineData(GameMode.Daily, StatsPanel.GameList.Recent, new long[] { 13, 12, 11 })]
    [InlineData(GameMode.Daily, StatsPanel.GameList.Best, new long[] { 12, 11, 13 })]
    public void The_list_shows_the_modes_games_in_the_order_of_its_tab(GameMode mode, StatsPanel.GameList list, long[] ids)
    {
        using var dir = new TempDir();
        var (f, services) = Start(dir);
        using (f)
        {
            KeepSix(services);
            OpenList(f);
            // The panel opens on classic and recent, so only the other choices need a click.
            if (mode == GameMode.Daily) f.host.Click("StatsPanel/card/btnMode1");
            if (list == StatsPanel.GameList.Best) f.host.Click("StatsPanel/card/gamesPage/btnList1");
            Assert.Equal(ids, Stats.Listed.Select(g => g.id));
            // The tab marked is the mode whose games the rows show.
            Assert.Equal(Theme.palette.accent, Stats.tabFills[(int)mode].color);
            // The modes are numbered 0 and 1, so 1 - mode is the other tab.
            Assert.Equal(Theme.palette.button, Stats.tabFills[1 - (int)mode].color);
            Assert.All(Stats.gameRows[..3], r => Assert.True(r.button.gameObject.activeSelf));
            // Rows beyond the last game are hidden, not removed: with three games, index 3 is the
            // first hidden one.
            Assert.False(Stats.gameRows[3].button.gameObject.activeSelf);
            Assert.False(Stats.labNoListGames.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_row_shows_the_local_date_the_score_the_best_tile_and_the_daily_number_in_the_players_language()
    {
        using var dir = new TempDir();
        var (f, services) = Start(dir);
        using (f)
        {
            f.host.clock.localOffset = TimeSpan.FromHours(-14); // the evening before, in the player's zone
            // The game ends at 12:05 UTC, which fourteen hours earlier is 22:05 on 9 January. It
            // starts at 12:02, so the times asserted below also show that a row gives the end and
            // not the start.
            Keep(services, 12, 12345, 5, GameMode.Daily, 375, practice: true);
            OpenList(f);
            f.host.Click("StatsPanel/card/btnMode1");
            // The language's own spacing (a narrow space before PM) as it stands.
            Assert.Equal(("1/9/2027", "10:05 PM"), (Text(0, "date"), Text(0, "time").Replace('\u202f', ' ')));
            Assert.Equal("12,345", Text(0, "score"));
            // Keep records best level 8, and its tile is 2 << 8 = 512.
            Assert.Equal("512", Text(0, "value"));
            Assert.Equal(("#375", "practice"), (Text(0, "daily"), Text(0, "practice")));

            // The language changes while the list is open; the row must follow within a step,
            // without being opened again.
            LanguageChoice.Choose("de_DE");
            f.host.Step();
            Assert.Equal(("09.01.2027", "22:05"), (Text(0, "date"), Text(0, "time")));
            Assert.Equal("12.345", Text(0, "score"));
            Assert.Equal(("Nr. 375", "Übung"), (Text(0, "daily"), Text(0, "practice")));

            // The classic tab holds none of the dailies.
            f.host.Click("StatsPanel/card/btnMode0");
            Assert.Empty(Stats.Listed);
            Assert.True(Stats.labNoListGames.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_row_opens_its_game_which_replays_to_the_final_board_and_closing_it_leaves_the_list_as_it_was()
    {
        using var dir = new TempDir();
        var (f, services) = Start(dir, onGame: true);
        using (f)
        {
            f.Settle();
            // A fixed seed, so the same chains are tried on every run.
            var rng = new Random(3);
            for (int i = 0; i < 4; i++)
            {
                // Null means no chain was found on this board; the moves made so far are then
                // enough for the replay.
                List<Cell>? chain = RandomMoves.Chain(f.game.model, rng);
                if (chain == null) break;
                f.Drag(chain.Select(c => (c.x, c.y)).ToArray());
                f.Settle();
            }
            // Copied column by column, so that the snapshot cannot change with the live board.
            int[][] final = f.game.model.levels.Select(c => c.ToArray()).ToArray();
            long score = f.game.model.score;
            Keep(services, 1, 10, 1);
            // Game 2 is the one really played, with its own score and move log. Game 1, with 10
            // points and no moves, only fills the second row.
            Keep(services, 2, score, 2, moves: MoveLogText.Write(f.game.moveLog));

            OpenList(f);
            // Both tabs list these two games in the same order. Best is chosen because it is not
            // the tab the list opens on, so finding it still chosen after the replay shows that
            // the list was not reset.
            f.host.Click("StatsPanel/card/gamesPage/btnList1");
            Assert.Equal([2L, 1L], Stats.Listed.Select(g => g.id));
            f.host.Click("StatsPanel/card/gamesPage/game0");
            ReplayPanel replay = ReplayPanel.Instance!;
            Assert.True(replay.IsOpen);
            Assert.Same(replay, KeyBoardListener.FrontPanel());
            Assert.Equal(score, replay.FinalScore);
            // Seeking to the move count puts the replay after its last move, where board and score
            // must match the game as it was played.
            replay.Seek(replay.MoveCount);
            Assert.Equal(final, replay.board.model.levels);
            Assert.Equal(score, replay.board.model.score);

            f.host.PressKey(Key.Escape);
            f.host.StepSeconds(0.5f);
            Assert.False(replay.IsOpen);
            Assert.True(Stats.IsOpen);
            Assert.Same(Stats, KeyBoardListener.FrontPanel());
            Assert.True(Stats.ListShown);
            Assert.Equal(StatsPanel.GameList.Best, Stats.List);
            Assert.Equal([2L, 1L], Stats.Listed.Select(g => g.id));
        }
    }

    [Fact]
    public void The_keyboard_reaches_the_page_switch_and_every_row_Enter_opens_the_row_with_the_ring_and_it_comes_back_there()
    {
        using var dir = new TempDir();
        var (f, services) = Start(dir);
        using (f)
        {
            // Scores rise with time, so the rows read 3, 2, 1 and game 2, the only one with moves,
            // is in the middle row.
            for (int i = 1; i <= 3; i++) Keep(services, i, i * 100, i, moves: i == 2 ? PinnedText() : "");
            f.host.Click("MenuPanel/btnStats");
            f.host.StepSeconds(0.5f);
            FocusRing ring = FocusRing.instance!;
            TabTo(f, Stats.btnGames);
            f.host.PressKey(Key.Enter);
            Assert.True(Stats.ListShown);
            // The switch shows its other face where it was, and the ring stays on it.
            Assert.Same(Stats.btnFigures, ring.target);

            TabTo(f, Stats.gameRows[0].button);
            f.host.PressKey(Key.Down);
            Assert.Same(Stats.gameRows[1].button, ring.target);
            Assert.Equal(2, Stats.Listed[1].id);
            f.host.PressKey(Key.Enter);
            Assert.True(ReplayPanel.Instance!.IsOpen);
            // The log is parsed again here, apart from the panel, so that equal move counts show
            // that the replay holds game 2's moves.
            Assert.True(MoveLogText.TryRead(PinnedLogTests.Pinned("chains-removes-undos-6x6.txt"), out MoveLog pinned, out _));
            Assert.Equal(pinned.moves.Count, ReplayPanel.Instance.MoveCount);

            // Closed, the replay gives the keys back where they were: on the row it came from.
            f.host.PressKey(Key.Escape);
            f.host.StepSeconds(0.5f);
            Assert.False(ReplayPanel.Instance.IsOpen);
            Assert.Same(Stats.gameRows[1].button, ring.target);
        }
    }

    /// <summary>
    /// The history keeps moves as text while the pinned log is bytes, hence the decoding.
    /// </summary>
    private static string PinnedText() => System.Text.Encoding.ASCII.GetString(PinnedLogTests.Pinned("chains-removes-undos-6x6.txt"));

    /// <summary>Tab until the ring is on <paramref name="b"/>; fails when a round of the screen's buttons never reaches it.</summary>
    private static void TabTo(GameFixture f, Button b)
    {
        // Nothing is pressed if the ring is already there. The limit of 40 keeps an unreachable
        // button from looping forever, and the assertion then reports it.
        for (int i = 0; i < 40 && !ReferenceEquals(FocusRing.instance!.target, b); i++) f.host.PressKey(Key.Tab);
        Assert.Same(b, FocusRing.instance!.target);
    }

    /// <summary>
    /// Toasts are compared by their beginning. The illegal move's must go on to name a move, which
    /// tells a log that breaks the rules from one that cannot be read.
    /// </summary>
    [Theory]
    [InlineData("none kept", StatsPanel.NoMovesText)]
    [InlineData("garbage", "This replay cannot be played: ")]
    [InlineData("illegal move", "This replay cannot be played: move ")]
    public void A_game_whose_moves_do_not_replay_says_why_in_one_toast_and_opens_nothing(string kind, string toast)
    {
        using var dir = new TempDir();
        var (f, services) = Start(dir);
        using (f)
        {
            string moves = "";
            if (kind == "garbage") moves = "quorble-moves 1\n\u0001\u00ff{[";
            if (kind == "illegal move")
            {
                string text = System.Text.Encoding.ASCII.GetString(PinnedLogTests.Pinned("negative-seed-7x5.txt"));
                // Only the rest of the first line holding " c " is replaced, and the lines around
                // it stay as they were, so the log still reads. On a board of 7 by 5, 0,0 and 6,4
                // are opposite corners, which no chain can join directly.
                int at = text.IndexOf(" c ", StringComparison.Ordinal);
                moves = text[..at] + " c 0,0 6,4" + text[text.IndexOf('\n', at)..];
            }
            Keep(services, 5, 800, 1, moves: moves);
            OpenList(f);
            f.host.Click("StatsPanel/card/gamesPage/game0");
            f.host.Step();
            Assert.False(ReplayPanel.Instance!.IsOpen);
            Assert.True(Stats.IsOpen);
            Assert.StartsWith(toast, UIMessage.Instance!.text_message.text);
            Assert.True(UIMessage.Instance.transform_ui_message.activeSelf);
        }
    }

    /// <summary>A history edited by hand or by another program: values no game writes read as what they can be, and nothing stops.</summary>
    [Fact]
    public void Values_beyond_what_the_game_writes_neither_stop_the_figures_nor_the_list()
    {
        using var dir = new TempDir();
        var (f, services) = Start(dir);
        using (f)
        {
            Keep(services, 1, 500, 1, GameMode.Daily, 375);
            Keep(services, 2, 700, 2, GameMode.Daily, 376);
            // Without pooling the file is really closed at the end of the block; a pooled
            // connection would keep it open under the running game.
            using (var db = new SqliteConnection($"Data Source={dir.File(GameHistory.FileName)};Pooling=False"))
            {
                db.Open();
                using SqliteCommand c = db.CreateCommand();
                // 1099511627776 is 2^40, which does not fit in 32 bits and would turn into 0 if
                // cut down to them. The end times are the limits of a 64-bit integer, far outside
                // any date. SQLite also lets a column hold text or a blob where another type is
                // expected.
                c.CommandText = "UPDATE games SET daily_number = 1099511627776, best_level = 1099511627776, longest_chain = 'x', " +
                                "end_utc = 9223372036854775807, helpers_used = -5 WHERE id = 1; " +
                                "UPDATE games SET best_level = -1099511627776, end_utc = -9223372036854775808, moves = X'fffe00' WHERE id = 2";
                c.ExecuteNonQuery();
            }
            f.host.Click("MenuPanel/btnStats");
            f.host.StepSeconds(0.5f);
            f.host.Click("StatsPanel/card/btnMode1");
            Assert.Equal("2", Stats.figures[0].text);
            // Replaced by a stub, so that the export does not open a folder on the machine running
            // the tests.
            f.host.app.fileOpener = _ => { };
            f.host.Click("StatsPanel/card/btnExport");
            // A heading line and one line for each of the two games: neither is dropped for its
            // odd values.
            Assert.Equal(3, File.ReadAllLines(dir.File(GameHistory.CsvName)).Length);
            f.host.Click("StatsPanel/card/btnGames");
            Assert.Equal(2, Stats.Listed.Count);
            Assert.All(Stats.gameRows[..2], r => Assert.NotEqual("", r.date.text));
            // Both rows are tried, whatever order the odd end times put them in: one game has no
            // moves, the other a blob in their place.
            f.host.Click("StatsPanel/card/gamesPage/game0");
            f.host.Click("StatsPanel/card/gamesPage/game1");
            f.host.Step();
            Assert.False(ReplayPanel.Instance!.IsOpen);
            Assert.True(Stats.IsOpen);
        }
    }
}
