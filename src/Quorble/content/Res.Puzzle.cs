using Quorble.Platform;

namespace Quorble.Content;

public static partial class Res
{
    /// <summary>Template of a number tile (built in code by the puzzle's template registry).</summary>
    public const string GAME_DOT = "prefabs/GameDot";

    /// <summary>Template of a chain link segment.</summary>
    public const string GAME_LINE = "prefabs/GameLine";

    /// <summary>
    /// Tile colours by level mod 15, in the order the player meets them: bright, clearly different hues
    /// for the small values, deeper tones for the rare big ones.
    /// </summary>
    public static readonly Color[] LevelColor =
    {
        Color.Hex("#F2467F"), // 2      pink
        Color.Hex("#FFB627"), // 4      amber
        Color.Hex("#1E88E5"), // 8      sky blue
        Color.Hex("#27A24A"), // 16     green
        Color.Hex("#9461EE"), // 32     lavender
        Color.Hex("#F0651A"), // 64     orange
        Color.Hex("#0E9C8F"), // 128    teal
        Color.Hex("#D9344C"), // 256    crimson
        Color.Hex("#4A5BD9"), // 512    indigo
        Color.Hex("#B4D335"), // 1K     lime
        Color.Hex("#C2508E"), // 2K     plum
        Color.Hex("#8B6246"), // 4K     walnut
        Color.Hex("#1C6F80"), // 8K     deep cyan
        Color.Hex("#5E3596"), // 16K    deep purple
        Color.Hex("#262A36"), // 32K    charcoal
    };

    /// <summary>Dark ink for value labels on the light level colours.</summary>
    public static readonly Color LabelInkDark = Color.Hex("#1B1D26");

    /// <summary>Ink for the value label on each level colour: white where it reads well, else dark.</summary>
    public static readonly Color[] LevelLabelColor = BuildLabelColors();

    /// <summary>WCAG contrast ratio of two colours (1 to 21).</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        float la = a.Luminance() + 0.05f, lb = b.Luminance() + 0.05f;
        return la > lb ? la / lb : lb / la;
    }

    private static Color[] BuildLabelColors()
    {
        var inks = new Color[LevelColor.Length];
        for (int i = 0; i < inks.Length; i++)
        {
            // White is the house style; 3:1 is the contrast large bold text needs.
            float white = ContrastRatio(LevelColor[i], Color.white);
            float dark = ContrastRatio(LevelColor[i], LabelInkDark);
            inks[i] = white >= 3f || white >= dark ? Color.white : LabelInkDark;
        }
        return inks;
    }
}
