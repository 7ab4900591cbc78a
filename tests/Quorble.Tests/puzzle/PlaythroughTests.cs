using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>
/// Whole games played through the real pointer path by a simple player who always draws a legal
/// chain: the board stays whole between moves, the score adds up, nothing leaks, and the game ends.
/// </summary>
public class PlaythroughTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_game_played_to_its_end_keeps_the_board_whole_and_the_score_honest(int seed)
    {
        using var f = new BoardFixture(seed);
        var rng = new Random(seed);
        long expectedScore = 0;
        int moves = 0;
        int tileObjectsAfterFirstMove = -1;
        while (f.game.status == PLAYSTATUS.RUN && moves < 400)
        {
            List<(int x, int y)>? chain = FindChain(f, rng);
            if (chain == null) break;
            int[,] before = f.Levels();
            long total = 0;
            foreach (var (x, y) in chain) total += 2L << before[x, y];
            f.Drag(chain.ToArray());
            f.Settle();
            expectedScore += total;
            moves++;
            Assert.Equal(expectedScore, f.game.Session.Score);

            // Between moves every cell holds exactly one shown tile, standing in its own cell.
            var seen = new HashSet<Dot>();
            for (int x = 0; x < f.game.cellSizeX; x++)
                for (int y = 0; y < f.game.cellSizeY; y++)
                {
                    Dot? d = f.game.dots![x][y];
                    Assert.NotNull(d);
                    Assert.True(d!.gameObject.activeSelf, $"cell ({x},{y}) holds a hidden tile after move {moves}");
                    Assert.True(seen.Add(d), $"one tile in two cells after move {moves}");
                    Assert.Equal((float)x, d.mPos.X);
                    Assert.Equal((float)y, d.mPos.Y);
                }
            Assert.Equal(f.game.cellSizeX * f.game.cellSizeY, f.ShownDots().Count);
            if (tileObjectsAfterFirstMove < 0) tileObjectsAfterFirstMove = f.TileObjectCount;
            // The pool serves every later move: the board never needs more objects than its busiest move did.
            Assert.InRange(f.TileObjectCount, 36, 36 + 14);
        }
        Assert.True(moves > 5, $"only {moves} moves were possible");
        // With no chain left the end check must have stopped the game (after its sweep).
        f.host.StepSeconds(3);
        Assert.Equal(PLAYSTATUS.STOP, f.game.status);
        Assert.Equal(1, f.screen.finishCount);
    }

    /// <summary>A legal chain: two equal neighbours, then, now and then, one more equal or double tile.</summary>
    private static List<(int x, int y)>? FindChain(BoardFixture f, Random rng)
    {
        int[,] lv = f.Levels();
        int w = f.game.cellSizeX, h = f.game.cellSizeY;
        var starts = new List<(int, int)>();
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++) starts.Add((x, y));
        // Shuffle so games differ by seed.
        for (int i = starts.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (starts[i], starts[j]) = (starts[j], starts[i]);
        }
        foreach (var (x, y) in starts)
        {
            for (int dir = 0; dir < HexGeometry.Directions; dir++)
            {
                HexGeometry.Neighbour(x, y, dir, out int nx, out int ny);
                if (nx < 0 || ny < 0 || nx >= w || ny >= h || lv[nx, ny] != lv[x, y]) continue;
                var chain = new List<(int x, int y)> { (x, y), (nx, ny) };
                int level = lv[x, y];
                for (int step = 0; step < 3 && rng.Next(2) == 0; step++)
                {
                    (int cx, int cy) = chain[^1];
                    bool grown = false;
                    for (int d2 = 0; d2 < HexGeometry.Directions && !grown; d2++)
                    {
                        HexGeometry.Neighbour(cx, cy, d2, out int ex, out int ey);
                        if (ex < 0 || ey < 0 || ex >= w || ey >= h || chain.Contains((ex, ey))) continue;
                        if (lv[ex, ey] != level && lv[ex, ey] != level + 1) continue;
                        chain.Add((ex, ey));
                        level = lv[ex, ey];
                        grown = true;
                    }
                    if (!grown) break;
                }
                return chain;
            }
        }
        return null;
    }
}
