using System.Numerics;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public class BoardSceneTests
{
    [Fact]
    public void BareBoardSceneStartsANormalGameEvenBeforeTheGuideIsDone()
    {
        using var host = new HeadlessHost(540, 960);
        GameUser.ResetForTests();
        try
        {
            Assert.Equal(0, GameUser.Instance.guideStep);
            AudioSystem.Init(host.audio);
            BoardScene.Build(Scene.root);
            Game game = Game.main!;
            game.GameInit();

            Assert.False(game.isGuide);
            Assert.Equal(PLAYSTATUS.RUN, game.status);
            Assert.Equal((6, 6), (game.cellSizeX, game.cellSizeY));
            Assert.Equal(Vector2.Zero, game.gameObject.anchoredPosition);
            Assert.Equal(812f, game.gameObject.size.Y, 1);
            for (int x = 0; x < 6; x++)
                for (int y = 0; y < 6; y++)
                    Assert.NotNull(game.dots![x][y]);

            SceneObject label = Scene.root.Find("labScore")!;
            Assert.True(label.anchoredPosition.Y - label.size.Y / 2 > game.gameObject.size.Y / 2);
            Assert.True(label.anchoredPosition.Y + label.size.Y / 2 < 640);

            // Play one merge through the window's pointer (540 x 960 pixels).
            host.StepSeconds(1.5f);
            game.CancelInvoke(Game.GameFinishName);
            game.status = PLAYSTATUS.RUN;
            game.dots![0][0]!.UpdateNumLevel(5);
            game.dots![1][0]!.UpdateNumLevel(5);
            host.DragCanvas(game.CellCentre(0, 0), game.CellCentre(1, 0));
            Assert.Equal("128", label.GetComponent<Label>()!.text);
        }
        finally
        {
            GameUser.ResetForTests();
            Game.main = null;
        }
    }

    [Fact]
    public void NothingOnTheBoardCatchesThePointer()
    {
        using var f = new BoardFixture();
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
        Assert.Throws<ArgumentException>(() => PuzzleTemplates.Load("templates/Nothing"));
    }
}
