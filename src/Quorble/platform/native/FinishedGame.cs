namespace Quorble.Platform;

/// <summary>How a game was dealt: the free game, or the day's puzzle everyone on that date shares.</summary>
public enum GameMode { Classic = 0, Daily = 1 }

/// <summary>
/// One finished game as the computer keeps it. <see cref="id"/> is the game's identity (the player
/// record's, 0 for none): the same game arriving twice is one game. Levels are exponents as the board
/// keeps them (level 0 shows 2); <see cref="moves"/> is the game's move log as text, empty where the
/// build did not keep one.
/// </summary>
public readonly record struct FinishedGame(
    long id,
    long score,
    GameMode mode = GameMode.Classic,
    int dailyNumber = 0,
    bool practice = false,
    long seed = 0,
    int rulesVersion = FinishedGame.RulesVersion,
    int bestLevel = -1,
    int longestChain = 0,
    int merges = 0,
    int helpersUsed = 0,
    bool revived = false,
    double playSeconds = 0,
    DateTime startUtc = default,
    DateTime endUtc = default,
    string moves = "")
{
    /// <summary>The rules this build deals and merges by; a change that deals other tiles from a seed raises it.</summary>
    public const int RulesVersion = 1;

    /// <summary>The tile a level shows (level 0 shows 2); 0 for an unknown level.</summary>
    public static long TileOf(int level) => level is >= 0 and < 62 ? 2L << level : 0;
}
