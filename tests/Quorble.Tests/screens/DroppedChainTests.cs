using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>Escape or a right click while a chain is drawn lets go of it: nothing merges, and the next Escape pauses.</summary>
public sealed class DroppedChainTests
{
    private static int[] Levels(Game game)
    {
        var list = new List<int>();
        for (int x = 0; x < game.cellSizeX; x++)
            for (int y = 0; y < game.cellSizeY; y++) list.Add(game.dots![x][y]!.numberLevel);
        return list.ToArray();
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("right click")]
    [InlineData("pause key")]
    [InlineData("controls card")]
    public void Letting_go_of_a_chain_being_drawn_merges_nothing_when_the_button_comes_up(string how)
    {
        using var f = new GameFixture();
        f.Settle();
        var (a, b) = HelperSpendingTests.FindPair(f.game);
        int[] before = Levels(f.game);
        Vector2 from = f.Centre(a.x, a.y), to = f.Centre(b.x, b.y);
        f.host.PressCanvas(from);
        f.host.MoveCanvas(to);
        Assert.Equal(2, f.game.linkLines.Count);

        switch (how)
        {
            case "escape": f.host.PressKey(Key.Escape); break;
            case "right click": f.host.RightClick(); break;
            case "pause key": f.host.PressKey(Key.P); break;
            case "controls card": f.host.PressKey(Key.F1); break;
        }
        Assert.Empty(f.game.linkLines);
        bool paused = how == "pause key";
        Assert.Equal(paused, LoopSteps.Shown(f.Pause()));
        if (how == "controls card")
        {
            f.host.ReleaseCanvas(to); // under the card
            f.host.PressKey(Key.Escape);
            f.host.StepSeconds(0.5f);
            Assert.False(f.manager.controlsPanel!.gameObject.activeSelf);
        }
        if (paused)
        {
            f.host.StepSeconds(0.5f);
            f.host.PressKey(Key.Enter); // resumes, the button still held
            f.host.StepSeconds(0.5f);
            Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        }

        // The held press draws nothing more and its release merges nothing.
        f.host.MoveCanvas(from);
        f.host.MoveCanvas(to);
        Assert.Empty(f.game.linkLines);
        f.host.ReleaseCanvas(to);
        f.Settle();
        Assert.Equal(before, Levels(f.game));
        Assert.Equal(0, f.screen.session.Score);
        Assert.Null(f.game.model.undo.list);

        // The next press draws again, and with nothing drawn Escape pauses.
        f.Drag(a, b);
        f.Settle();
        Assert.True(f.screen.session.Score > 0);
        if (!paused)
        {
            f.host.PressKey(Key.Escape);
            Assert.True(LoopSteps.Shown(f.Pause()));
        }
    }
}
