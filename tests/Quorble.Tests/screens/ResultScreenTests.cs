/*
 * Checks what the player sees, hears and keeps when a game ends, by driving a complete game
 * through a fixture with a recording host. A test typically builds the fixture with a chosen best
 * record, ends a game with a given score, and runs the count-up to its end before it touches a
 * button, because the result panel ignores input until then. Results are read from the panel's
 * labels, from the host's recorded calls and sounds, and from the static user record. That record
 * is shared state, so each fixture is disposed at the end of its scope.
 */
using Quorble.Bridge;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

public class ResultScreenTests
{
    /// <summary>
    /// Sets the platform and the stored best inside the prepare callback and saves them, so a test
    /// states its starting record in one call. A best of -1 is below every score used here, so even
    /// a score of 0 beats it.
    /// </summary>
    private static GameFixture WithBest(long best, RuntimePlatform platform = RuntimePlatform.Other) =>
        new(prepare: () =>
        {
            Engine.app.platform = platform;
            GameUser.Instance.bestRecord = best;
            GameUser.Save();
        });

    private static string Text(string key) => Localization.getLocalString(key, "?");

    [Theory]
    [InlineData(-1, 0, true)]     // a fresh record: any score is a new best
    [InlineData(500, 501, true)]
    [InlineData(500, 500, false)] // equal is not better
    [InlineData(500, 20, false)]
    public void ANewBestIsPraisedAndKeptWhileAnyOtherScoreShowsTheBestBeside(long best, long score, bool newBest)
    {
        using GameFixture f = WithBest(best);
        f.EndGame(score);
        f.FinishCountUp();
        PassPanel result = f.Result();

        // A lower score must leave the record alone: after 20 against 500 it still reads 500.
        Assert.Equal(newBest ? score : best, GameUser.Instance.bestRecord);
        Assert.True(result.labTitle.gameObject.activeSelf);
        if (newBest)
        {
            // Any of the three praise texts is accepted, so the test does not depend on which one
            // the panel picks.
            Assert.Contains(result.labTitle.text, new[] { Text("txtPass0"), Text("txtPass1"), Text("txtPass2") });
            Assert.False(result.labBest.gameObject.activeSelf);
        }
        else
        {
            Assert.Equal(Text("txtPass3"), result.labTitle.text);
            Assert.True(result.labBest.gameObject.activeSelf);
            Assert.Equal(Text("txtBest") + ":" + best.ToString("N0", Localization.NumberCulture), result.labBest.text);
        }

        // The finished game is gone from the record, on disk too: the next start reads it so.
        using (EngineRun.Begin())
        {
            // Preferences are opened on the fixture's own folder and storage is set up before the
            // record is read. The asserts that follow therefore check what was written, not what
            // was left in memory.
            Prefs.Open(f.host.dataDir);
            Storage.Init(BuildSettings.Salt);
            GameUser.ReadFromLocal();
            Assert.Empty(GameUser.Instance.lastGames);
            Assert.Equal(0, GameUser.Instance.lastRecord);
            Assert.True(GameUser.Instance.isNewGame);
            Assert.Equal(newBest ? score : best, GameUser.Instance.bestRecord);
        }
    }

    [Fact]
    public void TheScoreCountsUpOverSixtyFramesWithItsSoundsWhileTheButtonsWait()
    {
        using GameFixture f = WithBest(-1);
        // Sounds played while the fixture started are dropped, since the order check further down
        // looks for the first occurrence of each sound.
        f.host.audio.played.Clear();
        f.EndGame(12345);
        PassPanel result = f.Result();
        // The label is read before any frame is stepped, which is why the expected list starts
        // with "0".
        var shown = new List<string> { result.labNow.text };
        var soundsAtChange = new List<int> { f.host.audio.played.Count };
        // The panel's isEnd is true for as long as the count runs, so it serves both as the loop
        // condition and as the sign that the buttons are locked.
        for (int frame = 0; result.isEnd; frame++)
        {
            // Fails the test instead of looping forever if the lock is never released.
            Assert.True(frame < 200, "the count-up never ended");
            f.host.Step();
            // Only changes of the text are collected. This gives one entry per step because 12345
            // / 60 is more than 205, so no two steps share a label; a score below 60 would repeat
            // some and shorten the list.
            if (shown[^1] != result.labNow.text)
            {
                shown.Add(result.labNow.text);
                soundsAtChange.Add(f.host.audio.played.Count);
            }
            if (result.isEnd)
            {
                // Locked: play again does nothing yet.
                result.OnGoOn();
                Assert.True(LoopSteps.Shown(result));
            }
        }

        // Step k shows score * k / 60 in whole numbers: 12345 / 60 = 205.75 gives 205, step 2
        // gives 411 from 411.5, and step 60 lands exactly on 12345.
        var expected = new List<string> { "0" };
        for (int k = 1; k <= 60; k++) expected.Add(PassPanel.ScoreText(12345L * k / 60));
        Assert.Equal(expected, shown);
        Assert.Equal("205", shown[1]);
        Assert.Equal("411", shown[2]);
        Assert.Equal(12345.ToString("N0", Localization.NumberCulture), shown[^1]);
        Assert.Contains(Res.SFX_LEVEL_COMPLETE, f.host.audio.played);
        // The first score sound must come directly after the level-complete sound, with nothing
        // between them.
        Assert.Equal(f.host.audio.played.IndexOf(Res.SFX_LEVEL_COMPLETE) + 1, f.host.audio.played.IndexOf(Res.SFX_SCORE));
        // The title waits for the end of the count, then lands.
        Assert.True(result.labTitle.gameObject.activeSelf);
        Assert.True(result.titleAnim.enabled);
        Assert.Equal(0, result.titleAnim.AnimState);
    }

    /// <summary>
    /// Division rounds down: 12345 * 59 / 60 = 12139.25 gives 12139. The long.MaxValue rows rule
    /// out a plain 64-bit score * k, which would overflow before the division.
    /// </summary>
    [Theory]
    [InlineData(0L, 60, 0L)]
    [InlineData(12345L, 1, 205L)]
    [InlineData(12345L, 59, 12139L)]
    [InlineData(long.MaxValue, 60, long.MaxValue)]
    [InlineData(long.MaxValue, 30, long.MaxValue / 2)]
    public void CountValuesAreTheScoreTimesKOverSixtyWithoutOverflow(long score, int k, long value) =>
        Assert.Equal(value, PassPanel.CountValue(score, k));

    [Fact]
    public void AFinishedGameIsReportedOnceAndTheLeaderboardOnlyHearsOfItWhenSignedIn()
    {
        // Here 80 beats 50, so best and score are the same number; the phone case below ends with
        // 30 against 50 to tell the two apart.
        using (GameFixture desktop = WithBest(50))
        {
            desktop.EndGame(80);
            desktop.FinishCountUp();
            Assert.Equal(0, desktop.host.native.CountOf(BrambleNative.BN_UPLOADSCORE));
            Assert.Equal(new[] { "{\"event\":\"pass\",\"num\":80}" }, AdsMessages(desktop, BrambleAds.BA_ADD_TALLY_CALEVENT));
            Assert.Equal(new long[] { 80 }, desktop.host.records.finished);
        }
        using (GameFixture phone = WithBest(50, RuntimePlatform.IPhonePlayer))
        {
            phone.EndGame(30);
            phone.FinishCountUp();
            Assert.Equal(new[] { "{\"category\":\"" + SettingPanel.IOS_LEADERBOARD + "\",\"score\":50}" },
                phone.host.native.calls.Where(c => c.op == BrambleNative.BN_UPLOADSCORE).Select(c => c.msg));
            Assert.Equal(new[] { "{\"event\":\"pass\",\"num\":50}" }, AdsMessages(phone, BrambleAds.BA_ADD_TALLY_CALEVENT));
            // The records hear the game's own score, the messages the best.
            Assert.Equal(new long[] { 30 }, phone.host.records.finished);
        }
    }

    [Fact]
    public void BackFromTheSettingsTheFinalScoreShowsAtOnceWithoutSoundsOrASecondReport()
    {
        using GameFixture f = WithBest(-1, RuntimePlatform.IPhonePlayer);
        f.EndGame(777);
        f.FinishCountUp();
        f.host.Click("PassPanel/btnSetting");
        f.host.Step();
        // The baselines are taken after the settings have opened, so the click that opened them is
        // already counted.
        int sounds = f.host.audio.played.Count;
        int uploads = f.host.native.CountOf(BrambleNative.BN_UPLOADSCORE);
        int events = f.host.nativeAds.CountOf(BrambleAds.BA_ADD_TALLY_CALEVENT);

        f.host.Click("SettingPanel/btnClose");
        f.host.Step();
        PassPanel result = f.Result();
        Assert.True(LoopSteps.Shown(result));
        Assert.False(result.isEnd);
        Assert.Equal("777", result.labNow.text);
        Assert.True(result.labTitle.gameObject.activeSelf);
        // The title stands in its final state, at full scale, without its animation running; after
        // a normal count-up the animation is enabled.
        Assert.False(result.titleAnim.enabled);
        Assert.Equal(1f, result.labTitle.gameObject.scale.X);
        // Gives a wrongly restarted count or a late sound time to show up before the final checks.
        f.host.StepSeconds(2f);
        Assert.Equal("777", result.labNow.text);
        // Only the close button's own sound.
        Assert.Equal(sounds + 1, f.host.audio.played.Count);
        Assert.Equal(uploads, f.host.native.CountOf(BrambleNative.BN_UPLOADSCORE));
        Assert.Equal(events, f.host.nativeAds.CountOf(BrambleAds.BA_ADD_TALLY_CALEVENT));
        Assert.Equal(new long[] { 777 }, f.host.records.finished);
        Assert.Equal(777, GameUser.Instance.bestRecord);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayAgainStartsAFreshGameAtZero(bool byKey)
    {
        using GameFixture f = WithBest(-1);
        f.EndGame(4096);
        // Needed before either input, because play again does nothing while the count runs.
        f.FinishCountUp();
        if (byKey) f.host.PressKey(Key.Enter);
        else f.host.Click("PassPanel/btnGoOn");
        f.host.Step();

        Assert.False(LoopSteps.Shown(f.Result()));
        Assert.True(LoopSteps.Shown(f.screen));
        Assert.Equal(0, f.screen.session.Score);
        Assert.Equal(PlayPhase.Playing, f.screen.session.Phase);
        Assert.Equal("0", f.screen.labNow.text);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        Assert.False(f.screen.isEnd);
        f.Settle();
        // A fresh board, not the dead one: it has a move.
        Assert.True(HasPair(f.game));
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
    }

    [Fact]
    public void TheBackKeyWaitsForTheCountUpThenGoesHome()
    {
        using GameFixture f = WithBest(-1);
        f.EndGame(300);
        // Pressed while the count is still running, so the panel must stay.
        f.host.PressKey(Key.Escape);
        f.host.Step();
        Assert.True(LoopSteps.Shown(f.Result()));

        f.FinishCountUp();
        f.host.PressKey(Key.Escape);
        f.host.Step();
        Assert.False(LoopSteps.Shown(f.Result()));
        Assert.Same(PanelLinks.HomeScreen(), f.manager.CurrentMainPanel!.gameObject);
    }

    [Fact]
    public void ShareSendsTheInvitationTheLinkAndTheEndOfGamePicture()
    {
        using GameFixture f = WithBest(-1);
        f.host.native.answers[BrambleNative.BN_GETSHARELINK] = "https://example.org/q";
        f.EndGame(64);
        f.FinishCountUp();
        // Marks the calls made so far, so that only those caused by the share button are compared,
        // in order: the link is fetched before the share sheet is shown.
        int from = f.host.native.calls.Count;
        f.host.Click("PassPanel/btnShare");

        Assert.Equal(new[] { BrambleNative.BN_GETSHARELINK, BrambleNative.BN_SHOWSHARE }, f.host.native.OpsSince(from));
        string picture = Path.Combine(utils.GetWritablePath(""), "share.png");
        Assert.True(File.Exists(picture));
        Assert.Equal(NativeMessages.Share(Text("txtShareContent"), picture, "https://example.org/q"),
            f.host.native.LastMessage(BrambleNative.BN_SHOWSHARE));

        f.host.Click("PassPanel/btnMoreGame");
        f.host.Click("PassPanel/btnRank");
        Assert.Equal(1, f.host.native.CountOf(BrambleNative.BN_MOREGAME));
        Assert.Equal(1, f.host.native.CountOf(BrambleNative.BN_SHOWRANK));
        // The rank button reaches the host's records as well as the native side, and neither
        // button closes the panel.
        Assert.Equal(new[] { 0 }, f.host.records.shown);
        Assert.True(LoopSteps.Shown(f.Result()));
    }

    [Fact]
    public void TheResultCountsTheScoreOfTheBoardThatEndedWhateverTheRecordSnapshots()
    {
        using GameFixture f = WithBest(-1);
        f.ShowGameScreen();
        // The record's snapshot of a running game is the record's business, not the result screen's source.
        GameUser.session = null;
        // With the static session gone, the label, the best and the reported score can only come
        // from the board that ended.
        f.EndGame(640);
        f.FinishCountUp();

        Assert.Equal(PassPanel.ScoreText(640), f.Result().labNow.text);
        Assert.Equal(640, GameUser.Instance.bestRecord);
        Assert.Equal(new long[] { 640 }, f.host.records.finished);
    }

    /// <summary>
    /// Returns the messages of one operation in call order. Comparing the whole list also proves
    /// how often it was sent.
    /// </summary>
    private static List<string> AdsMessages(GameFixture f, int op) =>
        f.host.nativeAds.calls.Where(c => c.op == op).Select(c => c.msg).ToList();

    /// <summary>
    /// True if two neighbouring cells hold the same level, which means a move exists. Every cell
    /// must be filled, as an empty one would throw, so let the board settle first. Each pair is met
    /// from both sides, which does no harm.
    /// </summary>
    private static bool HasPair(Game g)
    {
        for (int x = 0; x < g.cellSizeX; x++)
            for (int y = 0; y < g.cellSizeY; y++)
                for (int dir = 0; dir < HexGeometry.Directions; dir++)
                    if (g.grid.TryNeighbour(x, y, dir, out int nx, out int ny) &&
                        g.DotAt(nx, ny)!.numberLevel == g.DotAt(x, y)!.numberLevel) return true;
        return false;
    }
}
