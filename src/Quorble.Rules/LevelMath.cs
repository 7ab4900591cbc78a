using System.Numerics;

namespace Quorble.Rules;

/// <summary>The arithmetic of levels the rules need: level L holds the value 2^(L+1). Names nothing outside the rules.</summary>
public static class LevelMath
{
    /// <summary>Highest level whose value still fits a signed 64-bit integer (2^62).</summary>
    public const int MaxLevel = 61;

    /// <summary>Value of a level; levels outside 0..61 are clamped so the value never overflows.</summary>
    public static long ValueOf(int level) => 2L << ClampLevel(level);

    public static int ClampLevel(int level) => level < 0 ? 0 : level > MaxLevel ? MaxLevel : level;

    /// <summary>
    /// Level of the largest power of two not above <paramref name="sum"/>. Found from the highest set bit
    /// rather than by doubling, which would overflow and never stop for sums of 2^62 and more.
    /// </summary>
    public static int LevelForSum(long sum)
    {
        if (sum < 2) return 0;
        int highestBit = 63 - BitOperations.LeadingZeroCount((ulong)sum);
        return Math.Min(MaxLevel, highestBit - 1);
    }

    /// <summary>Adds tile values without wrapping into negative scores on absurd chains.</summary>
    public static long AddSaturating(long a, long b)
    {
        long r = unchecked(a + b);
        return ((a ^ r) & (b ^ r)) < 0 ? long.MaxValue : r;
    }
}
