/*
 * Builds chains on a known column of tiles by drag, by clicks and by keys, and checks the links,
 * the preview, the score and the recorded move. Fixture stores the setting before the game is
 * built, lets the opening fill settle and then lays the column. A chain made by clicks or keys
 * stands between inputs until it is finished, shortened, replaced or dropped, and the tests look
 * at it in that state before going on. The last tests cover odd stored values and the switch in
 * the settings panel.
 */
using System.Numerics;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Tests.Puzzle;

namespace Quorble.Tests.Screens;

/// <summary>
/// Chains built by clicks (the "Chain by clicks" setting) and by the keyboard's board focus: the
/// same rule, the same preview and the same recorded move as a drag.
/// </summary>
public sealed class ClickAndKeyChainTests
{
    // Column 0 from the bottom: 2, 2, 4, 8 — a legal chain that adds up to 16.
    private static readonly (int x, int y)[] Column = [(0, 0), (0, 1), (0, 2), (0, 3)];

    private static GameFixture Fixture(bool clicks)
    {
        // The preference is written in prepare, so it is in place before the game exists.
        var f = new GameFixture(prepare: () => Prefs.SetInt(Game.ChainByClicksKey, clicks ? 1 : 0));
        // The opening fill must be over before the levels are laid and the cells clicked, as the
        // board takes no input while it is locked.
        f.Settle();
        LayColumn(f.game);
        return f;
    }

    private static void LayColumn(Game game)
    {
        int[] levels = [0, 0, 1, 2];
        for (int i = 0; i < levels.Length; i++) game.LayLevel(Column[i].x, Column[i].y, levels[i]);
        // The cells beside the column hold levels that join none of it.
        for (int y = 0; y < 4; y++) game.LayLevel(1, y, 6 + (y & 1));
    }

    /// <summary>
    /// TapScreen takes screen coordinates, while the fixture gives cell centres on the canvas, so
    /// the point is converted first.
    /// </summary>
    private static void ClickCell(GameFixture f, (int x, int y) c) => f.host.TapScreen(Screen.CanvasToScreen(f.Centre(c.x, c.y)));

    /// <summary>
    /// A hidden preview reads as an empty string, so one comparison covers both its text and
    /// whether it is shown.
    /// </summary>
    private static string Preview(Game game) =>
        game.chainPreview!.gameObject.activeSelf ? game.chainPreview.gameObject.Find("value")!.GetComponent<Label>()!.text : "";

    /// <summary>Moves the focus to (x, y) by the arrow keys only: along the row, then up or down.</summary>
    internal static void FocusTo(GameFixture f, int x, int y)
    {
        while (f.game.focusX != x) f.host.PressKey(f.game.focusX < x ? Key.Right : Key.Left);
        while (f.game.focusY != y) f.host.PressKey(f.game.focusY < y ? Key.Up : Key.Down);
    }

    private static Cell[] LastMoveCells(Game game)
    {
        // A move holds only a start and a count into the cell list that all moves of the log
        // share. At least one move must have been recorded.
        Move m = game.moveLog.moves[^1];
        Assert.Equal(MoveKind.Chain, m.kind);
        return game.moveLog.cells.GetRange(m.firstCell, m.cellCount).ToArray();
    }

    [Theory]
    [InlineData("drag", false)]
    [InlineData("drag", true)]
    [InlineData("clicks", true)]
    [InlineData("keys", false)]
    public void Every_way_of_building_shows_the_same_result_first_and_records_the_same_move(string how, bool clickSetting)
    {
        using var f = Fixture(clickSetting);
        // This switch builds the chain but does not finish it, so the asserts below see the
        // preview before anything is scored. The second switch finishes it in the way that belongs
        // to each input.
        switch (how)
        {
            case "drag":
                f.host.PressCanvas(f.Centre(0, 0));
                for (int i = 1; i < Column.Length; i++) f.host.MoveCanvas(f.Centre(Column[i].x, Column[i].y));
                break;
            case "clicks":
                foreach (var c in Column) ClickCell(f, c);
                break;
            case "keys":
                FocusTo(f, 0, 0);
                f.host.PressKey(Key.Space);
                for (int i = 1; i < Column.Length; i++)
                {
                    // W moves the focus up one row and Space adds the focused tile, just as Space
                    // began the chain at (0, 0).
                    f.host.PressKey(Key.W);
                    f.host.PressKey(Key.Space);
                }
                break;
        }
        Assert.Equal(4, f.game.linkLines.Count);
        // The preview shows the sum 2 + 2 + 4 + 8 = 16 while the score is still 0.
        Assert.Equal("16", Preview(f.game));
        Assert.Equal(0, f.screen.session.Score);

        switch (how)
        {
            case "drag": f.host.ReleaseCanvas(f.Centre(0, 3)); break;
            // A second click on the last tile of a chain is what finishes it.
            case "clicks": ClickCell(f, (0, 3)); break;
            case "keys": f.host.PressKey(Key.Enter); break;
        }
        f.Settle();
        Assert.Empty(f.game.linkLines);
        Assert.Equal("", Preview(f.game));
        Assert.Equal(16, f.screen.session.Score);
        // The record keeps the cells in the order they were joined, whichever input built the
        // chain.
        Assert.Equal(Column.Select(c => new Cell(c.x, c.y)).ToArray(), LastMoveCells(f.game));
    }

    [Fact]
    public void Clicks_shorten_the_chain_to_an_earlier_tile_and_start_afresh_on_a_tile_that_cannot_join()
    {
        using var f = Fixture(clicks: true);
        foreach (var c in Column) ClickCell(f, c);
        // This is the second tile of the chain, so the two after it fall away and 2 + 2 = 4
        // remains.
        ClickCell(f, (0, 1));
        Assert.Equal(2, f.game.linkLines.Count);
        Assert.Equal("4", Preview(f.game));
        Assert.Equal(1, f.game.model.maxLinkLv); // the next tile may again be a 2 or a 4

        // The 4 can join again only because the chain's highest level went down together with its
        // length.
        ClickCell(f, (0, 2));
        Assert.Equal(3, f.game.linkLines.Count);

        // A tile beside the chain that cannot join starts a new chain of its own.
        ClickCell(f, (1, 0));
        Assert.Single(f.game.linkLines);
        // The new chain begins with the clicked tile and keeps nothing of the old one.
        Assert.Same(f.game.dots![1][0], f.game.ChainDot(0));

        // The last tile clicked again with one tile only lets it go: nothing merges.
        ClickCell(f, (1, 0));
        f.Settle();
        Assert.Empty(f.game.linkLines);
        Assert.Equal(0, f.screen.session.Score);
    }

    [Fact]
    public void Without_the_setting_a_click_on_a_tile_leaves_no_chain_behind()
    {
        // Each click is a full press and release on one cell, so it makes a chain of one that ends
        // with the release.
        using var f = Fixture(clicks: false);
        ClickCell(f, (0, 0));
        ClickCell(f, (0, 1));
        Assert.Empty(f.game.linkLines);
        Assert.False(f.game.chainStands);
    }

    [Fact]
    public void With_the_setting_a_press_that_moves_is_a_drag_and_replaces_a_clicked_chain()
    {
        using var f = Fixture(clicks: true);
        ClickCell(f, (0, 0));
        ClickCell(f, (0, 1));
        Assert.Equal(2, f.game.linkLines.Count);

        // A press on the clicked chain's end that then moves away draws anew from there.
        f.host.PressCanvas(f.Centre(0, 1));
        f.host.MoveCanvas(f.Centre(0, 0));
        Assert.Equal(2, f.game.linkLines.Count);
        // The drawn chain runs the other way, from (0, 1) to (0, 0), which shows that it replaced
        // the clicked one and did not extend it.
        Assert.Same(f.game.dots![0][1], f.game.ChainDot(0));
        f.host.ReleaseCanvas(f.Centre(0, 0));
        f.Settle();
        Assert.Equal(4, f.screen.session.Score);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("right click")]
    [InlineData("remove")]
    [InlineData("undo")]
    public void A_standing_chain_goes_whole_when_dropped_or_when_an_item_changes_the_board(string how)
    {
        using var f = Fixture(clicks: true);
        RewardScriptableObject counters = RewardScriptableObject.instance!;
        counters.tipRemoveCount = 3;
        counters.tipUndoCount = 3;
        // The counters were set directly, so the screen is told to refresh before the keys use the
        // items.
        f.screen.UpdateTipStatus1();
        if (how == "undo")
        {
            // Something to take back first.
            f.Drag((0, 0), (0, 1));
            f.Settle();
            // The merge has changed the column, so it is laid again for the clicks that follow.
            LayColumn(f.game);
        }
        ClickCell(f, (0, 0));
        ClickCell(f, (0, 1));
        Assert.Equal(2, f.game.linkLines.Count);
        switch (how)
        {
            case "escape": f.host.PressKey(Key.Escape); break;
            case "right click": f.host.RightClick(); break;
            case "remove": f.host.PressKey(Key.R); break;
            case "undo": f.host.PressKey(Key.U); break;
        }
        Assert.Empty(f.game.linkLines);
        Assert.False(f.game.chainStands);
        // Escape is used up by dropping the chain and must not open the pause panel as well.
        Assert.False(LoopSteps.Shown(f.Pause()));

        // The next clicks build afresh.
        if (how == "remove") f.host.PressKey(Key.Escape);
        f.Settle();
        LayColumn(f.game);
        ClickCell(f, (0, 0));
        Assert.Single(f.game.linkLines);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_setting_other_than_one_is_off(int stored)
    {
        using var f = Fixture(clicks: false);
        // Only 1 means on, so a test for any non-zero value would wrongly accept these.
        Prefs.SetInt(Game.ChainByClicksKey, stored);
        ClickCell(f, (0, 0));
        Assert.Empty(f.game.linkLines);
    }

    [Fact]
    public void A_setting_stored_as_text_is_off_and_the_game_plays_on()
    {
        using var f = Fixture(clicks: false);
        // The key normally holds a number. Text under it must read as off without an error, and a
        // plain drag must still score 2 + 2 = 4.
        Prefs.SetString(Game.ChainByClicksKey, "\u0000yes\uFFFD");
        ClickCell(f, (0, 0));
        Assert.Empty(f.game.linkLines);
        f.Drag((0, 0), (0, 1));
        f.Settle();
        Assert.Equal(4, f.screen.session.Score);
    }

    [Fact]
    public void The_settings_switch_keeps_the_plain_preference_and_shows_its_state()
    {
        using var f = new GameFixture(onGame: false);
        f.manager.settingPanel!.gameObject.SetActive(true);
        f.host.StepSeconds(0.5f);
        Assert.False(Game.ChainByClicks);
        // Each button stands for the current state: clicksOff shows while the setting is off, and
        // clicking it turns the setting on.
        f.host.Click("SettingPanel/clicksOff");
        // The fallback is the opposite of the expected value, here and in the last assert, so a
        // key that was never written would fail the test.
        Assert.Equal(1, Prefs.GetInt(Game.ChainByClicksKey, 0));
        Assert.True(f.Settings().btnClicksOn.gameObject.activeSelf);
        Assert.False(f.Settings().btnClicksOff.gameObject.activeSelf);
        f.host.Click("SettingPanel/clicksOn");
        Assert.Equal(0, Prefs.GetInt(Game.ChainByClicksKey, 1));
    }
}
