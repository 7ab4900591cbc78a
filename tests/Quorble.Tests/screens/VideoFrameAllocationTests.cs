using Quorble.Content;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Screens;
using Quorble.Tests.Screens;

namespace Quorble.Tests.Screens;

// Alone: a collection that other tests' threads set off meanwhile can retire this thread's allocation
// buffer mid-count, and the count then jumps by most of a buffer (~8 KB) that no frame allocated.
[Collection(ProcessMemoryCollection.Name)]
public class VideoFrameAllocationTests
{
    private static long AllocatedOver(GameFixture f, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void ThePlayingClipAndTheReviveCountdownAllocateNothingPerFrame()
    {
        // Once in a game of its own first: what the process sets up on first use (whichever test
        // gets there first, side by side) is no frame's work.
        CountdownAndClip(measured: false);
        CountdownAndClip(measured: true);
    }

    private static void CountdownAndClip(bool measured)
    {
        var clips = new ClipVideoNetwork();
        using var f = new GameFixture(prepare: () =>
        {
            Engine.ads = clips;
            Engine.videoPackage = clips;
        });
        AudioSystem.isSound = false;
        // The remote-settings poll every 5 s asks the native layer; it is not per-frame work of these screens.
        f.host.app.internetReachable = false;
        f.ShowGameScreen();
        f.Settle(ClipVideoNetwork.LoadTime);
        GameOverBoards.EndGame(f);
        f.host.Step(30);
        long countdown = AllocatedOver(f, 200);

        f.host.Click("RevivePanel/btnRevive");
        f.host.Step(20);
        long clip = AllocatedOver(f, 380); // the clip from 0.2 s to 4 s: pop, chain, merge
        Assert.True(VideoOverlay.Instance!.IsPlaying);
        if (!measured) return;
        Assert.Equal(0, countdown);
        Assert.Equal(0, clip);
    }
}
