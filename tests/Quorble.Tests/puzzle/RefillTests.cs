/*
 * Checks how a board is filled, at the start of a game and after tiles have gone. Tests open gaps
 * with Empty and call FillDots, which drops the remaining tiles of a column, lets new ones in from
 * above the board, staggers their start by 0.1 s each and locks input according to the tallest
 * column of movers. Other tests cover the level cap for random tiles, the repeatability of a seed,
 * the saved board, and the reuse of tile objects across games.
 */
using System.Numerics;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public class RefillTests
{
    /// <summary>
    /// A gap has to show in three places at once: the tile object, the board's slot and the model's
    /// level. Clearing only some of them would leave the view and the model at odds before FillDots
    /// runs. The cell must hold a tile when this is called.
    /// </summary>
    private static void Empty(BoardFixture f, int x, int y)
    {
        f.At(x, y).Clear(false);
        f.game.dots![x][y] = null;
        f.game.model.levels[x][y] = BoardModel.Empty;
    }

    [Fact]
    public void GameStartFillsEveryCellAndLocksForSevenTenths()
    {
        using var f = new BoardFixture(start: false);
        f.game.GameInit();
        // 0.12 + 0.1 x 6, less the one frame step the start runs at once (0 s before any frame).
        Assert.Equal(0.72f, f.game.holdTouchTim, 4);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 6; y++)
            {
                Dot d = f.At(x, y);
                // mPos already names the destination cell, while the object itself still stands
                // above the board.
                Assert.Equal(new Vector2(x, y), d.mPos);
                Assert.Equal(0.1f * y, d.waitTim, 4);
                // The k-th new tile of a column starts at row 6 + k + 1.
                Assert.Equal(f.game.CellCentre(x, 6 + y + 1), d.gameObject.anchoredPosition);
            }
        Assert.Contains("pageflip_more", f.TakeSounds());
    }

    [Fact]
    public void ColumnWhoseBottomTileWentDropsBottomFirstAndGetsOneNewTileOnTop()
    {
        using var f = new BoardFixture();
        // Taken before the gap is made: before[y] is the tile from row y + 1, so after the drop it
        // must stand in row y.
        Dot[] before = Enumerable.Range(1, 5).Select(y => f.At(2, y)).ToArray();
        Empty(f, 2, 0);
        f.game.FillDots();

        for (int y = 0; y < 5; y++)
        {
            Assert.Same(before[y], f.At(2, y));
            Assert.Equal(new Vector2(2, y), f.At(2, y).mPos);
            Assert.Equal(0.1f * y, f.At(2, y).waitTim, 4);
        }
        Dot fresh = f.At(2, 5);
        Assert.DoesNotContain(fresh, before);
        // Five old tiles wait 0 to 0.4 s, so the new one is the sixth to move and waits 0.5 s.
        // With six movers the lock is 0.12 + 0.1 x 6 = 0.72 s.
        Assert.Equal(0.5f, fresh.waitTim, 4);
        Assert.Equal(f.game.CellCentre(2, 7), fresh.gameObject.anchoredPosition);
        Assert.Equal(0.72f, f.game.holdTouchTim, 4);
        // Other columns are untouched.
        Assert.Equal(0f, f.At(1, 0).waitTim);
    }

    [Fact]
    public void TwoGapsInAColumn()
    {
        using var f = new BoardFixture();
        Dot r2 = f.At(4, 2), r4 = f.At(4, 4), r5 = f.At(4, 5);
        Empty(f, 4, 1);
        Empty(f, 4, 3);
        f.game.FillDots();

        // With rows 1 and 3 empty, the tiles of rows 2, 4 and 5 close up into rows 1, 2 and 3, and
        // two new tiles take rows 4 and 5.
        Assert.Equal(new[] { r2, r4, r5 }, new[] { f.At(4, 1), f.At(4, 2), f.At(4, 3) });
        // Row 0 lies below the lowest gap and does not move, so the waits count from row 1. Five
        // movers make the lock 0.12 + 0.1 x 5 s.
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f }, Enumerable.Range(1, 5).Select(y => MathF.Round(f.At(4, y).waitTim, 4)));
        Assert.Equal(f.game.CellCentre(4, 7), f.At(4, 4).gameObject.anchoredPosition);
        Assert.Equal(f.game.CellCentre(4, 8), f.At(4, 5).gameObject.anchoredPosition);
        Assert.Equal(0f, f.At(4, 0).waitTim);
        Assert.Equal(0.12f + 0.5f, f.game.holdTouchTim, 4);
    }

    [Fact]
    public void FullBoardMovesNothingAndLocksForTheBaseTime()
    {
        using var f = new BoardFixture();
        f.game.FillDots();
        // With no mover the 0.1 s term is zero and only the base time is left.
        Assert.Equal(0.12f, f.game.holdTouchTim, 4);
        Assert.All(f.ShownDots(), d => Assert.Equal(d.targetPos, d.gameObject.anchoredPosition));
    }

    [Fact]
    public void NewTilesStayBelowTheCap()
    {
        using var f = new BoardFixture();
        var seen = new HashSet<int>();
        for (int round = 0; round < 30; round++)
        {
            // Emptying the bottom row brings one new tile per column into row 5, so 30 rounds give
            // 180 draws without any merge raising the highest level.
            for (int x = 0; x < 6; x++) Empty(f, x, 0);
            f.game.FillDots();
            for (int x = 0; x < 6; x++) seen.Add(f.At(x, 5).numberLevel);
        }
        // 2, 4 and 8 only while the highest level reached is 3.
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(l => l));

        // Now the highest level sets the cap: min(5, size term 6) = 5, so levels 0 to 4 can be
        // drawn.
        f.game.model.nowMaxLv = 5;
        seen.Clear();
        for (int round = 0; round < 40; round++)
        {
            for (int x = 0; x < 6; x++) Empty(f, x, 0);
            f.game.FillDots();
            for (int x = 0; x < 6; x++) seen.Add(f.At(x, 5).numberLevel);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.OrderBy(l => l));
    }

    [Fact]
    public void SmallBoardCapsByItsSizeTermWhateverTheHighestLevel()
    {
        // 400 x 900 canvas: 3 columns, 4 rows, so the size term is 1 and the cap 3.
        using var f = new BoardFixture(canvas: new Vector2(400, 900));
        Assert.Equal((3, 4), (f.game.cellSizeX, f.game.cellSizeY));
        // A highest level of 10 is far above the size term, so it cannot be what holds the draw
        // down.
        f.game.model.nowMaxLv = 10;
        for (int round = 0; round < 30; round++)
        {
            for (int x = 0; x < 3; x++) Empty(f, x, 0);
            f.game.FillDots();
        }
        Assert.All(f.ShownDots(), d => Assert.InRange(d.numberLevel, 0, 2));

        // Remote tuning raises the size term, from the next game on.
        Game.gameExtraLevelSource = () => 4;
        f.Start();
        f.game.model.nowMaxLv = 10;
        var seen = new HashSet<int>();
        for (int round = 0; round < 60; round++)
        {
            for (int x = 0; x < 3; x++) Empty(f, x, 0);
            f.game.FillDots();
            for (int x = 0; x < 3; x++) seen.Add(f.At(x, 3).numberLevel);
        }
        Assert.Equal(4, seen.Max());
    }

    [Fact]
    public void SameSeedDrawsTheSameBoard()
    {
        using var f = new BoardFixture();
        // The seed is set right before each Start, because any draw in between would shift the
        // sequence.
        GameRandom.InitState(4242);
        f.Start();
        int[,] first = f.Levels();
        GameRandom.InitState(99);
        f.Start();
        int[,] other = f.Levels();
        GameRandom.InitState(4242);
        f.Start();
        Assert.Equal(first, f.Levels());
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void FirstFillRestoresTheSavedBoardAndRaisesTheHighestLevel()
    {
        using var f = new BoardFixture(start: false);
        // Since 7 and 9 share no factor, the values run through all of 0 to 8, which makes 8 the
        // highest level. The list is stored column by column, so cell (x, y) is at x * 6 + y.
        var saved = Enumerable.Range(0, 36).Select(i => (i * 7) % 9).ToList();
        GameUser.Instance.lastGames.AddRange(saved);
        f.Start();
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 6; y++)
                Assert.Equal(saved[x * 6 + y], f.At(x, y).numberLevel);
        Assert.Equal(8, f.game.model.nowMaxLv);

        // A shorter list fills the rest at random; the saved board is not used by later fills.
        GameUser.Instance.lastGames.Clear();
        GameUser.Instance.lastGames.AddRange(new[] { 12, 12 });
        f.Start();
        // The two saved entries land in column 0, rows 0 and 1.
        Assert.Equal((12, 12), (f.At(0, 0).numberLevel, f.At(0, 1).numberLevel));
        Assert.Equal(12, f.game.model.nowMaxLv);
        // The rest is drawn below the cap: min(12, size term 6).
        Assert.All(Enumerable.Range(2, 4), y => Assert.InRange(f.At(0, y).numberLevel, 0, 5));
    }

    [Fact]
    public void RestartRightAfterAMergeLeavesNoTileOfTheOldGameOnScreen()
    {
        using var f = new BoardFixture();
        // A board of level 0 tiles throughout makes any chain of neighbours legal.
        f.Lay(new int[6, 6]);
        f.Drag((0, 0), (1, 0), (2, 0), (3, 0));
        Assert.True(f.ShownDots().Count > 36); // three tiles still flying into the fourth
        f.game.GameInit();
        Assert.Equal(36, f.ShownDots().Count);
        // Each shown tile must be the one its own cell holds, so a leftover of the old game would
        // fail here.
        Assert.All(f.ShownDots(), d => Assert.Same(d, f.At(d.CellX, d.CellY)));
        // Time runs on, so that anything left of the interrupted merge would show itself.
        f.Settle();
        Assert.Equal(36, f.ShownDots().Count);
    }

    [Fact]
    public void ASecondGameReusesThePooledTiles()
    {
        using var f = new BoardFixture();
        int objects = f.TileObjectCount;
        Assert.Equal(36, objects);
        for (int i = 0; i < 3; i++) f.Start();
        Assert.Equal(objects, f.TileObjectCount);
        Assert.Equal(36, f.ShownDots().Count);
        // All 36 pooled tiles are back on the board, so the pool is empty.
        Assert.Empty(f.game.cacheDots);
    }
}
