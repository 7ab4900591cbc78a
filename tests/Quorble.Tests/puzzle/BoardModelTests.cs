/*
 * Runs the board model on bare levels to check which tile may join a chain, what a merge yields,
 * when a move is left, how new tiles are drawn, how gaps fill and how undo puts a board back.
 * Tests lay levels with Model or work on a model without them, then call in the order of play:
 * StartChain before Linked, BeginMerge before MergeIn and EndMerge, then Fill, then Undo. Fill and
 * Undo report to small sink structs passed by ref, so the steps can be compared as well as the
 * final levels.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>The board's rules on levels alone, without a scene.</summary>
public class BoardModelTests : IDisposable
{
    private readonly EngineRun run = EngineRun.Begin();

    public void Dispose() => run.Dispose();

    /// <summary>A model of w x h cells; rows[y] gives row y's levels from the left, -1 for empty.</summary>
    private static BoardModel Model(params int[][] rowsBottomUp)
    {
        // The input is indexed row first but levels column first, so the loop swaps them: in [1,
        // 2], [3, 4] the 3 lands in levels[0][1]. The first row sets the width, so the others must
        // be at least as long.
        var m = new BoardModel();
        int h = rowsBottomUp.Length, w = rowsBottomUp[0].Length;
        m.Resize(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                m.levels[x][y] = rowsBottomUp[y][x];
        return m;
    }

    /// <summary>
    /// Clones each column, because copying the outer array alone would leave the columns shared
    /// with the model.
    /// </summary>
    private static int[][] Copy(BoardModel m) => m.levels.Select(c => (int[])c.Clone()).ToArray();

    // The chain's end is in cell (2, 2); the candidate in its neighbour (3, 2).
    [Theory]
    [InlineData(new[] { 0 }, 0, true)]
    [InlineData(new[] { 0 }, 1, false)]      // a double may not follow a single tile
    [InlineData(new[] { 0, 0 }, 0, true)]
    [InlineData(new[] { 0, 0 }, 1, true)]
    [InlineData(new[] { 0, 0 }, 2, false)]
    [InlineData(new[] { 0, 0, 1 }, 1, true)]
    [InlineData(new[] { 0, 0, 1 }, 2, true)]
    [InlineData(new[] { 0, 0, 1 }, 0, false)] // no way back down
    [InlineData(new[] { 5, 5, 6, 7 }, 8, true)]
    [InlineData(new[] { 5, 5, 6, 7 }, 6, false)]
    public void Chain_rule_by_the_levels_joined(int[] joined, int candidate, bool allowed)
    {
        // The cells can stay empty because MayLink is given the candidate's level as an argument.
        var m = Model([-1, -1, -1, -1], [-1, -1, -1, -1], [-1, -1, -1, -1]);
        m.StartChain(joined[0]);
        for (int i = 1; i < joined.Length; i++) m.Linked(joined[i]);
        Assert.Equal(allowed, m.MayLink(2, 2, 3, 2, candidate));
    }

    [Theory]
    [InlineData(2, 2, 3, 1, true)]  // even column: its side neighbours are level and one lower
    [InlineData(2, 2, 3, 3, false)]
    [InlineData(1, 2, 2, 3, true)]  // odd column: level and one higher
    [InlineData(1, 2, 2, 1, false)]
    [InlineData(2, 2, 2, 4, false)]
    [InlineData(2, 2, 2, 2, false)] // the end itself is no neighbour
    public void Chain_rule_takes_only_neighbours(int endX, int endY, int x, int y, bool allowed)
    {
        // Chain and candidate are both level 0, which the level rule allows, so only the positions
        // decide.
        var m = new BoardModel();
        m.Resize(6, 6);
        m.StartChain(0);
        Assert.Equal(allowed, m.MayLink(endX, endY, x, y, 0));
    }

    [Fact]
    public void Cutting_the_chain_back_restores_what_may_follow()
    {
        var m = new BoardModel();
        m.StartChain(0);
        m.Linked(0);
        m.Linked(1);
        // links is the number of tiles left: 0, 0, 1 cut to two leaves 0, 0, and a 1 may follow.
        // Cut to one tile, the chain needs an equal tile again, so the 1 is refused.
        m.CutBack(endLevel: 0, links: 2);
        Assert.True(m.MayLink(2, 2, 2, 3, 1));
        m.CutBack(endLevel: 0, links: 1);
        Assert.False(m.MayLink(2, 2, 2, 3, 1));
        Assert.True(m.MayLink(2, 2, 2, 3, 0));
    }

    // The chain lies along row 0 from the left and merges into its last tile; the best level so far is 3.
    [Theory]
    [InlineData(new[] { 0, 0 }, 4L, 1, false)]
    [InlineData(new[] { 0, 0, 0 }, 6L, 1, false)]
    [InlineData(new[] { 0, 0, 1, 2 }, 16L, 3, false)]
    [InlineData(new[] { 2, 2, 3 }, 32L, 4, true)]
    [InlineData(new[] { 3, 3, 3 }, 48L, 4, true)]
    [InlineData(new[] { 61, 61 }, long.MaxValue, 61, true)] // the sum saturates instead of wrapping negative
    public void Merge_result_and_score(int[] chain, long score, int level, bool newMax)
    {
        int[] row = chain.Concat(new[] { 9 }).ToArray();
        var m = Model(row, Enumerable.Repeat(8, row.Length).ToArray());
        int last = chain.Length - 1;

        // The target is named first and the others follow in chain order; undo must list them in
        // that order, with their levels from before the merge.
        m.BeginMerge(last, 0, recordUndo: true);
        for (int i = 0; i < last; i++) m.MergeIn(i, 0, recordUndo: true);
        // A level L counts 2^(L+1), and the merged tile gets the highest level whose value fits in
        // the sum: 3, 3, 3 gives 3 x 16 = 48, which holds 32 but not 64, so level 4. For 61, 61
        // the sum would be 2^63, one past long.MaxValue; capped there it still holds 2^62, so the
        // level stays 61.
        long sum = m.EndMerge(scored: true, out int newLevel, out bool isNewMax);

        Assert.Equal(score, sum);
        Assert.Equal(level, newLevel);
        Assert.Equal(newMax, isNewMax);
        Assert.Equal(Math.Max(BoardModel.StartMaxLv, level), m.nowMaxLv);
        for (int i = 0; i < last; i++) Assert.Equal(BoardModel.Empty, m.levels[i][0]);
        Assert.Equal(level, m.levels[last][0]);
        Assert.Equal(9, m.levels[chain.Length][0]);
        Assert.Equal((chain[last], new Vector2(last, 0)), (m.undo.target!.numberLevel, m.undo.target.mPos));
        Assert.Equal(chain.Take(last).Select((l, i) => (l, new Vector2(i, 0))), m.undo.list!.Select(s => (s.numberLevel, s.mPos)));
    }

    [Fact]
    public void End_check_sees_only_equal_tiles_that_touch()
    {
        // Rows bottom up; no two equal neighbours, and the empty cells touch each other.
        var m = Model(
            [1, 2, 1],
            [3, 4, 5],
            [-1, -1, 6]);
        // (0, 2) and (1, 2) touch and both hold -1, yet empty cells must not count as a pair.
        Assert.False(m.HasMove());

        Assert.False(m.HasPair(0, 2));

        // An even column's side neighbours are its own row and the one below...
        m.levels[1][0] = 3;
        // (1, 0) now equals (0, 1), whose even column makes (1, 0) its lower side neighbour.
        // HasPair must find the pair from either end.
        Assert.True(m.HasMove());
        Assert.True(m.HasPair(0, 1) && m.HasPair(1, 0));

        // ...so (0, 0) and (1, 1), neighbours only by the odd columns' rule, are no pair.
        m.levels[1][0] = 7;
        m.levels[0][0] = 9;
        m.levels[1][1] = 9;
        Assert.False(m.HasMove());
        // A position off the board gives false instead of throwing.
        Assert.False(m.HasPair(-1, 0));
    }

    [Theory]
    [InlineData(3, 6, 6, 0, 3)]
    [InlineData(10, 6, 6, 0, 6)]
    [InlineData(10, 6, 6, 2, 8)]
    [InlineData(5, 6, 6, 2, 5)]   // never above the best level made
    [InlineData(10, 2, 2, 0, 3)]  // a tiny board still draws the first three levels
    [InlineData(10, 2, 2, -50, 3)]
    public void New_tiles_are_drawn_below_the_cap(int nowMaxLv, int w, int h, int extra, int cap)
    {
        var m = new BoardModel();
        m.Resize(w, h);
        m.nowMaxLv = nowMaxLv;
        // On the 6 x 6 board the cap is 6 plus extra, limited by the best level: with extra 2, a
        // best of 10 gives 8 and a best of 5 gives 5.
        Assert.Equal(cap, m.NewTileCap(extra));

        // NewTileCap takes extra as an argument, but DrawLevel has no parameter and needs the
        // field set. The fixed seed makes the 400 draws repeatable.
        m.extraLevel = extra;
        m.tiles.Reset(11);
        var seen = new HashSet<int>();
        // The cap is exclusive: a cap of 3 must bring up levels 0, 1 and 2, each at least once.
        for (int i = 0; i < 400; i++) seen.Add(m.DrawLevel());
        Assert.Equal(Enumerable.Range(0, cap), seen.Order());
    }

    private struct RecordingFill(List<string> log) : IFillSink
    {
        /// <summary>
        /// Starts above the levels laid in the test, so new tiles stand out, and counts up to show
        /// the order in which Fill asks for them.
        /// </summary>
        private int next = 20;
        public int NewLevel(int x, int y) => next++;
        public readonly void Fall(int x, int fromY, int toY, int order) => log.Add($"fall {x}:{fromY}->{toY} #{order}");
        public readonly void Drop(int x, int y, int level, int newCount, int order) => log.Add($"new {x}:{y}={level} n{newCount} #{order}");
    }

    [Fact]
    public void Fill_closes_gaps_downwards_and_drops_new_tiles_column_by_column()
    {
        // From the bottom up, column 0 is gap, 5, gap, 7: two falls and two drops, the four steps
        // that Fill returns as the longest. Column 1 needs one fall and two drops, and the full
        // column 2 nothing.
        var m = Model(
            [-1, 1, 2],
            [5, -1, 3],
            [-1, 6, 4],
            [7, -1, 8]);
        var log = new List<string>();
        var sink = new RecordingFill(log);

        int longest = m.Fill(ref sink);

        Assert.Equal(
            [
                "fall 0:1->0 #0", "fall 0:3->1 #1", "new 0:2=20 n1 #2", "new 0:3=21 n2 #3",
                "fall 1:2->1 #0", "new 1:2=22 n1 #1", "new 1:3=23 n2 #2",
            ], log);
        Assert.Equal(4, longest);
        Assert.Equal([[5, 7, 20, 21], [1, 6, 22, 23], [2, 3, 4, 8]], m.levels);
    }

    private struct FixedFill(int level) : IFillSink
    {
        public readonly int NewLevel(int x, int y) => level;
        public readonly void Fall(int x, int fromY, int toY, int order) { }
        public readonly void Drop(int x, int y, int level, int newCount, int order) { }
    }

    private struct RecordingUndo(List<string> log) : IUndoSink
    {
        public readonly void Retarget(int x, int y, int level) => log.Add($"target {x}:{y}={level}");
        public readonly void PushUp(int x, int y, int column) => log.Add($"push {x}:{y} c{column}");
        public readonly void Restore(int x, int y, int level, int column) => log.Add($"back {x}:{y}={level} c{column}");
    }

    /// <summary>
    /// Cells of the board in the undo test below, with the merge target last. The third chain, for
    /// example, joins levels 0, 0, 1, 1.
    /// </summary>
    public static TheoryData<(int x, int y)[]> Chains => new()
    {
        new[] { (1, 0), (1, 1) },                 // one column, into the upper tile
        new[] { (2, 1), (2, 2), (2, 3) },         // the merged tile falls two rows
        new[] { (0, 1), (1, 1), (2, 1), (2, 2) }, // over three columns
        new[] { (3, 0), (3, 1), (3, 2) },         // a different tile stands above the chain
        new[] { (0, 1), (0, 0) },                 // into the bottom tile
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Undo_after_a_merge_and_its_refill_gives_the_board_back(params (int x, int y)[] chain)
    {
        // Written column by column, unlike the rows given to Model; the first assert proves that
        // both describe one board.
        int[][] start = [[0, 0, 5, 6], [0, 0, 1, 7], [4, 1, 1, 1], [2, 2, 3, 12]];
        var m = Model([0, 0, 4, 2], [0, 0, 1, 2], [5, 1, 1, 3], [6, 7, 1, 12]);
        Assert.Equal(start, m.levels);

        var (tx, ty) = chain[^1];
        m.BeginMerge(tx, ty, recordUndo: true);
        for (int i = 0; i < chain.Length - 1; i++) m.MergeIn(chain[i].x, chain[i].y, recordUndo: true);
        m.EndMerge(scored: true, out _, out _);
        var fill = new FixedFill(9);
        m.Fill(ref fill);
        Assert.NotEqual(start, m.levels);

        var log = new List<string>();
        var undo = new RecordingUndo(log);
        m.Undo(ref undo);

        Assert.Equal(start, m.levels);
        Assert.Single(log, e => e.StartsWith("target"));
        Assert.Equal(chain.Length - 1, log.Count(e => e.StartsWith("back")));
    }

    [Fact]
    public void Undo_of_a_removal_brings_the_tile_back_and_counts_changed_columns()
    {
        var m = Model([1, 2, 3], [4, 5, 6]);
        int[][] start = Copy(m);
        // The undo record is filled by hand before Fill moves anything, with each tile's level and
        // cell as they were. A removal has no merge target, so the log must hold no target entry.
        m.undo.SetRemoval(5, new Vector2(1, 1));
        m.levels[1][1] = BoardModel.Empty;
        m.undo.Add(3, new Vector2(2, 0));
        m.levels[2][0] = BoardModel.Empty;
        var fill = new FixedFill(0);
        m.Fill(ref fill);

        var log = new List<string>();
        var undo = new RecordingUndo(log);
        m.Undo(ref undo);

        Assert.Equal(start, m.levels);
        // Column 0 is untouched, so column 1 starts the steps and column 2 comes one after it.
        Assert.Equal(["push 1:1 c0", "back 1:1=5 c0", "push 2:0 c1", "back 2:0=3 c1"], log);
    }

    [Fact]
    public void The_rules_allocate_nothing_once_warm()
    {
        var m = Model([0, 1, 2, 3], [1, 0, 3, 2], [2, 3, 0, 1], [3, 2, 1, 0]);
        var fill = new FixedFill(4);
        void Round()
        {
            m.HasMove();
            m.StartChain(0);
            m.MayLink(0, 0, 1, 0, 0);
            m.Linked(0);
            m.BeginMerge(1, 1, true);
            m.MergeIn(0, 0, true);
            m.EndMerge(scored: true, out _, out _);
            m.Fill(ref fill);
        }
        // The first round runs unmeasured, so that one-time allocations such as growing buffers
        // are over before the count starts.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
