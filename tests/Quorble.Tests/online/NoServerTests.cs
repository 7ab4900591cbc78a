using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Online;

/// <summary>With no server named anywhere the game is local only, exactly as before there was an online side.</summary>
public sealed class NoServerTests
{
    [Fact]
    public void Without_an_address_nothing_goes_online_and_games_play_as_before()
    {
        using var dir = new TempDir();
        var (f, services) = OnlinePlay.Start(dir.path, server: null);
        using (f)
        {
            Assert.Equal(OnlineState.NoServer, Engine.online.State);
            Assert.Same(services.online, Engine.online);
            f.ShowGameScreen();
            Assert.False(services.online.TakeRankedSeed(6, 6, 0, out _));
            OnlinePlay.PlayToTheEnd(f);
            f.host.StepSeconds(2f);
            // The sign-in op answers as ever, and nothing of the online side is made.
            Quorble.Bridge.BrambleNative.invokeNative(Quorble.Bridge.BrambleNative.BN_LOGIN_GAMECENTER, "");
            f.host.Step(3);
            Assert.False(File.Exists(dir.File(PlayerKeyFile.FileName)));
            Assert.False(File.Exists(dir.File(OnlineBoardCache.FileName)));
            Assert.Equal(0, OnlinePlay.Count(services, UploadState.Queued) + OnlinePlay.Count(services, UploadState.Playing));
            Assert.False(services.online.Started);
        }
    }
}
