namespace Quorble.Rules;

/// <summary>
/// The board a ranked game is played on: the one the game lays out on its design canvas, in a tall
/// window and a wide one alike. The score server ranks only games of this size, so that no score
/// comes from a roomier board.
/// </summary>
public static class RankedBoard
{
    public const int Columns = 6;
    public const int Rows = 6;
}
