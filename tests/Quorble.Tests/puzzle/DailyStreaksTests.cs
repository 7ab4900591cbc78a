namespace Quorble.Tests.Puzzle;

public sealed class DailyStreaksTests
{
    /// <summary>The player's own calendar date picks the puzzle, counted from the same first day as the server's.</summary>
    [Theory]
    [InlineData(2025, 12, 31, 0)]
    [InlineData(2026, 1, 1, 1)]
    [InlineData(2026, 1, 2, 2)]
    [InlineData(2027, 1, 1, 366)]
    public void PuzzlesAreNumberedByTheLocalDate(int y, int m, int d, int n)
    {
        Assert.Equal(n, DailyStreaks.NumberOfLocalDate(new DateOnly(y, m, d)));
        // The same number the server gives the UTC day of that date.
        Assert.Equal(DailyNumbers.NumberOf(new DateTimeOffset(y, m, d, 12, 0, 0, TimeSpan.Zero)), n);
    }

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
        DailyStreaks.Of(played, today, out int c, out int l);
        Assert.Equal((current, longest), (c, l));
    }
}
