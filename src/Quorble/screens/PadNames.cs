using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>The pad's button for what a key does, as the tips and the controls card name it after the pad was used.</summary>
public static class PadNames
{
    public const string None = "\u2014";

    /// <summary>The pad's button for a button's key ("L" is the hint: X); null when the pad has none.</summary>
    public static string? ForKey(string? key) => key switch
    {
        null => null,
        "L" => "X",
        "R" => "LB  RB",
        "U" or "U  Ctrl+Z" => "Y",
        "P" => "Start",
        "Esc" => "B",
        _ => null,
    };
}
