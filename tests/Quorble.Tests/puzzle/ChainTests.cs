/*
 * Drives chains with pointer presses, moves and releases on cells, then reads the outcome from the
 * game's lines, link levels and sounds. linkLines holds one line for each tile in the chain, the
 * last one live and following the pointer, so its count is the chain's length. A requested sound
 * starts on the next frame, so TakeSounds steps one frame before it reads and empties the list.
 */
using System.Numerics;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>Chains built through the real pointer path: host pointer -> TouchBase -> Game.</summary>
public class ChainTests
{
    private static BoardFixture Board(params (int x, int y, int level)[] cells) => BoardFixture.WithCells(cells);

    /// <summary>
    /// Packs each cell into x * 10 + y, so (2, 3) reads 23 and (0, 0) reads 0.
    /// </summary>
    private static int[] ChainCells(BoardFixture f) =>
        Enumerable.Range(0, f.game.linkLines.Count).Select(i => f.game.ChainDot(i)).Select(d => d.CellX * 10 + d.CellY).ToArray();

    [Fact]
    public void PressStartsAOneTileChainWithItsSound()
    {
        using var f = Board();
        f.Press(2, 3);
        Assert.Equal(new[] { 23 }, ChainCells(f));
        Assert.Equal(f.At(2, 3).numberLevel, f.game.model.nowLinkLv);
        Assert.Equal(f.game.model.nowLinkLv, f.game.model.maxLinkLv);
        Assert.False(f.game.needGuideHand);
        Assert.Equal(1, f.screen.idleResets);
        Assert.True(f.At(2, 3).waveDot.gameObject.activeSelf);
        Assert.Equal(new[] { "p1" }, f.TakeSounds());
    }

    [Fact]
    public void FirstLinkMustBeEqual()
    {
        // 2 at (0,0), 4 at (1,0): neighbours, but unequal.
        using var f = Board((0, 0, 0), (1, 0, 1));
        f.Press(0, 0);
        f.Move(1, 0);
        Assert.Equal(new[] { 0 }, ChainCells(f));
    }

    [Fact]
    public void LaterLinksTakeTheSameLevelOrTheDouble()
    {
        // Row 0: 2 2 4 4 2 — a legal 2-2-4-4, then the 2 is refused.
        using var f = Board((0, 0, 0), (1, 0, 0), (2, 0, 1), (3, 0, 1), (4, 0, 0));
        f.Press(0, 0);
        f.Move(1, 0);
        f.Move(2, 0);
        Assert.Equal((1, 2), (f.game.model.nowLinkLv, f.game.model.maxLinkLv));
        f.Move(3, 0);
        f.Move(4, 0);
        Assert.Equal(new[] { 0, 10, 20, 30 }, ChainCells(f));
        // A press plays p1; after that the number is the chain's new length plus one. The refused
        // fifth tile stays silent.
        Assert.Equal(new[] { "p1", "p3", "p4", "p5" }, f.TakeSounds());

        // The fixed links join consecutive tiles; the live one follows the pointer.
        var lines = f.game.linkLines;
        Assert.All(lines.Take(3), l => Assert.Equal(2, l.linkDots.Count));
        Assert.Single(lines[^1].linkDots);
        Assert.True(Vector2.Distance(f.Centre(4, 0), lines[^1].targetPos) < 0.01f);
    }

    [Fact]
    public void TileTwoLevelsHigherOrLowerNeverJoins()
    {
        using var f = Board((0, 0, 1), (1, 0, 1), (2, 0, 3), (1, 1, 0));
        f.Press(0, 0);
        f.Move(1, 0);
        f.Move(2, 0);
        f.Move(1, 1);
        Assert.Equal(new[] { 0, 10 }, ChainCells(f));
    }

    [Fact]
    public void SteppingBackCutsToAnyEarlierTile()
    {
        using var f = Board((0, 0, 0), (1, 0, 0), (2, 0, 0), (3, 0, 0));
        f.Press(0, 0);
        f.Move(1, 0);
        f.Move(2, 0);
        f.Move(3, 0);
        f.TakeSounds();

        f.Move(1, 0);
        Assert.Equal(new[] { 0, 10 }, ChainCells(f));
        Assert.Equal(f.game.model.nowLinkLv + 1, f.game.model.maxLinkLv);
        Assert.Single(f.game.linkLines[^1].linkDots);
        Assert.Equal(new[] { "p3" }, f.TakeSounds());

        // One tile left gives p2, not the p1 of a press, because the sound again follows the
        // length left: 1 + 1.
        f.Move(0, 0);
        Assert.Equal(new[] { 0 }, ChainCells(f));
        Assert.Equal(f.game.model.nowLinkLv, f.game.model.maxLinkLv);
        Assert.Equal(new[] { "p2" }, f.TakeSounds());

        // Back on the end tile itself nothing changes; the cut links went back to the pool.
        f.Move(0, 0);
        Assert.Equal(new[] { 0 }, ChainCells(f));
        Assert.Empty(f.TakeSounds());
        // The first cut freed two lines and the second freed one.
        Assert.Equal(3, f.game.cacheLines.Count);
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.5f, false)]
    public void DragMustComeNearTheTileCentre(float cellWidths, bool joins)
    {
        using var f = Board((2, 2, 0), (3, 2, 0));
        f.Press(2, 2);
        // Move towards the neighbour and stop short of its centre, along the line between the centres.
        Vector2 a = f.Centre(2, 2), b = f.Centre(3, 2);
        // Starts at the neighbour's centre b and backs off towards a by the given share of a cell
        // width. At 0.4 the tile joins, at 0.5 it does not, and the live line ends at the pointer
        // either way.
        Vector2 p = b + Vector2.Normalize(a - b) * cellWidths * f.game.cellWidth;
        f.host.MoveCanvas(p);
        Assert.Equal(joins ? 2 : 1, f.game.linkLines.Count);
        Assert.True(Vector2.Distance(p, f.game.linkLines[^1].targetPos) < 0.01f);
    }

    [Fact]
    public void TileOfTheRightLevelTwoCellsAwayIsNotAdded()
    {
        using var f = Board((0, 0, 0), (2, 0, 0));
        f.Press(0, 0);
        // The pointer jumps straight to (2, 0) without touching (1, 0), and an equal level alone
        // is not enough to join.
        f.Move(2, 0);
        Assert.Equal(new[] { 0 }, ChainCells(f));
    }

    [Fact]
    public void FifteenTileChainSoundsWrapAfterFourteen()
    {
        using var f = new BoardFixture();
        // A new int array is all zeros, so the whole board is level 0 and any neighbour can join.
        var twos = new int[6, 6];
        f.Lay(twos);
        f.TakeSounds();
        // Snake: row 0 left to right, row 1 right to left, then three cells of row 2.
        var path = new List<(int, int)>();
        for (int x = 0; x < 6; x++) path.Add((x, 0));
        for (int x = 5; x >= 0; x--) path.Add((x, 1));
        for (int x = 0; x < 3; x++) path.Add((x, 2));
        f.Press(0, 0);
        var sounds = new List<string>(f.TakeSounds());
        foreach (var (x, y) in path.Skip(1))
        {
            f.Move(x, y);
            sounds.AddRange(f.TakeSounds());
        }
        Assert.Equal(15, f.game.linkLines.Count);
        var expected = new List<string> { "p1" };
        // n is the chain's length: 13 gives p14, 14 wraps to p1 and 15 gives p2.
        for (int n = 2; n <= 15; n++) expected.Add("p" + (n % 14 + 1));
        Assert.Equal(expected, sounds);
        Assert.Equal("p14", sounds[12]);
        Assert.Equal(new[] { "p1", "p2" }, sounds.Skip(13));
    }

    [Fact]
    public void RemoveModeBuildsNoChain()
    {
        using var f = Board((0, 0, 0), (1, 0, 0));
        // In remove mode a press still resets the idle clock but adds no line.
        f.game.TipRemove();
        f.Press(0, 0);
        f.Move(1, 0);
        Assert.Empty(f.game.linkLines);
        Assert.Equal(1, f.screen.idleResets);
    }

    [Fact]
    public void PressOffTheTilesDiscardsALeftoverChain()
    {
        using var f = Board((0, 0, 0), (1, 0, 0));
        // A chain whose release was lost (for instance during the input lock).
        f.Press(0, 0);
        f.Move(1, 0);
        // The lock makes the game ignore the release, so both lines stay. No frame runs before it
        // is cleared, so it cannot count down meanwhile.
        f.game.holdTouchTim = 1f;
        f.Release(1, 0);
        f.game.holdTouchTim = 0;
        Assert.Equal(2, f.game.linkLines.Count);

        f.host.PressCanvas(new Vector2(0, 600));
        Assert.Empty(f.game.linkLines);
        // A move alone starts no chain, even over a tile; that takes a press on one.
        f.host.MoveCanvas(f.Centre(0, 0));
        Assert.Empty(f.game.linkLines);
    }
}
