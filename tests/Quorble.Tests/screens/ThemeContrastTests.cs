using System.Globalization;
using System.Text;
using Quorble.Content;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Xunit.Abstractions;

namespace Quorble.Tests.Screens;

/// <summary>
/// WCAG contrast ratios of every theme, measured. A tile reads when its number reads on its own face
/// (4.5:1, the level for normal text: the cue's marks below it share its ink, and players who chose
/// larger text still need it) and the tile stands out from the board
/// plate: by its face (3:1, the level for shapes), or where the face is too close to the plate, by its
/// number (4.5:1). The fixed level colours span dark to light, so no one plate can meet 3:1 with
/// every face; the numbers' ink, chosen per face, covers the rest.
/// </summary>
public class ThemeContrastTests(ITestOutputHelper output)
{
    private const float Text = 4.5f, LargeText = 3f, Shape = 3f;

    private static float Cr(Color a, Color b) => Res.ContrastRatio(a, b);

    /// <summary>The plate as drawn: over the backdrop's lighter and darker end, whichever reads worse.</summary>
    private static (Color top, Color bottom) Plate(Palette p) =>
        (Palette.Over(p.board, p.backdropTop), Palette.Over(p.board, p.backdropBottom));

    private static float Worst(Color c, (Color a, Color b) bg) => MathF.Min(Cr(c, bg.a), Cr(c, bg.b));

    [Fact]
    public void EveryTileReadsOnTheBoardOfEveryTheme()
    {
        var table = new StringBuilder();
        table.AppendLine("colours theme level  face/plate  number/plate  number/face  face/backdrop");
        var failures = new List<string>();
        for (int colours = 0; colours < TilePalettes.Count; colours++)
        for (int t = 0; t < BkgPanel.ThemePalettes.Length; t++)
        {
            Palette p = BkgPanel.ThemePalettes[t];
            (Color, Color) plate = Plate(p);
            (Color, Color) backdrop = (p.backdropTop, p.backdropBottom);
            Color[] faces = TilePalettes.FacesOf(colours), inks = TilePalettes.InksOf(colours);
            for (int level = 0; level < faces.Length; level++)
            {
                Color face = faces[level], ink = inks[level];
                float facePlate = Worst(face, plate), inkPlate = Worst(ink, plate), inkFace = Cr(ink, face);
                float faceBackdrop = Worst(face, backdrop);
                table.AppendLine(string.Create(CultureInfo.InvariantCulture,
                    $"{colours,7} {t,5} {DotLevels.LabelOf(level),5}  {facePlate,10:F2}  {inkPlate,12:F2}  {inkFace,11:F2}  {faceBackdrop,13:F2}"));
                if (inkFace < Text) failures.Add($"colours {colours} theme {t} level {level}: number on face {inkFace:F2}");
                if (facePlate < Shape && inkPlate < Text) failures.Add($"colours {colours} theme {t} level {level}: face {facePlate:F2}, number {inkPlate:F2} on the plate");
            }
        }
        output.WriteLine(table.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void EveryThemesTextsAndIconsReadOnWhatTheyLieOn()
    {
        var failures = new List<string>();
        var table = new StringBuilder();
        void Check(int theme, string what, Color fg, (Color, Color) bg, float need)
        {
            float cr = Worst(fg, bg);
            table.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{theme} {what,-26} {cr,6:F2} (needs {need})"));
            if (cr < need) failures.Add($"theme {theme}: {what} {cr:F2} < {need}");
        }
        for (int t = 0; t < BkgPanel.ThemePalettes.Length; t++)
        {
            Palette p = BkgPanel.ThemePalettes[t];
            var backdrop = (p.backdropTop, p.backdropBottom);
            Check(t, "ink on backdrop", p.ink, backdrop, Text);
            Check(t, "soft ink on backdrop", p.softInk, backdrop, Text);
            Check(t, "decoration on backdrop", t == 1 ? BkgPanel.DecorLight : BkgPanel.DecorDark, backdrop, Text);
            Check(t, "card ink on card", p.cardInk, (p.card, p.card), Text);
            Check(t, "soft ink on card", p.softInk, (p.card, p.card), Text);
            Check(t, "button ink on button", p.buttonInk, (p.button, p.button), Text);
            Check(t, "accent ink on accent", p.accentInk, (p.accent, p.accent), Text);
            Check(t, "counter on accent", Color.black, (p.accent, p.accent), Text);
            Check(t, "badge ink on badge", p.badgeInk, (p.badge, p.badge), LargeText);
            Check(t, "ink on the plate", p.ink, Plate(p), Text);
        }
        output.WriteLine(table.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void TheThemedIconsStandOutFromTheirButtons()
    {
        using var f = new GameFixture(onGame: false);
        BkgPanel bkg = f.manager.bkgPanel!;
        var failures = new List<string>();
        for (int t = 0; t < bkg.themeCount; t++)
        {
            Color plate = bkg.palettes[t].button;
            foreach ((string what, Sprite s) in new[]
            {
                ("theme", bkg.themeIconSpr[t]), ("sound on", bkg.soundOnSpr[t]), ("rate", bkg.rateBtnSpr[t]), ("reward", bkg.videoIconSpr[t]),
            })
            {
                float cr = Cr(s.color2, plate);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{t} {what,-9} {cr:F2}"));
                if (cr < Shape) failures.Add($"theme {t}: {what} icon {cr:F2} on its button");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
