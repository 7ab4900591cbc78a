using System.Numerics;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>The text and interface scale: the settings row, the keys, what a stored value may hold, and the settings card that scrolls.</summary>
public sealed class InterfaceScaleTests
{
    private static Label Value(GameFixture f) => f.Settings().labTextSizeValue;

    [Fact]
    public void The_text_size_row_steps_through_every_scale_at_once_and_the_next_start_keeps_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quorble-scale-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new GameFixture(onGame: false, dataDir: dir))
            {
                f.host.Click("MenuPanel/btnSetting");
                f.host.StepSeconds(0.5f);
                Assert.Equal("100%", Value(f).text);
                float wide = Screen.extent.Y;
                foreach (int expected in new[] { 125, 150, 175, 200, 75, 100, 125 })
                {
                    // Near the top, in sight however small the window.
                    f.host.Click("SettingPanel/btnTextSize");
                    f.host.Step();
                    Assert.Equal(expected, Screen.scalePercent);
                    Assert.Equal(wide * 100f / expected, Screen.extent.Y, 1);
                    Assert.Equal($"{expected}%", Value(f).text);
                    Assert.Equal(expected, Prefs.GetInt(InterfaceScale.PrefKey));
                }
                // The settings stay in front and whole while they reflow under the pointer.
                Assert.True(f.Settings().gameObject.activeSelf);
            }
            using (var again = new GameFixture(onGame: false, dataDir: dir))
                Assert.Equal(125, Screen.scalePercent);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Control_plus_minus_and_zero_change_the_scale_from_any_screen_and_stop_at_the_ends()
    {
        using var f = new GameFixture();
        f.Settle();
        var steps = new (Key key, bool ctrl, int expected)[]
        {
            (Key.Plus, true, 125), (Key.Plus, false, 125), (Key.Minus, true, 100), (Key.Minus, true, 75), (Key.Minus, true, 75),
            (Key.Zero, true, 100), (Key.Plus, true, 125), (Key.Plus, true, 150), (Key.Plus, true, 175), (Key.Plus, true, 200),
            (Key.Plus, true, 200), (Key.Zero, true, 100),
        };
        foreach (var (key, ctrl, expected) in steps)
        {
            f.host.PressKey(key, ctrl: ctrl);
            f.host.Step();
            Assert.Equal(expected, Screen.scalePercent);
        }
        f.host.PressKey(Key.Plus, ctrl: true);
        f.host.Step();
        Assert.Equal(125, Prefs.GetInt(InterfaceScale.PrefKey));
        // The game goes on under a new scale: the board still takes a press.
        Assert.True(f.screen.gameObject.activeSelf);
        Assert.False(f.manager.pausePanel!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(720, 1280, 200, 2f)]
    [InlineData(1280, 800, 200, 1.25f)]
    [InlineData(1920, 1080, 75, 0.6328f)]
    // Below 100 % the scale stops where the smallest texts would lose their strokes.
    [InlineData(1280, 800, 75, 0.5f)]
    [InlineData(360, 640, 75, 0.5f)]
    [InlineData(360, 640, 200, 1f)]
    public void Pixels_per_unit_follow_the_scale_but_never_fall_under_half_a_pixel_for_a_smaller_one(int w, int h, int percent, float expected) =>
        Assert.Equal(expected, Screen.ScaleFor(w, h, percent), 3);

    /// <summary>How tall a label of the screen in front is drawn, in window pixels.</summary>
    private static float DrawnPx(string path)
    {
        SceneObject o = HeadlessHost.Resolve(path);
        Matrix3x2 m = o.LocalToWorld;
        return o.GetComponent<Label>()!.fontSize * new Vector2(m.M21, m.M22).Length() * Screen.canvasScale;
    }

    private static float DrawnAt(int percent, int w, int h, string open, string label)
    {
        using var f = new GameFixture(onGame: false, prepare: () => Prefs.SetInt(InterfaceScale.PrefKey, percent));
        f.host.Resize(w, h);
        f.host.StepSeconds(0.5f);
        if (open == "F1") f.host.PressKey(Key.F1);
        else if (open.Length > 0) f.host.Click(open);
        f.host.StepSeconds(0.5f);
        return DrawnPx(label);
    }

    // A larger scale draws these larger in a handheld's window: they reflow or grow into the room
    // rather than shrinking back whole to the size 100 % gives.
    // The menu stands on its own: the taller it is, the less it can grow in a short window.
    [Theory]
    [InlineData("", "MenuPanel/labSetting", 1.25f)]
    [InlineData("F1", "ControlsPanel/ctlChain", 1.4f)]
    [InlineData("MenuPanel/btnSetting", "SettingPanel/labSound", 1.9f)]
    public void At_200_percent_a_handhelds_window_shows_the_texts_larger(string open, string label, float atLeast)
    {
        float at100 = DrawnAt(100, 1280, 800, open, label), at200 = DrawnAt(200, 1280, 800, open, label);
        Assert.True(at200 >= atLeast * at100, $"{label}: {at100:0.0} px at 100 %, {at200:0.0} px at 200 %");
    }

    public static TheoryData<string, Action> StoredValues => new()
    {
        { "a negative number", () => Prefs.SetInt(InterfaceScale.PrefKey, -100) },
        { "zero", () => Prefs.SetInt(InterfaceScale.PrefKey, 0) },
        { "between two steps", () => Prefs.SetInt(InterfaceScale.PrefKey, 110) },
        { "far too large", () => Prefs.SetInt(InterfaceScale.PrefKey, int.MaxValue) },
        { "the smallest int", () => Prefs.SetInt(InterfaceScale.PrefKey, int.MinValue) },
        { "a text", () => Prefs.SetString(InterfaceScale.PrefKey, "huge") },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_stored_scale_that_is_not_a_step_reads_as_100(string what, Action store)
    {
        using var f = new GameFixture(onGame: false, prepare: store);
        f.host.StepSeconds(0.5f);
        Assert.True(Screen.scalePercent == 100, what);
        Assert.Equal(new Vector2(720, 1280), Screen.extent);
        f.host.Click("MenuPanel/btnStart");
        f.host.StepSeconds(0.5f);
        Assert.True(f.screen.gameObject.activeSelf, what);
    }

    [Theory]
    [InlineData("{\"interfaceScale\":150.5}")]
    [InlineData("{\"interfaceScale\":1e999}")]
    [InlineData("{\"interfaceScale\":\"200\"}")]
    [InlineData("{\"interfaceScale\":[200]}")]
    [InlineData("{\"interfaceScale\":null}")]
    [InlineData("{\"interfaceScale\":99999999999999999999}")]
    public void A_prefs_file_with_any_scale_in_it_starts_at_100(string json)
    {
        string dir = Path.Combine(Path.GetTempPath(), "quorble-scale-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), json);
            using var f = new GameFixture(onGame: false, dataDir: dir, guideStep: 0);
            f.host.StepSeconds(0.5f);
            Assert.Equal(100, Screen.scalePercent);
            Assert.True(f.manager.menuPanel!.gameObject.activeSelf);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_settings_card_too_tall_for_the_window_scrolls_and_the_ring_reaches_every_row_in_sight()
    {
        using var f = new GameFixture(onGame: false, prepare: () => Prefs.SetInt(InterfaceScale.PrefKey, 200));
        f.host.Resize(1280, 800);
        f.host.StepSeconds(0.5f);
        f.host.Click("MenuPanel/btnSetting");
        f.host.StepSeconds(0.5f);
        SettingPanel s = f.Settings();
        int rows = s.rowScroll.LiveCount;
        Assert.InRange(s.rowScroll.visible, 3, rows - 1);
        SceneObject list = s.rowScroll.gameObject;

        // Tab from the first row walks every row, each in sight and inside the window.
        FocusRing ring = FocusRing.instance!;
        ring.Focus(HeadlessHost.Resolve("SettingPanel/soundOn").GetComponent<Button>()!);
        var seen = new HashSet<string>();
        for (int i = 0; i < rows + 2 && !ReferenceEquals(ring.target, s.btnClose); i++)
        {
            Button b = ring.target!;
            Assert.True(b.gameObject.activeInHierarchy, b.gameObject.name + " has the ring but is out of sight");
            Vector2 px = b.gameObject.LocalToScreenPoint(Vector2.Zero);
            Assert.InRange(px.Y, 0, Screen.height);
            seen.Add(b.gameObject.name);
            f.host.PressKey(Key.Tab);
        }
        Assert.Same(s.btnClose, ring.target);
        Assert.Equal(rows, seen.Count);
        Assert.Contains("btnTextSize", seen);
        Assert.Contains("btnStats", seen);
        // Round past the end (close, then the top bar's buttons) the ring starts again at the top, scrolled back into sight.
        Assert.True(s.rowScroll.first > 0);
        for (int i = 0; i < 4 && ring.target!.gameObject.name != "soundOn"; i++) f.host.PressKey(Key.Tab);
        Assert.Equal("soundOn", ring.target!.gameObject.name);
        Assert.Equal(0, s.rowScroll.first);

        // Shift+Tab from close comes to the last row, however far the list was scrolled.
        s.rowScroll.ScrollTo(0);
        ring.Focus(s.btnClose);
        f.host.PressKey(Key.Tab, shift: true);
        Assert.Same(s.btnOnline, ring.target);
        Assert.True(s.btnOnline.gameObject.activeInHierarchy);

        // The wheel over the list brings the first row back; a row out of sight takes no click.
        f.host.MoveScreen(list.LocalToScreenPoint(Vector2.Zero));
        for (int i = 0; i < rows; i++) f.host.Wheel(1);
        Assert.Equal(0, s.rowScroll.first);
        Assert.True(HeadlessHost.Resolve("SettingPanel/soundOn").activeInHierarchy);
        Assert.False(s.btnStats.gameObject.activeInHierarchy);
    }
}
