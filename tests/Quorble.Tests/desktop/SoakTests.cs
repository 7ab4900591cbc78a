using Xunit.Abstractions;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Tests.Puzzle;

namespace Quorble.Tests.Desktop;

/// <summary>
/// A long session, headless: ten thousand moves through the real pointer path, a new game whenever
/// one ends. After the first hundred moves everything the game keeps (managed heap, scene objects,
/// the tile and link pools, sound voices, tweens, routines) has found its size and stays there.
/// </summary>
[Collection(ProcessMemoryCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int Moves = 10_000;
    private const int SettledAfter = 100;
    // From here on the heap itself must be flat: the first moves also warm the runtime's and the
    // test host's own caches, which sit in the same managed heap.
    private const int WarmAfter = 2_000;

    private sealed record Snapshot(long heapBytes, int sceneObjects, int tiles, int links, int pooledTiles, int pooledLinks, int voices, int tweens, int routines);

    [Fact]
    public void Ten_thousand_moves_with_restarts_leave_heap_pools_and_voices_where_the_first_hundred_left_them()
    {
        using var f = new BoardFixture(seed: 11);
        var rng = new Random(11);
        Snapshot? early = null, warm = null;
        int moves = 0, games = 1;
        while (moves < Moves)
        {
            (int x, int y)[]? chain = f.game.status == PLAYSTATUS.RUN ? FindChain(f, rng) : null;
            if (chain == null)
            {
                // Game over (or a board without a move): what the player's "again" does.
                f.host.StepSeconds(3);
                f.Start();
                games++;
                ForgetRecords(f.host);
                continue;
            }
            f.Drag(chain);
            f.Settle();
            moves++;
            ForgetRecords(f.host);
            if (moves == SettledAfter) early = Take(f);
            if (moves == WarmAfter) warm = Take(f);
        }
        Snapshot late = Take(f);
        output.WriteLine($"{games} games; after {SettledAfter} moves: {early}");
        output.WriteLine($"after {WarmAfter} moves: {warm}");
        output.WriteLine($"after {Moves} moves: {late}");
        Assert.True(games > 10, $"only {games} games: restarts were not exercised");
        Assert.NotNull(early);
        Assert.NotNull(warm);
        Assert.Equal(early!.sceneObjects, late.sceneObjects);
        Assert.Equal(early.tiles + early.pooledTiles, late.tiles + late.pooledTiles);
        Assert.Equal(early.links + early.pooledLinks, late.links + late.pooledLinks);
        Assert.InRange(late.voices, 0, early.voices);
        Assert.InRange(late.tweens, 0, early.tweens);
        Assert.InRange(late.routines, 0, early.routines);
        // Retained memory may wobble by what a single move leaves for a while, never grow with the
        // session: 64 KB over 8,000 moves would be 8 bytes a move.
        Assert.InRange(late.heapBytes, 0, warm!.heapBytes + 64 * 1024);
        Assert.InRange(late.heapBytes, 0, early.heapBytes + 512 * 1024);
    }

    // The headless host writes down what the game asked of it; those notes are the test's, not the game's memory.
    private static void ForgetRecords(HeadlessHost host)
    {
        host.audio.played.Clear();
        host.analytics.events.Clear();
        host.native.calls.Clear();
        host.nativeAds.calls.Clear();
        host.ads.shown.Clear();
        host.capture.captured.Clear();
    }

    /// <summary>Lets sounds and effects of the last move end, then counts what is kept.</summary>
    private static Snapshot Take(BoardFixture f)
    {
        f.host.StepSeconds(2);
        ForgetRecords(f.host);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new Snapshot(GC.GetTotalMemory(true), CountObjects(Scene.root), f.game.dotsParent.childCount, f.game.linesParent.childCount,
            f.game.cacheDots.Count, f.game.cacheLines.Count, f.host.audio.liveSources, Tweens.Count, Routines.Count);
    }

    private static int CountObjects(SceneObject o)
    {
        int n = 1;
        for (int i = 0; i < o.childCount; i++) n += CountObjects(o.GetChild(i));
        return n;
    }

    /// <summary>Two equal neighbours, sometimes grown by a tile of the same or the next level.</summary>
    private static (int x, int y)[]? FindChain(BoardFixture f, Random rng)
    {
        int w = f.game.cellSizeX, h = f.game.cellSizeY;
        int start = rng.Next(w * h);
        for (int k = 0; k < w * h; k++)
        {
            int x = (start + k) % w, y = (start + k) / w % h;
            int level = f.At(x, y).numberLevel;
            for (int dir = 0; dir < HexGeometry.Directions; dir++)
            {
                HexGeometry.Neighbour(x, y, dir, out int nx, out int ny);
                if (nx < 0 || ny < 0 || nx >= w || ny >= h || f.At(nx, ny).numberLevel != level) continue;
                if (rng.Next(2) == 0)
                    for (int d2 = 0; d2 < HexGeometry.Directions; d2++)
                    {
                        HexGeometry.Neighbour(nx, ny, d2, out int ex, out int ey);
                        if (ex < 0 || ey < 0 || ex >= w || ey >= h || (ex == x && ey == y)) continue;
                        int l = f.At(ex, ey).numberLevel;
                        if (l == level || l == level + 1) return [(x, y), (nx, ny), (ex, ey)];
                    }
                return [(x, y), (nx, ny)];
            }
        }
        return null;
    }
}
