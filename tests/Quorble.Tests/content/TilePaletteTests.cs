using System.Globalization;
using System.Text;
using Quorble.Content;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Tests.Screens;
using Xunit.Abstractions;
using static Quorble.Tests.Content.ColourSight.Kind;

namespace Quorble.Tests.Content;

/// <summary>
/// The tile colours for weak colour sight. Measure: every face colour as the sight sees it
/// (<see cref="ColourSight"/>: Machado et al. 2009 at severity 1, the full dichromat), compared in
/// CIEDE2000. Threshold 11: a difference of about 2.3 is the smallest one notices between two
/// patches side by side; a player drawing a chain judges big flat tiles at a glance, so we ask for
/// about five of those steps. Pairs: a board can hold any of its levels next to any other, so every
/// two levels less than 15 apart, which is every pair of the 15 colours. Levels 15 apart share their
/// colour in every palette (the colours repeat by level mod 15); their cue and number tell them apart.
/// </summary>
public class TilePaletteTests(ITestOutputHelper output)
{
    private const double Apart = 11;

    public static TheoryData<int, ColourSight.Kind[]> PalettesAndTheirSights => new()
    {
        { TilePalettes.RedWeak, [Normal, Protan] },
        { TilePalettes.GreenWeak, [Normal, Deutan] },
        { TilePalettes.BlueWeak, [Normal, Tritan] },
        { TilePalettes.HighContrast, [Normal, Protan, Deutan, Tritan] },
        // The game's own colours are its look, made for full colour sight; the others exist for the rest.
        { TilePalettes.Own, [Normal] },
    };

    [Theory]
    [MemberData(nameof(PalettesAndTheirSights))]
    public void AnyTwoLevelsABoardCanHoldLookApartToTheSightThePaletteIsFor(int palette, ColourSight.Kind[] sights)
    {
        Color[] faces = TilePalettes.FacesOf(palette);
        Assert.Equal(15, faces.Length);
        var failures = new List<string>();
        var table = new StringBuilder();
        foreach (ColourSight.Kind sight in sights)
        {
            double closest = double.MaxValue;
            for (int i = 0; i < faces.Length; i++)
            for (int j = i + 1; j < faces.Length; j++)
            {
                double d = ColourSight.Difference(faces[i], faces[j], sight);
                closest = Math.Min(closest, d);
                if (d < Apart) failures.Add($"{sight}: {DotLevels.LabelOf(i)} and {DotLevels.LabelOf(j)} only {d:F1} apart");
            }
            table.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{sight,-7} closest pair {closest:F1}"));
        }
        output.WriteLine(table.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The measure sees what the palettes are for: the game's own 256 and 512 nearly merge without red sight.</summary>
    [Fact]
    public void TheGamesOwnColoursFailWeakRedSightWhichTheRedWeakOnesPass()
    {
        Color[] own = TilePalettes.FacesOf(TilePalettes.Own), red = TilePalettes.FacesOf(TilePalettes.RedWeak);
        Assert.True(ColourSight.Difference(own[7], own[8], Protan) < Apart);
        Assert.True(ColourSight.Difference(red[7], red[8], Protan) >= Apart);
    }

    [Theory]
    // Sharma, Wu and Dalal's published test pairs (L, a, b) and their CIEDE2000 differences.
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.694, 23.0331, 14.973, -42.5619, 2.0373)]
    public void DifferenceIsCiede2000(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, ColourSight.DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);

    [Theory]
    [InlineData("colorPalette", 3, TilePalettes.BlueWeak)]
    [InlineData("colorPalette", 5, TilePalettes.Own)]
    [InlineData("colorPalette", -1, TilePalettes.Own)]
    [InlineData("colorPalette", int.MaxValue, TilePalettes.Own)]
    [InlineData("other", 2, TilePalettes.Own)]
    public void AStoredChoiceOutsideThePalettesIsTheGamesOwn(string key, int stored, int expected)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt(key, stored);
        Assert.Equal(expected, TilePalettes.Current);
    }

    [Fact]
    public void AStoredTextIsTheGamesOwnColoursAndTheGameStartsWithThem()
    {
        using var f = new GameFixture(prepare: () => Prefs.SetString(TilePalettes.PrefKey, "\u0000green"));
        f.Settle();
        Assert.Equal(TilePalettes.Own, TilePalettes.Current);
        Dot d = f.game.DotAt(0, 0)!;
        Assert.Equal(Res.LevelColor[DotLevels.ColorIndex(d.numberLevel)], d.imgDot.color);
    }

    /// <summary>The tiles as the game paints them, in every theme and palette, at every level a tile can hold.</summary>
    [Fact]
    public void EveryLevelsNumberAndCueReadOnItsFaceInEveryThemeAndPalette()
    {
        using var f = new GameFixture();
        f.Settle();
        BkgPanel bkg = f.manager.bkgPanel!;
        Dot d = f.game.DotAt(0, 0)!;
        var failures = new List<string>();
        for (int t = 0; t < bkg.themeCount; t++)
        {
            bkg.SelectTheme(t);
            for (int p = 0; p < TilePalettes.Count; p++)
            {
                TilePalettes.Choose(p);
                f.game.RepaintLevels();
                for (int level = 0; level <= DotLevels.MaxLevel; level++)
                {
                    d.UpdateNumLevel(level);
                    float ratio = Res.ContrastRatio(d.labDot.color, d.imgDot.color);
                    if (ratio < 4.5f) failures.Add($"theme {t} colours {p} level {level}: number {ratio:F2}");
                    if (d.imgDot.color != TilePalettes.FacesOf(p)[level % 15]) failures.Add($"theme {t} colours {p} level {level}: not the palette's face");
                    foreach (Image m in d.cueMarks)
                        if (m.gameObject.activeSelf && m.color != d.labDot.color) failures.Add($"theme {t} colours {p} level {level}: cue not in the number's ink");
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
