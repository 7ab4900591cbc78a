namespace Quorble.Puzzle;

/// <summary>
/// The day's puzzle: numbered from a fixed first date by the player's own calendar date, so everyone
/// on one date plays puzzle N, and dealt from a seed that comes from N alone. Knows nothing of the
/// engine, so a server can number and deal the same puzzles.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>The date of puzzle #1.</summary>
    public static readonly DateOnly FirstDate = new(2027, 1, 1);

    /// <summary>The puzzle of a local calendar date; dates before the first have none (0).</summary>
    public static int Number(DateOnly localDate) =>
        localDate < FirstDate ? 0 : localDate.DayNumber - FirstDate.DayNumber + 1;

    /// <summary>The seed of puzzle <paramref name="n"/>: the same on every machine and build (SplitMix64's finaliser).</summary>
    public static int DailySeed(int n)
    {
        ulong z = unchecked((ulong)n * 0x9E3779B97F4A7C15UL + 0x5155_4F52_424C_4544UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return unchecked((int)(uint)z);
    }

    /// <summary>
    /// Streaks over the puzzle numbers played (ascending, each once): numbers in a row make a streak,
    /// and one missed number between two played ones is forgiven (a flight across time zones can skip
    /// a date), though it adds nothing. The current streak still stands while today's or the one
    /// grace day's puzzle can yet keep it going; <paramref name="today"/> is today's number.
    /// </summary>
    public static void Streaks(IReadOnlyList<int> played, int today, out int current, out int longest)
    {
        current = longest = 0;
        int run = 0, last = int.MinValue;
        for (int i = 0; i < played.Count; i++)
        {
            int n = played[i];
            if (n <= last) continue;
            run = last != int.MinValue && n - last <= 2 ? run + 1 : 1;
            last = n;
            if (run > longest) longest = run;
        }
        // A clock set back (today before the last played) breaks nothing.
        if (run > 0 && today - last <= 2) current = run;
    }
}
