/*
 * Plays merges through a real board held by a BoardFixture and checks what one drag leaves behind.
 * Each test lays out levels, drags through cells, and reads the result twice where timing matters:
 * right after the drag, when score, levels, undo record and cell ownership are already final, and
 * after Settle, when the tiles have stopped gliding and the refill is in place. An assertion moved
 * across Settle therefore checks something different. Levels are powers of two: level 0 shows 2,
 * level 1 shows 4, level 3 shows 16.
 */
using System.Numerics;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public class MergeTests
{
    private static BoardFixture Board(params (int x, int y, int level)[] cells) => BoardFixture.WithCells(cells);

    /// <summary>
    /// The score takes the plain sum of the chain, while the merged tile takes the largest power of
    /// two that is not above it. Levels 1, 1, 1, 2 are 4 + 4 + 4 + 8 = 20, so 20 is scored but the
    /// tile becomes 16, level 3. Levels 0, 0, 0 score 6 and leave a 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, 4L, 1)]
    [InlineData(new[] { 0, 0, 0 }, 6L, 1)]
    [InlineData(new[] { 0, 0, 1 }, 8L, 2)]
    [InlineData(new[] { 0, 0, 1, 2 }, 16L, 3)]
    [InlineData(new[] { 1, 1, 1, 2 }, 20L, 3)]
    [InlineData(new[] { 0, 0, 0, 1, 2 }, 18L, 3)]
    public void ChainMergesIntoItsLastTileAndScoresTheTotal(int[] chainLevels, long total, int mergedLevel)
    {
        var cells = chainLevels.Select((l, i) => (i, 0, l)).ToArray();
        using var f = Board(cells);
        Dot target = f.At(chainLevels.Length - 1, 0);
        f.Drag(cells.Select(c => (c.Item1, c.Item2)).ToArray());

        Assert.Equal(total, f.game.Session.Score);
        Assert.Equal(mergedLevel, target.numberLevel);
        Assert.Equal(DotLevels.ValueOf(mergedLevel), target.number);
        Assert.Equal(DotLevels.LabelOf(mergedLevel), target.labDot.text);
        Assert.Equal(-total, f.game.model.undo.score);
        Assert.Empty(f.game.linkLines);
        Assert.Contains("pageflip", f.TakeSounds());

        f.Settle();
        // Two tiles claiming one cell would fail the Same check below, so 36 tiles that pass it
        // fill 36 different cells.
        Assert.Equal(36, f.ShownDots().Count);
        Assert.All(f.ShownDots(), d => Assert.Same(d, f.At(d.CellX, d.CellY)));
    }

    [Fact]
    public void UndoRecordHoldsTheTargetAndTheConsumedTilesInChainOrder()
    {
        // 2 (1,1), 2 (2,1), 4 (3,1): the 4 is the target.
        using var f = Board((1, 1, 0), (2, 1, 0), (3, 1, 1));
        f.Drag((1, 1), (2, 1), (3, 1));
        // The record keeps levels from before the merge: the target is stored as level 1 (4), not
        // the 8 it has become. It is held apart from the list, which has just the two consumed
        // tiles.
        Assert.NotNull(f.game.model.undo.target);
        Assert.Equal((1, new Vector2(3, 1)), (f.game.model.undo.target!.numberLevel, f.game.model.undo.target.mPos));
        Assert.Equal(new[] { (0, new Vector2(1, 1)), (0, new Vector2(2, 1)) },
            f.game.model.undo.list!.Select(s => (s.numberLevel, s.mPos)));
        Assert.Equal(-8, f.game.model.undo.score);
    }

    [Fact]
    public void MergedTileLandsInTheEndCellAndFallsWithItsColumn()
    {
        // Column 2, rows 1, 2, 3 all 2s, merged into the top one: it ends two rows lower.
        using var f = Board((2, 1, 0), (2, 2, 0), (2, 3, 0));
        Dot target = f.At(2, 3);
        f.Drag((2, 1), (2, 2), (2, 3));
        // The board already has the tile in row 1 before any frame runs; its drawn position
        // catches up only after Settle.
        Assert.Same(target, f.At(2, 1));
        Assert.Equal(1, target.numberLevel);
        f.Settle();
        Assert.Equal(f.Centre(2, 1), target.gameObject.anchoredPosition);
    }

    [Fact]
    public void NewHighestLevelPulsesAndSoundsOnlyTheFirstTime()
    {
        // 16 + 16 = 32 twice; the first 32 is a new highest level (4 > 3).
        using var f = Board((0, 0, 3), (1, 0, 3), (4, 4, 3), (5, 4, 3));
        Dot first = f.At(1, 0);
        f.Drag((0, 0), (1, 0));
        Assert.Equal(4, f.game.model.nowMaxLv);
        // Stops in the middle of the pulse, since the scale is back at 1 once the board has
        // settled.
        f.host.StepSeconds(0.2f);
        Assert.True(first.gameObject.scale.X > 1.3f);
        Assert.Contains("newlevel", f.TakeSounds());
        f.Settle();
        Assert.Equal(1f, first.gameObject.scale.X);

        Dot second = f.At(5, 4);
        f.Drag((4, 4), (5, 4));
        Assert.Equal(4, second.numberLevel);
        f.host.StepSeconds(0.2f);
        Assert.Equal(1f, second.gameObject.scale.X);
        Assert.DoesNotContain("newlevel", f.TakeSounds());
    }

    [Fact]
    public void ReleasingAOneTileChainChangesNothing()
    {
        using var f = Board();
        int[,] before = f.Levels();
        // Cleared by hand so that the true seen after the release can only come from the release,
        // not from the starting state.
        f.game.needGuideHand = false;
        f.Press(3, 3);
        Assert.False(f.game.needGuideHand);
        f.Release(3, 3);
        Assert.True(f.game.needGuideHand);
        Assert.Empty(f.game.linkLines);
        Assert.Equal(before, f.Levels());
        Assert.Equal(0, f.game.Session.Score);
        Assert.Null(f.game.model.undo.list);
        Assert.Equal(0f, f.game.holdTouchTim);
    }

    [Fact]
    public void MergeEndsTheLightHighlight()
    {
        using var f = Board((0, 0, 3), (1, 0, 3));
        f.game.TipLight();
        Assert.True(f.At(0, 0).isLightTip);
        f.Drag((0, 0), (1, 0));
        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);
        // Before Settle the shown tiles can include consumed ones still gliding, so this looks
        // only at tiles the board holds in their own cell. After Settle no such filter is needed.
        Assert.All(f.ShownDots().Where(d => ReferenceEquals(d, f.game.DotAt(d.CellX, d.CellY))), d => Assert.False(d.isLightTip));
        f.Settle();
        Assert.All(f.ShownDots(), d => Assert.False(d.isLightTip));
    }

    [Fact]
    public void ConsumedTilesGoBackToThePool()
    {
        using var f = Board((0, 2, 0), (1, 2, 0), (2, 2, 0), (3, 2, 0));
        int objects = f.TileObjectCount;
        f.Drag((0, 2), (1, 2), (2, 2), (3, 2));
        f.Settle();
        Assert.Equal(36, f.ShownDots().Count);
        // The three refill tiles came out of the pool the consumed ones went into, or were new once.
        Assert.InRange(f.TileObjectCount, objects, objects + 3);
        // From here the pool must cover the refills: each round consumes three tiles and needs
        // three, so one tile not returned would raise the count.
        int afterOne = f.TileObjectCount;
        for (int i = 0; i < 3; i++)
        {
            f.Lay(Fresh(f));
            f.Drag((0, 2), (1, 2), (2, 2), (3, 2));
            f.Settle();
        }
        Assert.Equal(afterOne, f.TileObjectCount);
    }

    /// <summary>
    /// The merge and refill change the board, so each round needs a new one: a board without pairs,
    /// with level 0 laid over the first four cells of row 2 for the drag to chain.
    /// </summary>
    private static int[,] Fresh(BoardFixture f)
    {
        int[,] levels = f.NoPairBoard(6);
        for (int x = 0; x < 4; x++) levels[x, 2] = 0;
        return levels;
    }

    [Fact]
    public void TilesGlidingUnderTheMergedTileHideTheirValueAndShowItAgainWhenReused()
    {
        using var f = Board((0, 0, 0), (1, 0, 0));
        Dot gliding = f.At(0, 0);
        f.Drag((0, 0), (1, 0));
        // Values draw above every face: one showing here would cross the merged tile.
        Assert.False(gliding.labDot.gameObject.activeSelf);
        f.Settle();
        // A consumed tile may come back as a refill, so a value left hidden on reuse would show up
        // here as a blank tile.
        Assert.All(f.ShownDots(), d => Assert.True(d.labDot.gameObject.activeSelf));
    }
}
