namespace Quorble.Platform;

/// <summary>The figures of one mode's finished games, as the statistics screen shows them.</summary>
public sealed class HistorySummary
{
    /// <summary>Bars of the score chart at most, and points of the line.</summary>
    public const int Bars = 10, LinePoints = 60;

    public int games;
    public long best, median;
    public double average;
    public int bestLevel = -1, longestChain, helpersUsed;
    public double playSeconds;
    public int currentStreak, longestStreak;
    /// <summary>
    /// Games per score band, <see cref="bars"/> of them: band i holds scores from <see cref="barFrom"/>[i]
    /// up to the next band's start, the last one up to the best score and it.
    /// </summary>
    public readonly long[] barFrom = new long[Bars];
    public readonly int[] barGames = new int[Bars];
    public int bars;
    /// <summary>The scores in the order played, averaged in runs so that at most <see cref="LinePoints"/> remain.</summary>
    public readonly double[] line = new double[LinePoints];
    public int linePoints;

    public void Clear()
    {
        games = 0; best = median = 0; average = 0; bestLevel = -1; longestChain = helpersUsed = 0;
        playSeconds = 0; currentStreak = longestStreak = 0; bars = linePoints = 0;
        Array.Clear(barFrom); Array.Clear(barGames); Array.Clear(line);
    }
}

/// <summary>One kept game as a list shows it, with the identity a replay asks for.</summary>
public readonly record struct HistoryGame(long id, GameMode mode, int dailyNumber, bool practice, long score, int bestLevel, DateTime endUtc);

/// <summary>
/// The finished games kept on this computer. Reads wait for the history to be open (it opens beside
/// the start), and answer nothing rather than fail.
/// </summary>
public interface IGameHistory
{
    /// <summary>The figures of one mode into <paramref name="into"/>; <paramref name="todayNumber"/> is today's daily number, for the current streak.</summary>
    void Summarise(GameMode mode, int todayNumber, HistorySummary into);

    /// <summary>The last <paramref name="count"/> finished games (of <paramref name="mode"/> only, when given, practice included), newest first.</summary>
    void Recent(int count, List<HistoryGame> into, GameMode? mode = null);

    /// <summary>The <paramref name="count"/> best games (of <paramref name="mode"/> only, when given, practice included), highest first; of equal scores the earlier.</summary>
    void Best(int count, List<HistoryGame> into, GameMode? mode = null);

    /// <summary>A kept game's move log; null when there is no such game or it kept none.</summary>
    string? Moves(long id);

    /// <summary>The whole history as CSV in the data folder; its path, or null with the reason in <paramref name="problem"/>.</summary>
    string? ExportCsv(out string problem);

    /// <summary>Whether a finished attempt of daily <paramref name="number"/> already counts (later ones are practice).</summary>
    bool CountedDaily(int number);

    /// <summary>Where <paramref name="score"/> stands among the counted dailies (1 is the best), and how many there are in <paramref name="of"/>.</summary>
    int DailyRank(long score, out int of);
}

/// <summary>A history that keeps nothing: where no computer keeps one (headless runs without a desktop).</summary>
public sealed class NoGameHistory : IGameHistory
{
    public void Summarise(GameMode mode, int todayNumber, HistorySummary into) => into.Clear();
    public void Recent(int count, List<HistoryGame> into, GameMode? mode = null) => into.Clear();
    public void Best(int count, List<HistoryGame> into, GameMode? mode = null) => into.Clear();
    public string? Moves(long id) => null;
    public string? ExportCsv(out string problem)
    {
        problem = "no history is kept";
        return null;
    }
    public bool CountedDaily(int number) => false;
    public int DailyRank(long score, out int of)
    {
        of = 0;
        return 0;
    }
}
