/*
 * Exercises the online settings, the row that leads to them and the display name popup against a
 * fake online side. The tests change the fake's properties or act by clicks and keys, step frames,
 * then read the labels and the list of calls the fake received. Engine.online is a static shared
 * with the screens. A fresh fixture leaves a NoOnlineBoards there, so the fake is put in only
 * after the fixture is built. The screens follow its state from frame to frame, which is why a
 * step comes between a change and its check.
 */
using Quorble.Content;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>The settings' "Online leaderboard" row, its settings and the display name, through the real game and a stand-in online side.</summary>
public class OnlineSettingsTests
{
    /// <summary>An online side driven by the test: it records the calls and answers as told.</summary>
    private sealed class FakeOnline : IOnlineBoards
    {
        public OnlineState State { get; set; } = OnlineState.NoServer;
        public string Address { get; set; } = "";
        public bool AddressForThisRunOnly { get; set; }
        public string DisplayName { get; set; } = "";
        /// <summary>
        /// One text per call, in order, so comparing the whole list also proves that nothing else
        /// was sent.
        /// </summary>
        public readonly List<string> calls = new();
        /// <summary>
        /// Null accepts an address; anything else refuses it and is handed back as the reason.
        /// </summary>
        public string? refuseWith;

        public void SetEnabled(bool on)
        {
            // A bool joins a string as True or False, hence the "enabled True" the tests expect.
            calls.Add("enabled " + on);
            // Without an address the call is recorded but the state stays as it was, so NoServer
            // cannot turn into Connecting here.
            if (Address.Length > 0) State = on ? OnlineState.Connecting : OnlineState.Off;
        }

        public bool TrySetAddress(string text, out string problem)
        {
            calls.Add("address " + text);
            problem = refuseWith ?? "";
            // A refusal returns before Address and State are touched; only the recorded call tells
            // that it was tried.
            if (refuseWith != null) return false;
            Address = text;
            State = OnlineState.Connecting;
            return true;
        }

        public void Rename(string name)
        {
            // Records the name exactly as received, so trimming or composing seen in a test was
            // done before the call.
            calls.Add("rename " + name);
            DisplayName = name;
        }
    }

    /// <summary>
    /// Leaves the online settings open over the settings, reached from the menu. The caller owns
    /// the returned fixture and must dispose it.
    /// </summary>
    private static (GameFixture f, FakeOnline online) OpenOnlineSettings(FakeOnline? online = null, string? lang = null)
    {
        online ??= new FakeOnline();
        FakeOnline o = online;
        var f = new GameFixture(onGame: false, prepare: () =>
        {
            if (lang != null) Locale.overrideCode = lang;
        });
        // Has to follow the fixture's construction and come before the frames that open the
        // settings.
        Engine.online = o;
        f.host.StepSeconds(0.5f);
        f.host.Click("MenuPanel/btnSetting");
        f.host.StepSeconds(0.5f);
        f.host.Click("SettingPanel/btnOnline");
        f.host.StepSeconds(0.5f);
        Assert.True(OnlinePanel.instance!.gameObject.activeSelf);
        return (f, o);
    }

    private static Label LabelAt(string path) => HeadlessHost.Resolve(path).GetComponent<Label>()!;

    [Fact]
    public void WithNoServerTheRowSaysOffAndTheSwitchIsInertUntilAnAddressIsTyped()
    {
        // The default fake has no server, no address and no name, the state of a player who never
        // went online.
        var (f, online) = OpenOnlineSettings();
        using (f)
        {
            Assert.Equal("Off", LabelAt("SettingPanel/btnOnline/value").text);
            Assert.Equal("No server chosen yet", LabelAt("OnlinePanel/state").text);
            f.host.Click("OnlinePanel/onlineOff");
            Assert.Empty(online.calls);

            f.host.Click("OnlinePanel/addressField");
            f.host.Type("https://scores.example.org");
            f.host.Click("OnlinePanel/btnSaveAddress");
            Assert.Equal(["address https://scores.example.org"], online.calls);
            f.host.Step();
            Assert.Equal("Connecting…", LabelAt("OnlinePanel/state").text);
            Assert.True(HeadlessHost.Resolve("OnlinePanel/onlineOn").activeSelf);
            // Going online with no name asks for one, over the online settings.
            f.host.Step();
            // Saving the address moved the fake to Connecting while its name is still empty, and
            // these two together bring the popup up.
            Assert.True(DisplayNamePopup.instance!.IsOpen);
        }
    }

    [Fact]
    public void ARefusedAddressShowsWhyUnderTheFieldAndEnterSavesToo()
    {
        var (f, online) = OpenOnlineSettings(new FakeOnline { refuseWith = "Addresses other than this computer must start with https://" });
        using (f)
        {
            f.host.Click("OnlinePanel/addressField");
            f.host.Type("http://example.org");
            f.host.PressKey(Key.Enter);
            Assert.Equal(["address http://example.org"], online.calls);
            Assert.Equal("Addresses other than this computer must start with https://", LabelAt("OnlinePanel/addressProblem").text);
            // The refused text stays in the field, so the player can correct it instead of typing
            // it again.
            Assert.Equal("http://example.org", OnlinePanel.instance!.addressField.text);
            // Typing again clears the problem.
            f.host.Type("x");
            // The message goes as soon as the text changes, without another attempt to save.
            Assert.Equal("", LabelAt("OnlinePanel/addressProblem").text);
        }
    }

    [Fact]
    public void TheRowAndTheSettingsFollowTheOnlineSideAsItChanges()
    {
        // The name is set so that going online below does not open the name popup over the panel.
        var online = new FakeOnline { State = OnlineState.Off, Address = "https://scores.example.org", AddressForThisRunOnly = true, DisplayName = "Ada" };
        var (f, _) = OpenOnlineSettings(online);
        using (f)
        {
            Assert.Equal("https://scores.example.org", OnlinePanel.instance!.addressField.text);
            Assert.True(HeadlessHost.Resolve("OnlinePanel/txtAddressThisRun").activeSelf);
            Assert.Equal("Ada", LabelAt("OnlinePanel/name").text);
            (OnlineState state, string row, string panel)[] steps =
            [
                (OnlineState.Connecting, "Connecting…", "Connecting…"),
                (OnlineState.Online, "Signed in", "Signed in"),
                (OnlineState.Unreachable, "Offline", "Cannot reach the server"),
            ];
            // Row and panel agree on the first two states but differ on Unreachable, where the
            // narrow row says Offline and the panel gives the cause.
            foreach (var (state, row, panel) in steps)
            {
                online.State = state;
                f.host.Step();
                Assert.Equal(row, LabelAt("SettingPanel/btnOnline/value").text);
                Assert.Equal(panel, LabelAt("OnlinePanel/state").text);
            }
            // The switch object on show is named for the present setting, not for what a click
            // does: clicking onlineOn asks for off.
            f.host.Click("OnlinePanel/onlineOn");
            Assert.Equal(["enabled False"], online.calls);
        }
    }

    [Fact]
    public void ANameIsCheckedByTheRuleAndRefusedInThePlayersLanguage()
    {
        var online = new FakeOnline { State = OnlineState.Online, Address = "https://scores.example.org", DisplayName = "Ada" };
        var (f, _) = OpenOnlineSettings(online, lang: "de_DE");
        using (f)
        {
            f.host.Click("OnlinePanel/btnChangeName");
            f.host.Step();
            DisplayNamePopup popup = DisplayNamePopup.instance!;
            Assert.True(popup.IsOpen);
            // The name in use, selected: typing replaces it.
            Assert.Equal("Ada", popup.nameField.text);
            // Three spaces replace the selected name and count as no name, so Enter is refused and
            // nothing reaches the online side.
            f.host.Type("   ");
            f.host.PressKey(Key.Enter);
            Assert.Empty(online.calls);
            // This ties the label to its text entry and the next check to the German wording, so
            // neither the "?" fallback nor an English text passes both.
            Assert.Equal(Localization.getLocalString("txtNameEmpty", "?"), LabelAt("DisplayNamePopup/problem").text);
            Assert.Equal("Gib zuerst einen Namen ein", LabelAt("DisplayNamePopup/problem").text);

            // Home puts the caret before the three spaces still in the field. The text becomes
            // Zoe, a combining diaeresis and four spaces, and is sent trimmed with the ë composed.
            f.host.PressKey(Key.Home);
            f.host.Type("Zoe\u0308 ");
            f.host.Click("DisplayNamePopup/btnOk");
            Assert.Equal(["rename Zoë"], online.calls);
            f.host.Step();
            Assert.False(popup.IsOpen);
            Assert.Equal("Zoë", LabelAt("OnlinePanel/name").text);
        }
    }

    [Fact]
    public void EscapeClosesOnlyTheNamePopupAndSpaceTypesInsteadOfPressing()
    {
        var online = new FakeOnline { State = OnlineState.Off, Address = "https://scores.example.org" };
        var (f, _) = OpenOnlineSettings(online);
        using (f)
        {
            // An address is known, so the switch works here: the fake goes to Connecting and,
            // having no name, the popup opens.
            f.host.Click("OnlinePanel/onlineOff");
            Assert.Equal(["enabled True"], online.calls);
            f.host.Step();
            DisplayNamePopup popup = DisplayNamePopup.instance!;
            Assert.True(popup.IsOpen);
            f.host.Type("a b");
            // The key press is separate from the typed text. It must neither press a button of the
            // popup nor add a second space.
            f.host.PressKey(Key.Space);
            Assert.True(popup.IsOpen);
            Assert.Equal("a b", popup.nameField.text);
            f.host.PressKey(Key.Escape);
            f.host.Step();
            Assert.False(popup.IsOpen);
            Assert.True(OnlinePanel.instance!.gameObject.activeSelf);
            Assert.True(f.manager.settingPanel!.gameObject.activeSelf);
            // Cancelling the name sends no rename and does not switch online off again.
            Assert.Equal(["enabled True"], online.calls);
            f.host.PressKey(Key.Escape);
            f.host.Step();
            Assert.False(OnlinePanel.instance!.gameObject.activeSelf);
            Assert.True(f.manager.settingPanel!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void TabBringsTheRingAndTheKeysToTheFieldAndTakesThemOnwards()
    {
        var (f, online) = OpenOnlineSettings();
        using (f)
        {
            TextField address = OnlinePanel.instance!.addressField;
            Assert.False(address.isFocused);
            // Eight presses bound the search, so a ring that never gets there fails the check
            // below instead of looping for ever.
            for (int i = 0; i < 8 && !ReferenceEquals(FocusRing.instance!.target, address.button); i++) f.host.PressKey(Key.Tab);
            Assert.Same(address.button, FocusRing.instance!.target);
            // The field takes the keys on the frame after the ring lands on it, not during the key
            // press.
            f.host.Step();
            Assert.True(address.isFocused);
            // Space and letters type; Enter saves.
            f.host.Type("https://a.example");
            f.host.PressKey(Key.Space);
            Assert.Equal("https://a.example", address.text);
            f.host.PressKey(Key.Tab);
            f.host.Step();
            Assert.False(address.isFocused);
            Assert.NotSame(address.button, FocusRing.instance!.target);
            // With the ring elsewhere, typed letters go nowhere, and leaving the field has not
            // saved the address either.
            f.host.Type("zzz");
            Assert.Equal("https://a.example", address.text);
            Assert.Empty(online.calls);
        }
    }

    [Fact]
    public void SigningInWithNoNameAsksOnTheMenuButNeverOverAGame()
    {
        var online = new FakeOnline { State = OnlineState.Off, Address = "https://scores.example.org" };
        using var f = new GameFixture(onGame: true);
        Engine.online = online;
        f.Settle();
        // Set directly, as if the sign-in began by itself during play; no click is involved.
        online.State = OnlineState.Connecting;
        f.host.StepSeconds(0.5f);
        Assert.False(DisplayNamePopup.instance!.IsOpen);

        f.host.Click("GamePanel/btnPause");
        f.host.StepSeconds(0.5f);
        f.host.Click("PausePanel/btnHome");
        f.host.StepSeconds(1f);
        // The request was held back, not dropped: it appears once the menu is in front.
        Assert.True(DisplayNamePopup.instance!.IsOpen);
        // No click on the field comes first, so the popup must take the keys as it opens.
        f.host.Type("Ada");
        f.host.PressKey(Key.Enter);
        Assert.Equal(["rename Ada"], online.calls);
    }

    [Fact]
    public void WithoutAnOnlineSideTheRowOpensSettingsThatChangeNothing()
    {
        using var f = new GameFixture(onGame: false);
        Assert.IsType<NoOnlineBoards>(Engine.online);
        f.host.StepSeconds(0.5f);
        f.host.Click("MenuPanel/btnSetting");
        f.host.StepSeconds(0.5f);
        Assert.Equal("Off", LabelAt("SettingPanel/btnOnline/value").text);
        f.host.Click("SettingPanel/btnOnline");
        f.host.StepSeconds(0.5f);
        f.host.Click("OnlinePanel/addressField");
        f.host.Type("https://scores.example.org");
        f.host.PressKey(Key.Enter);
        f.host.Click("OnlinePanel/onlineOff");
        f.host.StepSeconds(0.5f);
        // Neither the saved address nor the switch moved the state, so no name is asked for.
        Assert.False(DisplayNamePopup.instance!.IsOpen);
        Assert.Equal("No server chosen yet", LabelAt("OnlinePanel/state").text);
    }
}
