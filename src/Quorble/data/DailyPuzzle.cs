using Quorble.Rules;

namespace Quorble.Data;

/// <summary>
/// Which daily puzzle a player's own calendar date gives, and its tiles' seed: the number alone,
/// so two players on the same date share a board whatever their clocks' zones or machines.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>The puzzle of the local date of <paramref name="local"/>; a clock set before the first date gives the first.</summary>
    public static int NumberOn(DateTime local) => Math.Max(1, DailyStreaks.NumberOfLocalDate(DateOnly.FromDateTime(local)));

    public static int SeedOf(int number) => DailyNumbers.DailySeed(number);
}
