using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>The revive offer at the end of a game: countdown, the ways out, the video and the revive.</summary>
public class RevivePanelTests
{
    /// <summary>A game over with a video ready on both sources: the revive screen is showing.</summary>
    private static GameFixture OfferedRevive(bool networkReady = true)
    {
        var f = new GameFixture();
        f.ShowGameScreen();
        f.host.videoPackage.ready = true;
        f.host.ads.ready = networkReady;
        GameOverBoards.EndGame(f);
        Assert.True(Revive(f).gameObject.activeSelf);
        return f;
    }

    private static RevivePanel Revive(GameFixture f) => f.manager.revivePanel!;

    private static int Buttons(GameFixture f) => f.host.audio.played.Count(s => s == Res.SFX_BTN);

    /// <summary>The game screen has handed over to the result screen: its lock is off, the board stays stopped.</summary>
    private static bool MovedToResult(GameFixture f) =>
        !Revive(f).gameObject.activeSelf && !f.screen.isEnd && f.game.status == PLAYSTATUS.STOP;

    [Fact]
    public void TheOfferShowsOverTheEndedGameAndUsesTheGamesOneRevive()
    {
        using GameFixture f = OfferedRevive();
        Assert.True(f.screen.gameObject.activeSelf);
        Assert.True(f.screen.isEnd);
        Assert.Equal(PlayPhase.Over, f.screen.session.Phase);
        Assert.False(GameUser.Instance.isNewGame);
        Assert.Same(Revive(f), KeyBoardListener.FrontPanel());
    }

    [Fact]
    public void WithoutInputTheCountdownRunsFromTenToZeroAndThenLeavesSilently()
    {
        using GameFixture f = OfferedRevive();
        RevivePanel r = Revive(f);
        int buttons = Buttons(f);
        // Frames of 0.01 s from the showing: the label rounds the time left.
        var expected = new (int frames, string text)[]
        {
            (1, "10"), (49, "10"), (51, "9"), (148, "9"), (152, "8"), (949, "1"), (951, "0"), (999, "0"),
        };
        int stepped = 0;
        foreach ((int frames, string text) in expected)
        {
            f.host.Step(frames - stepped);
            stepped = frames;
            Assert.True(r.gameObject.activeSelf);
            Assert.Equal(text, r.labCount.text);
        }
        f.host.Step(3);
        Assert.True(MovedToResult(f));
        Assert.Equal(buttons, Buttons(f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBackKeyAndTheNoThanksButtonLeaveWithTheButtonSound(bool byKey)
    {
        using GameFixture f = OfferedRevive();
        int buttons = Buttons(f);
        if (byKey) f.host.PressKey(Key.Escape);
        else f.host.Click("RevivePanel/btnClose");
        f.host.Step();
        Assert.True(MovedToResult(f));
        Assert.Equal(buttons + 1, Buttons(f));
        // The game screen beneath did not take the back key as a pause.
        Assert.False(f.screen.isEnd);
    }

    [Fact]
    public void AVideoWatchedToTheEndRevivesTheSortedBoardAndPlayGoesOn()
    {
        using GameFixture f = OfferedRevive();
        long score = f.screen.session.Score;
        float clock = f.screen.session.PlayTime;
        f.host.PressKey(Key.Enter); // the video button is the screen's main action
        Assert.Single(f.host.ads.shown);
        Assert.True(Revive(f).isInVideo);

        f.host.ads.FinishVideo(watched: true);
        Assert.False(Revive(f).gameObject.activeSelf);
        Assert.False(f.screen.isEnd);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        // The same game goes on: its score and clock stay, it is no longer over.
        Assert.Equal(PlayPhase.Playing, f.screen.session.Phase);
        Assert.Equal(score, f.screen.session.Score);
        Assert.True(f.screen.session.PlayTime >= clock);
        // The highest tile (the last cell's level was given to the first) now stands in the bottom-left cell.
        int top = f.game.cellSizeX * f.game.cellSizeY - 1;
        Assert.Equal(top, f.game.dots![0][0]!.numberLevel);
        f.Settle(0.3f);
        Assert.False(f.game.isEnding);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
    }

    [Fact]
    public void WhileTheVideoPlaysNeitherTheCountdownNorTheBackKeyCanLeaveAndASkipLetsTheCountdownGoOn()
    {
        using GameFixture f = OfferedRevive();
        RevivePanel r = Revive(f);
        f.host.StepSeconds(3f);
        string before = r.labCount.text;
        f.host.Click("RevivePanel/btnRevive");
        Assert.True(r.isInVideo);

        f.host.StepSeconds(15f);
        f.host.PressKey(Key.Escape);
        f.host.Step();
        Assert.True(r.gameObject.activeSelf);
        Assert.Equal(before, r.labCount.text);
        Assert.True(f.screen.isEnd);

        f.host.ads.FinishVideo(watched: false);
        Assert.False(r.isInVideo);
        Assert.True(r.gameObject.activeSelf); // a skipped video changes nothing
        f.host.StepSeconds(8f);
        Assert.True(MovedToResult(f));
    }

    [Fact]
    public void AVideoThatCannotPlayFreesTheScreenAgain()
    {
        using GameFixture f = OfferedRevive();
        RevivePanel r = Revive(f);
        f.host.Click("RevivePanel/btnRevive");
        f.host.ads.FailVideo();
        f.host.Step();
        Assert.False(r.isInVideo);
        f.host.PressKey(Key.Escape);
        f.host.Step();
        Assert.True(MovedToResult(f));
    }

    [Fact]
    public void WithTheHintReadyButNoVideoLoadedTheButtonShowsTheToastAndTheCountdownGoesOn()
    {
        using GameFixture f = OfferedRevive(networkReady: false);
        RevivePanel r = Revive(f);
        f.host.Click("RevivePanel/btnRevive");
        Assert.True(UIMessage.Instance!.transform_ui_message.activeSelf);
        Assert.False(r.isInVideo);
        Assert.Empty(f.host.ads.shown);
        f.host.StepSeconds(10.2f);
        Assert.True(MovedToResult(f));
    }

    [Fact]
    public void TheGameOverAfterARevivedGameGoesStraightToTheResult()
    {
        using GameFixture f = OfferedRevive();
        f.host.Click("RevivePanel/btnRevive");
        f.host.ads.FinishVideo(watched: true);
        f.Settle(0.3f);
        f.host.ads.ready = true;
        GameOverBoards.EndGame(f);
        Assert.True(MovedToResult(f));
    }

    [Fact]
    public void WithNoVideoReadyAtTheEndTheOfferIsSkipped()
    {
        using var f = new GameFixture();
        f.ShowGameScreen();
        f.host.ads.ready = true; // the network may have one; the hint decides
        GameOverBoards.EndGame(f);
        Assert.True(MovedToResult(f));
        Assert.True(GameUser.Instance.isNewGame);
    }
}
