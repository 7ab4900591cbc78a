using System.Reflection;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>
/// The one neighbour scan behind the end check, the light item and the test boards: on random
/// boards it finds what a plain scan of the six directions finds, lights in the same order, lights
/// each tile once, and allocates nothing.
/// </summary>
public class NeighbourScanTests
{
    /// <summary>The plain scan: columns, rows, then the six directions; a lit tile is not a start again.</summary>
    private static List<(int x, int y)> ReferenceLightOrder(int[,] levels)
    {
        int w = levels.GetLength(0), h = levels.GetLength(1);
        var lit = new bool[w, h];
        var order = new List<(int, int)>();
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                if (lit[x, y]) continue;
                for (int dir = 0; dir < HexGeometry.Directions; dir++)
                {
                    HexGeometry.Neighbour(x, y, dir, out int nx, out int ny);
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h || levels[nx, ny] != levels[x, y]) continue;
                    if (!lit[x, y]) { lit[x, y] = true; order.Add((x, y)); }
                    if (!lit[nx, ny]) { lit[nx, ny] = true; order.Add((nx, ny)); }
                }
            }
        return order;
    }

    private static readonly PropertyInfo RunningTweens = typeof(Tweens).GetProperty("running", BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The tiles that started a tween after tween <paramref name="afterId"/>, in the order they started.</summary>
    private static List<(int x, int y)> StartedSince(BoardFixture f, int afterId)
    {
        var order = new List<(int, int)>();
        foreach (Tween t in (List<Tween>)RunningTweens.GetValue(null)!)
        {
            if (!t.active || t.id <= afterId) continue;
            Dot d = t.Target.GetComponent<Dot>()!;
            order.Add((d.CellX, d.CellY));
        }
        return order;
    }

    private static int LastTweenId() =>
        ((List<Tween>)RunningTweens.GetValue(null)!).Select(t => t.id).DefaultIfEmpty(0).Max();

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 12)]
    public void Light_and_the_end_check_agree_with_a_plain_scan_on_random_boards(int seed, int distinctLevels)
    {
        using var f = new BoardFixture();
        var random = new Random(seed);
        for (int board = 0; board < 25; board++)
        {
            var levels = new int[f.game.cellSizeX, f.game.cellSizeY];
            for (int x = 0; x < levels.GetLength(0); x++)
                for (int y = 0; y < levels.GetLength(1); y++)
                    levels[x, y] = 3 + random.Next(distinctLevels);
            f.Lay(levels);
            f.game.ClearTipStatus();
            f.host.Step();

            List<(int x, int y)> expected = ReferenceLightOrder(levels);
            Assert.Equal(expected.Count > 0, f.game.model.HasMove());
            int before = LastTweenId();
            f.game.TipLight();

            // Same tiles, same order, each started exactly once.
            Assert.Equal(expected, StartedSince(f, before));
            for (int x = 0; x < levels.GetLength(0); x++)
                for (int y = 0; y < levels.GetLength(1); y++)
                    Assert.Equal(expected.Contains((x, y)), f.At(x, y).isLightTip);

            // Light again: nothing lit restarts.
            before = LastTweenId();
            f.game.TipLight();
            Assert.Empty(StartedSince(f, before));
        }
    }

    [Fact]
    public void The_test_boards_have_no_pair_and_the_scan_sees_a_single_one()
    {
        using var f = new BoardFixture();
        f.Lay(f.NoPairBoard(baseLevel: 0));
        Assert.False(f.game.model.HasMove());
        for (int x = 0; x < f.game.cellSizeX; x++)
            for (int y = 0; y < f.game.cellSizeY; y++)
                Assert.False(f.game.model.HasPair(x, y));

        // One odd column's diagonal pair: the direction rule of odd columns is part of the scan.
        int[,] levels = f.NoPairBoard(baseLevel: 20);
        levels[1, 2] = 40;
        levels[2, 3] = 40;
        f.Lay(levels);
        Assert.True(f.game.model.HasMove());
        Assert.True(f.game.model.HasPair(1, 2) && f.game.model.HasPair(2, 3));
        Assert.False(f.game.model.HasPair(1, 3));
        Assert.False(f.game.model.HasPair(-1, 0));
        Assert.False(f.game.model.HasPair(0, f.game.cellSizeY));
    }

    [Fact]
    public void The_scan_allocates_nothing()
    {
        using var f = new BoardFixture();
        int[,] levels = f.NoPairBoard();
        levels[2, 2] = levels[3, 2] = 30;
        f.Lay(levels);
        for (int i = 0; i < 50; i++) { f.game.TipLight(); f.game.ClearTipStatus(); f.host.Step(); f.game.model.HasMove(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool any = false;
        for (int i = 0; i < 200; i++)
        {
            any |= f.game.model.HasMove();
            f.game.TipLight();
            f.game.ClearTipStatus();
            f.host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(any);
        Assert.Equal(0, allocated);
    }
}
