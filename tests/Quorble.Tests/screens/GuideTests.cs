/*
 * Plays the four guided lessons on a headless game and checks where their tiles lie, how the hand
 * glides and how the guide gives way to a normal game. The lesson number lives in the shared
 * GameUser.Instance.guideStep, and GuideFill lays that lesson's tiles into guideDot. The layout
 * tests set the number directly through LayStep, while the last test lets real drags advance it
 * from 0 to 4, where the guide ends.
 */
using System.Numerics;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Screens;

public class GuideTests
{
    /// <summary>
    /// Keeps the order of guideDot, so the expected strings check the sequence of the chain as well
    /// as its cells.
    /// </summary>
    private static List<(int x, int y, int level)> StepTiles(GameFixture f)
    {
        var list = new List<(int, int, int)>();
        foreach (Dot d in f.game.guideDot) list.Add((d.CellX, d.CellY, d.numberLevel));
        return list;
    }

    private static void LayStep(GameFixture f, int step)
    {
        // The step has to be set before GuideFill, which picks the lesson from it.
        GameUser.Instance.guideStep = step;
        f.game.GuideFill();
    }

    /// <summary>
    /// Each entry reads x,y,level. A level stands for 2 to the power of level + 1, so the last
    /// lesson holds 2, 2, 2, 4 and 8.
    /// </summary>
    [Theory]
    [InlineData(0, "2,4,0 2,3,0")]
    [InlineData(1, "2,3,0 3,3,0 4,3,1")]
    [InlineData(2, "1,3,0 2,3,0 3,3,0 4,3,0")]
    [InlineData(3, "1,3,0 2,3,0 3,3,0 4,3,1 5,3,2")]
    public void EachLessonLaysItsTilesInTheMiddleOfASixBySixBoard(int step, string expected)
    {
        using var f = new GameFixture(guideStep: 0);
        Assert.Equal((6, 6), (f.game.cellSizeX, f.game.cellSizeY));
        LayStep(f, step);
        Assert.Equal(expected, string.Join(" ", StepTiles(f).ConvertAll(t => $"{t.x},{t.y},{t.level}")));
    }

    /// <summary>
    /// An even count has no middle column and the left one of the two is expected: 4 columns give
    /// column 1, as 6 give column 2 above.
    /// </summary>
    [Theory]
    [InlineData(800f, 7, 3)] // seven columns: the first lesson stands in the middle column
    [InlineData(540f, 4, 1)]
    public void TheFirstLessonFindsTheMiddleOnOtherWidths(float width, int columns, int column)
    {
        using var f = new GameFixture(guideStep: 0, canvas: new Vector2(width, 1280));
        Assert.Equal(columns, f.game.cellSizeX);
        Assert.All(StepTiles(f), t => Assert.Equal(column, t.x));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OnANarrowBoardEveryLessonStaysOnTheGridAndRemainsAChain(int step)
    {
        using var f = new GameFixture(guideStep: 0, canvas: new Vector2(420, 1280));
        int columns = f.game.cellSizeX;
        Assert.True(columns < 5);
        LayStep(f, step);
        var tiles = StepTiles(f);
        Assert.NotEmpty(tiles);
        Assert.All(tiles, t => Assert.InRange(t.x, 0, columns - 1));
        Assert.Equal(tiles[0].level, tiles[1].level); // a chain starts with two equal tiles
    }

    [Fact]
    public void WithFiveTilesTheHandGlidesOneSegmentIn0Point32Seconds()
    {
        using var f = new GameFixture(guideStep: 0);
        LayStep(f, 3);
        f.host.frameTime = 0.02f;
        f.host.Step();
        Vector2 first = f.game.guideDot[0].gameObject.anchoredPosition, second = f.game.guideDot[1].gameObject.anchoredPosition;
        Assert.True(f.screen.guideHand.activeSelf);
        Assert.True(f.screen.txtGuide.gameObject.activeSelf);
        Assert.False(f.screen.labNow.gameObject.activeSelf);

        // Half a segment in: halfway between the first two tiles.
        f.game.guideMvTime = 0.16f;
        f.game.Update(0f);
        // The hand is drawn at an offset from the point it shows. Measured at the midpoint and
        // taken off again at 0.32 s, it leaves the glide alone, which must have reached the second
        // tile.
        Vector2 offset = f.screen.guideHand.anchoredPosition - (first + second) / 2;
        f.game.guideMvTime = 0.32f;
        f.game.Update(0f);
        Assert.Equal(second.X, (f.screen.guideHand.anchoredPosition - offset).X, 1);
    }

    [Fact]
    public void EveryMergeMovesTheGuideOnAndTheFourthStartsANormalGameScoredWithItsTotal()
    {
        using var f = new GameFixture(guideStep: 0);
        // Lesson 1: 2 + 2.
        f.Drag((2, 4), (2, 3));
        f.host.StepSeconds(0.5f);
        Assert.Equal(1, GameUser.Instance.guideStep);
        // A lesson's merge neither scores nor leaves an undo record.
        Assert.Equal(0, f.screen.session.Score);
        Assert.Null(f.game.model.undo.list);
        f.host.StepSeconds(0.6f);
        Assert.Equal(3, f.game.guideDot.Count);
        Assert.Null(f.game.DotAt(2, 4)); // the merged 4 is gone with the old lesson

        f.Drag((2, 3), (3, 3), (4, 3));
        f.host.StepSeconds(1.1f);
        f.Drag((1, 3), (2, 3), (3, 3), (4, 3));
        f.host.StepSeconds(1.1f);
        Assert.Equal(3, GameUser.Instance.guideStep);

        f.Drag((1, 3), (2, 3), (3, 3), (4, 3), (5, 3));
        Assert.Equal(4, GameUser.Instance.guideStep);
        Assert.False(f.game.isGuide);
        f.Settle(0.5f);
        // The chain adds up to 2 + 2 + 2 + 4 + 8 = 18, although the merged tile checked below
        // holds 16.
        Assert.Equal(18, f.screen.session.Score);
        Assert.Equal("18", f.screen.labNow.text);
        Assert.True(f.screen.labNow.gameObject.activeSelf);
        Assert.False(f.screen.guideHand.activeSelf);
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 6; y++)
                Assert.NotNull(f.game.DotAt(x, y));
        // The merged 16 fell to the bottom of its column under the fresh tiles.
        Assert.Equal(16, DotLevels.ValueOf(f.game.DotAt(5, 0)!.numberLevel));
    }
}
