using Quorble.Platform;

namespace Quorble.Content;

public static partial class Res
{
    /// <summary>Template of a number tile (built in code by the puzzle's template registry).</summary>
    public const string GAME_DOT = "templates/GameDot";

    /// <summary>Template of a chain link segment.</summary>
    public const string GAME_LINE = "templates/GameLine";

    /// <summary>Tile and link colours by level mod 15. They are the game's identity: fixed, never themed.</summary>
    public static readonly Color[] LevelColor =
    {
        Color.FromBytes(255, 61, 172),  // 2
        Color.FromBytes(245, 193, 55),  // 4
        Color.FromBytes(20, 149, 253),  // 8
        Color.FromBytes(43, 195, 0),    // 16
        // A shade lighter than it was, so its dark number reads (4.5:1) and the face still stands out from the dark board.
        Color.FromBytes(186, 126, 106), // 32
        Color.FromBytes(255, 137, 0),   // 64
        Color.FromBytes(125, 91, 243),  // 128
        Color.FromBytes(194, 30, 92),   // 256
        Color.FromBytes(99, 65, 78),    // 512
        Color.FromBytes(20, 100, 169),  // 1K
        Color.FromBytes(9, 115, 119),   // 2K
        Color.FromBytes(108, 55, 37),   // 4K
        Color.FromBytes(41, 63, 101),   // 8K
        Color.FromBytes(84, 33, 131),   // 16K
        Color.FromBytes(0, 0, 0),       // 32K
    };

    /// <summary>Dark ink for value labels on the light level colours.</summary>
    public static readonly Color LabelInkDark = Color.Hex("#1B1D26");

    /// <summary>Ink for the value label on each of the game's own level colours (see <see cref="TilePalettes.InkOn"/>).</summary>
    public static Color[] LevelLabelColor => TilePalettes.InksOf(TilePalettes.Own);

    /// <summary>WCAG contrast ratio of two colours (1 to 21).</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        float la = a.Luminance() + 0.05f, lb = b.Luminance() + 0.05f;
        return la > lb ? la / lb : lb / la;
    }
}
