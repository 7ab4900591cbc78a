using Quorble.Platform;

namespace Quorble.Content;

/// <summary>
/// The tile colours a player can choose: the game's own (<see cref="Res.LevelColor"/>, the same in
/// every theme), one for each kind of weak colour sight and a high-contrast one that holds up under
/// all three. Each keeps the level order of hues as far as it could, so a player switching sees the
/// same game. The choice is the plain preference <see cref="PrefKey"/>; anything else read there
/// is the game's own colours.
/// </summary>
public static class TilePalettes
{
    public const string PrefKey = "colorPalette";

    public const int Own = 0, RedWeak = 1, GreenWeak = 2, BlueWeak = 3, HighContrast = 4;
    public const int Count = 5;

    /// <summary>The settings row's text key and English text of each choice.</summary>
    public static readonly string[] NameKeys = ["labPaletteOwn", "labPaletteRed", "labPaletteGreen", "labPaletteBlue", "labPaletteContrast"];
    public static readonly string[] Names = ["Standard", "Red-weak", "Green-weak", "Blue-weak", "High contrast"];

    private static readonly Color[][] faces =
    [
        Res.LevelColor,
        Bytes(252, 71, 153, 255, 221, 153, 58, 167, 249, 48, 197, 0, 182, 126, 110, 227, 118, 0, 91, 95, 255, 164, 8, 75,
            63, 0, 49, 1, 18, 230, 12, 110, 105, 100, 47, 32, 11, 108, 59, 89, 39, 126, 0, 0, 0),
        Bytes(255, 61, 173, 252, 199, 59, 105, 166, 234, 22, 136, 0, 190, 133, 115, 224, 118, 13, 124, 87, 243, 187, 57, 107,
            102, 58, 62, 0, 59, 200, 10, 115, 119, 122, 34, 4, 54, 51, 64, 57, 10, 101, 0, 0, 0),
        Bytes(255, 30, 192, 255, 210, 52, 21, 151, 255, 17, 216, 8, 160, 139, 124, 250, 149, 36, 133, 85, 239, 187, 12, 86,
            118, 89, 105, 42, 101, 208, 34, 94, 69, 109, 50, 32, 18, 39, 74, 81, 36, 131, 0, 0, 0),
        Bytes(255, 77, 170, 255, 213, 123, 38, 150, 252, 144, 182, 122, 175, 127, 127, 237, 158, 5, 116, 68, 255, 193, 32, 92,
            90, 69, 62, 78, 89, 154, 5, 120, 124, 112, 49, 22, 28, 50, 81, 65, 0, 159, 0, 0, 0),
    ];

    private static readonly Color[][] inks = BuildInks();

    // The choice of the running game; read from the preference once per run.
    private sealed class RunState
    {
        public int current = -1;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    /// <summary>
    /// The palette in use: the stored choice, or the game's own for a value that is none (and
    /// outside a run of the game, where nothing was chosen).
    /// </summary>
    public static int Current
    {
        get
        {
            RunState? s = EngineRun.CurrentOrNone?.Part<RunState>();
            if (s == null) return Own;
            if (s.current < 0) s.current = Valid(Prefs.GetInt(PrefKey, Own));
            return s.current;
        }
    }

    /// <summary>Makes <paramref name="palette"/> current and keeps it for the next start.</summary>
    public static void Choose(int palette)
    {
        palette = Valid(palette);
        runState.current = palette;
        Prefs.SetInt(PrefKey, palette);
    }

    public static int Valid(int palette) => palette is >= 0 and < Count ? palette : Own;

    /// <summary>The 15 face colours of <paramref name="palette"/>, by level mod 15.</summary>
    public static Color[] FacesOf(int palette) => faces[Valid(palette)];

    /// <summary>The value's ink on each face of <paramref name="palette"/>.</summary>
    public static Color[] InksOf(int palette) => inks[Valid(palette)];

    /// <summary>
    /// White where it reaches 4.5:1 (the contrast normal text needs), else the dark ink where that
    /// does, else whichever reads better.
    /// </summary>
    public static Color InkOn(Color face)
    {
        float white = Res.ContrastRatio(face, Color.white);
        float dark = Res.ContrastRatio(face, Res.LabelInkDark);
        if (white >= 4.5f) return Color.white;
        if (dark >= 4.5f) return Res.LabelInkDark;
        return white >= dark ? Color.white : Res.LabelInkDark;
    }

    private static Color[][] BuildInks()
    {
        var all = new Color[faces.Length][];
        for (int p = 0; p < faces.Length; p++)
        {
            all[p] = new Color[faces[p].Length];
            for (int i = 0; i < faces[p].Length; i++) all[p][i] = InkOn(faces[p][i]);
        }
        return all;
    }

    private static Color[] Bytes(params int[] rgb)
    {
        var c = new Color[rgb.Length / 3];
        for (int i = 0; i < c.Length; i++) c[i] = Color.FromBytes((byte)rgb[3 * i], (byte)rgb[3 * i + 1], (byte)rgb[3 * i + 2]);
        return c;
    }
}
