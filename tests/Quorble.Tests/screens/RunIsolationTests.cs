/*
 * Checks that runs of the game share no state, either at the same time or in turn. The first test
 * plays two seeds alone for reference, plays them again on two threads kept in step by a barrier,
 * and compares boards and scores. The second leaves one host in as disturbed a state as it can and
 * looks for traces in the next.
 */
using Quorble.Content;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>Each host is a run of the game of its own: side by side on two threads, or one after another.</summary>
public sealed class RunIsolationTests
{
    private const int Moves = 6;

    /// <summary>A game on its seed, played by joining the first two equal neighbours; its board and score after.</summary>
    private static (string board, long score) Play(int seed, Barrier? inStep = null)
    {
        using var f = new GameFixture(seed: seed);
        f.Settle();
        for (int move = 0; move < Moves; move++)
        {
            // Both games are mid-move at once, so neither could hide behind the other's pauses.
            if (inStep != null && !inStep.SignalAndWait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the other game stopped");
            // The barrier is passed before the search, so a board without a pair skips its move
            // but still meets the other thread in each round.
            if (WholeLoopTests.FindPair(f.game) is not var (x, y, nx, ny)) continue;
            f.Drag((x, y), (nx, ny));
            f.Settle();
        }
        return (Board(f.game), f.screen.session.Score);
    }

    /// <summary>
    /// Cells are joined column by column, with -1 for an empty one, so equal strings mean equal
    /// boards.
    /// </summary>
    private static string Board(Game g)
    {
        var cells = new List<int>();
        for (int x = 0; x < g.cellSizeX; x++)
            for (int y = 0; y < g.cellSizeY; y++) cells.Add(g.DotAt(x, y)?.numberLevel ?? -1);
        return string.Join(",", cells);
    }

    [Fact]
    public void Two_hosts_on_two_threads_each_play_the_game_their_seed_deals_alone()
    {
        (string board, long score) aloneA = Play(11), aloneB = Play(23);
        // If both seeds dealt the same board, a mix-up between the threads could go unnoticed.
        Assert.NotEqual(aloneA.board, aloneB.board);

        using var inStep = new Barrier(2);
        var results = new (string board, long score)[2];
        var failures = new Exception?[2];
        int[] seeds = [11, 23];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            // The lambda needs its own copy: a for loop has one i, which may have moved on before
            // the thread reads it.
            int k = i;
            threads[k] = new Thread(() =>
            {
                // An exception that escaped a thread would end the whole test process, so it is
                // kept for the asserts. Leaving the barrier lets the other game play on instead of
                // waiting out its 30 seconds.
                try { results[k] = Play(seeds[k], inStep); }
                catch (Exception e) { failures[k] = e; inStep.RemoveParticipant(); }
            });
            threads[k].Start();
        }
        foreach (Thread t in threads) t.Join();

        // Checked before the results, since a failed thread leaves only a default tuple there.
        Assert.Null(failures[0]);
        Assert.Null(failures[1]);
        Assert.Equal(aloneA, results[0]);
        Assert.Equal(aloneB, results[1]);
    }

    [Fact]
    public void A_host_disposed_mid_game_leaves_nothing_for_the_next()
    {
        Palette fresh;
        using (new GameFixture()) fresh = Theme.palette;

        Game first;
        UIManager firstManager;
        using (var f = new GameFixture())
        {
            f.Settle();
            first = f.game;
            firstManager = f.manager;
            AudioSystem.isSound = false;
            // Picks a palette that differs from the starting one, whichever that is; otherwise the
            // later check for the fresh palette would prove nothing.
            Theme.Apply(fresh == Palette.Mint ? Palette.Snow : Palette.Mint);
            Time.timeScale = 0.5f;
            PlayHold.Cover(f);
            f.host.PressCanvas(f.Centre(0, 0)); // a chain begun and never let go
            Assert.True(Input.mouseHeld);
        }

        using (var next = new GameFixture())
        {
            Assert.True(AudioSystem.isSound);
            Assert.Same(fresh, Theme.palette);
            Assert.Equal(1f, Time.timeScale);
            Assert.False(PlayHold.active);
            Assert.False(Input.mouseHeld);
            Assert.NotSame(first, Game.main);
            Assert.NotSame(firstManager, UIManager.selfInstance);
            Assert.Empty(next.game.linkLines);
            Assert.Equal(0, next.screen.session.Score);
        }
    }
}
