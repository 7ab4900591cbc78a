/*
 * Drives the main menu on a headless host: starting the game, the sound switch, the popups above
 * it, the notification reminder and the back key. OnMenu builds a fixture that stays on the menu
 * with a chosen platform and stored state, and Menu fetches the panel. Effects are read from what
 * the host records, such as sounds played, calls sent to the native layer and the store file on
 * disk. Many effects come only at the end of a frame or of the entrance animation, so tests step
 * the loop before checking.
 */
using Quorble.Bridge;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

public class MenuTests
{
    /// <summary>
    /// With the default guideStep of 4 the tutorial counts as done, so starting leads straight to a
    /// normal game.
    /// </summary>
    private static GameFixture OnMenu(int guideStep = 4, Action? prepare = null, RuntimePlatform platform = RuntimePlatform.Other)
    {
        // Both settings are made in the prepare step, before the menu is shown, because its first
        // entrance already depends on the platform and on the store.
        var f = new GameFixture(guideStep: guideStep, prepare: () =>
        {
            Engine.app.platform = platform;
            prepare?.Invoke();
        }, onGame: false);
        return f;
    }

    private static MenuPanel Menu(GameFixture f) => f.manager.menuPanel!;

    [Theory]
    [InlineData(Key.Enter, 0)]
    [InlineData(Key.Space, 0)]
    [InlineData(Key.Enter, 4)]
    public void EnterOrSpaceOnTheMenuStartsTheGuideOrTheGame(Key key, int guideStep)
    {
        using GameFixture f = OnMenu(guideStep);
        // Keys go to the front panel, so this makes sure that the key press below is meant for the
        // menu.
        Assert.Same(Menu(f), KeyBoardListener.FrontPanel());

        f.host.PressKey(key);
        f.host.Step();

        Assert.False(Menu(f).gameObject.activeSelf);
        Assert.True(f.screen.gameObject.activeSelf);
        Assert.Same(f.screen, f.manager.CurrentMainPanel);
        // Step 0 leads into the tutorial and step 4 past it; the status must be running in both
        // cases.
        Assert.Equal(guideStep == 0, f.game.isGuide);
        Assert.Equal(PLAYSTATUSRun, f.game.status);
    }

    private const Quorble.Puzzle.PLAYSTATUS PLAYSTATUSRun = Quorble.Puzzle.PLAYSTATUS.RUN;

    [Fact]
    public void APopupOverTheMenuTakesEnterAwayFromIt()
    {
        using GameFixture f = OnMenu();
        f.host.Click("MenuPanel/btnRate");
        f.host.StepSeconds(0.5f);
        Assert.True(f.manager.ratePanel!.gameObject.activeSelf);

        // Enter presses the prompt's own button ("later") instead of the menu's.
        f.host.PressKey(Key.Enter);
        f.host.Step();
        // The menu stays active beneath the prompt, so only the game screen staying hidden shows
        // that Enter did not start a game.
        Assert.True(Menu(f).gameObject.activeSelf);
        Assert.False(f.screen.gameObject.activeSelf);
        // The prompt leaves with an animation, so it is still active right after the key and gone
        // only after these frames.
        f.host.StepSeconds(0.45f);
        Assert.False(f.manager.ratePanel!.gameObject.activeSelf);
        // Putting the prompt off must not count as having rated.
        Assert.False(Prefs.HasKey(RatePanel.RatedKey));

        // Escape closes it as well, and the menu stays.
        f.host.Click("MenuPanel/btnRate");
        f.host.StepSeconds(0.5f);
        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(0.45f);
        Assert.False(f.manager.ratePanel!.gameObject.activeSelf);
        Assert.True(Menu(f).gameObject.activeSelf);
        Assert.Same(Menu(f), KeyBoardListener.FrontPanel());
    }

    [Fact]
    public void ADoubleTapOnStartSoundsTwiceAndSwitchesOnce()
    {
        using GameFixture f = OnMenu();
        f.host.audio.played.Clear();
        // Both calls come within one frame, before the switch has happened, so the second one
        // meets a menu that is still active.
        Menu(f).OnStart();
        Menu(f).OnStart();
        Assert.True(Menu(f).gameObject.activeSelf); // the switch waits for the end of the frame
        f.host.Step(2);
        Assert.Equal(2, f.host.audio.played.Count(s => s == Res.SFX_BTN));
        Assert.False(Menu(f).gameObject.activeSelf);
        Assert.True(f.screen.gameObject.activeSelf);
    }

    [Fact]
    public void TheSoundSwitchFlipsItsFaceAndIsDeafWhileTheMenuLeaves()
    {
        using GameFixture f = OnMenu();
        MenuPanel menu = Menu(f);
        f.host.audio.played.Clear();

        f.host.Click("MenuPanel/btnSound");
        f.host.Step(2);
        Assert.False(AudioSystem.isSound);
        Assert.False(menu.soundOn.activeSelf);
        Assert.True(menu.soundOff.activeSelf);
        Assert.Empty(f.host.audio.played); // switched off: its own click is not heard

        f.host.Click("MenuPanel/btnSound");
        f.host.Step(2);
        Assert.True(AudioSystem.isSound);
        Assert.True(menu.soundOn.activeSelf);
        // The switch is flipped before its click is played, so switching on is heard once and
        // switching off not at all.
        Assert.Equal(new[] { Res.SFX_BTN }, f.host.audio.played);

        // Leaving: the switch does nothing and says nothing; only the start button was heard.
        f.host.audio.played.Clear();
        menu.OnStart();
        // Called directly in the same frame as the start, while the menu is still active but
        // already on its way out.
        menu.OnSoundSwitch(false);
        Assert.True(AudioSystem.isSound);
        Assert.True(menu.soundOn.activeSelf);
        f.host.Step(2);
        Assert.Equal(1, f.host.audio.played.Count(s => s == Res.SFX_BTN));
    }

    /// <summary>
    /// The sound is switched off before the menu exists, so the menu has to read the state when it
    /// is shown and not wait for a click.
    /// </summary>
    [Fact]
    public void TheSoundFaceFollowsTheStoredSwitchWhenShown()
    {
        using GameFixture f = OnMenu(prepare: () => AudioSystem.SwitchSound(false));
        Assert.False(AudioSystem.isSound);
        Assert.False(Menu(f).soundOn.activeSelf);
        Assert.True(Menu(f).soundOff.activeSelf);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.Other)]
    public void AwayFromAnIPhoneTheReminderIsSetAtTheEndOfTheFirstEntranceOnly(RuntimePlatform platform)
    {
        using GameFixture f = OnMenu(platform: platform);
        // The fixture has stepped one frame; the entrance lasts a quarter second.
        Assert.Equal(0, f.host.native.CountOf(BrambleNative.BN_ADD_LOCALNOTICE));
        // The full entrance time on top of the frame already stepped carries the animation past
        // its end, where the reminder is set.
        f.host.StepSeconds(Theme.EnterTime);
        Assert.Equal(1, f.host.native.CountOf(BrambleNative.BN_ADD_LOCALNOTICE));
        Assert.Equal(0, f.host.native.CountOf(BrambleNative.BN_REQUEST_LOCALNOTICE));
        // The fallback of "?" tells a stored "false" apart from a missing entry, so this proves
        // that the value was written.
        Assert.Equal("false", Storage.ReadConfig(Storage.TypeRefuseNotification, "?"));
        // The text is one of three, so the message sent is compared with all three after the same
        // formatting.
        string sent = f.host.native.calls.Find(c => c.op == BrambleNative.BN_ADD_LOCALNOTICE).msg;
        Assert.Contains(sent, new[] { "txtNotification0", "txtNotification1", "txtNotification2" }
            .Select(k => NativeMessages.LocalNotice(Localization.getLocalString(k, NativeMessages.NoticeFallback))));

        // Back on the menu later in the run: no second reminder.
        f.host.Click("MenuPanel/btnStart");
        f.host.Step();
        // Hiding and showing the menu by hand plays its entrance again, and that must not add a
        // second reminder.
        f.screen.gameObject.SetActive(false);
        Menu(f).gameObject.SetActive(true);
        f.host.StepSeconds(1f);
        Assert.Equal(1, f.host.native.CountOf(BrambleNative.BN_ADD_LOCALNOTICE));
    }

    [Fact]
    public void APlayerWhoDeclinedIsNotAskedAgain()
    {
        using GameFixture f = OnMenu(prepare: () => Storage.WriteConfig(Storage.TypeRefuseNotification, "true"), platform: RuntimePlatform.Android);
        f.host.StepSeconds(1f);
        // Both calls are looked for, so the stored refusal must stop the question as well as the
        // reminder.
        Assert.Empty(f.host.native.calls.FindAll(c => c.op is BrambleNative.BN_ADD_LOCALNOTICE or BrambleNative.BN_REQUEST_LOCALNOTICE));
    }

    /// <summary>
    /// Each row holds the answer, whether a reminder follows, and the refusal that is then stored.
    /// The last row shows that an empty answer counts as a refusal.
    /// </summary>
    [Theory]
    [InlineData("true", true, "false")]
    [InlineData("false", false, "true")]
    [InlineData("", false, "true")]
    public void OnAnIPhoneTheMenuAsksAndActsOnTheGrantAnswerOnly(string answer, bool scheduled, string refused)
    {
        using GameFixture f = OnMenu(platform: RuntimePlatform.IPhonePlayer);
        f.host.StepSeconds(Theme.EnterTime);
        Assert.Equal(1, f.host.native.CountOf(BrambleNative.BN_REQUEST_LOCALNOTICE));
        Assert.Equal(0, f.host.native.CountOf(BrambleNative.BN_ADD_LOCALNOTICE));

        // Another callback first: ignored, the menu keeps waiting.
        BrambleNative.PostCallback(BrambleNative.IG_GAMECENTER, "true");
        f.host.Step();
        Assert.Equal(0, f.host.native.CountOf(BrambleNative.BN_ADD_LOCALNOTICE));
        // The callback must survive a message of another kind, or the real answer that follows
        // would reach nobody.
        Assert.NotNull(f.manager.BNinstance!.mCallBack);

        BrambleNative.PostCallback(BrambleNative.IG_GRANTEDNOTIFICATION, answer);
        f.host.Step();
        Assert.Equal(scheduled ? 1 : 0, f.host.native.CountOf(BrambleNative.BN_ADD_LOCALNOTICE));
        // A missing entry reads as "false" here, the same as not refused.
        Assert.Equal(refused, Storage.ReadConfig(Storage.TypeRefuseNotification, "false") == "true" ? "true" : "false");
        Assert.Null(f.manager.BNinstance!.mCallBack); // the answer is taken once

        // A late grant must change nothing: the count stays at 1 after a grant and at 0 after a
        // refusal.
        BrambleNative.PostCallback(BrambleNative.IG_GRANTEDNOTIFICATION, "true");
        f.host.Step();
        Assert.Equal(scheduled ? 1 : 0, f.host.native.CountOf(BrambleNative.BN_ADD_LOCALNOTICE));
    }

    /// <summary>An ad side that looks at the store file on disk when it is asked to leave.</summary>
    private sealed class LeaveWatcher(string dataDir) : INativeLayer
    {
        public bool leaveSent;
        public bool probeOnDiskAtLeave;

        public string Invoke(int op, string msg)
        {
            if (op != BrambleAds.BA_LEAVE_GAME) return "";
            leaveSent = true;
            // Reads the file at the very moment of the call. Looking after the test's own call
            // returns could not tell whether the store was written before or after leaving.
            probeOnDiskAtLeave = File.ReadAllText(Path.Combine(dataDir, "prefs.json")).Contains("backProbe", StringComparison.Ordinal);
            return "";
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, false)]
    [InlineData(RuntimePlatform.Other, false)]
    public void TheBackKeyWritesTheStoreAndOnlyAnAndroidPhoneLeaves(RuntimePlatform platform, bool leaves)
    {
        using GameFixture f = OnMenu(platform: platform);
        var watcher = new LeaveWatcher(f.host.dataDir);
        Engine.nativeAds = watcher;
        // Changes only the store in memory, so finding the name in the file later proves that the
        // back key caused a write.
        Prefs.SetInt("backProbe", 1); // changed in this frame, not yet written

        Menu(f).OnBackKeyEvent();

        Assert.Equal(leaves, watcher.leaveSent);
        // Checked only where the game leaves, since the watcher looks at the file only when it
        // receives the leave call.
        if (leaves) Assert.True(watcher.probeOnDiskAtLeave);
        Assert.Contains("backProbe", File.ReadAllText(Path.Combine(f.host.dataDir, "prefs.json")));
        Assert.True(Menu(f).gameObject.activeSelf); // the game itself never quits

        // The key itself reaches the menu while it is shown.
        watcher.leaveSent = false;
        f.host.PressKey(Key.Escape);
        Assert.Equal(leaves, watcher.leaveSent);
    }

    [Fact]
    public void TheEnterAnimationEndsWithTheEventThatCallsOnAnimInAfter()
    {
        using GameFixture f = OnMenu();
        Animator anim = Menu(f).switchAnim!;
        AnimationClip enter = anim.clips[Menu(f).PANEL_IN];
        // The event sits exactly at the clip's length, so a change to the length has to move the
        // event too, or the end of the entrance would be reported at the wrong time.
        Assert.Contains(enter.events, e => e.name == nameof(MenuPanel.OnAnimInAfter) && e.time == enter.length);
        // The fixture has stepped one frame, which is too short for the clip, so the flag must
        // still be unset here.
        Assert.False(Menu(f).firstIn);
        f.host.StepSeconds(enter.length);
        Assert.True(Menu(f).firstIn);
    }

    [Fact]
    public void TheRateButtonOpensThePromptAndSettingsOpenTheSettingsScreen()
    {
        using GameFixture f = OnMenu();
        f.host.audio.played.Clear();
        f.host.Click("MenuPanel/btnSetting");
        f.host.Step(2);
        Assert.Equal(new[] { Res.SFX_BTN }, f.host.audio.played);
        // The settings replace the menu, which comes back when they close, while the rate prompt
        // opens on top of it.
        Assert.False(Menu(f).gameObject.activeSelf);
        Assert.True(f.manager.settingPanel!.gameObject.activeSelf);
        f.host.Click("SettingPanel/btnClose");
        f.host.Step(2);
        Assert.True(Menu(f).gameObject.activeSelf);

        f.host.Click("MenuPanel/btnRate");
        Assert.True(f.manager.ratePanel!.gameObject.activeSelf);
    }
}
