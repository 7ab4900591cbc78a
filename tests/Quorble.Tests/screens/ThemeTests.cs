/*
 * Each test boots the whole game in a GameFixture and checks how the theme is chosen, changed,
 * saved and painted. Start writes a prepared player record before the menu picks its theme; the
 * tests then step frames and click through f.host, and read the outcome from GameUser, BkgPanel
 * and TopPanel. AssertPainted is the shared check that record, palette and background agree. Much
 * of what is read is static (GameUser.Instance, Theme.palette, Scene.root), so the asserts run
 * while the fixture that set it up is still open. The last tests compare palettes with each other
 * and with the colours in the scene.
 */
using System.Numerics;
using Quorble.Bridge;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

public class ThemeTests
{
    /// <summary>
    /// A day outside the Christmas season, so neither the start nor a press of the theme button
    /// brings in the season's rules.
    /// </summary>
    private static readonly DateTime June = new(2026, 6, 1, 12, 0, 0);

    /// <summary>The game started on the menu with a prepared record, on the player's date.</summary>
    private static GameFixture Start(DateTime localNow, long best = -1, int theme = 0, bool forceTheme = false,
        bool forceChristmas = false, int seed = 7)
    {
        // The record is filled and saved inside prepare because the theme is picked as the menu
        // starts; changing GameUser after the constructor returns would come too late. The default
        // best of -1 stands for a player without a record.
        return new GameFixture(seed: seed, onGame: false, localNow: localNow, prepare: () =>
        {
            GameUser u = GameUser.Instance;
            u.bestRecord = best;
            u.nowTheme = theme;
            u.forceTheme = forceTheme;
            u.forceChristmas = forceChristmas;
            GameUser.Save();
        });
    }

    /// <summary>
    /// The palette is compared by reference, so another palette with equal colours fails here. The
    /// number in the record alone would not show that anything was repainted.
    /// </summary>
    private static void AssertPainted(GameFixture f, int theme)
    {
        BkgPanel bkg = f.manager.bkgPanel!;
        Assert.Equal(theme, GameUser.Instance.nowTheme);
        Assert.Equal(theme, bkg.paintedTheme);
        Assert.Same(bkg.palettes[theme], Theme.palette);
        Assert.Equal(bkg.themeSprite[theme], bkg.bkgImgs[0].sprite);
    }

    /// <summary>
    /// Reads the number back from storage rather than from GameUser.Instance, which tells a theme
    /// that was saved from one that only changed in memory.
    /// </summary>
    private static int StoredTheme()
    {
        Assert.True(Json.TryFromJson(Storage.ReadConfig(Storage.TypeInfos, ""), out GameUser? stored));
        return stored!.nowTheme;
    }

    /// <summary>
    /// Columns: year, month, day, best record, stored theme, forceTheme, forceChristmas, expected
    /// theme. On 25 December a chosen theme 4 gives way to 3, but with forceChristmas set on the
    /// 24th the stored 2 stays. Out of range numbers, 99 and -3, both end at 0.
    /// </summary>
    [Theory]
    [InlineData(2026, 6, 1, -1, 0, false, false, 0)]    // a new player keeps theme 0
    [InlineData(2026, 12, 24, -1, 0, false, false, 3)]  // ... unless it is Christmas
    [InlineData(2026, 12, 22, -1, 0, false, false, 3)]
    [InlineData(2026, 12, 25, 5, 4, true, false, 3)]    // Christmas days win over a chosen theme
    [InlineData(2026, 12, 26, -1, 0, false, false, 0)]
    [InlineData(2026, 12, 24, 5, 2, true, true, 2)]     // the player changed the theme in this season
    [InlineData(2026, 6, 1, 5, 4, true, false, 4)]      // a chosen theme stays
    [InlineData(2026, 6, 1, 5, 99, true, false, 0)]     // a theme this build does not have
    [InlineData(2026, 6, 1, 5, -3, true, false, 0)]
    public void TheMenuPicksAndPaintsTheThemeOfTheRunAtItsStart(int y, int m, int d, long best, int stored,
        bool forceTheme, bool forceChristmas, int expected)
    {
        using GameFixture f = Start(new DateTime(y, m, d, 9, 0, 0), best, stored, forceTheme, forceChristmas);
        AssertPainted(f, expected);
        // The choice is kept with the next save of the record, not written here (a negative number is
        // mended, and written, when the record is read).
        if (stored >= 0) Assert.Equal(stored, StoredTheme());
        // This equation holds because each row that expects the Christmas theme lies on a
        // Christmas day; the theme alone does not decide the logo.
        bool christmasLogo = expected == ThemeSeason.ChristmasTheme;
        Assert.Equal(christmasLogo, f.manager.menuPanel!.spTheme1.activeSelf);
        Assert.Equal(!christmasLogo, f.manager.menuPanel!.commonLogo.activeSelf);
    }

    /// <summary>
    /// The best record of 10 makes the player a returning one, and forceTheme stays false, so the
    /// stored theme 4 must not survive.
    /// </summary>
    [Fact]
    public void AReturningPlayerWhoNeverChoseGetsTheLightOrTheDarkThemeAtRandom()
    {
        var seen = new HashSet<int>();
        // Fixed seeds make the random picks repeatable. The set must hold exactly 0 and 1, so both
        // have to turn up within the twelve starts; a change in how the start uses random numbers
        // can upset that.
        for (int seed = 1; seed <= 12; seed++)
        {
            using GameFixture f = Start(June, best: 10, theme: 4, seed: seed);
            seen.Add(GameUser.Instance.nowTheme);
            AssertPainted(f, GameUser.Instance.nowTheme);
        }
        Assert.Equal(new HashSet<int> { 0, 1 }, seen);
    }

    [Fact]
    public void TheThemeButtonCyclesThroughEveryThemeSavesReportsAndWraps()
    {
        using GameFixture f = Start(June);
        BkgPanel bkg = f.manager.bkgPanel!;
        Assert.True(bkg.themeCount >= 5);
        f.host.StepSeconds(0.3f);
        // The loop runs up to and including themeCount so that the last press wraps: with five
        // themes the expected numbers are 1, 2, 3, 4, 0.
        for (int i = 1; i <= bkg.themeCount; i++)
        {
            f.host.Click("TopPanel/btnTheme");
            int expected = i % bkg.themeCount;
            AssertPainted(f, expected);
            // A press saves at once, unlike the pick at the start of the menu, which waits for the
            // next save.
            Assert.Equal(expected, StoredTheme());
            // The video button keeps its own picture in every theme, unlike the gift beside it.
            int camera = f.manager.bkgPanel!.videoIcon!.sprite.icon;
            Assert.Equal(Icons.VideoCamera, camera);
            Assert.NotEqual(f.screen.tipStatus0.sprite.icon, camera);
            // The report must be the latest native call, so a press that made another native call
            // after it would fail here.
            Assert.Equal((BrambleAds.BA_ADD_TALLY_EVENT, "theme" + expected), f.host.nativeAds.calls[^1]);
        }
        // A press always marks the theme as chosen, but marks Christmas as dealt with only inside
        // the season.
        Assert.True(GameUser.Instance.forceTheme);
        Assert.False(GameUser.Instance.forceChristmas);
        // Outside the season the Christmas theme comes with the ordinary logo.
        Assert.False(f.manager.menuPanel!.spTheme1.activeSelf);
    }

    /// <summary>
    /// The season in which a press sets the mark runs from 22 December to 3 January, both included.
    /// It is longer than the days on which the start brings in theme 3: on 26 December that no
    /// longer happens.
    /// </summary>
    [Theory]
    [InlineData(12, 21, false)]
    [InlineData(12, 22, true)]
    [InlineData(12, 31, true)]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(1, 4, false)]
    public void AThemeChangeInTheChristmasSeasonKeepsChristmasFromComingBack(int month, int day, bool marks)
    {
        int year = month == 1 ? 2027 : 2026;
        using GameFixture f = Start(new DateTime(year, month, day, 20, 0, 0), best: 5, theme: 2, forceTheme: true);
        f.host.StepSeconds(0.3f);
        // Read from the game instead of assumed to be 2, since the start may already have replaced
        // it: on 22 December it is 3, and the press leads to 4.
        int before = GameUser.Instance.nowTheme;
        f.host.Click("TopPanel/btnTheme");
        Assert.Equal(marks, GameUser.Instance.forceChristmas);
        Assert.Equal((before + 1) % f.manager.bkgPanel!.themeCount, GameUser.Instance.nowTheme);
    }

    [Fact]
    public void OnChristmasEveOnePressMovesOnFromTheChristmasThemeAndTheNextStartKeepsIt()
    {
        // Both games share this directory, so the second reads the record the first one saved.
        // Start is not used here, as its prepare step would overwrite that record.
        string dir = Path.Combine(Path.GetTempPath(), "quorble-xmas-" + Guid.NewGuid().ToString("N"));
        try
        {
            var eve = new DateTime(2026, 12, 24, 18, 0, 0);
            using (GameFixture f = new(onGame: false, localNow: eve, dataDir: dir))
            {
                AssertPainted(f, 3);
                Assert.True(f.manager.menuPanel!.spTheme1.activeSelf);
                f.host.StepSeconds(0.3f);
                f.host.Click("TopPanel/btnTheme");
                AssertPainted(f, 4);
                Assert.True(GameUser.Instance.forceChristmas);
                Assert.False(f.manager.menuPanel!.spTheme1.activeSelf);
            }
            // The first game is disposed before this one opens the same directory. Two hours later
            // it is still 24 December, so only the saved forceChristmas keeps theme 3 from
            // returning.
            using (GameFixture g = new(onGame: false, localNow: eve.AddHours(2), dataDir: dir))
                AssertPainted(g, 4);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheThemeIconTurnsOnceFiveSecondsAfterTheBarIsShownThenEveryThirtyToSixtySeconds()
    {
        using GameFixture f = Start(June);
        TopPanel top = f.manager.topPanel!;
        var turns = new List<float>(); // times at which a turn began
        // The clock starts at one frame because the fixture has already run one; from zero, each
        // recorded time would be a frame early.
        float t = GameFixture.FrameTime; // the fixture's first frame
        bool turning = false;
        float minAngle = 0;
        while (t < 200f)
        {
            f.host.Step();
            t += GameFixture.FrameTime;
            bool now = top.rotTim > 0;
            // Only the change from resting to turning is recorded, so a turn lasting many frames
            // counts once.
            if (now && !turning) turns.Add(t);
            if (now) minAngle = MathF.Min(minAngle, top.themeIcon.rotation);
            // Between turns the icon must stand exactly upright, so a turn may leave no remainder
            // behind.
            if (!now) Assert.Equal(0f, top.themeIcon.rotation);
            turning = now;
        }
        Assert.InRange(turns[0], 4.95f, 5.05f);
        Assert.True(minAngle < -340f); // a whole turn, clockwise
        // Gaps run from start to start, so they hold the turn itself, about a second, on top of
        // the wait of 30 to 60 seconds.
        for (int i = 1; i < turns.Count; i++) Assert.InRange(turns[i] - turns[i - 1], 30.9f, 61.1f);
        // Even with the longest gaps the fourth turn begins at about 5 + 3 × 61 = 188 seconds,
        // inside the 200 that were run.
        Assert.True(turns.Count >= 4);

        // Once the player has used the button, no turn starts again.
        f.host.Click("TopPanel/btnTheme");
        // Longer than the longest gap of about 61 seconds, so a turn still pending would have
        // begun by now.
        f.host.StepSeconds(62f);
        Assert.True(top.rotTim <= 0);
        Assert.True(top.waiRotTim <= 0);
    }

    [Fact]
    public void APlayerWhoChoseAThemeSeesNoSpin()
    {
        using GameFixture f = Start(June, best: 3, theme: 2, forceTheme: true);
        // Well past the five seconds after which a player who never chose would see the first
        // turn.
        f.host.StepSeconds(8f);
        Assert.Equal(-1f, f.manager.topPanel!.rotTim);
        Assert.Equal(0f, f.manager.topPanel!.themeIcon.rotation);
    }

    [Fact]
    public void TheGameScreenLiftsTheButtonsToItsItemRowAndPutsThemBackWhenLeft()
    {
        using GameFixture f = Start(June);
        TopPanel top = f.manager.topPanel!;
        SceneObject themeGroup = top.themeParentAnim.gameObject;
        Assert.Equal(TopPanel.RestY, themeGroup.anchoredPosition.Y);

        f.host.Click("MenuPanel/btnStart");
        f.host.StepSeconds(0.3f); // past the entrance, which scales the screen
        // The item row and the theme group measure height from points half a canvas apart, hence
        // the added half: 640 on a canvas 1280 high.
        float expected = f.screen.bottomRect.anchoredPosition.Y + Scene.canvasSize.Y / 2 - GamePanel.ThemeButtonDrop;
        Assert.Equal(expected, themeGroup.anchoredPosition.Y, 3);
        Assert.Equal(expected, top.videoParent.anchoredPosition.Y, 3);
        Assert.Equal(TopPanel.ThemeShown, top.themeParentAnim.AnimState);
        // Level with the item buttons and clear of them.
        Vector2 themeAt = top.btnTheme.gameObject.LocalToWorldPoint(Vector2.Zero);
        // World points are compared because the two buttons sit under different parents, where
        // local positions have no common origin.
        Vector2 lightAt = f.screen.btnLight.gameObject.LocalToWorldPoint(Vector2.Zero);
        Assert.Equal(lightAt.Y, themeAt.Y, 3);
        // Half of both widths is the distance at which the buttons would touch; the 8 is the least
        // gap between them.
        Assert.True(lightAt.X - themeAt.X >= (TopPanel.ButtonSize + Theme.RoundButton) / 2 + 8);
        f.host.Click("TopPanel/btnTheme");
        f.host.Click("GamePanel/btnLight");

        // Hides the button by hand so that the next assert proves OnResume shows it again.
        top.SwitchThemeBtn(false);
        f.screen.OnResume();
        Assert.Equal(TopPanel.ThemeShown, top.themeParentAnim.AnimState);

        f.screen.gameObject.SetActive(false);
        Assert.Equal(TopPanel.RestY, themeGroup.anchoredPosition.Y);
        Assert.Equal(TopPanel.RestY, top.videoParent.anchoredPosition.Y);
    }

    [Fact]
    public void AHiddenThemeButtonTakesNoClicks()
    {
        using GameFixture f = Start(June);
        f.host.StepSeconds(0.3f);
        f.manager.topPanel!.SwitchThemeBtn(false);
        f.host.StepSeconds(0.3f);
        // Click throws when the button cannot be pressed, which makes the exception itself the
        // proof that the hidden button is out of reach.
        Assert.ThrowsAny<InvalidOperationException>(() => f.host.Click("TopPanel/btnTheme"));
        f.manager.topPanel!.SwitchThemeBtn(true);
        f.host.StepSeconds(0.3f);
        f.host.Click("TopPanel/btnTheme");
        Assert.Equal(1, GameUser.Instance.nowTheme);
    }

    [Fact]
    public void TheVideoMarkFollowsTheRewardReadinessEveryTenSeconds()
    {
        using GameFixture f = Start(June);
        SceneObject mark = f.manager.bkgPanel!.notiGo!;
        Assert.False(mark.activeSelf);
        f.host.videoPackage.ready = true;
        // The first look came at the start, before ready was set. After 9.5 seconds the next is
        // still due; 0.6 more passes the ten second mark.
        f.host.StepSeconds(9.5f);
        Assert.False(mark.activeSelf); // the next look is 10 s after the first
        f.host.StepSeconds(0.6f);
        Assert.True(mark.activeSelf);
        f.host.videoPackage.ready = false;
        f.host.StepSeconds(10.1f);
        Assert.False(mark.activeSelf);
    }

    // ---- painting reaches everything built ----

    private static IEnumerable<(string path, Color color)> ColoursInScene()
    {
        // Inactive objects are included, since a hidden panel left in old colours would show them
        // when it next opens.
        foreach (Image img in Scene.root.GetComponentsInChildren<Image>(includeInactive: true))
        {
            yield return (HeadlessHost.PathOf(img.gameObject), img.color);
            // An icon carries a second colour of its own in the sprite, which img.color does not
            // reveal. A fully transparent one is skipped because it cannot be seen.
            if (img.sprite.kind == SpriteKind.Icon && img.sprite.color2.a > 0) yield return (HeadlessHost.PathOf(img.gameObject) + " (icon ink)", img.sprite.color2);
        }
        foreach (Label l in Scene.root.GetComponentsInChildren<Label>(includeInactive: true))
            yield return (HeadlessHost.PathOf(l.gameObject), l.color);
    }

    private static HashSet<Color> ColoursOf(Palette p)
    {
        var set = new HashSet<Color>();
        foreach (PaletteRole r in Palette.roles) set.Add(p[r]);
        return set;
    }

    [Fact]
    public void EveryThemeRepaintsEveryScreenWithNoColourLeftFromAnother()
    {
        using GameFixture f = Start(June);
        f.ShowGameScreen();
        BkgPanel bkg = f.manager.bkgPanel!;
        for (int k = 0; k < bkg.themeCount; k++)
        {
            bkg.SelectTheme(k);
            HashSet<Color> own = ColoursOf(bkg.palettes[k]);
            var foreign = new HashSet<Color>();
            for (int j = 0; j < bkg.themeCount; j++)
                if (j != k) foreign.UnionWith(ColoursOf(bkg.palettes[j]));
            // A colour this theme also uses proves nothing about stale paint, so it is taken out,
            // as are white and black below.
            foreign.ExceptWith(own);
            foreign.Remove(Color.white);
            foreign.Remove(Color.black);
            var stale = new List<string>();
            // An exact match always counts. A match that ignores alpha counts only above 0.2, as
            // && binds before ||: another theme's colour at alpha 0.5 is reported, while at 0.1 it
            // passes unless a palette holds it at that alpha.
            foreach ((string path, Color c) in ColoursInScene())
                if (foreign.Contains(c) || foreign.Contains(c.WithAlpha(1f)) && c.a > 0.2f) stale.Add(path);
            Assert.True(stale.Count == 0, $"theme {k} left other themes' colours on: {string.Join(", ", stale)}");
        }
    }

    [Fact]
    public void ColoursSharedInTheBuildPaletteStaySharedInEveryTheme()
    {
        Palette build = Theme.buildPalette;
        foreach (Palette p in BkgPanel.ThemePalettes)
            foreach (PaletteRole a in Palette.roles)
                foreach (PaletteRole b in Palette.roles)
                {
                    // When two roles have one colour in the build palette, the colour alone cannot
                    // tell them apart. Requiring them to be equal in each theme makes that
                    // harmless. White and black are exempt, so roles sharing those may differ.
                    if (a == b || build[a] != build[b] || build[a] == Color.white || build[a] == Color.black) continue;
                    Assert.True(p[a] == p[b], $"{a} and {b} share a colour in the build palette but not in every theme");
                }
    }
}
