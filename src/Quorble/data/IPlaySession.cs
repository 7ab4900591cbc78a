namespace Quorble.Data;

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

    /// <summary>The board has no move left; a revive takes this back.</summary>
    bool Finished { get; }
}
