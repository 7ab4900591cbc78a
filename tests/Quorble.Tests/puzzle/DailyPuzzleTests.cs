using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public sealed class DailyPuzzleTests
{
    [Theory]
    [InlineData(2026, 12, 31, 0)]
    [InlineData(2027, 1, 1, 1)]
    [InlineData(2027, 1, 2, 2)]
    [InlineData(2028, 1, 1, 366)]
    public void PuzzlesAreNumberedByTheLocalDate(int y, int m, int d, int n) =>
        Assert.Equal(n, DailyPuzzle.Number(new DateOnly(y, m, d)));

    /// <summary>Pinned: a server and every build deal puzzle N from these.</summary>
    [Fact]
    public void TheSeedComesFromTheNumberAloneAndStaysPut()
    {
        int[] seeds = [DailyPuzzle.DailySeed(1), DailyPuzzle.DailySeed(2), DailyPuzzle.DailySeed(365)];
        Assert.Equal(3, seeds.Distinct().Count());
        Assert.Equal(PinnedSeeds, seeds);
    }

    private static readonly int[] PinnedSeeds = [SeedOf1, SeedOf2, SeedOf365];
    private const int SeedOf1 = -1326350968, SeedOf2 = -913309649, SeedOf365 = 1704386572;

    [Theory]
    [InlineData(new int[0], 10, 0, 0)]
    [InlineData(new[] { 8, 9, 10 }, 10, 3, 3)]
    [InlineData(new[] { 8, 9, 10 }, 11, 3, 3)] // today not played yet
    [InlineData(new[] { 8, 9, 10 }, 12, 3, 3)] // the grace day missed: today still keeps it
    [InlineData(new[] { 8, 9, 10 }, 13, 0, 3)] // two missed: over
    [InlineData(new[] { 1, 2, 4, 5 }, 5, 4, 4)] // one number skipped (a flight east) breaks nothing
    [InlineData(new[] { 1, 2, 5, 6 }, 6, 2, 2)]
    [InlineData(new[] { 3, 3, 4 }, 4, 2, 2)] // a number played twice counts once
    [InlineData(new[] { 20, 21 }, 5, 2, 2)] // the clock set back
    public void StreaksCountPuzzleNumbersInARowWithOneDayOfGrace(int[] played, int today, int current, int longest)
    {
        DailyPuzzle.Streaks(played, today, out int c, out int l);
        Assert.Equal((current, longest), (c, l));
    }
}
