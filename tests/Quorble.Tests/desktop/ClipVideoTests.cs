/*
 * Plays the desktop's rewarded clip inside a headless game, from loading through playback to the
 * answer the caller gets. WithClips puts one ClipVideoNetwork behind both video sources of Engine
 * before the game starts and lets one load time pass, so a test with videos on begins with a clip
 * ready. Tests start the clip through Videos.showVideo or a button, advance the host's simulated
 * time, and read the outcome from the overlay, the screens and the list of reported booleans.
 * Overlay and Videos read static instances, so they are used only after a fixture has built the
 * scene.
 */
using Quorble.Content;
using Quorble.Data;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Services;
using Quorble.Tests.Screens;

namespace Quorble.Tests.Desktop;

/// <summary>The desktop's own rewarded video, played headless through the real overlay.</summary>
public class ClipVideoTests
{
    /// <summary>The game with the clip network in place of the test network, game screen shown and settled.</summary>
    private static GameFixture WithClips(out ClipVideoNetwork clips, bool videosOn = true)
    {
        var network = new ClipVideoNetwork(videosOn);
        clips = network;
        // One object serves as both sources, so a load asked for through one makes the other ready
        // too, as the load test below checks.
        var f = new GameFixture(prepare: () =>
        {
            Engine.ads = network;
            Engine.videoPackage = network;
        });
        f.ShowGameScreen();
        // Waits out the load the game asks for while starting; without it the tip button and the
        // revive offer would be tried with no clip behind them.
        f.Settle(ClipVideoNetwork.LoadTime);
        return f;
    }

    private static VideoOverlay Overlay => VideoOverlay.Instance!;

    private static VidoeScenes Videos => ADManager.Instance!.vidSce!;

    [Fact]
    public void ALoadIsReadyAboutOneAndAHalfSecondsLaterOnBothSourcesAndAGoneVideoMustBeLoadedAgain()
    {
        // Short frames let the steps below land just before and just after the end of the wait.
        using var host = new HeadlessHost { frameTime = 0.01f };
        var clips = new ClipVideoNetwork();
        IVideoPackage package = clips;
        Assert.False(clips.IsReady("rv"));
        clips.Initialize("app", "key", null);
        package.Initialize("1234567");
        clips.Load("rv");
        host.StepSeconds(1.4f);
        clips.Load("rv"); // asking again does not start the wait again
        Assert.False(clips.IsReady("rv"));
        Assert.False(package.IsReady());
        // That makes 1.55 s since the first request. Had the second Load restarted the wait, only
        // 0.15 s of it would have passed and both checks below would fail.
        host.StepSeconds(0.15f);
        Assert.True(clips.IsReady("rv"));
        Assert.True(package.IsReady());
        // Without an overlay in the scene nothing can play.
        Assert.False(clips.Show("rv"));
    }

    [Fact]
    public void TheGameScreensPollTintsTheTipButtonOnceAClipIsReady()
    {
        using GameFixture f = WithClips(out _);
        // The button follows the screen's poll, not the load itself, so one whole interval must
        // pass before its colour can change.
        f.host.StepSeconds(GamePanel.VideoPollInterval + 0.1f);
        Assert.True(f.screen.isVideoCache);
        Assert.Equal(f.screen.pinkActiveColor, f.screen.tipImg.color);
    }

    [Fact]
    public void WatchedToTheEndTheClipPlaysItsChainAndReportsTheRewardThenTheClose()
    {
        using GameFixture f = WithClips(out ClipVideoNetwork clips);
        // Keeps each report in order: true is the reward, false the close. The list therefore
        // shows a missing or doubled report as well as a wrong order.
        var heard = new List<bool>();
        // Starting the game may have played sounds already; skipping that many leaves the clip's
        // own.
        int before = f.host.audio.played.Count;
        Videos.showVideo(heard.Add);
        Assert.True(Overlay.gameObject.activeSelf);
        Assert.Same(Overlay, KeyBoardListener.FrontPanel());
        // Showing uses the loaded clip up at once, not when it ends.
        Assert.False(clips.IsReady(VidoeScenes.PlacementId));

        // At 4.9 s the bar is nearly full and nothing is reported yet; the further 0.15 s, 5.05 s
        // in all, carry the clip past its end.
        f.host.StepSeconds(4.9f);
        Assert.Empty(heard);
        Assert.InRange(Overlay.progressFill.fillAmount, 0.95f, 0.99f);
        f.host.StepSeconds(0.15f);
        Assert.Equal(new[] { true, false }, heard);
        Assert.False(Overlay.gameObject.activeSelf);

        string[] sounds = f.host.audio.played.Skip(before).ToArray();
        // Eleven numbered sounds, p1 and then p3 to p12, as many as the chain 2, 2, 4 … 1024 has
        // tiles, followed by the two sounds of the ending. The arrays must match in order, so an
        // extra sound fails too.
        string[] expected = ["p1", "p3", "p4", "p5", "p6", "p7", "p8", "p9", "p10", "p11", "p12", Res.SFX_PAGE_FLIP, Res.SFX_NEW_LEVEL];
        Assert.Equal(expected, sounds);

        // The next clip is on its way at once.
        f.host.StepSeconds(ClipVideoNetwork.LoadTime + 0.05f);
        Assert.True(clips.IsReady(VidoeScenes.PlacementId));
    }

    /// <summary>
    /// Counts the visible cue marks of the last tile, the one the others merge into.
    /// </summary>
    private static int ShownMarks(VideoClip clip) => clip.levelCues[VideoClip.TileCount - 1].Count(m => m.gameObject.activeSelf);

    [Fact]
    public void TheClipEndsOnOne2048WithEveryOtherTileMergedAway()
    {
        using GameFixture f = WithClips(out _);
        Videos.showVideo(_ => { });
        VideoClip clip = Overlay.clip;
        // Before the merge the last tile still stands for 1024, which is level 9, and the links
        // are drawn; after it the tile is 2048, level 10.
        f.host.StepSeconds(2f);
        Assert.Equal("1K", clip.values[VideoClip.TileCount - 1].text);
        Assert.Equal(DotLevels.CueCount(9), ShownMarks(clip));
        Assert.True(clip.links[0].activeSelf);
        // Moves only the picture to 4.9 s. The host is not stepped, so the overlay does not reach
        // its end and the clip can still be read.
        clip.Seek(4.9f, withSound: false);
        Assert.Equal("2K", clip.values[VideoClip.TileCount - 1].text);
        // The merged tile's cue follows its level, as on the board.
        Assert.Equal(DotLevels.CueCount(10), ShownMarks(clip));
        for (int i = 0; i < VideoClip.TileCount - 1; i++) Assert.Equal(0f, clip.tiles[i].alpha);
        Assert.False(clip.links[0].activeSelf);
        Assert.True(clip.title.activeSelf);
        // 2 + 2 + 4 + … + 1024 is exactly 2048: a real chain of the game.
        long sum = 0;
        for (int i = 0; i < VideoClip.TileCount; i++) sum += DotLevels.ValueOf(VideoClip.LevelOf(i));
        Assert.Equal(2048, sum);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosedEarlyByEscapeOrTheButtonTheTipVideoGrantsNothingAndTheGameBeneathIsNotPaused(bool byKey)
    {
        using GameFixture f = WithClips(out _);
        var heard = new List<bool>();
        f.host.Click("GamePanel/btnTips");
        Assert.True(Overlay.gameObject.activeSelf);
        // Added after the click, so it joins what the tip button has registered and hears the same
        // reports.
        VidoeScenes.acRewarded += heard.Add;

        // Nothing beneath the video takes the pointer or the screen's keys.
        f.host.StepSeconds(1f);
        // The host's Click throws when something else lies over the target and names the cover in
        // its message, so a blocked pointer can be checked.
        InvalidOperationException covered = Assert.Throws<InvalidOperationException>(() => f.host.Click("GamePanel/btnPause"));
        Assert.Contains("VideoOverlay", covered.Message);
        f.host.PressKey(Key.P);
        Assert.False(f.screen.isEnd);

        if (byKey) f.host.PressKey(Key.Escape);
        else f.host.Click("VideoOverlay/btnClose");
        // A close without a true before it: the caller learns that the video is over and grants
        // nothing.
        Assert.Equal(new[] { false }, heard);
        Assert.False(Overlay.gameObject.activeSelf);
        Assert.False(f.screen.isEnd);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        // Only the next back key pauses the game.
        f.host.PressKey(Key.Escape);
        Assert.True(f.screen.isEnd);
    }

    [Fact]
    public void APressOnTheBoardUnderThePlayingVideoStartsNoChain()
    {
        using GameFixture f = WithClips(out _);
        Videos.showVideo(_ => { });
        f.host.Step();
        f.host.PressCanvas(f.Centre(0, 0));
        Assert.Empty(f.game.linkLines);
        f.host.ReleaseCanvas(f.Centre(0, 0));

        // The counter-check: the same press at the same cell does start a chain once the video is
        // closed, so it was the video that kept the list empty.
        Overlay.OnClose();
        f.host.Step();
        f.host.PressCanvas(f.Centre(0, 0));
        Assert.Single(f.game.linkLines);
    }

    [Fact]
    public void AGameOverWithAClipReadyOffersTheReviveAndWatchingItRevives()
    {
        using GameFixture f = WithClips(out _);
        GameOverBoards.EndGame(f);
        RevivePanel revive = f.manager.revivePanel!;
        Assert.True(revive.gameObject.activeSelf);

        f.host.Click("RevivePanel/btnRevive");
        Assert.True(Overlay.gameObject.activeSelf);
        Assert.True(revive.isInVideo);
        // The countdown waits under the video, however long it plays.
        f.host.StepSeconds(5.1f);
        // 5.1 s is past the clip's end, so the reward has come in: the offer is gone and the game
        // runs again.
        Assert.False(revive.gameObject.activeSelf);
        Assert.False(Overlay.gameObject.activeSelf);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        Assert.False(f.screen.isEnd);
    }

    [Fact]
    public void WithVideosOffNothingIsEverReadyTheTipButtonOnlySaysSoAndNoReviveIsOffered()
    {
        using GameFixture f = WithClips(out ClipVideoNetwork clips, videosOn: false);
        // Several times the wait a clip needs, so a load that was merely slow would have shown by
        // now.
        f.host.StepSeconds(6f);
        Assert.False(clips.IsReady(VidoeScenes.PlacementId));
        Assert.False(Base._instance!.IsRewardReady());
        Assert.False(f.screen.isVideoCache);

        // Both video buttons: no promise of a video that will never load.
        foreach (string button in new[] { "GamePanel/btnTips", "TopPanel/btnRandomReward" })
        {
            f.host.Click(button);
            Assert.True(UIMessage.Instance!.transform_ui_message.activeSelf);
            Assert.Equal("No video available", UIMessage.Instance!.text_message.text);
            Assert.False(Overlay.gameObject.activeSelf);
            // Long enough for a load to finish if the click had started one.
            f.host.StepSeconds(3f);
            Assert.False(clips.IsReady(VidoeScenes.PlacementId));
        }

        // The same end of game opens the revive panel when a clip is ready; here it must go
        // straight past the offer.
        GameOverBoards.EndGame(f);
        Assert.False(f.manager.revivePanel!.gameObject.activeSelf);
        Assert.False(f.screen.isEnd);
        Assert.True(GameUser.Instance.isNewGame);
    }

    [Fact]
    public void UnderTheVideoAndItsRewardTheGameClockAndTheBoardStandStillAndGoOnAfterwards()
    {
        using GameFixture f = WithClips(out _);
        f.host.StepSeconds(1f);
        f.host.Click("TopPanel/btnRandomReward");
        Assert.True(Overlay.gameObject.activeSelf);
        float clock = f.screen.session.PlayTime;
        string shown = f.screen.labCostTim.text;
        // A running board would count this down, so an unchanged 0.5 below shows that the board
        // stood still.
        f.game.holdTouchTim = 0.5f; // tiles still settling
        float idle = f.screen.emptyTouchTime;
        f.host.StepSeconds(VideoClip.Length + 0.2f);
        Assert.False(Overlay.gameObject.activeSelf);
        Assert.True(f.manager.rewardPopup!.gameObject.activeSelf);
        // The clip is over by now; these two seconds pass under the reward popup, which must hold
        // the clock just as the video did.
        f.host.StepSeconds(2f);

        Assert.Equal(clock, f.screen.session.PlayTime, 3);
        Assert.Equal(0.5f, f.game.holdTouchTim, 3);
        Assert.Equal(idle, f.screen.emptyTouchTime, 3);
        Assert.Equal(shown, f.screen.labCostTim.text);

        f.host.Click("RewardPopup/btnClose");
        f.host.StepSeconds(1f);
        Assert.False(f.manager.rewardPopup!.gameObject.activeSelf);
        // One second was stepped, so the clock gains at most that plus rounding; the lower bound
        // leaves room for the popup to close first.
        Assert.InRange(f.screen.session.PlayTime - clock, 0.5f, 1.01f);
        // The 0.5 s left from before the video has run out and stopped at exactly zero.
        Assert.Equal(0f, f.game.holdTouchTim);
    }
}
