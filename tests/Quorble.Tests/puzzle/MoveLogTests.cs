/*
 * Plays games on the real board with random or guided moves, then replays the recorded log through
 * MoveReplay and compares boards and scores. PlayRandomGame drives the game, Snap lets it do so
 * without waiting for animations, and SaveGame writes both the save and its log so that a second
 * GameInit resumes from them. The tests cover fresh games, resumed games with whole or damaged
 * logs, a log that cannot be written, and the game that follows the guide. Game state, saved data
 * and the random source are partly static, so the order of seeding, GameInit and saving matters.
 */
using System.Numerics;
using System.Text;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>
/// A game is its seed and its moves: what the board records while it is played replays through the
/// model alone to the same board after every move and to the same score.
/// </summary>
public class MoveLogTests
{
    /// <summary>The tiles jump to where they glide, so the next move's pointer finds them without frames.</summary>
    private static void Snap(BoardFixture f)
    {
        foreach (Dot d in f.ShownDots())
        {
            // The wait is cleared along with the position, so no delayed glide is left pending on
            // a tile that has already arrived.
            d.waitTim = 0;
            d.gameObject.anchoredPosition = d.targetPos;
        }
    }

    /// <summary>
    /// Copies each column as well as the outer array, because the model goes on changing its levels
    /// and the kept boards must stay as they were.
    /// </summary>
    private static int[][] Copy(BoardModel m) => m.levels.Select(c => c.ToArray()).ToArray();

    /// <summary>
    /// Plays one game on the real board with random moves of every kind, driving the board's own
    /// entry points; returns the board after each move and the score the screen was given.
    /// </summary>
    private static (List<int[][]> boards, long score) PlayRandomGame(BoardFixture f, Random rng, int maxMoves)
    {
        // Hints count towards maxMoves but add no board, so the list can be shorter than maxMoves,
        // and callers must leave hints out when matching it with the log.
        Game g = f.game;
        BoardModel m = g.model;
                var boards = new List<int[][]>();
        bool revived = false;
        for (int move = 0; move < maxMoves; move++)
        {
            // Touches are aimed at cell centres, so tiles still gliding from the last move have to
            // be in place first.
            Snap(f);
            int pick = rng.Next(20);
            // A missing chain overrides the pick: the first time the game is revived, the second
            // time it ends. Otherwise picks 0, 1 and 2 out of 20 try a removal, an undo and a
            // hint, and the rest drag the chain. Pick 1 with nothing to undo also becomes a chain.
            List<Cell>? chain = RandomMoves.Chain(m, rng);
            if (chain == null)
            {
                if (revived) break;
                g.Revive();
                revived = true;
            }
            else if (pick == 0)
            {
                Cell c = RandomMoves.AnyCell(m, rng);
                g.TipRemove();
                g.StartTouch(f.Centre(c.x, c.y));
                g.EndTouch(f.Centre(c.x, c.y));
            }
            else if (pick == 1 && m.undo.list != null)
            {
                g.TipUndo();
            }
            else if (pick == 2)
            {
                g.UseLight();
                // The hint is switched off again before the next move, and the board is not
                // recorded because a hint leaves the levels alone.
                g.ClearTipStatus();
                continue;
            }
            else
            {
                g.StartTouch(f.Centre(chain[0].x, chain[0].y));
                for (int i = 1; i < chain.Count; i++) g.HoldTouch(f.Centre(chain[i].x, chain[i].y));
                g.EndTouch(f.Centre(chain[^1].x, chain[^1].y));
            }
            boards.Add(Copy(m));
            f.host.Step();
        }
        // The tiles show what the model holds.
        for (int x = 0; x < g.cellSizeX; x++)
            for (int y = 0; y < g.cellSizeY; y++)
                Assert.Equal(m.levels[x][y], g.dots![x][y]!.numberLevel);
        return (boards, f.game.Session.Score);
    }

    [Fact]
    public void Thousands_of_random_games_replay_from_their_logs_to_the_same_board_after_every_move()
    {
        using var f = new BoardFixture(start: false);
        // The fixed seed makes a failure repeatable: the same games come in the same order, and
        // the message names the game and move.
        var rng = new Random(20270102);
        int games = 0, moves = 0;
        for (int n = 0; n < 2000; n++)
        {
            GameRandom.InitState(rng.Next());
            f.game.GameInit();
            var (boards, score) = PlayRandomGame(f, rng, maxMoves: 10 + rng.Next(60));

            // Through the text, as the file and the network carry it.
            byte[] text = MoveLogText.WriteBytes(f.game.moveLog);
            Assert.True(MoveLogText.TryRead(text, out MoveLog log, out string why), why);
            var replay = new MoveReplay();
            Assert.True(replay.Start(log, out why), why);
            // Checked before the replay so that k, which moves on only for moves that are not
            // hints, ends exactly at the last board.
            Assert.Equal(boards.Count, log.moves.Count(mv => mv.kind != MoveKind.Hint));
            int k = 0;
            while (!replay.Done)
            {
                // Read before Step, because MovesDone is the index of the next move only until
                // Step advances it.
                bool hint = log.moves[replay.MovesDone].kind == MoveKind.Hint;
                Assert.True(replay.Step(out why), why);
                if (hint) continue;
                Assert.True(boards[k].Zip(replay.board.levels).All(p => p.First.SequenceEqual(p.Second)),
                    $"game {n}: the board differs after move {replay.MovesDone}");
                k++;
            }
            // The model's own score and the one the screen was given are kept separately, so both
            // are held against the replay.
            Assert.Equal(f.game.model.score, replay.board.score);
            Assert.Equal(score, replay.board.score);
            games++;
            moves += boards.Count;
        }
        // Guards against the test passing on games that end at once. Limits run from 10 to 69
        // moves, about 39 on average, so more than 20 a game shows that real play took place.
        Assert.True(moves > games * 20, $"{moves} moves in {games} games");
    }

    [Fact]
    public void A_resumed_game_whose_log_is_whole_goes_on_in_the_same_log()
    {
        using var f = new BoardFixture(start: false);
        GameRandom.seedFixed = true;
        var rng = new Random(5);
        f.game.GameInit();
        PlayRandomGame(f, rng, 25);
        SaveGame(f);
        int[][] saved = Copy(f.game.model);
        long savedScore = f.game.model.score;
        int movesBefore = f.game.moveLog.moves.Count;

        // With a save in place, GameInit resumes instead of dealing a new board. The same log
        // gains a single Resume entry, and the undo record is gone.
        f.game.GameInit();
        Assert.Equal(saved, Copy(f.game.model));
        Assert.Equal(savedScore, f.game.model.score);
        Assert.False(f.game.moveLog.incomplete);
        Assert.Equal(movesBefore + 1, f.game.moveLog.moves.Count);
        Assert.Equal(MoveKind.Resume, f.game.moveLog.moves[^1].kind);
        Assert.Null(f.game.model.undo.list);

        PlayRandomGame(f, rng, 25);
        var replay = new MoveReplay();
        // Runs the whole log from its first seed, through the Resume entry and on to the moves
        // made after it.
        Assert.True(replay.Run(f.game.moveLog, out string why), why);
        Assert.True(replay.board.SameBoard(f.game.model));
        Assert.Equal(f.game.model.score, replay.board.score);
    }

    /// <summary>
    /// The flag says whether the old file is kept under a .corrupt- name. That happens to text that
    /// cannot be read; a missing file leaves nothing to keep, and another game's log is readable
    /// but belongs to a different board.
    /// </summary>
    public static TheoryData<string, bool> BrokenLogs => new()
    {
        { "missing", false },
        { "another game's", false },
        { "bytes", true },
        { "cut off", true },
    };

    [Theory]
    [MemberData(nameof(BrokenLogs))]
    public void A_resumed_game_without_a_whole_log_plays_on_from_the_saved_board_with_its_log_marked_incomplete(string log, bool keptAside)
    {
        using var f = new BoardFixture(start: false);
        var rng = new Random(9);
        f.game.GameInit();
        PlayRandomGame(f, rng, 12);
        SaveGame(f);
        int[][] saved = Copy(f.game.model);
        string path = Game.MoveLogPath;
        byte[] whole = File.ReadAllBytes(path);
        switch (log)
        {
            case "missing": File.Delete(path); break;
            case "another game's":
                var other = new MoveLog();
                // A valid log with the right board size but no moves, so it can be turned down
                // only for not matching the saved game.
                other.Begin(1234, f.game.cellSizeX, f.game.cellSizeY, 0);
                File.WriteAllBytes(path, MoveLogText.WriteBytes(other));
                break;
            case "bytes": File.WriteAllBytes(path, [0x00, 0xff, 0xfe, 0x0a, 0x80]); break;
            // The last line is "end", a count and a line end, at least six bytes, so losing three
            // always damages it.
            case "cut off": File.WriteAllBytes(path, whole.AsSpan(0, whole.Length - 3).ToArray()); break;
        }

        f.game.GameInit();
        Assert.Equal(saved, Copy(f.game.model));
        Assert.True(f.game.moveLog.incomplete);
        Assert.Equal(keptAside, Directory.GetFiles(f.host.dataDir, Game.MoveLogFileName + ".corrupt-*").Length == 1);

        // The new log starts from the saved board and replays like any other.
        PlayRandomGame(f, rng, 20);
        SaveGame(f);
        Assert.True(MoveLogText.TryRead(File.ReadAllBytes(path), out MoveLog back, out string why), why);
        // The mark has to survive being written and read, or a later resume would take this log
        // for the game's full history.
        Assert.True(back.incomplete);
        var replay = new MoveReplay();
        Assert.True(replay.Run(back, out why), why);
        Assert.True(replay.board.SameBoard(f.game.model));
        Assert.Equal(f.game.model.score, replay.board.score);
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_said_once_and_the_game_and_its_save_go_on()
    {
        using var f = new BoardFixture(start: false);
        f.game.GameInit();
        Directory.CreateDirectory(Game.MoveLogPath); // a folder where the file should be
        var notices = new StringWriter();
        Log.noticeOut = notices;
        GameUser.session = f.game.Session;
        // Saved twice on purpose: both writes meet the folder, but only one notice may appear. The
        // count of saved cells shows that the board itself was still stored.
        GameUser.Instance.SaveLastGameData(f.game);
        GameUser.Instance.SaveLastGameData(f.game);
        Assert.Equal(f.game.cellSizeX * f.game.cellSizeY, GameUser.Instance.lastGames.Count);
        string said = notices.ToString();
        Assert.Contains("moves cannot be written", said);
        // The first and last places of the phrase are the same only when it occurs once.
        Assert.Equal(said.IndexOf("moves cannot be written"), said.LastIndexOf("moves cannot be written"));
    }

    /// <summary>Saves the running game the way the game screen does; the log is written with it.</summary>
    private static void SaveGame(BoardFixture f)
    {
        GameUser.session = f.game.Session;
        f.game.Session.Begin(f.game.model.score, 1f);
        GameUser.Instance.SaveLastGameData(f.game);
        // Without this check a log that was never written would turn the damaged-log cases into
        // the missing one.
        Assert.True(File.Exists(Game.MoveLogPath));
    }

    [Fact]
    public void The_guide_game_is_recorded_from_the_board_the_guide_leaves()
    {
        using var f = new BoardFixture(start: false);
        f.game.guideLayout = GuideSteps.instance;
        GameUser.Instance.guideStep = 0;
        f.game.GameInit();
        Assert.Empty(f.game.moveLog.moves);
        for (int step = 0; step < GameUser.GuideSteps; step++)
        {
            Snap(f);
            // guideDot is read anew for each step, and ToList fixes the points before the first
            // touch, so the drag cannot be altered by changes to guideDot on the way.
            var cells = f.game.guideDot.Select(d => f.Centre(d.CellX, d.CellY)).ToList();
            f.game.StartTouch(cells[0]);
            foreach (Vector2 c in cells.Skip(1)) f.game.HoldTouch(c);
            f.game.EndTouch(cells[^1]);
            // The next guide step appears only after a delay, so a little more than that is
            // waited. After the last step there is nothing to wait for.
            if (step < GameUser.GuideSteps - 1) f.host.StepSeconds(Game.GuideNextDelay + 0.1f);
        }
        Assert.False(f.game.isGuide);
        // Guide moves are not in the log, so a seed alone could not rebuild this board; the log
        // must carry the levels and score it starts from.
        Assert.NotNull(f.game.moveLog.startLevels);
        PlayRandomGame(f, new Random(3), 15);

        var replay = new MoveReplay();
        Assert.True(replay.Run(f.game.moveLog, out string why), why);
        Assert.True(replay.board.SameBoard(f.game.model));
        Assert.Equal(f.game.model.score, replay.board.score);
        Assert.True(f.game.moveLog.startScore > 0, "the guide's last merge scores");
    }
}
