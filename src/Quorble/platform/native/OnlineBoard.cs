namespace Quorble.Platform;

/// <summary>The boards of the score server: the classic game's three time scopes, and one daily puzzle.</summary>
public enum OnlineBoardKind { Today = 0, Week = 1, All = 2, Daily = 3 }

/// <summary>What a board on the leaderboard screen can show now.</summary>
public enum OnlineBoardStatus
{
    /// <summary>Asked for, nothing to show yet.</summary>
    Loading,
    /// <summary>The server's answer of this run.</summary>
    Fresh,
    /// <summary>The server is away: the last answer kept, from <see cref="OnlineBoard.fetchedUtc"/>.</summary>
    Offline,
    /// <summary>The server is away and no answer was ever kept.</summary>
    Unavailable,
}

/// <summary>One player's line on a board, as the server ranks it.</summary>
public readonly record struct OnlineEntry(int rank, string name, long score, long bestTile, DateTime dateUtc, bool assisted, string run, bool you);

/// <summary>One board's answer: its top, the player's own line and the lines around it.</summary>
public sealed class OnlineBoard
{
    public OnlineBoardKind kind;
    public int daily;
    public int players;
    public readonly List<OnlineEntry> top = new();
    public OnlineEntry? you;
    public readonly List<OnlineEntry> around = new();
    public DateTime fetchedUtc;
}
