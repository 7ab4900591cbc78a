/*
 * Builds the menu screen and decides how it is laid out for the window's shape. Build makes two
 * interchangeable logos, the start and daily buttons and a row of four round buttons with
 * captions, first at their stacked positions, then attaches the panel and fills its fields. It
 * also gives FitToWindow a callback to Arrange, which compares the stacked and side-by-side
 * layouts and moves the same objects to the better one. Both methods work from the same position
 * constants, while some sizes are written out in Build and repeated in the block's bounds. The
 * remaining helpers draw the logos from hexagon tiles and bars.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Screens;

public sealed partial class MenuPanel
{
    public const float LogoY = 300f;
    public const float StartY = 10f;
    public const float DailyY = -110f;
    public const float RowY = -236f;
    /// <summary>
    /// Distance between the centres of neighbouring round buttons: four of them sit at -252, -84,
    /// 84 and 252.
    /// </summary>
    public const float RowGap = 168f;
    private const float TileWidth = 128f;

    /// <summary>
    /// Builds the menu: the logo (ordinary and Christmas), the start and daily buttons, and a row of round
    /// buttons for sound, settings, statistics and rating. The bottom corners stay free for the top bar.
    /// </summary>
    public static MenuPanel Build(SceneObject parent, BkgPanel bkg)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("MenuPanel", parent, Vector2.Zero, Scene.canvasSize);
        root.SetActive(false);

        SceneObject logo = BuildCommonLogo(root);
        SceneObject festive = BuildChristmasLogo(root);
        // Both logos exist at the same spot from the start, so changing the theme needs only a
        // switch of which one is active.
        festive.SetActive(false);

        Button start = Ui.Button("btnStart", root, new Vector2(0, StartY), new Vector2(440, 124), ButtonLook.Primary,
            Icons.Play, "labStart", "Play", Theme.TextTitle).WithKey("Enter", "labStart", "Play");
        Button daily = Ui.Button("btnDaily", root, new Vector2(0, DailyY), new Vector2(360, 84), ButtonLook.Secondary,
            Icons.Sun, "labDaily", "Daily", Theme.TextBody);

        var round = new Vector2(Theme.RoundButton, Theme.RoundButton);
        // Built without an icon of its own: the two speaker icons below share its centre, and only
        // one is to be visible at a time.
        Button sound = Ui.Button("btnSound", root, new Vector2(-1.5f * RowGap, RowY), round, ButtonLook.Round);
        float icon = Theme.RoundButton * 0.46f;
        Image on = Ui.Icon("soundOn", sound.gameObject, Vector2.Zero, icon, Icons.VolumeUp, p.buttonInk);
        Image off = Ui.Icon("soundOff", sound.gameObject, Vector2.Zero, icon, Icons.VolumeOff, p.buttonInk);
        off.gameObject.SetActive(false);
        Button setting = Ui.Button("btnSetting", root, new Vector2(-0.5f * RowGap, RowY), round, ButtonLook.Round, Icons.Cog);
        Button stats = Ui.Button("btnStats", root, new Vector2(0.5f * RowGap, RowY), round, ButtonLook.Round, Icons.BarChart);
        Button rate = Ui.Button("btnRate", root, new Vector2(1.5f * RowGap, RowY), round, ButtonLook.Round, Icons.Star);

        // Captions lie on the backdrop, so they take the decoration colour of the theme.
        float captionY = RowY - Theme.RoundButton / 2 - 30;
        // Captions are 160 wide at a step of 168, which leaves 8 between neighbours.
        var caption = new Vector2(RowGap - 8, 40);
        bkg.lightLabs.Add(Ui.Text("labSound", root, new Vector2(-1.5f * RowGap, captionY), caption, "Sound", Theme.TextSmall, BkgPanel.DecorDark));
        bkg.lightLabs.Add(Ui.Text("labSetting", root, new Vector2(-0.5f * RowGap, captionY), caption, "Settings", Theme.TextSmall, BkgPanel.DecorDark));
        bkg.lightLabs.Add(Ui.Text("labStats", root, new Vector2(0.5f * RowGap, captionY), caption, "Statistics", Theme.TextSmall, BkgPanel.DecorDark));
        bkg.lightLabs.Add(Ui.Text("labRate", root, new Vector2(1.5f * RowGap, captionY), caption, "Rate us", Theme.TextSmall, BkgPanel.DecorDark));

        MenuPanel panel = root.AddComponent<MenuPanel>();
        panel.switchAnim = PanelMotion.Enter(root, AnimInAfterEvent);
        // This array and the captions array must keep the same order, since Arrange places both by
        // one index. The captions are children of the root, not of their buttons, so they have to
        // be moved separately, and they are found by the names given above.
        SceneObject[] row = [sound.gameObject, setting.gameObject, stats.gameObject, rate.gameObject];
        SceneObject[] captions = [root.Find("labSound")!, root.Find("labSetting")!, root.Find("labStats")!, root.Find("labRate")!];
        FitToWindow.On(root, arrange: window => Arrange(logo, festive, start.gameObject, daily.gameObject, row, captions, window));
        panel.commonLogo = logo;
        panel.spTheme1 = festive;
        panel.soundOn = on.gameObject;
        panel.soundOff = off.gameObject;
        panel.rateGo = rate.gameObject;
        panel.rateImg = rate.gameObject.Find("icon")!.GetComponent<Image>();
        panel.btnStart = start;
        panel.btnDaily = daily;
        panel.btnSetting = setting;
        panel.btnSound = sound;
        panel.btnRate = rate;
        panel.btnStats = stats;
        return panel;
    }

    // Beside each other: the logo on the left, the buttons on the right, both centred on the middle line.
    private const float LogoWidth = 560f, LogoHeight = 360f, SideGap = 60f;
    /// <summary>
    /// Edges of the button block: 62 is half the start button's height of 124, which puts the top
    /// at 72, and the final 20 is half a caption's height of 40. Change these together with the
    /// sizes in Build.
    /// </summary>
    private const float ButtonsTop = StartY + 62f, ButtonsBottom = RowY - Theme.RoundButton / 2 - 30 - 20;
    /// <summary>
    /// From the left edge of the first round button to the right edge of the last, which is three
    /// steps plus one button.
    /// </summary>
    private const float ButtonsWidth = 3 * RowGap + Theme.RoundButton;

    /// <summary>
    /// The logo over the buttons, or beside them where a short, wide window draws them larger that
    /// way (a landscape window at a large scale).
    /// </summary>
    private static void Arrange(SceneObject logo, SceneObject festive, SceneObject start, SceneObject daily, SceneObject[] row,
        SceneObject[] captions, Vector2 window)
    {
        Vector2 room = window - new Vector2(2 * FitToWindow.Margin);
        // Measured about the centre, as the fit shrinks: the stack reaches from the logo's top down.
        float stackHalf = MathF.Max(LogoY + LogoHeight / 2, -ButtonsBottom);
        // The scale at which the stack would fit, capped at 1 so that spare room never enlarges
        // it. With the logo's top at 480 as the farther edge, the height counts as 960, so a room
        // 480 high gives at most 0.5.
        float stacked = MathF.Min(1f, MathF.Min(room.X / ButtonsWidth, room.Y / (2 * stackHalf)));
        float sideWidth = LogoWidth + SideGap + ButtonsWidth;
        float sideHeight = MathF.Max(LogoHeight, ButtonsTop - ButtonsBottom);
        float beside = MathF.Min(1f, MathF.Min(room.X / sideWidth, room.Y / sideHeight));
        // Only a strictly larger scale wins, so a window that fits both at 1 keeps the stack.
        // Example with round buttons of 100: the side layout measures 1224 by 408, so a room of
        // 1224 by 480 gives 1 beside against 0.5 stacked, and the logo goes to the left. The
        // scales are only compared here, not applied.
        bool side = beside > stacked;
        // The logo's left edge and the buttons' right edge meet the ends of sideWidth, which
        // leaves SideGap between the two blocks.
        Vector2 logoAt = side ? new Vector2(-sideWidth / 2 + LogoWidth / 2, 0) : new Vector2(0, LogoY);
        // The buttons' block moves as one: right of the logo, its middle on the middle line.
        Vector2 shift = side ? new Vector2(sideWidth / 2 - ButtonsWidth / 2, -(ButtonsTop + ButtonsBottom) / 2) : Vector2.Zero;
        // Both logos move, including the hidden one, so they stay interchangeable after a resize.
        logo.anchoredPosition = logoAt;
        festive.anchoredPosition = logoAt;
        // Positions are computed from the constants, not from where the objects are now, so
        // repeated calls do not add up.
        start.anchoredPosition = new Vector2(0, StartY) + shift;
        daily.anchoredPosition = new Vector2(0, DailyY) + shift;
        float captionY = RowY - Theme.RoundButton / 2 - 30;
        for (int i = 0; i < row.Length; i++)
        {
            float x = (i - 1.5f) * RowGap;
            row[i].anchoredPosition = new Vector2(x, RowY) + shift;
            captions[i].anchoredPosition = new Vector2(x, captionY) + shift;
        }
    }

    /// <summary>Three tiles joined as a chain (2, 4, 8) over the name.</summary>
    private static SceneObject BuildCommonLogo(SceneObject root)
    {
        Palette p = Theme.palette;
        // The size equals LogoWidth by LogoHeight, which Arrange uses to measure the logo; the
        // festive logo has the same size for that reason.
        SceneObject logo = Ui.Node("commonLogo", root, new Vector2(0, LogoY), new Vector2(560, 360));
        Vector2[] at = [new(-138, 70), new(0, 128), new(138, 70)];
        // Links are made before the tiles so that the tiles cover their ends. Each takes the
        // colour of the level it leads to.
        Link(logo, at[0], at[1], DotLevels.ColorOf(1));
        Link(logo, at[1], at[2], DotLevels.ColorOf(2));
        for (int i = 0; i < at.Length; i++) LevelTile(logo, at[i], i);
        Ui.Text("labLogo", logo, new Vector2(0, -92), new Vector2(560, 130), "Quorble", Theme.TextHuge, p.ink, FontStyle.Bold);
        return logo;
    }

    /// <summary>The holiday logo: the tiles hang as baubles from a garland, snowflakes around the name.</summary>
    private static SceneObject BuildChristmasLogo(SceneObject root)
    {
        SceneObject logo = Ui.Node("spTheme1", root, new Vector2(0, LogoY), new Vector2(560, 360));
        // The garland sags a little in the middle.
        Ui.Image("garlandL", logo, new Vector2(-140, 168), new Vector2(300, 12), Sprite.bar, BkgPanel.HollyGreen).gameObject.rotation = -7f;
        Ui.Image("garlandR", logo, new Vector2(140, 168), new Vector2(300, 12), Sprite.bar, BkgPanel.HollyGreen).gameObject.rotation = 7f;
        (Vector2 at, Color face)[] baubles = [(new(-150, 62), BkgPanel.HollyRed), (new(0, 44), BkgPanel.HollyGold), (new(150, 62), BkgPanel.HollyGreen)];
        // Heights at which the strings start. The two garland bars, tilted by 7 degrees, meet in
        // the middle at about 168 - 140 * tan 7° = 151, hence the lower 150 there.
        float[] hang = [170 + 8, 150, 170 + 8];
        for (int i = 0; i < baubles.Length; i++)
        {
            (Vector2 at, Color face) = baubles[i];
            // Upper edge of the bauble: 0.433 is half of the tile's 0.866 height ratio. For the
            // middle one this is 44 + 55.4 = 99.4, so its string is 50.6 long; a hang height below
            // this edge would make the length negative.
            float top = at.Y + TileWidth * 0.433f;
            Ui.Image("string", logo, new Vector2(at.X, (top + hang[i]) / 2), new Vector2(3, hang[i] - top), Sprite.rect, BkgPanel.HollyGreen);
            Ui.Box("cap", logo, new Vector2(at.X, top + 6), new Vector2(30, 16), BkgPanel.HollyGold, 5);
            // White is used where its contrast with the face reaches 3, otherwise the dark label
            // ink, so the number stays readable if a holiday colour changes.
            Color ink = Content.Res.ContrastRatio(face, Color.white) >= 3f ? Color.white : Content.Res.LabelInkDark;
            Tile(logo, at, face, ink, DotLevels.LabelOf(i));
        }
        Ui.Icon("star", logo, new Vector2(0, 196), 46, Icons.Star, BkgPanel.HollyGold);
        Ui.Text("labLogo", logo, new Vector2(0, -92), new Vector2(480, 130), "Quorble", Theme.TextHuge, BkgPanel.HollyRed, FontStyle.Bold);
        Ui.Icon("flakeL", logo, new Vector2(-252, -84), 44, Icons.Snowflake, Color.Hex("#5B8FC7"));
        Ui.Icon("flakeR", logo, new Vector2(252, -84), 44, Icons.Snowflake, Color.Hex("#5B8FC7"));
        return logo;
    }

    /// <summary>
    /// A plain tile in given colours, used for the baubles; LevelTile takes its colours from the
    /// level and adds the cue.
    /// </summary>
    private static void Tile(SceneObject parent, Vector2 at, Color face, Color ink, string text)
    {
        // A regular hexagon with a flat top is about 0.866 times as high as it is wide, here 110.8
        // for 128.
        Vector2 size = new(TileWidth, TileWidth * 0.866f);
        // Being 6% larger and 6 lower, the shadow shows about 9 below the tile and nothing above
        // it.
        Ui.Image("shadow", parent, at + new Vector2(0, -6), size * 1.06f, Sprite.hexagon, new Color(0f, 0f, 0f, 0.16f));
        SceneObject tile = Ui.Image("tile", parent, at, size, Sprite.hexagon, face).gameObject;
        Ui.Text("labTile", tile, Vector2.Zero, size * 0.7f, text, Theme.TextLarge, ink, FontStyle.Bold);
    }

    /// <summary>A tile of the logo, with its level's number and cue as on the board.</summary>
    private static void LevelTile(SceneObject parent, Vector2 at, int level)
    {
        Vector2 size = new(TileWidth, TileWidth * 0.866f);
        Color ink = DotLevels.LabelColorOf(level);
        Ui.Image("shadow", parent, at + new Vector2(0, -6), size * 1.06f, Sprite.hexagon, new Color(0f, 0f, 0f, 0.16f));
        SceneObject tile = Ui.Image("tile", parent, at, size, Sprite.hexagon, DotLevels.ColorOf(level)).gameObject;
        // The number a little above the middle leaves the band below it to the cue.
        Ui.Text("labTile", tile, new Vector2(0, TileWidth * 0.08f), size * 0.7f, DotLevels.LabelOf(level), Theme.TextLarge * 0.9f, ink, FontStyle.Bold);
        // The cue comes from the puzzle's own templates, so a change to them shows in the logo
        // too; the last argument scales it to this tile's width.
        PuzzleTemplates.ShowCue(PuzzleTemplates.BuildCue(tile), level, ink, TileWidth / PuzzleTemplates.FaceScale);
    }

    /// <summary>
    /// Draws a bar from a to b: centred on their midpoint, as long as their distance and turned to
    /// their direction. The first link of the logo, 138 across and 58 up, is about 150 long at 22.8
    /// degrees.
    /// </summary>
    private static void Link(SceneObject parent, Vector2 a, Vector2 b, Color core)
    {
        Vector2 d = b - a;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        SceneObject rim = Ui.Image("link", parent, (a + b) / 2, new Vector2(d.Length(), 26), Sprite.bar, Color.white).gameObject;
        rim.rotation = angle;
        // A child of the rim, so it turns with it and needs no angle. It has the rim's full size;
        // the inset sprite is what leaves the white edge showing.
        Ui.Image("core", rim, Vector2.Zero, rim.size, Sprite.InsetBar(4), core);
    }
}
