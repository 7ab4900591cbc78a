/*
 * Checks how the built board scene is put together: its images let the pointer through, and each
 * tile gets its own copy of the face, ripple and warning parts. A started fixture supplies the
 * scene with its tiles already in place.
 */
using System.Numerics;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public class BoardSceneTests
{
    [Fact]
    public void NothingOnTheBoardCatchesThePointer()
    {
        using var f = new BoardFixture();
        // Hidden images are included because they could begin to block input once shown.
        foreach (Image img in f.game.gameObject.GetComponentsInChildren<Image>(includeInactive: true))
            Assert.False(img.raycastTarget, img.gameObject.name);
        Assert.False(Input.IsPointerOverUI());
    }

    [Fact]
    public void TileFaceFitsItsLabelAndLookIsBuiltFromTheTemplates()
    {
        using var f = new BoardFixture();
        Dot d = f.At(0, 0);
        Assert.Equal(SpriteKind.Hexagon, d.imgDot.sprite.kind);
        Assert.Equal(SpriteKind.Ripple, d.waveDot.sprite.kind);
        Assert.Equal(SpriteKind.Warning, d.warnDot.sprite.kind);
        Assert.True(d.labDot.bold && d.labDot.autoShrink);
        Assert.True(d.labDot.gameObject.size.X < d.imgDot.gameObject.size.X);
        Assert.Equal(DotLevels.LabelColorOf(d.numberLevel), d.labDot.color);
        // Separate objects per tile, not the template's own.
        Assert.NotSame(f.At(0, 1).imgDot, d.imgDot);
        Assert.Same(d.gameObject, d.imgDot.gameObject.parent);
        // An unknown template path must throw rather than yield an empty result.
        Assert.Throws<ArgumentException>(() => PuzzleTemplates.Load("templates/Nothing"));
    }
}
