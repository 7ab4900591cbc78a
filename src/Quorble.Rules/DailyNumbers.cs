namespace Quorble.Rules;

/// <summary>
/// The daily puzzle's numbering and seeds. Day 1 is 1 January 2026 (UTC); each UTC midnight starts
/// the next number. The seed of day N is a pure function of N, so every player, the game and the
/// score server deal the same tiles for the same day without asking anyone.
/// </summary>
public static class DailyNumbers
{
    public static readonly DateOnly FirstDay = new(2026, 1, 1);

    /// <summary>The number of the UTC day that holds <paramref name="utc"/>; 0 or below before the first day.</summary>
    public static int NumberOf(DateTimeOffset utc) => utc.UtcDateTime.Date.Subtract(FirstDay.ToDateTime(TimeOnly.MinValue)).Days + 1;

    /// <summary>The UTC date of day <paramref name="number"/>.</summary>
    public static DateOnly DateOf(int number) => FirstDay.AddDays(number - 1);

    /// <summary>
    /// The seed of day <paramref name="number"/>: splitmix32's finaliser over the number mixed with a
    /// fixed constant. Never changes once days have been played: a changed function would deal
    /// finished dailies other tiles than they were played with.
    /// </summary>
    public static int DailySeed(int number)
    {
        unchecked
        {
            uint z = (uint)number * 0x9E3779B9u + 0x51A7D0C5u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            z ^= z >> 16;
            return (int)z;
        }
    }
}
