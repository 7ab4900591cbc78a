/*
 * Sends presses, moves and releases through the host to a board and checks which of them reach it,
 * in which frame and in which order. Most tests use the small layout from Board, where one merge
 * is worth 4, so the score tells whether a drag was taken. Tests about the raw reports call Record
 * first, which puts a list in the place of the board's own receiver. The input lock, the board
 * status, a covering image and the platform each change what gets through.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public class PointerInputTests
{
    private static BoardFixture Board(bool touch = false)
    {
        // The cells (0, 0) and (1, 0) are the one pair on the board, both level 0, so merging them
        // scores 2 + 2 = 4.
        var f = new BoardFixture(touchMode: touch);
        if (touch) f.host.app.platform = RuntimePlatform.Android;
        int[,] levels = f.NoPairBoard(baseLevel: 6);
        levels[0, 0] = levels[1, 0] = 0;
        f.Lay(levels);
        return f;
    }

    private static List<TouchBaseType> Record(BoardFixture f)
    {
        var reports = new List<TouchBaseType>();
        // This assignment replaces the receiver instead of adding one, so after it the board draws
        // no chain and scores nothing from the pointer.
        f.game.touchBase!.onTouched = (i, type, pos) => reports.Add(type);
        return reports;
    }

    [Fact]
    public void EverythingDuringTheInputLockIsDropped()
    {
        using var f = Board();
        f.game.holdTouchTim = 0.5f;
        f.Drag((0, 0), (1, 0));
        Assert.Empty(f.game.linkLines);
        Assert.Equal(0, f.game.Session.Score);
        // Dropped input does not count as player activity either, so the idle timer is not reset.
        Assert.Equal(0, f.screen.idleResets);

        f.host.StepSeconds(0.5f);
        f.Drag((0, 0), (1, 0));
        Assert.Equal(4, f.game.Session.Score);
    }

    [Fact]
    public void PressInTheFrameThatEndsTheLockIsTaken()
    {
        using var f = Board();
        // Less than one frame of lock left: the frame counts it out before it polls the pointer.
        f.game.holdTouchTim = BoardFixture.FrameTime / 2;
        // Press runs a frame itself. The lock stops at exactly 0 in that frame, not below it, and
        // the press is still polled.
        f.Press(0, 0);
        Assert.Equal(0f, f.game.holdTouchTim);
        Assert.Single(f.game.linkLines);
    }

    [Fact]
    public void ChainChangeIsDrawnInTheSameFrame()
    {
        using var f = Board();
        f.Press(0, 0);
        Line first = f.game.linkLines[0];
        Assert.Equal(f.Centre(0, 0), first.gameObject.anchoredPosition);

        f.Move(1, 0);
        Line live = f.game.linkLines[1];
        // Both links were stretched in the frame that polled the move, not one frame later.
        Assert.Equal(Vector2.Distance(f.Centre(0, 0), f.Centre(1, 0)), first.baseLineTran.size.X, 2);
        Assert.Equal(f.Centre(1, 0), live.gameObject.anchoredPosition);
        // The live link runs from the last tile to the pointer, which stands on that tile's
        // centre, so its length is 0.
        Assert.Equal(0f, live.baseLineTran.size.X, 2);
    }

    [Fact]
    public void ReleaseLostInTheLockLeavesAChainTheNextPressDiscards()
    {
        using var f = Board();
        f.Press(0, 0);
        f.Move(1, 0);
        // The lock is set only after the chain is built, so it swallows the release alone and both
        // links stay.
        f.game.holdTouchTim = 0.05f;
        f.Release(1, 0);
        Assert.Equal(2, f.game.linkLines.Count);
        // 0.06 s outlasts the 0.05 s lock, so the next press is taken and starts a chain of one,
        // which scores nothing on release.
        f.host.StepSeconds(0.06f);
        f.Press(2, 2);
        Assert.Single(f.game.linkLines);
        f.Release(2, 2);
        Assert.Equal(0, f.game.Session.Score);
    }

    [Fact]
    public void StoppedBoardIgnoresThePointer()
    {
        using var f = Board();
        f.game.status = PLAYSTATUS.STOP;
        f.Drag((0, 0), (1, 0));
        Assert.Empty(f.game.linkLines);
        Assert.Equal(0, f.game.Session.Score);
        f.game.status = PLAYSTATUS.RUN;
        f.Drag((0, 0), (1, 0));
        Assert.Equal(4, f.game.Session.Score);
    }

    [Fact]
    public void DesktopHeldButtonReportsADragEveryFrame()
    {
        using var f = Board();
        var reports = Record(f);
        f.Press(0, 0);
        // Each of the three held frames gives one TouchMove. The press and the release bring their
        // own frames, and the two frames after the release add nothing.
        f.host.Step(3);   // held, not moved
        f.Release(0, 0);
        f.host.Step(2);
        Assert.Equal(new[] { TouchBaseType.TouchBegan, TouchBaseType.TouchMove, TouchBaseType.TouchMove,
            TouchBaseType.TouchMove, TouchBaseType.TouchFinished }, reports);
        Assert.False(f.game.touchBase!.touchStarted);
    }

    [Fact]
    public void DesktopReleaseOverAButtonArrivesOnceThePointerLeavesIt()
    {
        using var f = Board();
        // The image lies over the release point and catches the pointer, so the release is held
        // back until the pointer is over the bare board again.
        var cover = new SceneObject("cover") { anchoredPosition = new Vector2(0, 580), size = new Vector2(200, 80) };
        cover.AddComponent<Image>();
        var reports = Record(f);
        f.Press(0, 0);
        f.host.ReleaseCanvas(new Vector2(0, 580));
        f.host.Step();
        Assert.Equal(new[] { TouchBaseType.TouchBegan }, reports);
        f.host.MoveCanvas(f.Centre(3, 3));
        Assert.Equal(TouchBaseType.TouchFinished, reports[^1]);
        Assert.Equal(2, reports.Count);
    }

    [Fact]
    public void PhoneFingerThatRestsReportsNothingBetweenMoves()
    {
        using var f = Board(touch: true);
        var reports = Record(f);
        f.Press(0, 0);
        // Unlike a held mouse button, a resting finger adds no TouchMove, so the two moves below
        // are the only ones reported.
        f.host.Step(3);   // finger resting
        f.Move(1, 0);
        f.Move(2, 0);
        f.Release(2, 0);
        f.host.Step(2);
        Assert.Equal(new[] { TouchBaseType.TouchBegan, TouchBaseType.TouchMove, TouchBaseType.TouchMove, TouchBaseType.TouchFinished }, reports);
    }

    [Fact]
    public void PhoneTouchMergesThroughTheBoard()
    {
        using var f = Board(touch: true);
        f.Drag((0, 0), (1, 0));
        Assert.Equal(4, f.game.Session.Score);
        // The merged tile stands in the last cell of the chain, and its value 4 is level 1.
        Assert.Equal(1, f.At(1, 0).numberLevel);
    }

    [Fact]
    public void BoardTakesTheReceiverOfItsInputComponent()
    {
        using var f = Board();
        // Comparing the type of the delegate's target shows that the handler is bound to the board
        // itself and not to a closure or another component.
        Assert.Same(f.game.GetType(), f.game.touchBase!.onTouched!.Target!.GetType());
        Assert.Same(f.game, Game.main);
    }
}
