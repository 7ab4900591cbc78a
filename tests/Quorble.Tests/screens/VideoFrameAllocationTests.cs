using Quorble.Content;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Screens;
using Quorble.Tests.Screens;

namespace Quorble.Tests.Screens;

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
        try
        {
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
        finally
        {
            AudioSystem.isSound = true;
        }
    }
}
