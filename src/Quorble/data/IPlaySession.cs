namespace Quorble.Data;

/// <summary>Where a game stands: the one answer to whether it is over.</summary>
public enum PlayPhase
{
    /// <summary>Moves are being made (or the game is paused).</summary>
    Playing,
    /// <summary>No move is left: the end sweep runs; the game is over whatever happens on the board meanwhile.</summary>
    Ending,
    /// <summary>The game has ended; a revive takes it back to playing.</summary>
    Over,
}

/// <summary>
/// What the player record needs to snapshot a running game. <see cref="GameUser.session"/> holds the
/// game screen's session while that screen exists; null means it does not.
/// </summary>
public interface IPlaySession
{
    /// <summary>The board is on screen.</summary>
    bool IsShown { get; }

    /// <summary>The target score, not the value the counter is rolling through.</summary>
    long Score { get; }

    /// <summary>Elapsed play time in seconds.</summary>
    float PlayTime { get; }

    /// <summary>Playing, ending (the end sweep) or over; a revive takes it back to playing.</summary>
    PlayPhase Phase { get; }
}
