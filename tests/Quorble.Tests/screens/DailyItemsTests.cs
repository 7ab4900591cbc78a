using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Rules;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>
/// A daily attempt's own helpers: one hint, one remove and one undo for every player, spent from
/// that set alone; the player's stock is neither spent nor filled by it.
/// </summary>
public sealed class DailyItemsTests
{
    private static readonly DateTime Morning = new(2027, 1, 2, 10, 0, 0);

    private static RewardScriptableObject Items => RewardScriptableObject.instance!;

    private static GameFixture Start(int light, int remove, int undo) => new(onGame: false, localNow: Morning, prepare: () =>
    {
        Prefs.SetInt(RewardScriptableObject.LightTipKey, light);
        Prefs.SetInt(RewardScriptableObject.RemoveTipKey, remove);
        Prefs.SetInt(RewardScriptableObject.UndoTipKey, undo);
    });

    private static (int, int, int) Stock => (Items.tipLightCount, Items.tipRemoveCount, Items.tipUndoCount);

    private static string Shown(Button b) => b.gameObject.Find("count")!.GetComponent<Label>()!.text;

    private static (string, string, string) ShownCounts(GameFixture f) =>
        (Shown(f.screen.btnLight), Shown(f.screen.btnRemove), Shown(f.screen.btnUndo));

    private static void FromMenu(GameFixture f, string button)
    {
        BasePanel? front = KeyBoardListener.FrontPanel();
        if (front != f.manager.menuPanel)
        {
            front?.gameObject.SetActive(false);
            f.manager.menuPanel!.gameObject.SetActive(true);
            f.host.Step();
        }
        f.host.Click("MenuPanel/" + button);
        f.StepUntil(() => f.screen.gameObject.activeSelf, what: "the game screen");
        f.Settle();
    }

    private static int Logged(GameFixture f, MoveKind kind) => f.game.moveLog.moves.Count(m => m.kind == kind);

    /// <summary>The focus to (x, y) by the arrows, or a failure when the board does not follow them.</summary>
    private static void FocusTo(GameFixture f, int x, int y)
    {
        for (int i = 0; i < 40 && (f.game.focusX, f.game.focusY) != (x, y); i++)
            f.host.PressKey(f.game.focusX != x ? (f.game.focusX < x ? Key.Right : Key.Left) : (f.game.focusY < y ? Key.Up : Key.Down));
        Assert.Equal((x, y), (f.game.focusX, f.game.focusY));
    }

    /// <summary>A merge by the keyboard's board focus: a daily plays by keys as a classic game does.</summary>
    private static void MergeByKeys(GameFixture f)
    {
        var (a, b) = HelperSpendingTests.FindPair(f.game);
        int chains = Logged(f, MoveKind.Chain);
        FocusTo(f, a.x, a.y);
        f.host.PressKey(Key.Space);
        FocusTo(f, b.x, b.y);
        f.host.PressKey(Key.Space);
        f.host.PressKey(Key.Enter);
        f.Settle();
        Assert.Equal(chains + 1, Logged(f, MoveKind.Chain));
    }

    /// <summary>A merge (so that a hint lights anew and an undo has a record), then the item by its key.</summary>
    private static void MergeAndUse(GameFixture f, MoveKind item)
    {
        MergeByKeys(f);
        switch (item)
        {
            case MoveKind.Hint:
                f.host.PressKey(Key.L);
                break;
            case MoveKind.Remove:
                f.host.PressKey(Key.R);
                if (f.game.tipStatus != TIPSTATUS.REMOVE) return;
                f.host.TapScreen(Screen.CanvasToScreen(f.Centre(0, 0)));
                break;
            case MoveKind.Undo:
                f.host.PressKey(Key.U);
                break;
        }
        f.Settle();
    }

    [Theory]
    [InlineData(MoveKind.Hint)]
    [InlineData(MoveKind.Remove)]
    [InlineData(MoveKind.Undo)]
    public void Each_item_of_a_daily_works_once_then_is_refused_and_the_stock_stays(MoveKind item)
    {
        using GameFixture f = Start(light: 5, remove: 4, undo: 3);
        FromMenu(f, "btnDaily");
        Assert.True(f.game.dailyNumber > 0);
        Assert.True(f.screen.btnLight.gameObject.activeSelf);
        // No gift, nor its caption: no video adds to the set.
        Assert.False(f.screen.btnTips.gameObject.activeSelf);
        Assert.False(f.screen.labFreeGo.activeSelf);
        Assert.Equal(("1", "1", "1"), ShownCounts(f));

        MergeAndUse(f, item);
        Assert.Equal(1, Logged(f, item));
        Assert.Equal(0, Items.InPlay(item));
        Assert.Equal((5, 4, 3), Stock);
        Button used = item switch { MoveKind.Hint => f.screen.btnLight, MoveKind.Remove => f.screen.btnRemove, _ => f.screen.btnUndo };
        Assert.Equal("0", Shown(used));
        // At 0 it looks as an item at 0 does (undo shows its disabled picture), and its tip does not offer a video.
        if (item == MoveKind.Undo) Assert.Equal(f.screen.undoDisable, f.screen.undoImg.sprite);
        else Assert.Equal(GamePanel.EmptyItemAlpha, used.gameObject.Find("icon")!.alpha);
        Assert.Equal(GamePanel.DailyNoneLeftText, used.tipNote!());

        MergeAndUse(f, item);
        Assert.Equal(1, Logged(f, item));
        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);
        Assert.Equal((5, 4, 3), Stock);
        // The other two are still the daily's one each.
        foreach (MoveKind other in new[] { MoveKind.Hint, MoveKind.Remove, MoveKind.Undo })
            if (other != item) Assert.Equal(1, Items.InPlay(other));
    }

    [Fact]
    public void A_daily_with_all_three_replays_to_its_board_the_next_attempt_has_a_fresh_set_and_the_classic_game_its_stock()
    {
        using GameFixture f = Start(light: 2, remove: 0, undo: 1);
        FromMenu(f, "btnDaily");
        foreach (MoveKind item in new[] { MoveKind.Hint, MoveKind.Remove, MoveKind.Undo }) MergeAndUse(f, item);
        Assert.Equal(("0", "0", "0"), ShownCounts(f));
        Assert.Equal((2, 0, 1), Stock);

        // The log holds the helpers: played again by the rules alone it ends on the same board and score.
        var replay = new MoveReplay();
        Assert.True(replay.Run(f.game.moveLog, out string reason), reason);
        Assert.Equal(f.game.model.levels, replay.board.levels);
        Assert.Equal(f.screen.session.Score, replay.board.score);

        f.EndGame(400);
        f.FinishCountUp();
        f.host.Click("PassPanel/btnGoOn");
        f.StepUntil(() => f.screen.gameObject.activeSelf, what: "the game screen");
        f.Settle();
        Assert.True(f.game.dailyNumber > 0);
        Assert.Equal(("1", "1", "1"), ShownCounts(f));

        // Back to a classic game: the stock as it was, and spent as before.
        FromMenu(f, "btnStart");
        Assert.Equal(0, f.game.dailyNumber);
        Assert.True(f.screen.btnTips.gameObject.activeSelf);
        Assert.True(f.screen.labFreeGo.activeSelf);
        Assert.Equal(("2", "0", "1"), ShownCounts(f));
        MergeAndUse(f, MoveKind.Hint);
        Assert.Equal((1, 0, 1), Stock);
        MergeAndUse(f, MoveKind.Remove);
        Assert.Equal(0, Logged(f, MoveKind.Remove));
    }
}
