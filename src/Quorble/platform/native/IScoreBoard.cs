namespace Quorble.Platform;

/// <summary>Time scopes of the leaderboard, as the show op numbers them.</summary>
public enum BoardScope { Today = 0, Week = 1, AllTime = 2 }

/// <summary>
/// One score on the leaderboard: a finished game's, or one uploaded before its game ended. A game's
/// entry may carry the game's identity (<paramref name="id"/>; 0 for none, as in older files).
/// </summary>
public readonly record struct BoardEntry(long score, DateTime utc, bool game, long id = 0)
{
    /// <summary>
    /// A stored time in the player's zone. A time at the calendar's end (read from a file) has no
    /// local time past it: it is shown at the end instead of failing the board.
    /// </summary>
    public static DateTime ToLocal(DateTime utc, TimeSpan utcOffset) =>
        new(Math.Clamp(utc.Ticks + utcOffset.Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks));
}

/// <summary>What the leaderboard screen reads of the scores a computer keeps for itself.</summary>
public interface IScoreBoard
{
    /// <summary>Finished games the chart shows at most.</summary>
    const int ChartGames = 30;

    /// <summary>The highest score on the board; -1 when it is empty.</summary>
    long Best { get; }

    /// <summary>The best scores of a scope into <paramref name="into"/>, highest first.</summary>
    void Top(BoardScope scope, DateTime nowLocal, TimeSpan utcOffset, List<BoardEntry> into);

    /// <summary>Scores of the last <see cref="ChartGames"/> finished games, oldest first.</summary>
    void RecentGames(List<long> into);
}
