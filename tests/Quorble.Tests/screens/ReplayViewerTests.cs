using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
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
        var rng = new Random(seed);
        var log = new MoveLog();
        log.Begin(seed, columns, rows, 0);
        var replay = new MoveReplay();
        Assert.True(replay.Start(log, out string why), why);
        long time = 0;
        for (int i = 0; i < moves; i++)
        {
            BoardModel m = replay.board;
            time += 500 + rng.Next(3000);
            int pick = rng.Next(12);
            List<Cell>? chain = RandomMoves.Chain(m, rng);
            if (chain == null) break;
            if (pick == 0) log.Add(MoveKind.Remove, time, [RandomMoves.AnyCell(m, rng)]);
            else if (pick == 1 && m.undo.list != null) log.Add(MoveKind.Undo, time);
            else if (pick == 2) log.Add(MoveKind.Hint, time);
            else log.Add(MoveKind.Chain, time, chain.ToArray());
            Assert.True(replay.Step(out why), why);
        }
        return log;
    }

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
        Assert.True(board.model.SameBoard(expected), "the viewer's model is not the replayed board");
        Assert.Equal(expected.score, board.model.score);
        for (int x = 0; x < expected.cellSizeX; x++)
            for (int y = 0; y < expected.cellSizeY; y++)
            {
                Dot? d = board.DotAt(x, y);
                Assert.NotNull(d);
                Assert.True(d!.gameObject.activeInHierarchy, $"the tile of ({x},{y}) is hidden");
                Assert.Equal(expected.levels[x][y], d.numberLevel);
                Assert.Equal(board.CellCentre(x, y), d.targetPos);
            }
    }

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
        foreach (int k in new[] { 17, 3, log.moves.Count, 0, 25 })
        {
            panel.Seek(k);
            f.host.Step();
            AssertShows(panel, ReplayedTo(log, k));
        }
    }
}
