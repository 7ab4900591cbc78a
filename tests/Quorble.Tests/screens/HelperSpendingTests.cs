/*
 * Counts how many items the hint, undo and remove helpers use up when they are triggered twice in
 * a row. Game stores the starting counts and lets the board settle; each test then acts through
 * buttons, keys or screen taps and reads what is left from the shared RewardScriptableObject.
 * FindPair supplies a chain to drag, since a merge ends a hint and gives undo something to take
 * back.
 */
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Data;

namespace Quorble.Tests.Screens;

/// <summary>A helper item is spent once for each use it makes, however quickly its button or key is pressed again.</summary>
public sealed class HelperSpendingTests
{
    /// <summary>
    /// Looked up on each access, so a test reads the current instance and not one held from an
    /// earlier fixture.
    /// </summary>
    private static RewardScriptableObject Counters => RewardScriptableObject.instance!;

    private static GameFixture Game(int light = 0, int remove = 0, int undo = 0)
    {
        var f = new GameFixture(prepare: () =>
        {
            Prefs.SetInt(RewardScriptableObject.LightTipKey, light);
            Prefs.SetInt(RewardScriptableObject.RemoveTipKey, remove);
            Prefs.SetInt(RewardScriptableObject.UndoTipKey, undo);
        });
        f.Settle();
        return f;
    }

    /// <summary>Two neighbouring tiles of one level: a chain that can be drawn.</summary>
    internal static ((int x, int y) a, (int x, int y) b) FindPair(Game game)
    {
        // Scans by column, row and direction and returns the first match. TryNeighbour is tested
        // first, so a neighbour off the grid is never used as an index. The board must be full,
        // because an empty cell would be dereferenced here.
        for (int x = 0; x < game.cellSizeX; x++)
            for (int y = 0; y < game.cellSizeY; y++)
                for (int dir = 0; dir < HexGeometry.Directions; dir++)
                    if (game.grid.TryNeighbour(x, y, dir, out int nx, out int ny) &&
                        game.dots![x][y]!.numberLevel == game.dots[nx][ny]!.numberLevel)
                        return ((x, y), (nx, ny));
        throw new InvalidOperationException("no pair on the board");
    }

    private static string CountShown(Button b) => b.gameObject.Find("count")!.GetComponent<Label>()!.text;

    [Theory]
    [InlineData("double click")]
    [InlineData("L twice")]
    public void A_second_hint_while_the_same_tiles_pulse_spends_nothing(string how)
    {
        using GameFixture f = Game(light: 3);
        if (how == "double click") f.host.Tap("GamePanel/btnLight", taps: 2);
        else f.host.TapKeys(false, Key.L, Key.L);
        Assert.Equal(TIPSTATUS.LIGHT, f.game.tipStatus);
        Assert.Equal(2, Counters.tipLightCount);
        Assert.Equal("2", CountShown(f.screen.btnLight));

        // After a merge the highlight is over: the next hint is a new use.
        var (a, b) = FindPair(f.game);
        f.Drag(a, b);
        f.Settle();
        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);
        f.host.PressKey(Key.L);
        Assert.Equal(1, Counters.tipLightCount);
    }

    [Fact]
    public void Undo_and_remove_pressed_twice_quickly_are_spent_once()
    {
        using GameFixture f = Game(remove: 3, undo: 3);
        var (a, b) = FindPair(f.game);
        f.Drag(a, b);
        f.Settle();
        long merged = f.screen.session.Score;
        // Without points from the merge, the zero score after the undo would prove nothing.
        Assert.True(merged > 0);

        f.host.Tap("GamePanel/btnUndo", taps: 2);
        f.Settle();
        Assert.Equal(2, Counters.tipUndoCount);
        Assert.Equal(0, f.screen.session.Score);
        f.host.TapKeys(true, Key.Z, Key.Z); // no record left: nothing more
        Assert.Equal(2, Counters.tipUndoCount);

        f.host.Click("GamePanel/btnRemove");
        Assert.Equal(TIPSTATUS.REMOVE, f.game.tipStatus);
        // The first tap removes the tile and ends the mode, so the second must not spend another
        // item: 3 becomes 2, not 1.
        f.host.TapScreen(ScreenPointOf(f, a), taps: 2);
        f.Settle();
        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);
        Assert.Equal(2, Counters.tipRemoveCount);
    }

    private static System.Numerics.Vector2 ScreenPointOf(GameFixture f, (int x, int y) cell) =>
        Screen.CanvasToScreen(f.Centre(cell.x, cell.y));
}
