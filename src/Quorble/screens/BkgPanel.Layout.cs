using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class BkgPanel
{
    /// <summary>The themes, by number: 0 light, 1 dark, 2 mint, 3 Christmas, 4 blossom.</summary>
    public static readonly Palette[] ThemePalettes = [Palette.Light, Palette.Dark, Palette.Mint, Palette.Snow, Palette.Blossom];

    /// <summary>Festive colours of the Christmas theme: its logo, ornaments and buttons.</summary>
    public static readonly Color HollyRed = Color.Hex("#C8102E");
    public static readonly Color HollyGreen = Color.Hex("#1B7A43");
    public static readonly Color HollyGold = Color.Hex("#E8A317");
    /// <summary>Gold deep enough to stand out from a white button.</summary>
    public static readonly Color HollyGoldDeep = Color.Hex("#A8700A");

    /// <summary>Decorations lying on the backdrop: dark on the light themes, light on the dark one.</summary>
    public static readonly Color DecorDark = Color.Hex("#3A4360");
    public static readonly Color DecorLight = Color.Hex("#C3CAD9");

    /// <summary>Per theme: the icon of the theme button, a picture of the theme itself.</summary>
    private static readonly int[] ThemeGlyphs = [Icons.Sun, Icons.Moon, Icons.Leaf, Icons.Snowflake, Icons.Heart];

    /// <summary>Per theme: the colour of the themed icons (theme, sound and rate buttons) on their round plates.</summary>
    private static readonly Color[] IconInks =
    [
        Color.Hex("#B86E00"), Color.Hex("#FFC94D"), Color.Hex("#1F7A55"), HollyRed, Color.Hex("#C2335A"),
    ];

    public const float DecorAlpha = 0.07f;

    /// <summary>Builds the backdrop, its decorations and every theme's pictures. Shown from the start.</summary>
    public static BkgPanel Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("BkgPanel", parent, Vector2.Zero, Scene.canvasSize);
        root.SetActive(false);
        Image bkg = Ui.Image("bkg", root, Vector2.Zero, Scene.canvasSize, Sprite.Gradient(p.backdropBottom), p.backdropTop);
        // Side to side over any window; above and below a tall one the host carries the gradient's end colours on.
        FillWindow.On(bkg.gameObject, height: false);

        // Large, faint six-sided outlines: the board's shape echoed in the corners.
        var decor = new List<Image>();
        (Vector2 pos, float size)[] rings =
        [
            (new(-300, 560), 420f), (new(330, 330), 200f), (new(-350, -220), 260f), (new(300, -560), 460f),
        ];
        foreach ((Vector2 pos, float size) in rings)
        {
            Image ring = Ui.Image("ring", root, pos, new Vector2(size, size * 0.866f), Sprite.ripple, DecorDark);
            ring.gameObject.alpha = DecorAlpha;
            decor.Add(ring);
        }

        SceneObject?[] themeDecor = new SceneObject?[ThemePalettes.Length];
        themeDecor[ThemeSeason.ChristmasTheme] = BuildWinter(root);

        BkgPanel panel = root.AddComponent<BkgPanel>();
        int n = ThemePalettes.Length;
        panel.themeCount = n;
        panel.palettes = ThemePalettes;
        panel.themeDecor = themeDecor;
        panel.bkgImgs = [bkg];
        panel.lightDark = [DecorDark, DecorLight];
        panel.lightImgs = decor;
        panel.themeSprite = new Sprite[n];
        panel.soundOnSpr = new Sprite[n];
        panel.soundOffSpr = new Sprite[n];
        panel.themeBaseSpr = new Sprite[n];
        panel.rateBtnSpr = new Sprite[n];
        panel.themeIconSpr = new Sprite[n];
        panel.videoIconSpr = new Sprite[n];
        panel.topImgSpr = new Sprite[n];
        for (int i = 0; i < n; i++)
        {
            Palette t = ThemePalettes[i];
            Color ink = IconInks[i];
            panel.themeSprite[i] = Sprite.Gradient(t.backdropBottom);
            panel.soundOnSpr[i] = Sprite.Icon(Icons.VolumeUp, ink);
            panel.soundOffSpr[i] = Sprite.Icon(Icons.VolumeOff, t.buttonInk.WithAlpha(0.45f));
            panel.themeBaseSpr[i] = i == ThemeSeason.ChristmasTheme ? Sprite.hexagon : Sprite.circle;
            panel.rateBtnSpr[i] = Sprite.Icon(Icons.Star, i == ThemeSeason.ChristmasTheme ? HollyGoldDeep : ink);
            panel.themeIconSpr[i] = Sprite.Icon(ThemeGlyphs[i], ink);
            // The camera stays a camera in every theme: beside the gift it must not read as a second one.
            panel.videoIconSpr[i] = Sprite.Icon(Icons.VideoCamera, i == ThemeSeason.ChristmasTheme ? HollyRed : ink);
            panel.topImgSpr[i] = i == ThemeSeason.ChristmasTheme ? Sprite.bar : Sprite.RoundedRect(12f);
        }
        return panel;
    }

    /// <summary>The Christmas backdrop: snow falling over the whole window and drifts along the bottom.</summary>
    private static SceneObject BuildWinter(SceneObject root)
    {
        SceneObject winter = Ui.Node("winter", root, Vector2.Zero, Scene.canvasSize);
        // Drifts: white hills rising from the bottom edge, wide enough for letterboxed windows.
        (float x, float d)[] hills = [(-900, 700), (-430, 620), (40, 760), (470, 600), (930, 720)];
        foreach ((float x, float d) in hills)
            Ui.Image("drift", winter, new Vector2(x, -640 - d * 0.32f), new Vector2(d, d), Sprite.circle, new Color(1f, 1f, 1f, 0.85f));
        Snowfall.Build(winter, new Vector2(Scene.canvasSize.X * 3f, Scene.canvasSize.Y * 1.25f), 150, new Color(1f, 1f, 1f, 0.95f));
        winter.SetActive(false);
        return winter;
    }
}
