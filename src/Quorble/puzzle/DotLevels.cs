using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>Level ↔ value, label text and colour of a tile. Level L holds the value 2^(L+1).</summary>
public static class DotLevels
{
    /// <summary>Highest level whose value still fits a signed 64-bit integer (2^62).</summary>
    public const int MaxLevel = GameUser.MaxLevel;

    private static readonly string[] labels = BuildLabels();

    public static long ValueOf(int level) => LevelMath.ValueOf(level);

    public static int ClampLevel(int level) => LevelMath.ClampLevel(level);

    /// <summary>Label text for a value: plain up to 999, then whole thousands "K", millions "M", billions "B".</summary>
    public static string LabelText(long v)
    {
        if (v <= 999) return v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (v <= 999_999) return (v / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture) + "K";
        if (v <= 999_999_999) return (v / 1_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture) + "M";
        return (v / 1_000_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture) + "B";
    }

    /// <summary>Label of a level, built once per level so changing a tile's level allocates nothing.</summary>
    public static string LabelOf(int level) => labels[ClampLevel(level)];

    public static int LevelForSum(long sum) => LevelMath.LevelForSum(sum);

    public static long AddSaturating(long a, long b) => LevelMath.AddSaturating(a, b);

    public static int ColorIndex(int level)
    {
        int n = Res.LevelColor.Length;
        int i = level % n;
        return i < 0 ? i + n : i;
    }

    /// <summary>Face colour of a level in the palette the player chose.</summary>
    public static Color ColorOf(int level) => TilePalettes.FacesOf(TilePalettes.Current)[ColorIndex(level)];

    public static Color LabelColorOf(int level) => TilePalettes.InksOf(TilePalettes.Current)[ColorIndex(level)];

    /// <summary>Levels per shape of the cue: the count of marks runs 1 to 4, then the shape changes.</summary>
    public const int CueCounts = 4;

    /// <summary>
    /// The cue beside colour and number: level L shows (L mod 4) + 1 marks of shape (L / 4) mod 5
    /// (dots, triangles, squares, diamonds, rings). Neighbouring levels never show the same figure,
    /// and twenty levels in a row (2 to 2M) all differ, whatever their colours.
    /// </summary>
    public static MarkShape CueShape(int level) => (MarkShape)(ClampLevel(level) / CueCounts % MarkShapes.Count);

    public static int CueCount(int level) => ClampLevel(level) % CueCounts + 1;

    private static string[] BuildLabels()
    {
        var all = new string[MaxLevel + 1];
        for (int l = 0; l <= MaxLevel; l++) all[l] = LabelText(2L << l);
        return all;
    }
}
