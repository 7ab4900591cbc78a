using Quorble.Data;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    private PlaySession? session;

    /// <summary>The score, clock and end of the game on this board.</summary>
    public PlaySession Session => session ??= new PlaySession(this);
}
