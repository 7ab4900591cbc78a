/*
 * Drives the palette row of the settings through the real buttons and compares the colours on
 * tiles and links with the tables in TilePalettes. OpenFromPause brings a test to the row and
 * Value reads the name it shows. The choice is held in TilePalettes and in Prefs, so one test
 * starts a second game on the same data folder to see it return.
 */
using Quorble.Content;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Screens;

/// <summary>The settings' Colours row: the tile colours for weak colour sight.</summary>
public class ColourSettingTests
{
    /// <summary>Pause, then the settings, the way a player gets there mid-game.</summary>
    private static void OpenFromPause(GameFixture f)
    {
        f.Settle();
        f.host.Click("GamePanel/btnPause");
        f.host.Step();
        f.host.Click("PausePanel/btnSetting");
        f.host.Step();
    }

    private static string Value(GameFixture f) => f.Settings().labPaletteValue.text;

    [Fact]
    public void EachPressShowsTheNextColoursOnTheBoardAtOnceAndKeepsThem()
    {
        using var dir = new TempDir();
        // One slot for the name before any press and one for each press, the last of which wraps
        // round to the first name.
        string[] seen = new string[TilePalettes.Count + 1];
        using (var f = new GameFixture(dataDir: dir.path))
        {
            OpenFromPause(f);
            seen[0] = Value(f);
            for (int press = 1; press <= TilePalettes.Count; press++)
            {
                f.host.Click("SettingPanel/btnPalette");
                f.host.Step();
                seen[press] = Value(f);
                // Presses count on from palette 0: with the five names expected below, presses 1
                // to 4 give 1 to 4 and press 5 gives 5 % 5 = 0.
                int p = press % TilePalettes.Count;
                Assert.Equal(p, TilePalettes.Current);
                // The paused board behind the settings already wears them.
                foreach (Dot d in ShownTiles(f.game))
                {
                    Assert.Equal(TilePalettes.FacesOf(p)[DotLevels.ColorIndex(d.numberLevel)], d.imgDot.color);
                    Assert.Equal(TilePalettes.InksOf(p)[DotLevels.ColorIndex(d.numberLevel)], d.labDot.color);
                }
            }
            Assert.Equal(["Standard", "Red-weak", "Green-weak", "Blue-weak", "High contrast", "Standard"], seen);
            // A sixth press leaves a palette other than the starting one, so the next game can
            // only show it by having read the saved choice.
            f.host.Click("SettingPanel/btnPalette");
            f.host.Step();
            Assert.Equal(TilePalettes.RedWeak, Prefs.GetInt(TilePalettes.PrefKey));
        }
        // The first game is disposed before this one opens the same folder; the folder itself
        // outlives both.
        using (var again = new GameFixture(dataDir: dir.path))
        {
            again.Settle();
            Assert.Equal(TilePalettes.RedWeak, TilePalettes.Current);
            Dot d = again.game.DotAt(0, 0)!;
            Assert.Equal(TilePalettes.FacesOf(TilePalettes.RedWeak)[DotLevels.ColorIndex(d.numberLevel)], d.imgDot.color);
        }
    }

    [Fact]
    public void TheRowNamesTheChoiceInTheLanguageInUse()
    {
        using var f = new GameFixture(prepare: () => Prefs.SetInt(TilePalettes.PrefKey, TilePalettes.HighContrast));
        OpenFromPause(f);
        Assert.Equal("High contrast", Value(f));
        // The language changes while the row is on screen, so its caption and value must be
        // rewritten without reopening the settings.
        LanguageChoice.Choose("de_DE");
        f.host.Step();
        Assert.Equal("Hoher Kontrast", Value(f));
        Assert.Equal("Farben", f.Settings().btnPalette.gameObject.Find("labPalette")!.GetComponent<Label>()!.text);
    }

    [Fact]
    public void APaletteChosenWhileAChainIsDrawnRecoloursItsLinks()
    {
        using var f = new GameFixture();
        f.Settle();
        // The link is made before the palette changes, so it carries the old colour until
        // RepaintLevels reaches it.
        Line line = f.game.NewLine(f.game.DotAt(0, 0)!);
        TilePalettes.Choose(TilePalettes.BlueWeak);
        f.game.RepaintLevels();
        Assert.Equal(TilePalettes.FacesOf(TilePalettes.BlueWeak)[DotLevels.ColorIndex(line.numberLevel)], line.baseLineImg.color);
    }

    private static IEnumerable<Dot> ShownTiles(Game g)
    {
        // Inactive children are passed over; an active one is expected to carry a Dot.
        foreach (SceneObject c in g.dotsParent.children)
            if (c.activeSelf) yield return c.GetComponent<Dot>()!;
    }
}
