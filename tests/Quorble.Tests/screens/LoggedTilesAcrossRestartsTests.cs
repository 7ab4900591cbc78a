using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Tests.Desktop;
using Quorble.Tests.Puzzle;

namespace Quorble.Tests.Screens;

/// <summary>
/// The tiles a game deals are the log's: through undos, removals, a close and a kill with the game
/// picked up again each time, the log on disk replays to the board the player saw after every move.
/// </summary>
public sealed class LoggedTilesAcrossRestartsTests
{
    private static void Chain(GameFixture f, Random rng)
    {
        f.Settle();
        List<Cell> chain = RandomMoves.Chain(f.game.model, rng)!;
        f.Drag(chain.Select(c => (c.x, c.y)).ToArray());
        f.Settle();
    }

    private static void Remove(GameFixture f, Random rng)
    {
        f.Settle();
        Cell c = RandomMoves.AnyCell(f.game.model, rng);
        f.game.TipRemove();
        f.game.StartTouch(f.Centre(c.x, c.y));
        f.game.EndTouch(f.Centre(c.x, c.y));
        f.Settle();
    }

    private static void Undo(GameFixture f)
    {
        f.Settle();
        f.game.TipUndo();
        f.Settle();
    }

    /// <summary>One session: the moves, each board the player then saw added to <paramref name="seen"/>.</summary>
    private static void Play(GameFixture f, Random rng, List<string> seen, string moves)
    {
        foreach (char m in moves)
        {
            switch (m)
            {
                case 'c': Chain(f, rng); break;
                case 'r': Remove(f, rng); break;
                case 'u': Undo(f); break;
            }
            seen.Add(PinnedLogTests.BoardText(f.game.model));
        }
    }

    [Fact]
    public void Undo_resume_close_and_kill_deal_exactly_the_tiles_the_log_says()
    {
        using var dir = new TempDir();
        var rng = new Random(2026);
        var seen = new List<string>();
        long score;
        string shown;
        using (var f = new GameFixture(dataDir: dir.path))
        {
            Play(f, rng, seen, "ccucrc");
            Engine.Quit(); // the window closed
        }
        using (var f = new GameFixture(dataDir: dir.path))
        {
            Assert.False(f.game.moveLog.incomplete);
            seen.Add(PinnedLogTests.BoardText(f.game.model)); // picked up again: the same board
            Play(f, rng, seen, "cucrcc");
        } // killed: no quit at all
        using (var f = new GameFixture(dataDir: dir.path))
        {
            Assert.False(f.game.moveLog.incomplete);
            seen.Add(PinnedLogTests.BoardText(f.game.model));
            Play(f, rng, seen, "crucc");
            score = f.game.model.score;
            shown = PinnedLogTests.BoardText(f.game.model);
            for (int x = 0; x < f.game.cellSizeX; x++)
                for (int y = 0; y < f.game.cellSizeY; y++)
                    Assert.Equal(f.game.model.levels[x][y], f.game.DotAt(x, y)!.numberLevel);
        }

        Assert.True(MoveLogText.TryRead(File.ReadAllBytes(Path.Combine(dir.path, Game.MoveLogFileName)), out MoveLog log, out string why), why);
        Assert.False(log.incomplete);
        var replay = new MoveReplay();
        Assert.True(replay.Start(log, out why), why);
        var replayed = new List<string>();
        while (!replay.Done)
        {
            Assert.True(replay.Step(out why), why);
            replayed.Add(PinnedLogTests.BoardText(replay.board));
        }
        Assert.Equal(seen, replayed);
        Assert.Equal(shown, replayed[^1]);
        Assert.Equal(score, replay.board.score);
    }
}
