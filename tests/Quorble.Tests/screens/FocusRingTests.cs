/*
 * Drives the keyboard focus ring through a headless game: each test starts its own GameFixture,
 * sends keys through its host and reads FocusRing.target to see which button holds the ring. A
 * null target means that no button has it, and on the game screen that Space and the arrows act on
 * the board. TabRound records a tour of Tab presses, which the tests compare with the buttons a
 * screen must offer. Screens opened by a click get half a second of frames before the ring is
 * tested on them.
 */
using Quorble.Content;
using Quorble.Data;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>Tab, Shift+Tab and the arrows reach every button of a screen with the ring; Enter and Space press it.</summary>
public sealed class FocusRingTests
{
    /// <summary>
    /// Looked up on each use rather than kept, since disposing a fixture resets the statics; a
    /// fixture has to be running before this is read.
    /// </summary>
    private static FocusRing Ring => FocusRing.instance!;

    /// <summary>
    /// Returns the ringed button after each press, repeats included, so a list longer than one
    /// round holds the round several times over. Presses that leave no button ringed add nothing,
    /// so the result can be shorter than presses.
    /// </summary>
    private static List<Button> TabRound(GameFixture f, bool back = false, int presses = 40)
    {
        var seen = new List<Button>();
        for (int i = 0; i < presses; i++)
        {
            f.host.PressKey(Key.Tab, shift: back);
            if (Ring.target != null) seen.Add(Ring.target);
        }
        return seen;
    }

    private static Button ButtonAt(string path) => HeadlessHost.Resolve(path).GetComponent<Button>()!;

    [Fact]
    public void Tab_reaches_every_settings_row_and_switch_and_shift_tab_goes_back_the_same_way()
    {
        using var f = new GameFixture(onGame: false);
        f.host.Click("MenuPanel/btnSetting");
        f.host.StepSeconds(0.5f);
        List<Button> forth = TabRound(f);
        string[] rows = ["soundOn", "btnLanguage", "rateGo", "btnRank", "btnFbLike", "btnTwitter", "btnMoreGame", "clicksOff", "btnClose"];
        foreach (string row in rows) Assert.Contains(ButtonAt("SettingPanel/" + row), forth);
        // Nothing under the settings' veil is in the round.
        Assert.All(forth, b => Assert.True(IsUnder(b.gameObject, f.manager.settingPanel!.gameObject) || IsTopBar(f, b), b.gameObject.name));

        // The distinct count is the length of one round, so the first n entries are that round.
        // With a round A, B, C the ring is set on C, and two Shift+Tab presses must give B, A,
        // which is the reversed round without its first entry.
        int n = forth.Distinct().Count();
        List<Button> first = forth.Take(n).ToList();
        Ring.Focus(first[^1]);
        List<Button> back = TabRound(f, back: true, presses: n - 1);
        first.Reverse();
        Assert.Equal(first.Skip(1).ToList(), back);

        // Enter presses the switch with the ring, not the screen's main button.
        Ring.Focus(ButtonAt("SettingPanel/clicksOff"));
        f.host.PressKey(Key.Enter);
        Assert.True(Game.ChainByClicks);
        Assert.True(LoopSteps.Shown(f.Settings()));
        // The switch turned round and the ring stays on it.
        Assert.Same(ButtonAt("SettingPanel/clicksOn"), Ring.target);
        f.host.PressKey(Key.Space);
        Assert.False(Game.ChainByClicks);
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (SceneObject? p = o; p != null; p = p.parent) if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private static bool IsTopBar(GameFixture f, Button b) => IsUnder(b.gameObject, f.manager.topPanel!.gameObject);

    [Fact]
    public void The_arrows_take_the_ring_down_the_language_list_scrolling_to_its_last_language()
    {
        using var f = new GameFixture(onGame: false);
        f.host.Click("MenuPanel/btnSetting");
        f.host.StepSeconds(0.5f);
        f.host.Click("SettingPanel/btnLanguage");
        f.host.StepSeconds(0.5f);
        LanguagePanel list = f.manager.languagePanel!;
        Ring.Focus(list.rows[0]);
        // One Down per row: the target must be exactly the next row, and that row must be active
        // in the scene, which shows that the list scrolled along with the ring.
        for (int i = 1; i < list.rows.Length; i++)
        {
            f.host.PressKey(Key.Down);
            Assert.Same(list.rows[i], Ring.target);
            Assert.True(list.rows[i].gameObject.activeInHierarchy, $"row {i} out of sight");
        }
        f.host.PressKey(Key.Enter);
        Assert.Equal(list.rows.Length - 1, LanguagePanel.ChosenRow());
        // Rows.Length - 1 presses lead from the last row to row 0. This relies on Enter leaving
        // the list open with the ring still on the chosen row.
        for (int i = list.rows.Length - 2; i >= 0; i--) f.host.PressKey(Key.Up);
        Assert.Same(list.rows[0], Ring.target);
        Assert.Equal(0, list.first);
    }

    [Fact]
    public void The_leaderboards_tabs_take_the_ring_and_switch_with_enter()
    {
        using var f = new GameFixture(onGame: false);
        LeaderboardPanel.Show(new LocalLeaderboard(null), BoardScope.Today);
        f.host.StepSeconds(0.5f);
        LeaderboardPanel board = LeaderboardPanel.Instance!;
        List<Button> round = TabRound(f, presses: 10);
        foreach (Button tab in board.tabs) Assert.Contains(tab, round);
        // The board was opened on Today, so ending on AllTime proves that Enter switched the tab
        // and that moving the ring was not enough.
        Ring.Focus(board.tabs[0]);
        f.host.PressKey(Key.Right);
        f.host.PressKey(Key.Right);
        Assert.Same(board.tabs[2], Ring.target);
        f.host.PressKey(Key.Enter);
        Assert.Equal(BoardScope.AllTime, board.Scope);
    }

    [Fact]
    public void On_the_game_screen_tab_goes_round_the_buttons_and_back_to_the_board()
    {
        using var f = new GameFixture();
        f.Settle();
        List<Button> round = new();
        // A null target ends the round, because the keys are then with the board. The limit of 30
        // stops a ring that never lets go, and the Assert.Null below tells that case apart from a
        // finished round.
        for (int i = 0; i < 30; i++)
        {
            f.host.PressKey(Key.Tab);
            if (Ring.target == null) break;
            round.Add(Ring.target);
        }
        Assert.Null(Ring.target);
        Assert.Contains(f.screen.btnPause, round);
        Assert.Contains(f.screen.btnLight, round);

        // Back on the board, Space is the chain's again; with the ring on pause it presses pause.
        var (a, _) = HelperSpendingTests.FindPair(f.game);
        while (f.game.focusX != a.x) f.host.PressKey(f.game.focusX < a.x ? Key.Right : Key.Left);
        while (f.game.focusY != a.y) f.host.PressKey(f.game.focusY < a.y ? Key.Up : Key.Down);
        f.host.PressKey(Key.Space);
        // One link line means that Space started a chain on the focused tile.
        Assert.Single(f.game.linkLines);
        Ring.Focus(f.screen.btnPause);
        f.host.PressKey(Key.Space);
        Assert.True(LoopSteps.Shown(f.Pause()));
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_a_hidden_button_loses_it()
    {
        using var f = new GameFixture(onGame: false);
        f.host.StepSeconds(0.5f);
        f.host.PressKey(Key.Tab);
        Assert.Same(f.manager.menuPanel!.primary, Ring.target);
        f.host.PressScreen(new System.Numerics.Vector2(5, 5));
        f.host.ReleaseScreen(new System.Numerics.Vector2(5, 5));
        Assert.Null(Ring.target);

        f.host.PressKey(Key.Tab);
        Button start = Ring.target!;
        // The button is hidden while it holds the ring, and a frame is stepped before the check
        // that the ring has let go of it.
        start.gameObject.SetActive(false);
        f.host.Step();
        Assert.Null(Ring.target);
        // Enter then does what it always did: nothing is pressed through a ring that went away.
        start.gameObject.SetActive(true);
        f.host.PressKey(Key.Enter);
        Assert.True(LoopSteps.Shown(f.screen));
    }
}

public sealed class FocusRingCoverTests
{
    [Fact]
    public void A_screen_that_comes_over_the_ringed_button_takes_the_ring_away_and_its_own_round_starts_at_its_main_button()
    {
        using var f = new GameFixture();
        f.Settle();
        FocusRing ring = FocusRing.instance!;
        // Enter on the ringed pause button opens the pause screen over it. The button itself stays
        // in the scene, so the ring must leave because it is covered, not because it was hidden.
        ring.Focus(f.screen.btnPause);
        f.host.PressKey(Key.Enter);
        f.host.StepSeconds(0.5f);
        Assert.True(LoopSteps.Shown(f.Pause()));
        Assert.Null(ring.target);
        f.host.PressKey(Key.Tab);
        Assert.Same(f.Pause().primary, ring.target);
    }
}
