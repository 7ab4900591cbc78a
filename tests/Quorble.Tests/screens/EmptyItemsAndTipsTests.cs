/*
 * Checks how helper buttons look and what their tooltips say when the stock is empty, and where
 * the tip lies in a wide window. The tests rest the pointer on a button, let simulated time run
 * past Tooltip.Delay and read the shared Tooltip object. Stock is changed straight on
 * RewardScriptableObject, and a step of the host lets the buttons follow.
 */
using System.Numerics;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>
/// An item at 0 looks used up and its tip says how to get more; the theme, gift and camera buttons
/// name themselves in a tip too.
/// </summary>
public sealed class EmptyItemsAndTipsTests
{
    private static SceneObject Tip => Scene.root.Find("Tooltip")!;

    /// <summary>
    /// Gives null when the tip's text is not active. The pointer is moved to a corner afterwards,
    /// so that the next call begins a new rest.
    /// </summary>
    private static string? TipAfterRest(GameFixture f, string path)
    {
        f.host.MoveScreen(HeadlessHost.Resolve(path).LocalToScreenPoint(Vector2.Zero));
        f.host.StepSeconds(Tooltip.Delay + 0.1f);
        string? text = Tip.Find("text")!.activeSelf ? Tip.Find("text")!.GetComponent<Label>()!.text : null;
        f.host.MoveScreen(new Vector2(2, 2));
        return text;
    }

    [Theory]
    [InlineData("TopPanel/btnTheme", null, "Change the colours")]
    [InlineData("TopPanel/btnRandomReward", null, "Reward video\nWatch a video for 2 or 3 helpers")]
    [InlineData("GamePanel/btnTips", null, "Free gift\nWatch a video for 2 or 3 helpers")]
    [InlineData("GamePanel/btnTips", "de_DE", "Gratis-Geschenk\nEin Video für 2 oder 3 Helfer")]
    [InlineData("GamePanel/btnLight", null, "Hint  L\nNone left: watch a video (gift or camera)")]
    [InlineData("GamePanel/btnUndo", "ja_JP", "元に戻す  Ctrl+Z\n残りなし：動画を見よう（プレゼントかカメラ）")]
    public void Buttons_without_a_key_and_items_at_zero_say_what_they_are_in_a_tip(string path, string? lang, string expected)
    {
        using var f = new GameFixture();
        // A null language keeps the one the fixture starts with; otherwise the switch comes before
        // the pointer rests, so the tip is read in the new language.
        if (lang != null) LanguageChoice.Choose(lang);
        f.Settle();
        Assert.Equal(expected, TipAfterRest(f, path));
    }

    [Fact]
    public void An_item_at_zero_looks_empty_until_it_is_given_more()
    {
        using var f = new GameFixture();
        f.Settle();
        GamePanel s = f.screen;
        RewardScriptableObject counters = RewardScriptableObject.instance!;
        SceneObject lightIcon = s.btnLight.gameObject.Find("icon")!, removeIcon = s.btnRemove.gameObject.Find("icon")!;
        Assert.True(lightIcon.alpha < 0.5f);
        Assert.True(removeIcon.alpha < 0.5f);

        // A merge leaves a record to undo, but with no undo left the button still looks unusable.
        var (a, b) = HelperSpendingTests.FindPair(f.game);
        f.Drag(a, b);
        f.Settle();
        Assert.NotNull(f.game.model.undo.list);
        Assert.Equal(s.undoDisable, s.undoImg.sprite);

        // Only undo and hint are filled. Remove stays at 0 as the control: its icon must remain
        // faint while the other two recover.
        counters.tipUndoCount = 2;
        counters.tipLightCount = 1;
        f.host.Step();
        Assert.Equal(s.undoEnable, s.undoImg.sprite);
        Assert.Equal(1f, lightIcon.alpha);
        Assert.True(removeIcon.alpha < 0.5f);
        // With one hint in stock the tip is down to name and key, without the second line about
        // watching a video.
        Assert.Equal("Hint  L", TipAfterRest(f, "GamePanel/btnLight"));

        // A theme painted later keeps the empty look.
        f.host.Click("TopPanel/btnTheme");
        f.host.Step();
        Assert.True(removeIcon.alpha < 0.5f);
        Assert.Equal(s.undoEnable, s.undoImg.sprite);
    }

    /// <summary>The rectangle an object covers on the screen, in pixels.</summary>
    private static (float x0, float y0, float x1, float y1) ScreenRect(SceneObject o)
    {
        // The corners are taken half a size either side of the local origin, so a 100 by 40 object
        // gives (-50, -20) and (50, 20). Min and max then order them, whichever way the screen's
        // axes run.
        Vector2 a = o.LocalToScreenPoint(-o.size / 2), b = o.LocalToScreenPoint(o.size / 2);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    [Theory]
    [InlineData("GamePanel/btnTips")]
    [InlineData("GamePanel/btnRemove")]
    [InlineData("TopPanel/btnRandomReward")]
    public void On_a_wide_window_a_tip_in_the_side_column_covers_no_other_button(string path)
    {
        using var f = new GameFixture();
        // The window is resized before settling, so the layout is the wide one when the button's
        // position is resolved.
        f.host.Resize(1280, 720);
        f.Settle();
        f.host.MoveScreen(HeadlessHost.Resolve(path).LocalToScreenPoint(Vector2.Zero));
        f.host.StepSeconds(Tooltip.Delay + 0.1f);
        SceneObject box = Tip.Find("box")!;
        Assert.True(box.activeSelf);
        var tip = ScreenRect(box);
        // The hovered button is in the list too, so a tip may not cover even its own button.
        foreach (string other in new[] { "GamePanel/btnLight", "GamePanel/btnRemove", "GamePanel/btnUndo", "GamePanel/btnTips", "TopPanel/btnTheme", "TopPanel/btnRandomReward" })
        {
            var r = ScreenRect(HeadlessHost.Resolve(other));
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so touching edges pass: a tip ending at x = 100 does not cover a button starting at
            // 100.
            bool overlaps = tip.x0 < r.x1 && r.x0 < tip.x1 && tip.y0 < r.y1 && r.y0 < tip.y1;
            Assert.False(overlaps, $"the tip of {path} covers {other}");
        }
    }
}
