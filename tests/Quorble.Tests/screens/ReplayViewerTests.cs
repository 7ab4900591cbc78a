/*
 * Compares the replay screen with a reference: a MoveReplay of the same log, run afresh to the
 * same move by ReplayedTo. Logs come from RandomGame or from pinned files, Open shows them, and
 * keys, buttons or the scrub bar drive the panel. As moves are animated, tests step frames with
 * StepUntil until Resting says the tiles have landed, and only then compare with AssertShows. The
 * later tests cover what surrounds the viewer: the player's own data and board, the result screen,
 * saved files and allocation.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Data;
using Quorble.Tests.Desktop;
using Quorble.Tests.Puzzle;

namespace Quorble.Tests.Screens;

/// <summary>
/// The replay screen: the logged game watched again on a board of its own, drawn by the game's
/// tiles; played, stepped and scrubbed it reaches the boards the model reaches.
/// </summary>
public sealed class ReplayViewerTests
{
    /// <summary>A game of random legal moves (chains, and now and then a removal, an undo, a hint) on a fresh board.</summary>
    internal static MoveLog RandomGame(int seed, int moves, int columns = 6, int rows = 6)
    {
        // One generator decides everything random here, so the same arguments give the same log.
        var rng = new Random(seed);
        var log = new MoveLog();
        log.Begin(seed, columns, rows, 0);
        var replay = new MoveReplay();
        // The replay is started on the log while it is still empty. Each move is added first and
        // stepped after, so the next one is chosen on the very board the log leads to, and an
        // illegal move fails at once.
        Assert.True(replay.Start(log, out string why), why);
        long time = 0;
        for (int i = 0; i < moves; i++)
        {
            BoardModel m = replay.board;
            // Each move comes 500 to 3499 after the one before, so the times rise strictly.
            time += 500 + rng.Next(3000);
            // Of twelve picks, 0 removes, 1 undoes and 2 hints; the other nine play the chain.
            // Pick 1 with nothing to undo falls through to the chain as well.
            int pick = rng.Next(12);
            List<Cell>? chain = RandomMoves.Chain(m, rng);
            // A board without a chain ends the game early, so the log can hold fewer moves than
            // asked for.
            if (chain == null) break;
            if (pick == 0) log.Add(MoveKind.Remove, time, [RandomMoves.AnyCell(m, rng)]);
            else if (pick == 1 && m.undo.list != null) log.Add(MoveKind.Undo, time);
            else if (pick == 2) log.Add(MoveKind.Hint, time);
            else log.Add(MoveKind.Chain, time, chain.ToArray());
            Assert.True(replay.Step(out why), why);
        }
        return log;
    }

    /// <summary>
    /// Plays the log from its start on a replay of its own, so the result owes nothing to the
    /// viewer; 0 gives the opening board. The count must not exceed the log's moves.
    /// </summary>
    private static BoardModel ReplayedTo(MoveLog log, int moves)
    {
        var replay = new MoveReplay();
        Assert.True(replay.Start(log, out string why), why);
        while (replay.MovesDone < moves) Assert.True(replay.Step(out why), why);
        return replay.board;
    }

    /// <summary>Every cell of the viewer's board shows the level <paramref name="expected"/> holds, its tile resting in its cell.</summary>
    private static void AssertShows(ReplayPanel panel, BoardModel expected)
    {
        Game board = panel.board;
        // The model is checked first, then the tiles, so a failure tells whether the replay or the
        // drawing went astray.
        Assert.True(board.model.SameBoard(expected), "the viewer's model is not the replayed board");
        Assert.Equal(expected.score, board.model.score);
        for (int x = 0; x < expected.cellSizeX; x++)
            for (int y = 0; y < expected.cellSizeY; y++)
            {
                Dot? d = board.DotAt(x, y);
                Assert.NotNull(d);
                Assert.True(d!.gameObject.activeInHierarchy, $"the tile of ({x},{y}) is hidden");
                Assert.Equal(expected.levels[x][y], d.numberLevel);
                // This is where the tile is bound for; whether it has arrived is what Resting
                // tells.
                Assert.Equal(board.CellCentre(x, y), d.targetPos);
            }
    }

    /// <summary>
    /// The fixture must exist first. The replay plays by itself once shown, so a test that wants
    /// single moves has to pause it.
    /// </summary>
    private static ReplayPanel Open(GameFixture f, MoveLog log)
    {
        Assert.True(ReplayPanel.Show(log, out string why), why);
        f.host.Step();
        return ReplayPanel.Instance!;
    }

    [Fact]
    public void A_jump_lays_the_board_of_that_move_in_its_tiles()
    {
        using var f = new GameFixture(onGame: false);
        MoveLog log = RandomGame(11, 40);
        ReplayPanel panel = Open(f, log);
        AssertShows(panel, ReplayedTo(log, 0));
        // Jumps forward, back, to the end, to the start and into the middle, so a board is reached
        // from either side. One frame is enough, as a jump does not play the moves between.
        foreach (int k in new[] { 17, 3, log.moves.Count, 0, 25 })
        {
            panel.Seek(k);
            f.host.Step();
            AssertShows(panel, ReplayedTo(log, k));
        }
    }

    private static MoveLog Pinned(string name)
    {
        Assert.True(MoveLogText.TryRead(PinnedLogTests.Pinned(name), out MoveLog log, out string why), why);
        return log;
    }

    /// <summary>
    /// Asks before the first step, so a condition that already holds costs no frame. The limit is
    /// game time added up from frames, not clock time, and what names the missing event in the
    /// exception.
    /// </summary>
    private static void StepUntil(GameFixture f, Func<bool> done, float seconds, string what)
    {
        for (float t = 0; !done(); t += GameFixture.FrameTime)
        {
            if (t > seconds) throw new TimeoutException($"{what} did not come within {seconds} s");
            f.host.Step();
        }
    }

    /// <summary>
    /// True when the active tiles stand on their targets with no wait left and the board's touch
    /// hold has run out. Without the last two, a board about to move would pass for one at rest.
    /// </summary>
    private static bool Resting(ReplayPanel panel)
    {
        foreach (SceneObject c in panel.board.dotsParent.children)
        {
            if (!c.activeSelf) continue;
            Dot d = c.GetComponent<Dot>()!;
            if (d.gameObject.anchoredPosition != d.targetPos || d.waitTim > 0) return false;
        }
        return panel.board.holdTouchTim <= 0;
    }

    [Theory]
    [InlineData("to-the-end-revived-resumed-5x6.txt")] // removals, undos, hints, the end, a revive, a resume
    [InlineData("after-the-guide.txt")]                 // a game that starts from the guide's board
    public void Played_at_x4_it_reaches_the_final_board_move_by_move_through_the_tiles(string file)
    {
        using var f = new GameFixture(onGame: false);
        MoveLog log = Pinned(file);
        ReplayPanel panel = Open(f, log);
        Assert.True(panel.Playing);
        // Two presses of Up bring the speed to 4.
        f.host.PressKey(Key.Up);
        f.host.PressKey(Key.Up);
        Assert.Equal(4, panel.Speed);
        int seen = 0;
        StepUntil(f, () =>
        {
            // Between moves the tiles show the model exactly as a replay of the log has it.
            if (panel.MovesShown > seen && Resting(panel))
            {
                // Noted before the check, so each move shown is compared once, in the first frame
                // that finds its tiles at rest.
                seen = panel.MovesShown;
                Assert.True(panel.board.model.SameBoard(ReplayedTo(log, seen)), $"the board differs after move {seen}");
            }
            // Playing can stop while the last tiles still fall, hence both conditions.
            return !panel.Playing && Resting(panel);
        }, 900f, "the replay's end");
        Assert.Equal(log.moves.Count, panel.MovesShown);
        BoardModel end = ReplayedTo(log, log.moves.Count);
        AssertShows(panel, end);
        Assert.Equal(panel.FinalScore, end.score);
        // The panel's texts are compared through the same helpers that format them, so the test
        // does not fix their wording.
        Assert.Equal(PassPanel.ScoreText(end.score), panel.labScore.text);
        Assert.Equal(ReplayPanel.MoveText(log.moves.Count, log.moves.Count), panel.labMove.text);
    }

    [Fact]
    public void Keys_and_buttons_pause_step_on_and_back_one_move()
    {
        using var f = new GameFixture(onGame: false);
        MoveLog log = Pinned("chains-removes-undos-6x6.txt");
        ReplayPanel panel = Open(f, log);
        // Pauses first; from here on only the test's own keys change the move.
        f.host.PressKey(Key.Space);
        Assert.False(panel.Playing);
        for (int k = 1; k <= 6; k++)
        {
            f.host.PressKey(Key.Right);
            // A step forward is played out in the tiles and has to be waited for. The steps back
            // further down show their board at once.
            StepUntil(f, () => panel.MovesShown == k && Resting(panel), 10f, $"move {k}");
            AssertShows(panel, ReplayedTo(log, k));
        }
        f.host.PressKey(Key.Left);
        f.host.PressKey(Key.Left);
        Assert.Equal(4, panel.MovesShown);
        AssertShows(panel, ReplayedTo(log, 4));
        f.host.Click("ReplayPanel/btnStepForward");
        StepUntil(f, () => panel.MovesShown == 5 && Resting(panel), 10f, "move 5");
        AssertShows(panel, ReplayedTo(log, 5));
        f.host.Click("ReplayPanel/btnStepBack");
        Assert.Equal(4, panel.MovesShown);
        // With the focus ring shown an arrow moves the ring, and only that.
        f.host.PressKey(Key.Tab);
        Button? ringed = FocusRing.instance!.target;
        f.host.PressKey(Key.Right);
        // The arrow moved the ring to another button, and the next check finds the replay still at
        // move 4.
        Assert.NotSame(ringed, FocusRing.instance.target);
        Assert.Equal(4, panel.MovesShown);
        // The ring is put away before the buttons are used again.
        FocusRing.instance.Hide();
        f.host.Click("ReplayPanel/btnPlay");
        Assert.True(panel.Playing);
        f.host.Click("ReplayPanel/btnSpeed");
        Assert.Equal(2, panel.Speed);
        // The panel takes a moment to close, up to 2 s here, and the menu it was opened over is
        // there again.
        f.host.PressKey(Key.Escape);
        StepUntil(f, () => !panel.IsOpen, 2f, "the replay closing");
        Assert.True(f.manager.menuPanel!.gameObject.activeSelf);
    }

    [Fact]
    public void The_bar_scrubs_to_the_move_under_the_pointer()
    {
        using var f = new GameFixture(onGame: false);
        MoveLog log = Pinned("chains-removes-undos-6x6.txt");
        ReplayPanel panel = Open(f, log);
        // Waits for the opening board, so the scrub starts from tiles at rest.
        StepUntil(f, () => Resting(panel), 5f, "the first board");
        Vector2 bar = panel.scrub.LocalToScreenPoint(Vector2.Zero);
        // Half the bar's width in window pixels, taken from two converted points, so the test does
        // not depend on how the canvas is scaled.
        float half = panel.scrub.LocalToScreenPoint(new Vector2(ReplayPanel.BarWidth / 2, 0)).X - bar.X;
        f.host.PressScreen(bar);
        // The middle of the bar is half the moves, rounded down; the press alone jumps there,
        // without a release.
        Assert.Equal(log.moves.Count / 2, panel.MovesShown);
        AssertShows(panel, ReplayedTo(log, log.moves.Count / 2));
        // Twice the half width from the centre is half a bar beyond the right end, and the
        // position stops at the last move.
        f.host.MoveScreen(bar + new Vector2(half * 2, 0)); // past the end: the last move
        Assert.Equal(log.moves.Count, panel.MovesShown);
        // Half the half width left of the centre is a quarter of the bar.
        f.host.MoveScreen(bar - new Vector2(half / 2, 0));
        f.host.ReleaseScreen(bar - new Vector2(half / 2, 0));
        // A quarter of the way, give or take the pixel the pointer lands on.
        int quarter = log.moves.Count / 4;
        Assert.InRange(panel.MovesShown, quarter - 1, quarter + 1);
        AssertShows(panel, ReplayedTo(log, panel.MovesShown));
        // It was playing before the scrub, and plays on from there.
        Assert.True(panel.Playing);
    }

    [Fact]
    public void A_replay_writes_nothing_of_the_players_and_the_game_beneath_waits()
    {
        using var dir = new TempDir();
        using var f = new GameFixture(dataDir: dir.path);
        f.Settle();
        // A real move is played first, so there is a game under way that the replay could disturb.
        List<Cell> chain = RandomMoves.Chain(f.game.model, new Random(3))!;
        f.Drag(chain.Select(c => (c.x, c.y)).ToArray());
        f.Settle();
        // Saved before both snapshots, so values held in memory are on disk when the files are
        // read. Files ending in .log are left out of the comparison.
        Prefs.Save();
        var before = Directory.GetFiles(dir.path).Where(p => !p.EndsWith(".log")).ToDictionary(p => p, File.ReadAllBytes);
        long best = GameUser.Instance.bestRecord;
        float clock = f.screen.session.PlayTime;
        // A deep copy: the model goes on using its own arrays, so keeping references would compare
        // the board with itself.
        int[][] board = f.game.model.levels.Select(c => c.ToArray()).ToArray();

        // A whole game with removals, undos and hints, played to its end at x4.
        ReplayPanel panel = Open(f, Pinned("to-the-end-revived-resumed-5x6.txt"));
        f.host.PressKey(Key.Up);
        f.host.PressKey(Key.Up);
        StepUntil(f, () => !panel.Playing && Resting(panel), 900f, "the replay's end");
        f.host.PressKey(Key.Escape);
        StepUntil(f, () => !panel.IsOpen, 2f, "the replay closing");
        // Read before the extra frames below, in which the game's clock may run again.
        Assert.Equal(clock, f.screen.session.PlayTime, 3);
        f.host.Step(5);
        Prefs.Save();

        var after = Directory.GetFiles(dir.path).Where(p => !p.EndsWith(".log")).ToDictionary(p => p, File.ReadAllBytes);
        // The same names first, then the same bytes, so a file added or lost is found as well as a
        // changed one.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (path, bytes) in before) Assert.True(bytes.SequenceEqual(after[path]), $"{Path.GetFileName(path)} changed");
        Assert.Equal(best, GameUser.Instance.bestRecord);
        Assert.True(board.Zip(f.game.model.levels).All(p => p.First.SequenceEqual(p.Second)), "the game's board changed");
        // The viewer has a Game of its own, but the main one must still be the player's.
        Assert.Same(f.game, Game.main);
    }

    [Fact]
    public void The_result_screen_replays_the_game_just_finished()
    {
        using var f = new GameFixture();
        f.Settle();
        var rng = new Random(8);
        for (int i = 0; i < 4; i++)
        {
            List<Cell> chain = RandomMoves.Chain(f.game.model, rng)!;
            f.Drag(chain.Select(c => (c.x, c.y)).ToArray());
            f.Settle();
        }
        // The last board is copied out before the game ends, cell by cell, so nothing that happens
        // to the live model afterwards can touch it.
        var played = new BoardModel();
        played.Resize(f.game.cellSizeX, f.game.cellSizeY);
        for (int x = 0; x < played.cellSizeX; x++) f.game.model.levels[x].CopyTo(played.levels[x], 0);
        played.score = f.game.model.score;
        f.EndGame(f.game.model.score);
        // The result screen's count-up is brought to its end before its replay button is clicked.
        f.FinishCountUp();

        f.host.Click("PassPanel/btnReplay");
        ReplayPanel panel = ReplayPanel.Instance!;
        Assert.True(panel.IsOpen);
        // Four chains were dragged, so the log must hold four moves.
        Assert.Equal(4, panel.MoveCount);
        Assert.True(ReplayedTo(panel.Replayed, 4).SameBoard(played));
        Assert.Equal(played.score, panel.FinalScore);
        // The next game's log is the board's own: the replay kept a copy.
        Assert.NotSame(f.game.moveLog, panel.Replayed);
        f.host.PressKey(Key.Escape);
        StepUntil(f, () => !panel.IsOpen, 2f, "the replay closing");
        // Closing goes back to the screen the replay was opened from, here the result and not the
        // menu.
        Assert.True(f.Result().gameObject.activeSelf);
    }

    [Fact]
    public void A_saved_replay_opens_again_from_its_file()
    {
        using var dir = new TempDir();
        using var f = new GameFixture(dataDir: dir.path, onGame: false);
        MoveLog log = Pinned("negative-seed-7x5.txt");
        ReplayPanel panel = Open(f, log);
        f.host.Click("ReplayPanel/btnSaveReplay");
        f.host.Click("ReplayPanel/btnSaveReplay");
        string[] saved = Directory.GetFiles(Path.Combine(dir.path, ReplayFile.FolderName));
        Assert.Equal(2, saved.Length); // a second save of the same second takes a name of its own
        Assert.Contains(ReplayFile.FolderName, UIMessage.Instance!.text_message.text);
        // Either file will do, as both hold the same game; the panel is already open and takes the
        // loaded log over.
        Assert.True(ReplayPanel.OpenFile(saved[0], out string why), why);
        Assert.Equal(log.moves.Count, panel.MoveCount);
        // Both logs are played to their ends, so the file is judged by the board it leads to, not
        // by its text.
        Assert.True(ReplayedTo(panel.Replayed, panel.MoveCount).SameBoard(ReplayedTo(log, log.moves.Count)));
    }

    /// <summary>
    /// The case "missing" has no branch below: nothing is written, so the path leads nowhere.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    [InlineData("illegal move")]
    [InlineData("garbage")]
    public void A_file_that_does_not_replay_says_why_in_a_toast_and_opens_nothing(string kind)
    {
        using var dir = new TempDir();
        using var f = new GameFixture(dataDir: dir.path, onGame: false);
        string path = Path.Combine(dir.path, "replay.txt");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "illegal move":
                string text = System.Text.Encoding.ASCII.GetString(PinnedLogTests.Pinned("negative-seed-7x5.txt"));
                // A chain through a cell that is no neighbour of the one before.
                int at = text.IndexOf(" c ", StringComparison.Ordinal);
                // Only the rest of this one line is replaced. 0,0 and 6,4 are opposite corners of
                // a 7x5 board, and the lines before and after stay legal.
                int end = text.IndexOf('\n', at);
                File.WriteAllText(path, text[..at] + " c 0,0 6,4" + text[end..]);
                break;
            case "garbage": File.WriteAllBytes(path, [0x89, 0x50, 0x4e, 0x47, 0, 1, 2, 0xff]); break;
        }
        Assert.False(ReplayPanel.OpenFile(path, out string why));
        Assert.NotEqual("", why);
        f.host.Step();
        // The panel object exists although nothing was opened, so it is the open state that is
        // checked.
        Assert.False(ReplayPanel.Instance!.IsOpen);
        Assert.True(f.manager.menuPanel!.gameObject.activeSelf);
        Assert.False(f.screen.gameObject.activeSelf);
        // The toast must carry the same reason the call returned, not just some failure text.
        Assert.Contains(why, UIMessage.Instance!.text_message.text);
        Assert.True(UIMessage.Instance.transform_ui_message.activeSelf);
    }

    [Fact]
    public void Frames_of_a_replay_paused_or_showing_a_chain_allocate_nothing()
    {
        using var f = new GameFixture(onGame: false);
        Quorble.Content.AudioSystem.isSound = false;
        MoveLog log = Pinned("chains-removes-undos-6x6.txt");
        ReplayPanel panel = Open(f, log);
        // Paused, so only the jump and the step below move the replay.
        f.host.PressKey(Key.Space);
        // The index of a move is also the number of moves before it, so seeking to it lays the
        // board on which that chain is still to come.
        int chain = log.moves.FindIndex(m => m.kind == MoveKind.Chain);
        long Measure()
        {
            // Warm: the same frames once, then measured.
            for (int round = 0; round < 2; round++)
            {
                panel.Seek(chain);
                f.host.Step(20);
                panel.OnStepForward(); // the chain is drawn, and stands for a while before it merges
                // Counts this thread's allocations only. The first round takes what is allocated
                // just once, and the second is the one returned.
                long before = GC.GetAllocatedBytesForCurrentThread();
                // 30 frames must end while the chain still stands; the unchanged MovesShown
                // checked at the end confirms it.
                f.host.Step(30);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (round == 1) return bytes;
            }
            return -1;
        }
        Assert.Equal(0, Measure());
        Assert.Equal(chain, panel.MovesShown);
        // The lines are still drawn, so the frames measured were ones that showed a chain and not
        // an idle board.
        Assert.True(panel.board.linkLines.Count >= 2);
    }
}
