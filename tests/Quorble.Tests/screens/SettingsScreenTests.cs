/*
 * Opens the settings screen from the menu, the pause screen or the result screen and checks the
 * way back, the buttons each platform shows, and the messages they send. Open brings up the
 * starting screen, the test clicks that screen's settings button, and one host step later the
 * panel is ready to be read. What was sent is then read from the fake native host, by op count, by
 * last message, or by all ops since a marked position.
 */
using Quorble.Bridge;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

public class SettingsScreenTests
{
    /// <summary>Brings the named screen to the front the way a player does and returns it.</summary>
    private static BasePanel Open(GameFixture f, string opener)
    {
        // The fixture has to match the opener: "pause" and "result" need one that starts on the
        // game, "menu" one that does not. An unknown name throws, so a mistyped test row cannot
        // pass by accident.
        switch (opener)
        {
            case "pause":
                f.ShowGameScreen();
                f.Settle();
                f.host.Click("GamePanel/btnPause");
                f.host.Step();
                return f.Pause();
            case "menu":
                f.host.StepSeconds(0.5f);
                return f.manager.menuPanel!;
            case "result":
                f.EndGame(120);
                f.FinishCountUp();
                return f.Result();
            default:
                throw new ArgumentException(opener);
        }
    }

    [Theory]
    [InlineData("menu", "MenuPanel/btnSetting", false)]
    [InlineData("menu", "MenuPanel/btnSetting", true)]
    [InlineData("pause", "PausePanel/btnSetting", false)]
    [InlineData("pause", "PausePanel/btnSetting", true)]
    [InlineData("result", "PassPanel/btnSetting", false)]
    [InlineData("result", "PassPanel/btnSetting", true)]
    public void ClosingGoesBackToTheScreenThatOpenedIt(string opener, string settingsButton, bool byBackKey)
    {
        // Only the menu case starts outside the game, because Open expects to find the menu
        // already in front.
        using var f = new GameFixture(onGame: opener != "menu");
        BasePanel from = Open(f, opener);
        f.host.Click(settingsButton);
        f.host.Step();
        Assert.True(LoopSteps.Shown(f.Settings()));
        Assert.False(LoopSteps.Shown(from));
        Assert.Same(f.Settings(), f.manager.CurrentMainPanel);

        if (byBackKey) f.host.PressKey(Key.Escape);
        else f.host.Click("SettingPanel/btnClose");
        f.host.Step();

        Assert.False(LoopSteps.Shown(f.Settings()));
        Assert.True(LoopSteps.Shown(from));
        Assert.Same(from, f.manager.CurrentMainPanel);
        // After the return the settings count as the previous panel, so the two have swapped
        // places and not merely been shown and hidden.
        Assert.Same(f.Settings(), f.manager.PreviousPanel);
    }

    [Fact]
    public void OnTheDesktopTheRateButtonShowsAndTheReminderSwitchDoesNot()
    {
        using var f = new GameFixture();
        Open(f, "pause");
        f.host.Click("PausePanel/btnSetting");
        f.host.Step();
        Assert.True(f.Settings().rateGo.activeSelf);
        Assert.False(f.Settings().notfiOnGo.activeSelf);
        Assert.False(f.Settings().notfiOffGo.activeSelf);

        f.host.Click("SettingPanel/rateGo");
        Assert.Equal(1, f.host.native.CountOf(BrambleNative.BN_SHOWRATE));
    }

    /// <summary>
    /// The stored value is a refusal, so it reads the other way round from the switch: "true" shows
    /// the off face, while "false" and no stored value at all both show the on face.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("false", true)]
    [InlineData("true", false)]
    public void OnAnAndroidPhoneTheReminderSwitchShowsTheStoredChoiceInTheRateButtonsPlace(string? stored, bool on)
    {
        using var f = new GameFixture(prepare: () =>
        {
            Engine.app.platform = RuntimePlatform.Android;
            if (stored != null) Storage.WriteConfig(Storage.TypeRefuseNotification, stored);
        });
        Open(f, "pause");
        f.host.Click("PausePanel/btnSetting");
        f.host.Step();

        Assert.False(f.Settings().rateGo.activeSelf);
        Assert.Equal(on, f.Settings().notfiOnGo.activeSelf);
        Assert.Equal(!on, f.Settings().notfiOffGo.activeSelf);
    }

    [Fact]
    public void TheReminderSwitchRemovesOrSchedulesTheReminderAndStoresTheChoice()
    {
        using var f = new GameFixture(prepare: () => Engine.app.platform = RuntimePlatform.Android);
        Open(f, "pause");
        f.host.Click("PausePanel/btnSetting");
        f.host.Step();

        // The face on show is the one to click: notfiOnGo is visible while reminders are on, and
        // clicking it turns them off.
        f.host.Click("SettingPanel/notfiOnGo");
        Assert.Equal("quorble_daily", f.host.native.LastMessage(BrambleNative.BN_REMOVE_LOCALNOTICE));
        // The fallback is the opposite of the expected value, so a choice that was not stored
        // cannot pass. The check after switching back on does the same with "true".
        Assert.Equal("true", Storage.ReadConfig(Storage.TypeRefuseNotification, "false"));
        Assert.False(f.Settings().notfiOnGo.activeSelf);
        Assert.True(f.Settings().notfiOffGo.activeSelf);
        // Turning the switch off must only remove, and nothing may have scheduled a reminder
        // before it either.
        Assert.Equal(0, f.host.native.CountOf(BrambleNative.BN_ADD_LOCALNOTICE));

        f.host.Click("SettingPanel/notfiOffGo");
        string? notice = f.host.native.LastMessage(BrambleNative.BN_ADD_LOCALNOTICE);
        Assert.NotNull(notice);
        Assert.Contains("\"isRepeat\":true, \"delayTim\":82800, \"badgeNum\":1}", notice);
        Assert.Equal("false", Storage.ReadConfig(Storage.TypeRefuseNotification, "true"));
        Assert.True(f.Settings().notfiOnGo.activeSelf);

        // The face shown by the switch carries the player's language too.
        Label label = f.Settings().notfiOnGo.Find("labNotification")!.GetComponent<Label>()!;
        Assert.Equal(Quorble.Content.Localization.getLocalString("labNotification", "?"), label.text);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.Other)]
    public void RankSignsInOnlyOnceThenPostsTheBetterScoreAndShowsTheBoard(RuntimePlatform platform)
    {
        using var f = new GameFixture(prepare: () =>
        {
            Engine.app.platform = platform;
            // A stored best of 0 lies below the 12 points added to the running game further down,
            // so the upload has to pick the running score as the better one.
            GameUser.Instance.bestRecord = 0;
            GameUser.Save();
        });
        Open(f, "pause");
        f.screen.session.AddScore(12);
        f.host.Click("PausePanel/btnSetting");
        f.host.Step();
        // Marked after the settings have opened, so the list below holds just what the two rank
        // clicks sent.
        int from = f.host.native.calls.Count;

        f.host.Click("SettingPanel/btnRank");
        f.host.Click("SettingPanel/btnRank");

        // The first click gives three ops and the second only two: the sign-in is not repeated,
        // but the score is posted again before the board is shown.
        Assert.Equal(new[]
        {
            BrambleNative.BN_LOGIN_GAMECENTER, BrambleNative.BN_UPLOADSCORE, BrambleNative.BN_SHOWRANK,
            BrambleNative.BN_UPLOADSCORE, BrambleNative.BN_SHOWRANK,
        }, f.host.native.OpsSince(from));
        string board = BuildSettings.LeaderboardFor(iPhone: false);
        Assert.Equal("{\"category\":\"" + board + "\",\"score\":12}", f.host.native.LastMessage(BrambleNative.BN_UPLOADSCORE));
        // Compared as raw text, so the spaces inside the message count as well.
        Assert.Equal("{    \"category\": \"" + board + "\",\"timeScope\": 0}", f.host.native.LastMessage(BrambleNative.BN_SHOWRANK));
    }

    [Fact]
    public void OnAnIPhoneRankNeverAsksToSignInAndUsesTheIPhoneBoard()
    {
        // Without this platform the rank button would send a sign-in first and name the other
        // leaderboard, as the test above shows.
        using var f = new GameFixture(prepare: () => Engine.app.platform = RuntimePlatform.IPhonePlayer);
        Open(f, "pause");
        f.host.Click("PausePanel/btnSetting");
        f.host.Step();
        f.host.Click("SettingPanel/btnRank");
        Assert.Equal(0, f.host.native.CountOf(BrambleNative.BN_LOGIN_GAMECENTER));
        Assert.Contains(SettingPanel.IOS_LEADERBOARD, f.host.native.LastMessage(BrambleNative.BN_SHOWRANK));
    }

    [Theory]
    [InlineData("btnFbLike", BrambleNative.BN_FBLIKE)]
    [InlineData("btnTwitter", BrambleNative.BN_TWITTERFOLLOW)]
    [InlineData("btnMoreGame", BrambleNative.BN_MOREGAME)]
    public void EachLinkButtonSendsItsOpWithAnEmptyMessage(string button, int op)
    {
        using var f = new GameFixture();
        Open(f, "pause");
        f.host.Click("PausePanel/btnSetting");
        f.host.Step();
        // Read after the settings have opened, so the only sound added is that of the link button.
        int sounds = f.host.audio.played.Count;
        f.host.Click("SettingPanel/" + button);
        f.host.Step();
        Assert.Equal("", f.host.native.LastMessage(op));
        Assert.Equal(sounds + 1, f.host.audio.played.Count);

        // While the screen is leaving nothing is sent and nothing plays.
        f.Settings().OnClose();
        int sent = f.host.native.calls.Count;
        f.Settings().OnMoreGame();
        f.Settings().OnRank();
        f.Settings().OnSoundSwitch(false);
        Assert.Equal(sent, f.host.native.calls.Count);
        Assert.True(Quorble.Content.AudioSystem.isSound);
    }
}
