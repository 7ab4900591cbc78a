/*
 * Pins down which native calls NativeActions.ShowLeaderboard makes on Android and on iPhone, and
 * with what JSON. Each test sets the platform on a headless host before GameBoot.Start, asks for
 * the leaderboard, and compares the whole of host.native.calls, so an extra, missing or reordered
 * call fails it.
 */
using Quorble.Bridge;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

public sealed class NativeActionsTests
{
    [Fact]
    public void TheRankButtonSignsInOnlyTheFirstTime()
    {
        using var host = new HeadlessHost();
        host.app.platform = RuntimePlatform.Android;
        GameBoot.Start();
        // With a best record of 0 the score passed in, 12, is uploaded; the iPhone test stores 900
        // and expects that in place of 12.
        GameUser.Instance.bestRecord = 0;
        string id = BuildSettings.LeaderboardFor(false);

        NativeActions.ShowLeaderboard(12);
        NativeActions.ShowLeaderboard(12);

        Assert.Equal(new[]
        {
            (BrambleNative.BN_LOGIN_GAMECENTER, ""),
            (BrambleNative.BN_UPLOADSCORE, "{\"category\":\"" + id + "\",\"score\":12}"),
            (BrambleNative.BN_SHOWRANK, "{    \"category\": \"" + id + "\",\"timeScope\": 0}"),
            (BrambleNative.BN_UPLOADSCORE, "{\"category\":\"" + id + "\",\"score\":12}"),
            (BrambleNative.BN_SHOWRANK, "{    \"category\": \"" + id + "\",\"timeScope\": 0}"),
        }, host.native.calls);
    }

    [Fact]
    public void TheIPhoneIsSignedInFromTheStartAndTheScopeComesFromTheRemoteSettings()
    {
        using var host = new HeadlessHost();
        host.app.platform = RuntimePlatform.IPhonePlayer;
        // This rankScope of 2 comes back as timeScope 2 below, where the Android test gives no
        // answer and gets 0.
        host.nativeAds.answers[BrambleAds.BA_GET_ORRERY_OLPARAMS] = "{\"rankScope\":2}";
        GameBoot.Start();
        host.Step();
        GameUser.Instance.bestRecord = 900;

        NativeActions.ShowLeaderboard(12);

        Assert.Equal(new[]
        {
            (BrambleNative.BN_UPLOADSCORE, "{\"category\":\"vostrel_leaderboard\",\"score\":900}"),
            (BrambleNative.BN_SHOWRANK, "{    \"category\": \"vostrel_leaderboard\",\"timeScope\": 2}"),
        }, host.native.calls);
    }
}
