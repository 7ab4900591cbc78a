using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Screens;

/// <summary>
/// The keys that move the board's focus. Columns stand upright, so each cell has neighbours above
/// and below and two on either side, one up and one down: W and S (8 and 2 on the keypad) go up and
/// down, Q and A (7 and 1) up-left and down-left, E and D (9 and 3) up-right and down-right. The
/// arrows go up and down, and left and right along the row (4 and 6 the same).
/// </summary>
public static class BoardKeys
{
    public static FocusStep? StepOf(Key key) => key switch
    {
        Key.W or Key.Kp8 or Key.Up => FocusStep.Up,
        Key.S or Key.Kp2 or Key.Down => FocusStep.Down,
        Key.Q or Key.Kp7 => FocusStep.UpLeft,
        Key.A or Key.Kp1 => FocusStep.DownLeft,
        Key.E or Key.Kp9 => FocusStep.UpRight,
        Key.D or Key.Kp3 => FocusStep.DownRight,
        Key.Left or Key.Kp4 => FocusStep.Left,
        Key.Right or Key.Kp6 => FocusStep.Right,
        _ => null,
    };
}
