using System.Numerics;
using Quorble.Data;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>The board's side of the first-game guide, driven by a stand-in layout.</summary>
public class GuideSeamTests
{
    /// <summary>Clears the previous step and puts <c>count</c> 2s side by side in row 3.</summary>
    private sealed class RowOfTwos : IGuideLayout
    {
        public int count = 3;
        public readonly List<int> steps = new();

        public void Lay(Game game, int guideStep)
        {
            steps.Add(guideStep);
            game.GuideDotClear();
            for (int x = 1; x <= count; x++) game.NewGuideDot(0, x, 3);
        }
    }

    private static (BoardFixture f, RowOfTwos layout) Guided(int guideStep = 0, int count = 3)
    {
        var f = new BoardFixture(start: false);
        var layout = new RowOfTwos { count = count };
        f.game.guideLayout = layout;
        GameUser.Instance.guideStep = guideStep;
        f.game.GameInit();
        return (f, layout);
    }

    [Fact]
    public void GuideStartsInsteadOfAFilledBoard()
    {
        var (f, layout) = Guided();
        using (f)
        {
            Assert.True(f.game.isGuide);
            Assert.Equal(new[] { 0 }, layout.steps);
            Assert.Equal(3, f.ShownDots().Count);
            Assert.Equal(0f, f.game.holdTouchTim);
            // No end check during the guide, though no move but the shown one exists.
            f.host.StepSeconds(2f);
            Assert.Equal(0, f.screen.finishCount);
        }
    }

    [Fact]
    public void HandGlidesOverTheGuideTilesOneSegmentPerShareOfThePass()
    {
        var (f, _) = Guided();
        using (f)
        {
            f.screen.hand.Clear();
            float seg = 1.6f / 3;
            var shown = new List<(float t, Vector2 pos)>();
            float t = 0;
            for (int i = 0; i < 150; i++)
            {
                f.host.Step();
                t += BoardFixture.FrameTime;
                var last = f.screen.hand[^1];
                if (last.show) shown.Add((t, last.pos));
            }
            Vector2 a = f.Centre(1, 3), b = f.Centre(2, 3), c = f.Centre(3, 3);
            // Half way through the first segment, the hand is half way from the first tile to the second.
            var mid = shown.First(s => s.t >= seg / 2);
            Assert.True(Vector2.Distance(mid.pos, (a + b) / 2) < 6f);
            // After two segments it starts again from the first tile.
            var restart = shown.First(s => s.t > 2 * seg + 0.05f);
            Assert.True(Vector2.Distance(restart.pos, a) < 15f);
            Assert.DoesNotContain(shown, s => s.pos.X > c.X + 0.01f);

            // A press hides the hand; a release without a merge brings it back.
            f.Press(1, 3);
            f.host.Step();
            Assert.False(f.screen.hand[^1].show);
            f.Release(1, 3);
            f.host.Step(2);
            Assert.True(f.screen.hand[^1].show);
        }
    }

    [Fact]
    public void GuideMergeMovesOnAStepWithoutScoreOrUndo()
    {
        var (f, layout) = Guided();
        using (f)
        {
            f.Drag((1, 3), (2, 3), (3, 3));
            Assert.Equal(1, GameUser.Instance.guideStep);
            Assert.Null(f.game.model.undo.list);
            Assert.Equal(0, f.game.Session.Score);
            Assert.Equal(3, f.game.model.nowMaxLv);
            f.host.StepSeconds(0.95f);
            Assert.Equal(new[] { 0 }, layout.steps);
            f.host.StepSeconds(0.1f);
            Assert.Equal(new[] { 0, 1 }, layout.steps);
            f.host.StepSeconds(0.5f);
            Assert.Equal(3, f.ShownDots().Count);
            Assert.True(f.game.needGuideHand);
        }
    }

    [Fact]
    public void LastGuideMergeEndsTheGuideAndPlaysOnAsANormalGame()
    {
        var (f, layout) = Guided(guideStep: 3);
        using (f)
        {
            f.Drag((1, 3), (2, 3), (3, 3));
            Assert.False(f.game.isGuide);
            Assert.Equal(4, GameUser.Instance.guideStep);
            Assert.Equal(6, f.game.Session.Score);
            Assert.Null(f.game.model.undo.list); // taken only outside the guide, and this merge began inside it
            Assert.False(f.screen.hand[^1].show);
            Assert.Contains("pageflip_more", f.TakeSounds());
            f.Settle();
            Assert.Equal(36, f.ShownDots().Count);
            f.host.StepSeconds(1.5f);
            Assert.Equal(new[] { 3 }, layout.steps);
        }
    }

    [Fact]
    public void RestartDuringTheGuidePauseDropsThePendingLayout()
    {
        var (f, layout) = Guided();
        using (f)
        {
            f.Drag((1, 3), (2, 3), (3, 3));
            f.game.GameInit();
            Assert.Equal(new[] { 0, 1 }, layout.steps);
            f.host.StepSeconds(1.5f);
            Assert.Equal(new[] { 0, 1 }, layout.steps);
        }
    }
}
