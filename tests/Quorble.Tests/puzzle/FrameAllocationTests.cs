using System.Numerics;
using Quorble.Content;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public class FrameAllocationTests
{
    [Fact]
    public void DraggingAChainOverAGlidingBoardAllocatesNothingPerFrame()
    {
        using var f = new BoardFixture();
        f.Lay(new int[6, 6]);
        AudioSystem.isSound = false;
        try
        {
            f.Press(0, 0);
            for (int x = 1; x < 6; x++) f.Move(x, 0);
            for (int x = 5; x >= 0; x--) f.Move(x, 1);
            Assert.Equal(12, f.game.linkLines.Count);

            Vector2 end = Screen.CanvasToScreen(f.Centre(0, 1));
            List<Dot> dots = f.ShownDots();
            void Frame(int i)
            {
                float kick = (i & 1) == 0 ? 20f : -20f;
                foreach (Dot d in dots) d.gameObject.anchoredPosition = d.targetPos + new Vector2(0, kick);
                Input.mousePosition = end + new Vector2(kick * 0.2f, 0);
                f.host.Step();
            }
            for (int i = 0; i < 30; i++) Frame(i);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Frame(i);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(12, f.game.linkLines.Count);
            Assert.Equal(0, allocated);
        }
        finally
        {
            AudioSystem.isSound = true;
        }
    }
}
