/*
 * Drives the game headlessly through its pointer and keyboard input and checks two aids: the tip
 * that appears over a resting pointer, and the controls card opened by key. A test builds its own
 * GameFixture, moves the pointer or presses a key, then steps simulated time, because tip and card
 * change only as the host runs. The results are read back from the scene tree by object name, so
 * renaming a scene object breaks these tests.
 */
using System.Numerics;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>A button with a key names it in a tip after a moment's rest; F1 or "?" shows the controls card.</summary>
public sealed class TooltipAndControlsTests
{
    /// <summary>
    /// Looked up afresh on each use, since each test case builds its own game and a stored object
    /// would belong to an earlier scene.
    /// </summary>
    private static SceneObject Tip => Scene.root.Find("Tooltip")!;
    private static Label TipText => Tip.Find("text")!.GetComponent<Label>()!;

    /// <summary>
    /// Aims at the origin of the button's local space, converted to screen coordinates, so it
    /// follows the layout after a resize.
    /// </summary>
    private static void Hover(GameFixture f, string path) => f.host.MoveScreen(HeadlessHost.Resolve(path).LocalToScreenPoint(Vector2.Zero));

    [Theory]
    [InlineData("GamePanel/btnLight", null, "Hint  L")]
    [InlineData("GamePanel/btnUndo", null, "Undo  Ctrl+Z")]
    [InlineData("GamePanel/btnPause", null, "Pause  Esc")]
    [InlineData("GamePanel/btnLight", "de_DE", "Tipp  L")]
    [InlineData("GamePanel/btnUndo", "ja_JP", "元に戻す  Ctrl+Z")]
    [InlineData("GamePanel/btnPause", "ru_RU", "Пауза  Esc")]
    public void A_button_with_a_key_shows_its_name_and_key_after_a_short_rest(string path, string? lang, string expected)
    {
        // Items in hand: the tip is the name and key alone (at 0 it adds how to get more).
        using var f = new GameFixture(prepare: () =>
        {
            Prefs.SetInt(RewardScriptableObject.LightTipKey, 1);
            Prefs.SetInt(RewardScriptableObject.UndoTipKey, 1);
        });
        // A null keeps the language the fixture starts with, whose expected texts are English.
        if (lang != null) LanguageChoice.Choose(lang);
        f.Settle();
        Hover(f, path);
        // Half the delay must show nothing; the full delay stepped next brings the rest to 1.5
        // times Delay, clear of the threshold.
        f.host.StepSeconds(Tooltip.Delay * 0.5f);
        Assert.False(Tip.Find("text")!.activeSelf);
        f.host.StepSeconds(Tooltip.Delay);
        Assert.True(Tip.Find("text")!.activeSelf);
        Assert.Equal(expected, TipText.text);

        // Away from the button, or pressing it, the tip goes.
        f.host.MoveScreen(new Vector2(2, 2));
        Assert.False(Tip.Find("text")!.activeSelf);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_tip_stays_inside_the_window_and_off_its_button(int w, int h)
    {
        using var f = new GameFixture();
        f.host.Resize(w, h);
        f.Settle();
        foreach (string path in new[] { "GamePanel/btnPause", "GamePanel/btnLight", "GamePanel/btnUndo" })
        {
            Hover(f, path);
            f.host.StepSeconds(Tooltip.Delay + 0.1f);
            SceneObject box = Tip.Find("box")!;
            Assert.True(box.activeSelf, path);
            Vector2 lo = box.LocalToScreenPoint(-box.size / 2), hi = box.LocalToScreenPoint(box.size / 2);
            // Sorted per axis, because the conversion to the screen may flip an axis and swap the
            // two corners.
            float x0 = MathF.Min(lo.X, hi.X), x1 = MathF.Max(lo.X, hi.X), y0 = MathF.Min(lo.Y, hi.Y), y1 = MathF.Max(lo.Y, hi.Y);
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= w && y1 <= h, $"{path}: the tip at ({x0},{y0})-({x1},{y1}) leaves the window");
            // The pointer still reaches the button: the tip covers none of it.
            Assert.Same(HeadlessHost.Resolve(path).GetComponent<Button>(), Button.underPointer);
            // Leaves the button, so the next one is hovered from a fresh start.
            f.host.MoveScreen(new Vector2(2, 2));
        }
    }

    /// <summary>
    /// Escape also pauses the game and F1 also opens the card, so these cases show that an open
    /// card takes the key for itself.
    /// </summary>
    [Theory]
    [InlineData(Key.F1, Key.Escape)]
    [InlineData(Key.Help, Key.Enter)]
    [InlineData(Key.F1, Key.F1)]
    public void The_controls_card_opens_over_the_game_and_closes_without_pausing_it(Key open, Key close)
    {
        using var f = new GameFixture();
        f.Settle();
        ControlsPanel card = f.manager.controlsPanel!;
        f.host.PressKey(open);
        f.host.StepSeconds(0.4f);
        Assert.True(card.gameObject.activeSelf);
        Assert.Equal("Controls", card.gameObject.Find("labControls")!.GetComponent<Label>()!.text);

        f.host.PressKey(close);
        f.host.StepSeconds(0.4f);
        Assert.False(card.gameObject.activeSelf);
        // Had Escape reached the game as well, the pause panel would be showing here.
        Assert.False(f.manager.pausePanel!.gameObject.activeSelf);
        Assert.True(f.screen.gameObject.activeSelf);
    }

    [Fact]
    public void The_controls_card_speaks_the_players_language()
    {
        using var f = new GameFixture();
        // Chosen before the card is opened, so its labels must come up in German.
        LanguageChoice.Choose("de_DE");
        f.host.PressKey(Key.F1);
        f.host.StepSeconds(0.4f);
        SceneObject card = f.manager.controlsPanel!.gameObject;
        Assert.Equal("Steuerung", card.Find("labControls")!.GetComponent<Label>()!.text);
        Assert.Equal("Kette ziehen", card.Find("ctlChain")!.GetComponent<Label>()!.text);
        Assert.Equal("Ziehen", card.Find("ctlDrag")!.GetComponent<Label>()!.text);
    }
}
