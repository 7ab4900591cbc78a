/*
 * Resizes a headless window and checks that the board, bars, captions, veils and snow land where
 * they should in each shape. Most tests follow one path: build a GameFixture, call Resize, run at
 * least one Step so that the new layout is in place, then measure. RectOnScreen turns scene
 * objects into window-pixel rectangles for the containment and overlap checks, and Placement turns
 * a whole layout into one string for comparing before and after.
 */
using Quorble.Tests.Puzzle;
using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>
/// A window wider than tall: the board grows to the window's height with the bars as columns beside
/// it, the switch happens live, and every veil and backdrop reaches the window's edges.
/// </summary>
public class LandscapeTests
{
    /// <summary>
    /// Goes through the board's own transform, so the point is right only for the layout of the
    /// moment. Ask again after each resize instead of keeping the result.
    /// </summary>
    private static Vector2 ScreenOf(GameFixture f, int x, int y) => f.game.gameObject.LocalToScreenPoint(f.Centre(x, y));

    /// <summary>Every tile at level 1, settled, so any straight line of cells is a chain.</summary>
    private static GameFixture EvenBoard()
    {
        var f = new GameFixture();
        f.Settle();
        for (int x = 0; x < f.game.cellSizeX; x++)
            for (int y = 0; y < f.game.cellSizeY; y++)
                f.game.LayLevel(x, y, 1);
        return f;
    }

    [Fact]
    public void A_chain_being_drawn_survives_the_window_turning_landscape_and_back_and_merges_where_it_ends()
    {
        using GameFixture f = EvenBoard();
        f.host.PressScreen(ScreenOf(f, 0, 0));
        f.host.MoveScreen(ScreenOf(f, 0, 1));
        // linkLines holds one entry for each tile in the chain, so its count is the chain's
        // length. The button stays down from the press above until the release at the end.
        Assert.Equal(2, f.game.linkLines.Count);

        f.host.Resize(1280, 720);
        f.host.Step(); // the board moves under a pointer that stays put: the chain stays as it is
        Assert.Equal(2, f.game.linkLines.Count);
        f.host.MoveScreen(ScreenOf(f, 0, 1)); // the pointer follows its tile to where the board now is
        Assert.True(f.game.gameObject.scale.X > 1.4f, $"board scale {f.game.gameObject.scale.X}");
        Assert.Equal(2, f.game.linkLines.Count);
        f.host.MoveScreen(ScreenOf(f, 0, 2));
        Assert.Equal(3, f.game.linkLines.Count);
        // The chain must still begin with the very same tile object, which shows that the resizes
        // did not rebuild the board or restart the chain.
        Assert.Same(f.game.dots![0][0], f.game.ChainDot(0));

        f.host.Resize(540, 960);
        f.host.Step();
        f.host.MoveScreen(ScreenOf(f, 0, 3));
        Assert.Equal(1f, f.game.gameObject.scale.X);
        Assert.Equal(4, f.game.linkLines.Count);
        // Fetched before the release, so the level check below proves that this object took the
        // merge and not a tile that fell into the cell later.
        Dot end = f.game.dots![0][3]!;
        f.host.ReleaseScreen(ScreenOf(f, 0, 3));
        f.Settle();

        // Four tiles of 4 make 16, on the last tile; the score took their sum.
        Assert.Equal(3, end.numberLevel);
        Assert.Equal(16, f.screen.session.Score);
    }

    [Theory]
    [InlineData(1280, 720, 1.4f)]
    [InlineData(1920, 1080, 1.4f)]
    [InlineData(1024, 768, 1.4f)]
    // Nearly square: the columns take their room first, the board still grows.
    [InlineData(1500, 1300, 1.15f)]
    public void On_a_landscape_window_tiles_are_larger_and_every_button_sits_in_the_window_beside_the_board(int w, int h, float gain)
    {
        using var f = new GameFixture();
        float columnTile = TileWidthOnScreen(f); // the canvas at 720x1280 is the phone's layout, one pixel a unit
        f.host.Resize(w, h);
        f.host.Step();
        // The size a tile would have if the portrait canvas were merely fitted into the window. At
        // 1280x720 the factor is min(1.78, 0.5625) = 0.5625, so a gain of 1.4 asks for at least
        // 0.7875 of the portrait width. The 0.01 below allows for float rounding.
        float letterboxed = columnTile * MathF.Min(w / 720f, h / 1280f);
        Assert.True(TileWidthOnScreen(f) >= gain * letterboxed - 0.01f, $"a tile is {TileWidthOnScreen(f)} px, the column's {letterboxed}");

        (Vector2 lo, Vector2 hi) board = RectOnScreen(f.game.gameObject);
        Assert.InRange(board.lo.Y, 0, h);
        Assert.InRange(board.hi.Y, 0, h);
        foreach (string path in new[]
                 {
                     "GamePanel/btnPause", "GamePanel/btnLight", "GamePanel/btnRemove", "GamePanel/btnUndo", "GamePanel/btnTips",
                     "TopPanel/btnTheme", "TopPanel/btnRandomReward", "GamePanel/labNow", "GamePanel/costTimeGo",
                 })
        {
            SceneObject o = HeadlessHost.Resolve(path);
            (Vector2 lo, Vector2 hi) r = RectOnScreen(o);
            Assert.True(r.lo.X >= 0 && r.lo.Y >= 0 && r.hi.X <= w && r.hi.Y <= h, $"{path} at {r} leaves the {w}x{h} window");
            // Two rectangles overlap only when they cross on both axes. The comparisons are
            // strict, so edges that just touch are allowed.
            bool overlaps = r.lo.X < board.hi.X && r.hi.X > board.lo.X && r.lo.Y < board.hi.Y && r.hi.Y > board.lo.Y;
            Assert.False(overlaps, $"{path} at {r} overlaps the board at {board}");
        }
        // Pressable where they are drawn.
        f.host.Click("GamePanel/btnPause");
        Assert.True(f.manager.pausePanel!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(760, 640, "ru_RU")]
    [InlineData(1500, 640, "de_DE")]
    [InlineData(540, 960, "ru_RU")]
    [InlineData(360, 640, "ru_RU")]
    public void Remove_modes_cancel_and_hint_stay_in_the_window_clear_of_the_board_and_the_gift(int w, int h, string lang)
    {
        using var f = new GameFixture(prepare: () =>
        {
            Locale.overrideCode = lang;
            // Gives the remove button an item to use, so that the click below enters remove mode
            // and brings up cancel and the hint.
            Prefs.SetInt(Quorble.Data.RewardScriptableObject.RemoveTipKey, 1);
        });
        f.host.Resize(w, h);
        f.host.Step();
        f.Settle();
        f.host.Click("GamePanel/btnRemove");
        Assert.True(f.screen.cancelGo.activeInHierarchy);

        (Vector2 lo, Vector2 hi) board = RectOnScreen(f.game.gameObject);
        (Vector2 lo, Vector2 hi) gift = RectOnScreen(HeadlessHost.Resolve("GamePanel/labFree"));
        foreach (SceneObject o in new[] { f.screen.btnCancel.gameObject, f.screen.labRemoveTip.gameObject })
        {
            (Vector2 lo, Vector2 hi) r = RectOnScreen(o);
            Assert.True(r.lo.X >= 0 && r.lo.Y >= 0 && r.hi.X <= w && r.hi.Y <= h, $"{o.name} at {r} leaves the {w}x{h} window");
            foreach ((string what, (Vector2 lo, Vector2 hi) other) in new[] { ("the board", board), ("the gift's caption", gift) })
            {
                bool overlaps = r.lo.X < other.hi.X && r.hi.X > other.lo.X && r.lo.Y < other.hi.Y && r.hi.Y > other.lo.Y;
                Assert.False(overlaps, $"{o.name} at {r} overlaps {what} at {other}");
            }
        }
        // A side column is narrow: the hint goes on two lines there rather than shrinking to a speck.
        Assert.Equal(Screen.landscape, f.screen.labRemoveTip.text.Contains('\n'));
        // The line break may only take the place of a space. Turning it back has to give the
        // localized text with no word lost or cut.
        Assert.Equal(Quorble.Content.Localization.getLocalString("labRemoveTip", ""), f.screen.labRemoveTip.text.Replace('\n', ' '));
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_guide_caption_has_its_own_room_clear_of_the_clock_and_pause(int w, int h)
    {
        using var f = new GameFixture();
        f.host.Resize(w, h);
        f.host.Step();
        (Vector2 lo, Vector2 hi) caption = RectOnScreen(f.screen.txtGuide.gameObject);
        foreach (SceneObject o in new[] { f.screen.costTimeGo, f.screen.btnPause.gameObject })
        {
            (Vector2 lo, Vector2 hi) r = RectOnScreen(o);
            bool overlaps = r.lo.X < caption.hi.X && r.hi.X > caption.lo.X && r.lo.Y < caption.hi.Y && r.hi.Y > caption.lo.Y;
            Assert.False(overlaps, $"{o.name} at {r} lies under the caption at {caption}");
        }
    }

    [Fact]
    public void Back_on_a_portrait_window_the_bars_stand_exactly_where_they_were()
    {
        using var f = new GameFixture();
        f.host.Step();
        string before = Placement(f);
        f.host.Resize(1920, 1080);
        f.host.Step();
        // Makes sure the landscape layout really moved something; otherwise the return to the
        // first placement would pass without testing anything.
        Assert.NotEqual(before, Placement(f));
        f.host.Resize(720, 1280);
        f.host.Step();
        Assert.Equal(before, Placement(f));
    }

    [Fact]
    public void The_guide_hand_points_at_its_tile_on_a_landscape_board()
    {
        using var f = new GameFixture(guideStep: 0);
        f.host.Resize(1280, 720);
        f.host.StepSeconds(1.5f);
        SceneObject hand = f.screen.guideHand;
        Assert.True(hand.activeInHierarchy);
        // The hand's fingertip sits on a tile of the guide's chain: the hand's offset, grown with the board.
        Vector2 tip = hand.anchoredPosition - new Vector2(18, -34) * f.game.gameObject.scale.X;
        Vector2 local = f.game.gameObject.WorldToLocal(tip);
        Assert.True(f.game.grid.TryCellAt(local, out _, out _), $"the hand points at {local}, off the board");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 720)]
    [InlineData(720, 1600)]
    [InlineData(1024, 768)]
    public void Veils_cover_the_whole_window_at_any_shape(int w, int h)
    {
        using var f = new GameFixture();
        f.host.Resize(w, h);
        f.host.Step();
        f.host.Click("GamePanel/btnPause");
        f.host.StepSeconds(0.5f);
        // The four points lie just inside the window's corners, where a veil sized for another
        // shape would fall short first. The topmost hit must be the veil itself, not something
        // that shows past it.
        foreach (Vector2 corner in new[] { new Vector2(1, 1), new Vector2(w - 2, 1), new Vector2(1, h - 2), new Vector2(w - 2, h - 2) })
        {
            SceneObject? hit = UiRaycaster.HitAt(corner);
            Assert.True(hit != null && HeadlessHost.PathOf(hit) == "PausePanel/veil", $"at {corner}: {(hit == null ? "nothing" : HeadlessHost.PathOf(hit))}");
        }

        SceneObject bkg = HeadlessHost.Resolve("BkgPanel/bkg");
        // Both widths are in canvas units, so the window's pixel scale does not enter into it.
        Assert.True(bkg.size.X >= Screen.extent.X, $"the backdrop is {bkg.size.X} wide in a window {Screen.extent.X} wide");
    }

    [Fact]
    public void Snow_falls_out_to_the_edges_of_a_very_wide_window()
    {
        using var f = new GameFixture();
        f.manager.bkgPanel!.SelectTheme(ThemeSeason.ChristmasTheme);
        f.host.Resize(2560, 720); // 4550 canvas units across; the field itself is 2160
        f.host.StepSeconds(0.5f);
        Snowfall snow = Scene.FindObjectOfType<Snowfall>()!;
        Assert.True(snow.gameObject.activeInHierarchy);
        float half = Screen.extent.X / 2, widest = 0;
        foreach (SceneObject flake in snow.gameObject.children)
            widest = MathF.Max(widest, MathF.Abs(flake.anchoredPosition.X));
        // Half the window is about 2275 units, so the farthest flake must lie between roughly 2050
        // and 2500. Snow kept to the 2160 field would reach only about 1080 and fail. The upper
        // bound catches flakes spread far outside the view.
        Assert.InRange(widest, half * 0.9f, half * 1.1f);
    }

    private static float TileWidthOnScreen(GameFixture f)
    {
        SceneObject tile = f.game.dots![0][0]!.gameObject;
        return RectOnScreen(tile).hi.X - RectOnScreen(tile).lo.X;
    }

    /// <summary>
    /// Maps two opposite corners, taking the object's origin as its centre, and sorts them per
    /// axis, because a local axis may run against the screen's and swap low and high. Two corners
    /// are enough only while the object is not rotated.
    /// </summary>
    private static (Vector2 lo, Vector2 hi) RectOnScreen(SceneObject o)
    {
        Vector2 a = o.LocalToScreenPoint(-o.size / 2), b = o.LocalToScreenPoint(o.size / 2);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Writes position, size and scale of each listed object in a fixed order. Comparing the
    /// strings allows no tolerance, and a failed test shows which object moved. A bar element left
    /// out of the list is not checked by the round trip.
    /// </summary>
    private static string Placement(GameFixture f)
    {
        var parts = new List<string>();
        foreach (SceneObject o in new[]
                 {
                     f.game.gameObject, f.screen.topRect, f.screen.bottomRect, f.screen.costTimeGo, f.screen.labNow.gameObject,
                     f.screen.txtGuide.gameObject, f.screen.btnPause.gameObject, f.screen.lightGo, f.screen.removeGo, f.screen.undoGo,
                     f.screen.btnTips.gameObject, f.screen.labFreeGo, f.screen.cancelGo, f.screen.guideHand,
                     HeadlessHost.Resolve("TopPanel/themeParent"), HeadlessHost.Resolve("TopPanel/videoParent"),
                 })
            parts.Add($"{o.name}:{o.anchoredPosition}/{o.size}/{o.scale}");
        return string.Join(" ", parts);
    }
}
