/*
 * Exercises the three helper items on a real board: light, which pulses tiles that have an equal
 * neighbour; remove, which takes out one tapped tile; and undo, which takes back the last removal
 * or merge. Light and remove are modes held in tipStatus, and remove acts only when a quick tap is
 * released. A removal or merge fills model.undo, TipUndo uses that record up, and a new game
 * clears it. The tests call Settle before TipUndo so that tiles have finished falling, and compare
 * level snapshots taken before and after.
 */
using System.Numerics;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public class HelperItemTests
{
    /// <summary>
    /// Sets the given levels on a fixture board and gives two uses of remove and of undo, so that a
    /// spent use reads 1 and a refused one still reads 2.
    /// </summary>
    private static BoardFixture Board(params (int x, int y, int level)[] cells)
    {
        BoardFixture f = BoardFixture.WithCells(cells);
        f.counters.tipRemoveCount = 2;
        f.counters.tipUndoCount = 2;
        return f;
    }

    [Fact]
    public void LightPulsesExactlyTheTilesWithAnEqualNeighbour()
    {
        using var f = Board((2, 2, 3), (3, 2, 3));
        f.game.TipLight();
        Assert.Equal(TIPSTATUS.LIGHT, f.game.tipStatus);
        var lit = f.ShownDots().Where(d => d.isLightTip).Select(d => (d.CellX, d.CellY)).OrderBy(c => c).ToArray();
        Assert.Equal(new[] { (2, 2), (3, 2) }, lit);

        // Pressing light again leaves the pulse running instead of restarting it.
        f.host.StepSeconds(0.12f);
        float mid = f.At(2, 2).gameObject.scale.X;
        Assert.True(mid > 1.05f);
        f.game.TipLight();
        // No time passes between the two readings, so a pulse restarted by the second call would
        // show as a changed scale.
        Assert.Equal(mid, f.At(2, 2).gameObject.scale.X);

        // It keeps pulsing: out and back, again and again.
        float peak = 0, low = 2;
        // The starting values lie outside the pulse's range, so the first frame replaces both, and
        // 100 frames are enough to meet both ends of the swing.
        for (int i = 0; i < 100; i++)
        {
            f.host.Step();
            peak = MathF.Max(peak, f.At(2, 2).gameObject.scale.X);
            low = MathF.Min(low, f.At(2, 2).gameObject.scale.X);
        }
        Assert.InRange(peak, 1.11f, 1.12f);
        Assert.InRange(low, 1f, 1.01f);
        Assert.Equal(1f, f.At(0, 0).gameObject.scale.X);

        f.game.ClearTipStatus();
        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);
        f.host.StepSeconds(0.1f);
        Assert.Equal(1f, f.At(2, 2).gameObject.scale.X);
    }

    [Fact]
    public void QuickRemoveTapTakesTheTileAndTheColumnFalls()
    {
        using var f = Board();
        f.game.TipRemove();
        Assert.All(f.ShownDots(), d => Assert.True(d.warnDot.gameObject.activeSelf));
        // The tiles are held by reference before the tap, because afterwards the same cells
        // contain other tiles.
        Dot removed = f.At(3, 2), above = f.At(3, 3), top = f.At(3, 5);
        int level = removed.numberLevel;

        // No time is stepped between press and release, which makes this a tap well inside the 0.2
        // s limit.
        f.Press(3, 2);
        f.Release(3, 2);

        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);
        // Each tile above the gap drops one row: the one from row 3 is now in row 2, the top one
        // has gone from row 5 to row 4, and a new tile fills row 5.
        Assert.Same(above, f.At(3, 2));
        Assert.Same(top, f.At(3, 4));
        Assert.NotSame(top, f.At(3, 5));
        Assert.Equal(1, f.counters.tipRemoveCount);
        Assert.Equal(1, f.screen.tipBarResets);
        // A removal has no merged tile and earns no points, so the record holds just the removed
        // tile's level and cell, with a null target and a score of 0.
        Assert.Null(f.game.model.undo.target);
        Assert.Equal(new[] { (level, new Vector2(3, 2)) }, f.game.model.undo.list!.Select(s => (s.numberLevel, s.mPos)));
        Assert.Equal(0, f.game.model.undo.score);
        // 0.2 s lock, plus the refill of four cells in that column.
        Assert.Equal(0.2f + 0.12f + 0.4f, f.game.holdTouchTim, 3);
        Assert.Contains("btn", f.TakeSounds());
        Assert.All(f.ShownDots().Where(d => d != removed), d => Assert.False(d.warnDot.gameObject.activeSelf));

        // The removed tile shrinks away and goes back to the pool.
        f.host.StepSeconds(0.2f);
        Assert.False(removed.gameObject.activeSelf);
        Assert.Contains(removed, f.game.cacheDots);
        Assert.Equal(0, f.game.Session.Score);
    }

    [Theory]
    [InlineData(0.17f, true)]
    [InlineData(0.21f, false)]
    public void RemoveTapMustBeReleasedWithinTwoTenths(float held, bool removes)
    {
        using var f = Board();
        f.game.TipRemove();
        Dot tile = f.At(1, 4);
        f.Press(1, 4);
        // The press frame and the release frame each add one frame time after the recorded press.
        f.host.StepSeconds(held - BoardFixture.FrameTime);
        f.Release(1, 4);
        // The tile counts as removed when a different object sits in its cell. A hold of 0.17 s
        // removes it, spends one use and leaves the mode; 0.21 s does none of these.
        Assert.Equal(removes, !ReferenceEquals(tile, f.At(1, 4)));
        Assert.Equal(removes ? 1 : 2, f.counters.tipRemoveCount);
        Assert.Equal(removes ? TIPSTATUS.NONE : TIPSTATUS.REMOVE, f.game.tipStatus);
    }

    [Fact]
    public void SlowPressInRemoveModeRemovesNothing()
    {
        using var f = Board();
        f.game.TipRemove();
        int[,] before = f.Levels();
        f.Press(3, 2);
        f.host.StepSeconds(0.3f);
        f.Release(3, 2);
        Assert.Equal(TIPSTATUS.REMOVE, f.game.tipStatus);
        Assert.Equal(before, f.Levels());
        Assert.Equal(2, f.counters.tipRemoveCount);
        Assert.Null(f.game.model.undo.list);
        Assert.True(f.At(3, 2).warnDot.gameObject.activeSelf);
        // A rotation other than zero shows that the tile is still shaking, so the mode goes on
        // after the slow press.
        Assert.NotEqual(0f, f.At(3, 2).gameObject.rotation);

        // A tap off the board does nothing either.
        f.host.PressCanvas(new Vector2(0, 560));
        f.host.ReleaseCanvas(new Vector2(0, 560));
        Assert.Equal(TIPSTATUS.REMOVE, f.game.tipStatus);
    }

    [Fact]
    public void UndoAfterARemovalGrowsTheTileBackAndPushesTheNewestOut()
    {
        using var f = Board();
        int[,] before = f.Levels();
        f.game.TipRemove();
        f.Press(3, 2);
        f.Release(3, 2);
        f.Settle();
        // The tile that dropped into the top row to fill the gap is the one undo has to push out
        // again.
        Dot newest = f.At(3, 5);

        f.game.TipUndo();
        Assert.Equal(before, f.Levels());
        Assert.Equal(0.5f, f.At(3, 2).gameObject.scale.X, 1f); // growing in place
        Assert.Equal(f.Centre(3, 2), f.At(3, 2).gameObject.anchoredPosition);
        Assert.True(newest.mvToDead);
        // Row 7 lies above the top row, 5, so the tile has given up its cell and leaves upwards
        // while the restored column takes its place.
        Assert.Equal(new Vector2(3, 7), newest.mPos);
        Assert.Equal(1, f.counters.tipUndoCount);
        Assert.Equal(0, f.game.Session.Score);
        Assert.Null(f.game.model.undo.list);

        f.Settle(atLeast: 0.5f);
        Assert.False(newest.gameObject.activeSelf);
        Assert.Equal(36, f.ShownDots().Count);
        Assert.All(f.ShownDots(), d => Assert.Equal(f.Centre(d.CellX, d.CellY), d.gameObject.anchoredPosition));
        Assert.Equal(1f, f.At(3, 2).gameObject.scale.X);

        // No second undo.
        f.game.TipUndo();
        // The first undo set the list to null, so this call finds nothing to restore and must not
        // spend the remaining use.
        Assert.Equal(1, f.counters.tipUndoCount);
    }

    [Fact]
    public void UndoAfterAMergeInOneColumnRestoresTheBoardAndTheScore()
    {
        // Column 2, rows 1..3 are 2s merged into the top one.
        using var f = Board((2, 1, 0), (2, 2, 0), (2, 3, 0));
        int[,] before = f.Levels();
        f.Drag((2, 1), (2, 2), (2, 3));
        Assert.Equal(6, f.game.Session.Score);
        f.Settle();
        // Three tiles became one, which left two gaps, so the two tiles that fell in stand in rows
        // 4 and 5 once the column has settled.
        Dot[] newest = { f.At(2, 4), f.At(2, 5) };

        f.game.TipUndo();
        Assert.Equal(before, f.Levels());
        Assert.Equal(0, f.game.Session.Score);
        Assert.Equal(1, f.counters.tipUndoCount);
        Assert.All(newest, d => Assert.True(d.mvToDead));
        Assert.Null(f.game.model.undo.list);
        // Restored tiles come out from under the merged tile, drawn beneath every other tile.
        Assert.Equal(f.Centre(2, 3), f.At(2, 1).gameObject.anchoredPosition);
        Assert.Equal(f.Centre(2, 3), f.At(2, 2).gameObject.anchoredPosition);
        // A lower sibling index is drawn earlier, so indexes 0 and 1 put the two restored tiles
        // behind the rest.
        Assert.Equal(new[] { 0, 1 }, new[] { f.At(2, 1), f.At(2, 2) }.Select(d => d.gameObject.GetSiblingIndex()).OrderBy(i => i));

        f.Settle(atLeast: 0.5f);
        Assert.Equal(36, f.ShownDots().Count);
        Assert.All(newest, d => Assert.False(d.gameObject.activeSelf));
        Assert.All(f.ShownDots(), d => Assert.Equal(f.Centre(d.CellX, d.CellY), d.gameObject.anchoredPosition));
    }

    [Fact]
    public void UndoAfterAMergeAcrossColumnsRestoresTheBoard()
    {
        // An L-shaped chain over three columns, ending low in column 3.
        using var f = Board((1, 3, 1), (1, 2, 1), (2, 2, 1), (3, 1, 2));
        int[,] before = f.Levels();
        f.Drag((1, 3), (1, 2), (2, 2), (3, 1));
        Assert.Equal(4 + 4 + 4 + 8, f.game.Session.Score);
        // The values 4, 4, 4 and 8 add up to 20. The largest power of two not above that is 16,
        // which is level 3.
        Assert.Equal(3, f.At(3, 1).numberLevel);
        f.Settle();
        f.game.TipUndo();
        Assert.Equal(before, f.Levels());
        Assert.Equal(0, f.game.Session.Score);
        // Columns start 0.1 s apart in the order they changed.
        Assert.Equal(0f, f.At(1, 2).waitTim, 3);
        Assert.Equal(0.1f, f.At(2, 2).waitTim, 3);
    }

    [Fact]
    public void UndoLeavesTheLightHighlightAndTheHighestLevel()
    {
        // Merging the first pair gives 16 + 16 = 32, level 4. The second pair stands in columns 4
        // and 5, which that merge does not touch, so the board keeps a move.
        using var f = Board((0, 0, 3), (1, 0, 3), (4, 4, 2), (5, 4, 2));
        f.Drag((0, 0), (1, 0));
        Assert.Equal(4, f.game.model.nowMaxLv);
        f.Settle();
        f.game.TipLight();
        f.game.TipUndo();
        Assert.Equal(TIPSTATUS.LIGHT, f.game.tipStatus);
        // Undo restores the tiles and the score but not the highest level reached, which stays at
        // 4 although the level 4 tile is gone.
        Assert.Equal(4, f.game.model.nowMaxLv);
        Assert.Equal(0f, f.game.holdTouchTim);
    }

    [Fact]
    public void NewGameClearsTheUndoRecordAndTheMode()
    {
        using var f = Board((0, 0, 0), (1, 0, 0));
        f.Drag((0, 0), (1, 0));
        // The merge has left an undo record and this call turns the remove mode on, so the new
        // game has both to clear.
        f.game.TipRemove();
        f.Start();
        Assert.Null(f.game.model.undo.list);
        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);
        Assert.All(f.ShownDots(), d => Assert.False(d.warnDot.gameObject.activeSelf));
    }
}
