/*
 * Drives a headless game from the menu to the result screen, once for each window shape, interface
 * scale and language, and measures what is shown at each stop. The theory method opens screens by
 * clicks, keys and direct calls, in an order where each step relies on the popup before it being
 * closed. Its local Check hands the screen's root objects to Faults, which has Gather turn the
 * object tree into pixel rectangles and then looks for items outside the window or on top of each
 * other. Faults collect in one list asserted at the end, so a failing case names them together.
 */
using System.Numerics;
using Quorble.Content;
using Quorble.Data;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>
/// Every screen at a handheld's 1280x800 and at its portrait twin, at every interface scale: each
/// button and text lies inside the window and clear of the others, and no letter is drawn under
/// 9 px (from 100 % up). Texts are measured with the game's own fonts, so a long German word
/// that shrinks to fit its button counts at the size it is really drawn.
/// </summary>
public sealed class ScreenFitTests
{
    public const float SmallestPx = 9f;

    /// <summary>The bundled fonts' widths, as the window's text painter adds them up (a character the face lacks from the icons, else '?').</summary>
    private sealed class BundledFonts : ITextWidth
    {
        /// <summary>
        /// Static and lazy: the font files are read once, at the first measurement, however many
        /// cases run.
        /// </summary>
        private static readonly Lazy<FontSet> fonts = new(() => FontSet.Open(Path.Combine(AppContext.BaseDirectory, "assets")));

        /// <summary>
        /// The result is in ems, so callers multiply it by the font size. Of several lines the
        /// widest counts; an empty text gives 0.
        /// </summary>
        public float WidthEm(string text, FontStyle style)
        {
            FontSet set = fonts.Value;
            FontFace face = style switch { FontStyle.Bold => set.bold, FontStyle.Icon => set.icons, _ => set.text };
            float widest = 0, line = 0;
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] == '\n')
                {
                    line = 0;
                    continue;
                }
                // A surrogate pair is one character: ++i takes its second half too, so the loop
                // does not measure that half again.
                int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
                if (!face.TryAdvance(cp, out float a) && !set.icons.TryAdvance(cp, out a)) face.TryAdvance('?', out a);
                line += a;
                widest = MathF.Max(widest, line);
            }
            return widest;
        }
    }

    private static readonly ITextWidth measure = new BundledFonts();

    /// <summary>
    /// Four cases for each scale step, two window shapes by two languages, plus one Japanese case
    /// at 200 %.
    /// </summary>
    public static TheoryData<int, int, int, string> Windows()
    {
        var data = new TheoryData<int, int, int, string>();
        foreach (int percent in Screen.ScaleSteps)
        {
            data.Add(1280, 800, percent, "en");
            data.Add(800, 1280, percent, "en");
            data.Add(1280, 800, percent, "de_DE");
            data.Add(800, 1280, percent, "de_DE");
        }
        data.Add(1280, 800, 200, "ja_JP");
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_fits_the_window_with_readable_text(int w, int h, int percent, string lang)
    {
        using var f = new GameFixture(onGame: false, prepare: () =>
        {
            Locale.overrideCode = lang;
            Prefs.SetInt(InterfaceScale.PrefKey, percent);
            Prefs.SetInt(RewardScriptableObject.RemoveTipKey, 2);
        });
        f.host.Resize(w, h);
        f.host.StepSeconds(0.5f);
        // Without this, a scale that did not take hold would let the case pass while measuring
        // another size.
        Assert.Equal(percent, Screen.scalePercent);
        var faults = new List<string>();
        // Gather skips hidden objects, so a screen that failed to open would yield no items and no
        // faults; the assertion on the first root prevents that. Further roots are measured along
        // with it but need not be shown.
        void Check(string where, params SceneObject[] roots)
        {
            f.host.StepSeconds(0.5f);
            Assert.True(roots[0].activeInHierarchy, $"the {where} is not shown");
            faults.AddRange(Faults(roots, percent).Select(x => $"{where}: {x}"));
        }
        SceneObject top = f.manager.topPanel!.gameObject;

        Check("menu", f.manager.menuPanel!.gameObject, top);
        f.host.Click("MenuPanel/btnSetting");
        Check("settings", f.manager.settingPanel!.gameObject);
        f.host.Click("SettingPanel/btnLanguage");
        Check("language list", f.manager.languagePanel!.gameObject);
        // Escape leaves the language list, then the controls card, then the settings, so that the
        // menu is in front again for the steps below.
        f.host.PressKey(Key.Escape);
        f.host.PressKey(Key.F1);
        Check("controls card", f.manager.controlsPanel!.gameObject);
        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(0.5f);
        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(0.5f);

        LeaderboardPanel.Show(new LocalLeaderboard(null), BoardScope.Today);
        Check("leaderboard", Scene.root.Find("LeaderboardPanel")!);
        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(0.5f);
        f.host.Click("MenuPanel/btnStats");
        Check("statistics", Scene.root.Find("StatsPanel")!);
        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(0.5f);
        f.host.Click("MenuPanel/btnRate");
        Check("rate prompt", f.manager.ratePanel!.gameObject);
        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(0.5f);

        f.host.Click("MenuPanel/btnStart");
        f.host.StepSeconds(0.5f);
        f.Settle();
        Check("game", f.screen.gameObject, top);
        f.host.Click("GamePanel/btnRemove");
        Check("remove mode", f.screen.gameObject, top);
        f.host.Click("GamePanel/btnCancel");
        f.host.Click("GamePanel/btnPause");
        Check("pause", f.manager.pausePanel!.gameObject);
        f.host.Click("PausePanel/btnResume");
        f.host.StepSeconds(0.5f);

        // Set before the game ends, because the next stop is the revive prompt; closing that
        // prompt leads on to the result.
        f.host.videoPackage.ready = true;
        f.host.ads.ready = true;
        GameOverBoards.EndGame(f);
        Check("revive", f.manager.revivePanel!.gameObject);
        f.host.Click("RevivePanel/btnClose");
        f.FinishCountUp();
        Check("result", f.manager.passPanel!.gameObject, top);

        Assert.True(faults.Count == 0, $"{w}x{h} at {percent} % in {lang}:\n" + string.Join("\n", faults));
    }

    /// <summary>A shown button or text: its rectangle in window pixels.</summary>
    private readonly record struct Item(SceneObject o, Vector2 lo, Vector2 hi, bool isText);

    /// <summary>
    /// The items of all roots share one list, so the top panel's buttons are also compared with
    /// those of the screen. Text that is too small is reported by Gather while it walks.
    /// </summary>
    private static List<string> Faults(SceneObject[] roots, int percent)
    {
        var items = new List<Item>();
        var faults = new List<string>();
        foreach (SceneObject root in roots) Gather(root, items, faults, percent);
        // One pixel of slack: in a window 1280 wide a right edge at 1280.8 passes, one at 1281.5
        // is a fault.
        foreach (Item it in items)
            if (it.lo.X < -1 || it.lo.Y < -1 || it.hi.X > Screen.width + 1 || it.hi.Y > Screen.height + 1)
                faults.Add($"{HeadlessHost.PathOf(it.o)} reaches out of the window ({Rect(it)})");
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                Item a = items[i], b = items[j];
                // A label lies on its own button by design, so items are let off against their
                // ancestors. The same goes for one object that is both button and text and so gave
                // two items. Siblings are compared.
                if (Within(a.o, b.o) || Within(b.o, a.o)) continue;
                // The shared area runs from the larger low corner to the smaller high one, and is
                // negative when the two lie apart. Spans 0 to 100 and 97 to 200 share 3 px, which
                // counts only if the other axis shares more than 2 as well.
                Vector2 lo = Vector2.Max(a.lo, b.lo), hi = Vector2.Min(a.hi, b.hi);
                // A pixel or two of touching is not an overlap a player sees.
                if (hi.X - lo.X > 2 && hi.Y - lo.Y > 2)
                    faults.Add($"{HeadlessHost.PathOf(a.o)} ({Rect(a)}) overlaps {HeadlessHost.PathOf(b.o)} ({Rect(b)})");
            }
        return faults;
    }

    /// <summary>
    /// Works depth first and adds to both lists. Each early return drops the whole subtree, not
    /// just the object.
    /// </summary>
    private static void Gather(SceneObject o, List<Item> items, List<string> faults, int percent)
    {
        if (!o.activeSelf || o.WorldAlpha <= 0.01f) return;
        // The board's tiles are laid by the board's geometry, not by the layout.
        if (o.GetComponent<Quorble.Puzzle.Dot>() != null) return;
        // The matrix's second row is where the local Y axis lands, so its length is the vertical
        // scale whatever the rotation. An object at scale 0.5 on a canvas scaled by 1.5 gives 0.75
        // px per unit, and text of size 20 there is 15 px.
        Matrix3x2 m = o.LocalToWorld;
        float unitPx = new Vector2(m.M21, m.M22).Length() * Screen.canvasScale;
        if (unitPx <= 0.01f) return;
        // A layer that takes the clicks beside a popup covers the window by design.
        if (o.GetComponent<Button>() is { enabled: true } && o.GetComponent<FillWindow>() == null)
        {
            var (lo, hi) = Corners(o, o.size);
            items.Add(new Item(o, lo, hi, isText: false));
        }
        if (o.GetComponent<Label>() is { enabled: true } label && label.text.Trim().Length > 0)
        {
            float size = label.DrawSize(measure);
            float px = size * unitPx;
            if (percent >= 100 && px < SmallestPx - 0.01f)
                faults.Add($"{HeadlessHost.PathOf(o)} \"{label.text}\" drawn at {px:0.0} px");
            // The text itself, not the rectangle it may use.
            int lines = 1 + label.text.Count(c => c == '\n');
            float width = MathF.Min(o.size.X, measure.WidthEm(label.text, label.style) * size);
            // Only line breaks in the text count as lines: three lines of size 20 at spacing 1.2
            // give 20 * (1 + 2 * 1.2) = 68, capped by the label's own box.
            float height = MathF.Min(o.size.Y, size * (1 + (lines - 1) * label.lineSpacing));
            // Corners works from a centre, so alignment becomes a shift: text 80 wide at the left
            // of a box of 200 moves by (80 - 200) / 2 = -60 and covers -100 to -20.
            float x = label.alignment switch
            {
                TextAlign.Left => (width - o.size.X) / 2,
                TextAlign.Right => (o.size.X - width) / 2,
                _ => 0,
            };
            var (tlo, thi) = Corners(o, new Vector2(width, height), new Vector2(x, 0));
            items.Add(new Item(o, tlo, thi, isText: true));
        }
        for (int i = 0; i < o.childCount; i++) Gather(o.GetChild(i), items, faults, percent);
    }

    /// <summary>
    /// All four corners are transformed, because after a rotation any of them may hold an extreme;
    /// two opposite ones could give too small a rectangle.
    /// </summary>
    private static (Vector2, Vector2) Corners(SceneObject o, Vector2 size, Vector2 centre = default)
    {
        Vector2 a = o.LocalToScreenPoint(centre - size / 2), b = o.LocalToScreenPoint(centre + size / 2);
        Vector2 c = o.LocalToScreenPoint(centre + new Vector2(size.X, -size.Y) / 2), d = o.LocalToScreenPoint(centre + new Vector2(-size.X, size.Y) / 2);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>
    /// The walk starts at inner itself, so an object counts as within itself.
    /// </summary>
    private static bool Within(SceneObject inner, SceneObject outer)
    {
        for (SceneObject? p = inner; p != null; p = p.parent)
            if (ReferenceEquals(p, outer)) return true;
        return false;
    }

    private static string Rect(Item it) => $"{it.lo.X:0},{it.lo.Y:0}–{it.hi.X:0},{it.hi.Y:0}";
}
