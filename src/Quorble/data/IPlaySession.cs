namespace Quorble.Data;

/// <summary>
/// What the player record needs from the game screen to snapshot a running game.
/// The game screen sets <see cref="GameUser.session"/> to itself; null means it does not exist.
/// </summary>
public interface IPlaySession
{
    /// <summary>The game screen is shown.</summary>
    bool IsShown { get; }

    /// <summary>The target score, not the value the counter is rolling through.</summary>
    long Score { get; }

    /// <summary>Elapsed play time in seconds.</summary>
    float PlayTime { get; }
}
