/*
 * Checks that steady play allocates no managed memory per frame, so that it causes no garbage
 * collection pauses. Each test sets up a busy board, then hands one frame's work to AllocatedOver,
 * which returns the bytes allocated while repeating it.
 */
using System.Numerics;
using Quorble.Content;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public class FrameAllocationTests
{
    private static long AllocatedOver(int frames, Action<int> frame)
    {
        // These frames aren't measured: they let one-time costs such as growing lists and filling
        // caches happen first. The counter covers the current thread, so the frame must do its
        // work there.
        for (int i = 0; i < 300; i++) frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame(i);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DraggingAChainOverAGlidingBoardAllocatesNothingPerFrame(bool touch)
    {
        using var f = new BoardFixture(touchMode: touch);
        if (touch) f.host.app.platform = RuntimePlatform.Android;
        f.Lay(new int[6, 6]);
        AudioSystem.isSound = false;
        f.Press(0, 0);
        for (int x = 1; x < 6; x++) f.Move(x, 0);
        for (int x = 5; x >= 0; x--) f.Move(x, 1);
        Assert.Equal(12, f.game.linkLines.Count);

        Vector2 end = Screen.CanvasToScreen(f.Centre(0, 1));
        List<Dot> dots = f.ShownDots();
        long allocated = AllocatedOver(100, i =>
        {
            // Tiles are thrown 20 units off target, up and down in turn, so they never come to
            // rest, while the pointer sways by 4 and stays on the last tile.
            float kick = (i & 1) == 0 ? 20f : -20f;
            foreach (Dot d in dots) d.gameObject.anchoredPosition = d.targetPos + new Vector2(0, kick);
            f.host.MoveScreen(end + new Vector2(kick * 0.2f, 0));
        });

        Assert.Equal(12, f.game.linkLines.Count);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(TIPSTATUS.LIGHT)]
    [InlineData(TIPSTATUS.REMOVE)]
    public void PulsingOrShakingTilesAllocateNothingPerFrame(TIPSTATUS mode)
    {
        using var f = new BoardFixture();
        f.Lay(new int[6, 6]);
        if (mode == TIPSTATUS.LIGHT) f.game.TipLight();
        else f.game.TipRemove();
        // Ripples restart now and then, as when tiles join a chain.
        long allocated = AllocatedOver(200, i =>
        {
            if (i % 25 == 0) f.At(i % 6, 2).PlayWave(0);
            f.host.Step();
        });
        // The mode must have lasted through the run, or the frames would have measured a still
        // board.
        Assert.Equal(mode, f.game.tipStatus);
        Assert.Equal(0, allocated);
    }
}
