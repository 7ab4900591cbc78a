/*
 * Drives the rewarded video service through a headless ad network whose readiness and results the
 * test sets by hand. GameFixture boots the game, showVideo takes a callback, and FinishVideo or
 * FailVideo then plays the network's events back into the service. The showing flag and the last
 * callback are static on VidoeScenes, so they outlast a single video. A second network,
 * videoPackage, supplies the readiness behind the badge pictures.
 */
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;
using Quorble.Services;
using Quorble.Tests.Screens;

namespace Quorble.Tests.Services;

/// <summary>The video service against a network the test drives: requests, the two-step result, reloads, hints.</summary>
public class RewardedVideoTests
{
    /// <summary>
    /// Valid only while a GameFixture has the game running, since it goes through the manager's
    /// static instance.
    /// </summary>
    private static VidoeScenes Videos => ADManager.Instance!.vidSce!;

    /// <summary>
    /// The fixture has already booted the game, so the test only reads what the networks recorded;
    /// a load count of 1 means that start-up asked once.
    /// </summary>
    [Fact]
    public void StartingUpStartsTheNetworkAndAsksForTheFirstVideoWithItsDataAndParameters()
    {
        using var f = new GameFixture();
        HeadlessAds ads = f.host.ads;
        BuildSettings.Values settings = BuildSettings.Current;
        Assert.True(ads.debugLogging);
        Assert.Equal((settings.adAppId, settings.adAppKey), ads.initializedWith);
        Assert.Equal(1, ads.loadCount);
        string placement = settings.rewardedVideoPlacementId;
        Assert.Equal("placement_custom", ads.customData[placement]["placement_custom_key"]);
        Assert.Equal(new Dictionary<string, string> { ["UserId"] = "test_user_id", ["UserExtraData"] = "test_user_extra_data" },
            ads.lastLoadExtras);
        Assert.Equal(settings.secondAdsGameId, f.host.videoPackage.gameId);
        Assert.Equal(1, f.host.videoPackage.initializeCount);
    }

    [Fact]
    public void WithNothingReadyTheTipButtonShowsTheToastAndAsksForANewVideoAndALaterPressPlaysIt()
    {
        using var f = new GameFixture();
        f.ShowGameScreen();
        f.Settle();
        HeadlessAds ads = f.host.ads;
        // Start-up has already loaded, so only the difference from this count belongs to the
        // press.
        int loads = ads.loadCount;

        f.host.Click("GamePanel/btnTips");
        UIMessage toast = UIMessage.Instance!;
        Assert.True(toast.transform_ui_message.activeSelf);
        Assert.Equal(Localization.getLocalString(VidoeScenes.LoadingKey, "?"), toast.text_message.text);
        Assert.Equal(loads + 1, ads.loadCount);
        Assert.Empty(ads.shown);
        // A press that finds no video must leave the flag down, as nothing is playing that could
        // lower it later.
        Assert.False(VidoeScenes.isShowing);

        ads.ready = true;
        f.host.StepSeconds(2f);
        f.host.Click("GamePanel/btnTips");
        Assert.Equal(new[] { VidoeScenes.PlacementId }, ads.shown);
        Assert.True(VidoeScenes.isShowing);
    }

    [Fact]
    public void TheToastSpeaksThePlayersLanguageAndFallsBackToTheFixedTextWhereTheTableHasNoRow()
    {
        using var f = new GameFixture();
        Localization.switchLang(Localization.instance.langs.IndexOf("de"));
        // The network isn't ready in either call, so both end in the toast; only the language
        // table differs between them.
        Videos.showVideo(_ => { });
        Assert.Equal("Video wird geladen…", UIMessage.Instance!.text_message.text);

        Localization.instance.langData.Remove(VidoeScenes.LoadingKey);
        Videos.showVideo(_ => { });
        Assert.Equal("广告加载中", UIMessage.Instance!.text_message.text);
    }

    /// <summary>
    /// A watched video calls back with true and then false, a skipped one with false alone. Callers
    /// must therefore grant on true and must not take the later false as a withdrawal.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { true, false }, 1)]
    [InlineData(false, new[] { false }, 0)]
    public void AWatchedVideoGrantsOnceThoughItsCompletionAlsoHearsFalseAndASkippedOneGrantsNothing(
        bool watched, bool[] heard, int grants)
    {
        using var f = new GameFixture();
        HeadlessAds ads = f.host.ads;
        ads.ready = true;
        var calls = new List<bool>();
        int granted = 0;
        Videos.showVideo(ok =>
        {
            calls.Add(ok);
            if (ok) granted++;
        });
        // Counted after the video has started, so the one extra load comes from its end.
        int loads = ads.loadCount;
        ads.FinishVideo(watched);

        Assert.Equal(heard, calls);
        Assert.Equal(grants, granted);
        Assert.False(VidoeScenes.isShowing);
        Assert.Equal(loads + 1, ads.loadCount); // the next video is asked for at once
        Assert.NotNull(VidoeScenes.acRewarded); // kept, not cleared
    }

    /// <summary>
    /// Unlike a skipped video, a failed one doesn't call the callback at all, so a caller can't
    /// rely on hearing false.
    /// </summary>
    [Fact]
    public void AVideoThatFailsToPlayGrantsNothingSaysSoAsksForTheNextAndLeavesTheServiceFree()
    {
        using var f = new GameFixture();
        HeadlessAds ads = f.host.ads;
        ads.ready = true;
        var calls = new List<bool>();
        Videos.showVideo(calls.Add);
        Assert.True(VidoeScenes.isShowing);
        // The toast must be down here, or the check after the failure could pass on an older one.
        Assert.False(UIMessage.Instance!.transform_ui_message.activeSelf);
        int loads = ads.loadCount;
        ads.FailVideo();
        Assert.Empty(calls);
        Assert.False(VidoeScenes.isShowing);
        Assert.True(UIMessage.Instance!.transform_ui_message.activeSelf);
        Assert.Equal("Video loading…", UIMessage.Instance!.text_message.text);
        Assert.Equal(loads + 1, ads.loadCount);

        ads.ready = true;
        Videos.showVideo(calls.Add);
        // Two shows are the failed video and the new one; a showing flag left up could have
        // blocked the second.
        Assert.Equal(2, ads.shown.Count);
    }

    /// <summary>
    /// The service keeps its callback after a video ends. Finishing our own video first leaves one
    /// in place, so an event of another placement would reach it if the placement were not
    /// compared.
    /// </summary>
    [Fact]
    public void EventsOfAnotherPlacementAreNotOurs()
    {
        using var f = new GameFixture();
        HeadlessAds ads = f.host.ads;
        ads.ready = true;
        var calls = new List<bool>();
        Videos.showVideo(calls.Add);
        ads.FinishVideo(watched: true);
        // Drops the true and false of our own video, so anything heard later comes from the other
        // placement.
        calls.Clear();
        ads.ready = true;
        Assert.True(ads.Show("someone-else"));
        ads.FinishVideo(watched: true);
        Assert.Empty(calls);
    }

    /// <summary>
    /// The picture lags behind readiness: IsRewardReady is true at once, but the badge changes only
    /// between 9.8 s and 10.1 s. The way back is just as slow: unchanged at 19.7 s, changed by 20.2
    /// s.
    /// </summary>
    [Fact]
    public void TheVideoBadgesChangeTheirPictureAtMostOnceEveryTenSeconds()
    {
        using var f = new GameFixture();
        Base service = Base._instance!;
        Image badge = Base.BadgeImage(service.lightVideo)!;
        Assert.Equal(service.videoDisable, badge.sprite);

        f.host.StepSeconds(1f);
        f.host.videoPackage.ready = true;
        Assert.True(service.IsRewardReady());
        f.host.StepSeconds(8.8f); // 9.8 s since the first look
        Assert.Equal(service.videoDisable, badge.sprite);
        f.host.StepSeconds(0.3f);
        Assert.Equal(service.videoEnable, badge.sprite);
        Assert.Equal(service.videoEnable, Base.BadgeImage(service.removeVideo)!.sprite);
        Assert.Equal(service.videoEnable, Base.BadgeImage(service.undoViedo)!.sprite);

        f.host.videoPackage.ready = false;
        f.host.StepSeconds(9.6f);
        Assert.Equal(service.videoEnable, badge.sprite);
        f.host.StepSeconds(0.5f);
        Assert.Equal(service.videoDisable, badge.sprite);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAtTheEndOfTheFrameAndTheFirstStays()
    {
        using var f = new GameFixture();
        ADManager first = ADManager.Instance!;
        // Clears the record of the first start, so a second start would show up as a value here.
        f.host.ads.initializedWith = null;
        ADManager second = ADManager.Build(Scene.root);
        Assert.Same(first, ADManager.Instance);
        Assert.Null(f.host.ads.initializedWith); // the network is started once
        // Destruction waits for the end of the frame, so the second manager still exists until the
        // host steps.
        Assert.False(second.gameObject.isDestroyed);
        f.host.Step();
        Assert.True(second.gameObject.isDestroyed);
        Assert.Same(first, ADManager.Instance);
    }
}
