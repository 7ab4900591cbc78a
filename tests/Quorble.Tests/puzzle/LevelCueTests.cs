using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>The cue every tile shows beside its colour and number: a row of small marks.</summary>
public class LevelCueTests
{
    private static (MarkShape, int) Cue(int level) => (DotLevels.CueShape(level), DotLevels.CueCount(level));

    [Fact]
    public void NeighbouringLevelsNeverShareACueAndTwentyInARowAllDiffer()
    {
        for (int level = 0; level < DotLevels.MaxLevel; level++)
            Assert.NotEqual(Cue(level), Cue(level + 1));
        for (int a = 0; a <= DotLevels.MaxLevel; a++)
        for (int b = a + 1; b < a + 20 && b <= DotLevels.MaxLevel; b++)
            Assert.True(Cue(a) != Cue(b), $"levels {a} and {b} share a cue");
    }

    [Theory]
    [InlineData(0, MarkShape.Dot, 1)]
    [InlineData(3, MarkShape.Dot, 4)]
    [InlineData(4, MarkShape.Triangle, 1)]
    [InlineData(10, MarkShape.Square, 3)]
    [InlineData(13, MarkShape.Diamond, 2)]
    [InlineData(19, MarkShape.Ring, 4)]
    [InlineData(20, MarkShape.Dot, 1)]
    [InlineData(61, MarkShape.Dot, 2)]
    [InlineData(-5, MarkShape.Dot, 1)]
    [InlineData(1000, MarkShape.Dot, 2)]
    public void ATileShowsItsLevelsMarksInARowBelowItsNumber(int level, MarkShape shape, int count)
    {
        using var f = new BoardFixture();
        Dot d = f.At(0, 0);
        // From a level with all four marks, so every mark's look has to change.
        d.UpdateNumLevel(3);
        d.UpdateNumLevel(level);
        var shown = d.cueMarks.Where(m => m.gameObject.activeSelf).ToList();
        Assert.Equal(count, shown.Count);
        Assert.All(shown, m => Assert.Equal(Sprite.Mark(shape), m.sprite));
        Assert.All(shown, m => Assert.Equal(d.labDot.color, m.color));

        // Centred under the number, evenly spaced, inside the face and below the number's glyphs.
        Vector2 face = d.imgDot.gameObject.size;
        float xs = shown.Sum(m => m.gameObject.anchoredPosition.X);
        Assert.Equal(0f, xs, 3);
        foreach (Image m in shown)
        {
            Vector2 p = m.gameObject.anchoredPosition, s = m.gameObject.size;
            Assert.True(p.Y + s.Y / 2 < -d.labDot.fontSize * 0.4f, "a mark reaches into the number");
            Assert.True(p.Y - s.Y / 2 > -face.Y / 2, "a mark hangs below the face");
            // The face narrows towards its lower edge: a flat-topped hexagon is half as wide at its edge as across its corners.
            float halfWidthThere = face.X / 2 - (face.X / 4) * (-(p.Y - s.Y / 2) / (face.Y / 2));
            Assert.True(MathF.Abs(p.X) + s.X / 2 < halfWidthThere, "a mark sticks out of the face");
        }
        Assert.True(d.cueMarks.All(m => m.gameObject.parent == d.gameObject));
    }

    [Fact]
    public void ThePooledTileTakesTheCueOfItsNewLevel()
    {
        using var f = new BoardFixture();
        foreach (Dot d in f.ShownDots())
        {
            int shown = d.cueMarks.Count(m => m.gameObject.activeSelf);
            Assert.Equal(DotLevels.CueCount(d.numberLevel), shown);
        }
        Dot first = f.At(0, 0);
        Assert.NotSame(first.cueMarks[0], f.At(0, 1).cueMarks[0]);
    }
}
