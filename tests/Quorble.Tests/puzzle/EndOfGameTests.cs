/*
 * Follows the end of a game from CheckEnd, which looks for two equal neighbours, through the sweep
 * of pulsing tiles to the delayed finish that stops the game and raises finishCount. The tests
 * move the host's clock by hand, often to just before and just after a moment, and compare the
 * two. IsInvoking(Game.GameFinishName) tells whether a finish is pending. The last two tests cover
 * Revive, which sorts the tiles anew and either gives the player a move or lets the game end
 * again.
 */
using System.Numerics;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public class EndOfGameTests
{
    [Fact]
    public void OnePairAnywhereKeepsTheGameGoing()
    {
        using var f = new BoardFixture();
        int[,] levels = f.NoPairBoard();
        // Levels are indexed [column, row]. Cells (4,5) and (5,5) touch, so this copy makes a pair
        // on a board that had none.
        levels[5, 5] = levels[4, 5];
        f.Lay(levels);
        f.game.CheckEnd();
        Assert.False(f.game.IsInvoking(Game.GameFinishName));
        // Two seconds outlast the 1.08 s a finish takes, so one that had been scheduled would show
        // in the count.
        f.host.StepSeconds(2f);
        Assert.Equal(0, f.screen.finishCount);
    }

    [Fact]
    public void NoEqualNeighboursEndsTheGameAfterTheSweep()
    {
        using var f = new BoardFixture();
        int[,] levels = f.NoPairBoard(baseLevel: 0);
        // Neighbours one level apart are no move.
        Assert.Contains(Enumerable.Range(0, 6), x => Math.Abs(levels[x, 0] - levels[x, 1]) == 1);
        f.Lay(levels);

        f.game.CheckEnd();
        // Sweep order: row 0 left to right, row 1 right to left, ...; step 0.02 s.
        Dot firstPulse = f.At(0, 0), secondRowStart = f.At(5, 1), lastPulse = f.At(0, 5);
        f.host.StepSeconds(0.1f);
        Assert.True(firstPulse.gameObject.scale.X > 1.2f);
        Assert.True(f.At(3, 0).gameObject.scale.X > 1f);       // 4th on the path: 0.06 s
        Assert.Equal(1f, secondRowStart.gameObject.scale.X);   // 7th: 0.12 s
        Assert.Equal(1f, f.At(0, 1).gameObject.scale.X);       // 12th: 0.22 s
        // From here the elapsed time reads 0.14, 0.69, 0.74, 1.06 and 1.09 s, which brackets the
        // pulse starts at 0.12 and 0.70 s and the end at 1.08 s.
        f.host.StepSeconds(0.04f);
        Assert.True(secondRowStart.gameObject.scale.X > 1f);
        f.host.StepSeconds(0.55f);
        Assert.Equal(1f, lastPulse.gameObject.scale.X);   // starts at 0.70 s
        f.host.StepSeconds(0.05f);
        Assert.True(lastPulse.gameObject.scale.X > 1f);

        // Still running until the delayed end, 36 x 0.02 + 0.36 = 1.08 s after the test.
        f.host.StepSeconds(0.32f);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        Assert.Equal(0, f.screen.finishCount);
        f.host.StepSeconds(0.03f);
        Assert.Equal(PLAYSTATUS.STOP, f.game.status);
        Assert.Equal(1, f.screen.finishCount);
        f.host.StepSeconds(0.5f);
        Assert.All(f.ShownDots(), d => Assert.Equal(1f, d.gameObject.scale.X));
    }

    [Fact]
    public void SweepDelaysCountTheTilesOnThePath()
    {
        using var f = new BoardFixture();
        f.Lay(f.NoPairBoard());
        // A cell without a tile takes no place on the path: the tile after it is third, not fourth.
        f.At(1, 0).Clear(false);
        f.game.dots![1][0] = null;
        f.game.CheckEnd();
        // With (1,0) empty, the pulses start at 0 s for (0,0), 0.02 s for (2,0), 0.04 s for (3,0)
        // and 0.06 s for (4,0), so 0.05 s falls between the last two.
        f.host.StepSeconds(0.05f);
        Assert.True(f.At(3, 0).gameObject.scale.X > 1f);   // third tile: 0.04 s
        Assert.Equal(1f, f.At(4, 0).gameObject.scale.X);   // fourth: 0.06 s
        // The end still waits for the whole board.
        Assert.True(f.game.IsInvoking(Game.GameFinishName));
        // Elapsed time is 1.05 s here and 1.10 s after the next step, either side of the full
        // board's 1.08 s.
        f.host.StepSeconds(1.0f);
        Assert.Equal(0, f.screen.finishCount);
        f.host.StepSeconds(0.05f);
        Assert.Equal(1, f.screen.finishCount);
    }

    [Fact]
    public void EndCheckRunsWhenTheInputLockRunsOut()
    {
        using var f = new BoardFixture();
        f.Lay(f.NoPairBoard());
        f.game.holdTouchTim = 0.05f;
        // The test makes no call to CheckEnd: the game runs it once holdTouchTim is used up, which
        // has not happened after 0.03 s but has after 0.06 s.
        f.host.StepSeconds(0.03f);
        Assert.False(f.game.IsInvoking(Game.GameFinishName));
        f.host.StepSeconds(0.03f);
        Assert.True(f.game.IsInvoking(Game.GameFinishName));
    }

    [Fact]
    public void NewGameDuringTheSweepIsNotEndedByTheOldGame()
    {
        using var f = new BoardFixture();
        f.Lay(f.NoPairBoard());
        f.game.CheckEnd();
        f.host.StepSeconds(0.5f);

        // Restart in the middle of the end sweep, on a board that has moves.
        f.game.GameInit();
        // A new int array is all zeroes, so every tile gets level 0 and any two neighbours are a
        // pair.
        int[,] playable = new int[6, 6];
        f.host.StepSeconds(0.01f);
        // The pending end is kept so that Lay cannot hide a finish that GameInit failed to cancel.
        // The old one would have been due 0.58 s after the restart.
        f.Lay(playable, keepPendingEnd: true);
        f.host.StepSeconds(2f);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        Assert.Equal(0, f.screen.finishCount);
    }

    [Fact]
    public void ASecondTestDuringTheSweepDoesNotEndTheGameTwice()
    {
        using var f = new BoardFixture();
        f.Lay(f.NoPairBoard());
        f.game.CheckEnd();
        f.host.StepSeconds(0.3f);
        f.game.CheckEnd();
        // A finish scheduled by the second call would be due at 1.38 s, well inside this wait, and
        // would raise the count to 2.
        f.host.StepSeconds(2f);
        Assert.Equal(1, f.screen.finishCount);
    }

    [Fact]
    public void ReviveSortsTheThreeByTwoExampleAlongTheSnake()
    {
        // 400 x 700 canvas: 3 columns, 2 rows.
        using var f = new BoardFixture(canvas: new Vector2(400, 700));
        Assert.Equal((3, 2), (f.game.cellSizeX, f.game.cellSizeY));
        f.Lay(new[,] { { 5, 1 }, { 3, 1 }, { 2, 4 } });
        f.game.status = PLAYSTATUS.STOP;
        f.Drag((0, 0), (1, 0)); // stopped: no effect
        // The list is made non-null first, so that finding null afterwards shows that Revive
        // dropped the record.
        f.game.model.undo.list = new List<SimpleDot>();

        f.game.Revive();
        // Sorted from high to low the levels are 5, 4, 3, 2, 1, 1. Row 0 takes 5, 4, 3 from left
        // to right and row 1 takes 2, 1, 1 from right to left.
        Assert.Equal(new[,] { { 5, 1 }, { 4, 1 }, { 3, 2 } }, f.Levels());
        // Equal levels follow each other on the path, so the two 1s end up in touching cells and
        // the player has a move.
        Assert.True(HexGeometry.IsNeighbour(0, 1, 1, 1));
        Assert.Null(f.game.model.undo.list);
        Assert.Equal(0.2f, f.game.holdTouchTim);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 2; y++)
            {
                // A moved tile must carry its new cell in mPos and that cell's centre in
                // targetPos, or it would glide to the wrong place.
                Assert.Equal(new Vector2(x, y), f.At(x, y).mPos);
                Assert.Equal(f.Centre(x, y), f.At(x, y).targetPos);
            }
        f.Settle();
        Assert.Equal(f.Centre(0, 0), f.At(0, 0).gameObject.anchoredPosition);
        Assert.Equal(0, f.screen.finishCount);
    }

    [Fact]
    public void RevivedBoardWithoutPairsEndsAgain()
    {
        using var f = new BoardFixture(canvas: new Vector2(400, 700));
        // All six levels differ, so no order of the tiles can make a pair.
        f.Lay(new[,] { { 0, 1 }, { 2, 3 }, { 4, 5 } });
        f.game.Revive();
        // This outlasts the 0.2 s input lock that Revive sets, after which the end check runs.
        f.host.StepSeconds(0.25f);
        Assert.True(f.game.IsInvoking(Game.GameFinishName));
        f.host.StepSeconds(2f);
        Assert.Equal(1, f.screen.finishCount);
    }
}
