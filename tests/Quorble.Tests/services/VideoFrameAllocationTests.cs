using Quorble.Content;
using Quorble.Platform;
using Quorble.Services;
using Quorble.Tests.Screens;

namespace Quorble.Tests.Services;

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
        Assert.Equal(0, AllocatedOver(f, 200)); // the countdown

        f.host.Click("RevivePanel/btnRevive");
        f.host.Step(20);
        Assert.Equal(0, AllocatedOver(f, 380)); // the clip from 0.2 s to 4 s: pop, chain, merge
        Assert.True(VideoOverlay.Instance!.IsPlaying);
    }
}
