namespace Quorble.Rules;

/// <summary>
/// Streaks of daily puzzles, counted by puzzle numbers, never by wall-clock days; and the number a
/// player's own calendar date gives, so everyone on one date plays the same puzzle.
/// </summary>
public static class DailyStreaks
{
    /// <summary>The puzzle of a local calendar date (numbered as <see cref="DailyNumbers"/> numbers UTC days); 0 or below before the first.</summary>
    public static int NumberOfLocalDate(DateOnly date) => date.DayNumber - DailyNumbers.FirstDay.DayNumber + 1;

    /// <summary>
    /// Streaks over the puzzle numbers played (ascending): numbers in a row make a streak, and one
    /// missed number between two played ones is forgiven (a flight across time zones can skip a
    /// date), though it adds nothing. The current streak still stands while today's or the grace
    /// day's puzzle can yet keep it going; <paramref name="today"/> is today's number.
    /// </summary>
    public static void Of(IReadOnlyList<int> played, int today, out int current, out int longest)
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
