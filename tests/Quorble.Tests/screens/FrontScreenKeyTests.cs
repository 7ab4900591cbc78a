/*
 * Opens stacks of screens in a headless game, sends a key and checks which screens remain, whether
 * the game's status and clock moved, and whether quitting was asked for. ShownScreens walks the
 * scene tree through Collect and gives the names from back to front, so its last entry is the
 * screen in front. Frames are stepped between opening a screen and closing it again, so that each
 * has time to come and go.
 */
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>
/// A key acts on the screen in front, once: a popup closes without the screen beneath reacting, a
/// game that is ending shows no pause screen, the controls card stops the clock, Ctrl+Q quits.
/// </summary>
public sealed class FrontScreenKeyTests
{
    /// <summary>The screens shown now, in drawing order (decorations left out).</summary>
    private static List<string> ShownScreens()
    {
        var names = new List<string>();
        Collect(Scene.root, names);
        return names;
    }

    /// <summary>
    /// Visits a parent before its children and the children by index, which gives the back-to-front
    /// order. An inactive object ends the walk for its whole subtree, so a panel under a hidden
    /// parent is not listed.
    /// </summary>
    private static void Collect(SceneObject o, List<string> into)
    {
        if (!o.activeSelf) return;
        foreach (Component c in o.components)
            if (c is BasePanel p && p.isActiveAndEnabled && p.takesKeys) into.Add(o.name);
        for (int i = 0; i < o.childCount; i++) Collect(o.GetChild(i), into);
    }

    [Theory]
    [InlineData("reward popup over the game", "GamePanel")]
    [InlineData("controls card over the pause screen", "GamePanel,PausePanel")]
    [InlineData("settings over the pause screen", "GamePanel,PausePanel")]
    [InlineData("language list over the settings", "SettingPanel")]
    [InlineData("rate prompt over the menu", "MenuPanel")]
    public void Escape_closes_only_the_screen_in_front(string what, string shownAfter)
    {
        // The case text also chooses the start: text ending in "game" or containing "pause" begins
        // on the game screen, the rest on the menu. Rewording a case can therefore change its
        // start as well as its branch in the switch.
        using var f = new GameFixture(onGame: what.EndsWith("game", StringComparison.Ordinal) || what.Contains("pause", StringComparison.Ordinal));
        f.Settle();
        switch (what)
        {
            case "reward popup over the game":
                f.manager.topPanel!.OnRewardVideoDone(true);
                break;
            case "controls card over the pause screen":
                f.host.PressKey(Key.P);
                f.host.StepSeconds(0.5f);
                f.host.PressKey(Key.F1);
                break;
            case "settings over the pause screen":
                f.host.PressKey(Key.P);
                f.host.StepSeconds(0.5f);
                f.host.Click("PausePanel/btnSetting");
                break;
            case "language list over the settings":
                f.host.Click("MenuPanel/btnSetting");
                f.host.StepSeconds(0.5f);
                f.host.Click("SettingPanel/btnLanguage");
                break;
            case "rate prompt over the menu":
                f.host.Click("MenuPanel/btnRate");
                break;
        }
        f.host.StepSeconds(0.5f);
        List<string> before = ShownScreens();
        // Taken after the popup is up, so the comparison at the end shows that Escape neither
        // paused a running game nor resumed a paused one.
        PLAYSTATUS status = f.game.status;

        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(0.6f);
        Assert.Equal(shownAfter, string.Join(",", ShownScreens()));
        // Guards against a popup that never opened, which could leave the expected names on screen
        // without Escape having closed anything.
        Assert.NotEqual(before, ShownScreens());
        Assert.Equal(status, f.game.status);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void A_game_that_is_ending_goes_to_its_result_without_a_pause_screen(Key key)
    {
        using var f = new GameFixture();
        f.Settle();
        LoopSteps.LayDeadBoard(f.game);
        f.game.CheckEnd();
        Assert.True(f.game.isEnding);

        f.host.PressKey(key);
        Assert.False(LoopSteps.Shown(f.Pause()));
        f.StepUntil(() => LoopSteps.Shown(f.Result()), what: "the result screen");
        Assert.False(LoopSteps.Shown(f.Pause()));
        // The last name is the screen in front, so the result must lie over everything else that
        // takes keys.
        Assert.Equal("PassPanel", ShownScreens()[^1]);
    }

    [Fact]
    public void The_clock_stands_still_under_the_controls_card()
    {
        using var f = new GameFixture();
        f.Settle();
        f.host.StepSeconds(1f);
        f.host.PressKey(Key.F1);
        float shown = f.screen.session.PlayTime;
        f.host.StepSeconds(2f);
        // Exact equality is meant: not one frame may be added during the two seconds. After Escape
        // one second of play must be counted again, with a tenth either way for the frames around
        // the key press.
        Assert.Equal(shown, f.screen.session.PlayTime);

        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(1f);
        Assert.InRange(f.screen.session.PlayTime, shown + 0.9f, shown + 1.1f);
        Assert.False(LoopSteps.Shown(f.Pause()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ctrl_Q_saves_and_quits_from_any_screen_and_Escape_never_quits(bool overPause)
    {
        using var f = new GameFixture();
        f.Settle();
        var (a, b) = HelperSpendingTests.FindPair(f.game);
        // A real move first, so that the saved board and score checked at the end belong to a game
        // in progress.
        f.Drag(a, b);
        f.Settle();
        if (overPause) f.host.PressKey(Key.P);
        // Escape pauses from the game and resumes from the pause screen, so the two cases press
        // the bare Q, and then Ctrl+Q, from opposite states.
        f.host.PressKey(Key.Escape);
        f.host.PressKey(Key.Q);
        Assert.False(f.host.app.quitRequested);

        f.host.PressKey(Key.Q, ctrl: true);
        Assert.True(f.host.app.quitRequested);
        // What the host then does, as for a closed window: the board is kept for the next start.
        Engine.Quit();
        Assert.NotEmpty(GameUser.Instance.lastGames);
        Assert.Equal(f.screen.session.Score, GameUser.Instance.lastRecord);
    }
}
