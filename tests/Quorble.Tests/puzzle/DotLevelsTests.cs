/*
 * Pins the arithmetic that turns a tile's level into its value, label and colour, and the total of
 * a chain into a new level. Level n stands for 2^(n+1), so level 0 is 2 and level 61 is 2^62, the
 * largest power of two a long can hold. The merge tests add a chain's values with AddSaturating,
 * pass the total to LevelForSum and read the result back through ValueOf.
 */
using Quorble.Content;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public class DotLevelsTests
{
    [Fact]
    public void The_rules_and_the_saved_board_agree_on_the_highest_level() =>
        Assert.Equal(Quorble.Data.GameUser.MaxLevel, LevelMath.MaxLevel);

    [Theory]
    [InlineData(0, 2L, "2")]
    [InlineData(8, 512L, "512")]
    [InlineData(9, 1024L, "1K")]
    [InlineData(15, 65536L, "65K")]
    [InlineData(18, 524288L, "524K")]
    [InlineData(19, 1048576L, "1M")]
    [InlineData(29, 1073741824L, "1B")]
    [InlineData(61, 4611686018427387904L, "4611686018B")]
    public void ValueAndLabelByLevel(int level, long value, string label)
    {
        Assert.Equal(value, DotLevels.ValueOf(level));
        Assert.Equal(label, DotLevels.LabelOf(level));
        // The same text must come out whether the caller starts from the level or from the value.
        Assert.Equal(label, DotLevels.LabelText(value));
    }

    /// <summary>
    /// Labels cut the value down to whole units instead of rounding: 999,999 stays 999K and does
    /// not become 1M.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1K")]
    [InlineData(999_999L, "999K")]
    [InlineData(1_000_000L, "1M")]
    [InlineData(999_999_999L, "999M")]
    [InlineData(1_000_000_000L, "1B")]
    public void LabelBoundaries(long v, string text) => Assert.Equal(text, DotLevels.LabelText(v));

    [Fact]
    public void LabelOfALevelIsBuiltOnce()
    {
        // Assert.Same compares references, so equal text built anew on each call would fail here.
        Assert.Same(DotLevels.LabelOf(12), DotLevels.LabelOf(12));
    }

    [Fact]
    public void FifteenOpaqueDistinctColoursRepeatingEveryFifteenLevels()
    {
        Assert.Equal(15, Res.LevelColor.Length);
        Assert.Equal(15, Res.LevelColor.Distinct().Count());
        Assert.All(Res.LevelColor, c => Assert.Equal(1f, c.a));
        Assert.Equal(DotLevels.ColorOf(0), DotLevels.ColorOf(15));
        Assert.Equal(DotLevels.ColorOf(14), DotLevels.ColorOf(29));
        // C#'s remainder keeps the sign (-1 % 15 is -1), so a negative level has to be wrapped
        // round to index 14 before the palette is read.
        Assert.Equal(DotLevels.ColorOf(14), DotLevels.ColorOf(-1));
    }

    [Theory]
    [InlineData(0, 255, 61, 172)]
    [InlineData(3, 43, 195, 0)]
    [InlineData(8, 99, 65, 78)]
    [InlineData(14, 0, 0, 0)]
    public void LevelColoursAreTheGamesOwn(int index, int r, int g, int b) =>
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b), Res.LevelColor[index]);

    [Fact]
    public void LabelInkReadsOnEveryLevelColour()
    {
        for (int level = 0; level < 15; level++)
        {
            float ratio = Res.ContrastRatio(DotLevels.ColorOf(level), DotLevels.LabelColorOf(level));
            Assert.True(ratio >= 4.5f, $"level {level}: contrast {ratio:F2}");
        }
    }

    [Theory]
    // the merge table: values of the chain -> total and merged value
    [InlineData(new long[] { 2, 2 }, 4L, 4L)]
    [InlineData(new long[] { 2, 2, 2 }, 6L, 4L)]
    [InlineData(new long[] { 2, 2, 2, 2 }, 8L, 8L)]
    [InlineData(new long[] { 2, 2, 4 }, 8L, 8L)]
    [InlineData(new long[] { 2, 2, 4, 8 }, 16L, 16L)]
    [InlineData(new long[] { 4, 4, 4, 8 }, 20L, 16L)]
    [InlineData(new long[] { 2, 2, 2, 4, 8 }, 18L, 16L)]
    [InlineData(new long[] { 1024, 1024 }, 2048L, 2048L)]
    public void MergedLevelIsTheLargestPowerOfTwoNotAboveTheTotal(long[] chain, long total, long merged)
    {
        long sum = 0;
        foreach (long v in chain) sum = DotLevels.AddSaturating(sum, v);
        Assert.Equal(total, sum);
        Assert.Equal(merged, DotLevels.ValueOf(DotLevels.LevelForSum(sum)));
    }

    [Fact]
    public void MergedLevelMatchesTheDoublingRuleForEverySumUpToTwoToThe62()
    {
        for (int bit = 1; bit < 62; bit++)
        {
            // The three sums are the bottom, the next and the top of one level: for p = 8 they are
            // 8, 9 and 15, and each gives level 2.
            long p = 1L << bit;
            foreach (long sum in new[] { p, p + 1, 2 * p - 1 })
                Assert.Equal(DoublingRule(sum), DotLevels.LevelForSum(sum));
        }
    }

    // The rule as players know it, safe only below 2^62.
    private static int DoublingRule(long sum)
    {
        int level = -2;
        long v = 1;
        // The last doubling overshoots the sum, which is why level starts at -2. For a sum of 6, v
        // goes 2, 4, 8 while level goes -1, 0, 1, and level 1 is worth 4.
        do { v *= 2; level++; } while (v <= sum);
        return level;
    }

    [Theory]
    [InlineData(4611686018427387904L)]   // 2^62
    [InlineData(long.MaxValue)]
    public void HugeSumsCapAtLevel61InsteadOfLoopingForever(long sum)
    {
        // Doubling past 2^62 overflows a long to a negative number and then to 0, so a loop
        // waiting for v to exceed these sums would not end.
        Assert.Equal(61, DotLevels.LevelForSum(sum));
        Assert.Equal(1L << 62, DotLevels.ValueOf(DotLevels.LevelForSum(sum)));
    }

    [Fact]
    public void TotalsSaturateInsteadOfWrappingNegative()
    {
        long big = DotLevels.ValueOf(61);
        // 2^62 + 2^62 is 2^63, one more than long.MaxValue.
        Assert.Equal(long.MaxValue, DotLevels.AddSaturating(big, big));
        Assert.Equal(10L, DotLevels.AddSaturating(4, 6));
    }
}
