using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Rules;

namespace Quorble.Tests.Desktop;

/// <summary>Dailies in the history: the first finished attempt of a number counts, the rank is among the counted ones, streaks follow the numbers.</summary>
public sealed class DailyHistoryTests
{
    private static readonly DateTime Noon = new(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    private static FinishedGame Daily(long id, int number, long score, bool practice = false) =>
        new(id, score, mode: GameMode.Daily, dailyNumber: number, practice: practice, seed: DailyNumbers.DailySeed(number),
            bestLevel: 6, startUtc: Noon.AddDays(number - 367).AddMinutes(-3), endUtc: Noon.AddDays(number - 367));

    private static GameHistory Open(TempDir dir)
    {
        var h = new GameHistory(dir.path, []);
        Assert.True(h.WaitOpen());
        return h;
    }

    [Fact]
    public void The_first_finished_attempt_counts_and_later_ones_are_practice_that_rank_nowhere()
    {
        using var dir = new TempDir();
        using GameHistory h = Open(dir);
        Assert.False(h.CountedDaily(367));
        Assert.Equal(0, h.DailyRank(100, out int none));
        Assert.Equal(0, none);

        h.Record(Daily(1, 367, 300, practice: h.CountedDaily(367)));
        Assert.True(h.CountedDaily(367));
        Assert.False(h.CountedDaily(368));
        h.Record(Daily(2, 367, 9000, practice: h.CountedDaily(367)));
        h.Record(Daily(3, 368, 500, practice: h.CountedDaily(368)));
        h.Record(new FinishedGame(4, 99999)); // a classic game ranks among no dailies

        Assert.Equal(2, h.DailyRank(300, out int of));
        Assert.Equal(2, of);
        Assert.Equal(1, h.DailyRank(500, out _));
        Assert.Equal(1, h.DailyRank(800, out _));

        var daily = new HistorySummary();
        h.Summarise(GameMode.Daily, 368, daily);
        Assert.Equal(2, daily.games);
        Assert.Equal(500, daily.best);
        var classic = new HistorySummary();
        h.Summarise(GameMode.Classic, 368, classic);
        Assert.Equal(1, classic.games);
    }

    /// <summary>The next date's view of the statistics: the streak stands on its day and the grace day, and is gone after.</summary>
    [Theory]
    [InlineData(368, 2)]
    [InlineData(369, 2)] // one date missed: the grace day keeps it
    [InlineData(370, 2)]
    [InlineData(371, 0)]
    public void The_streak_counts_puzzle_numbers_whatever_date_the_statistics_are_opened(int today, int current)
    {
        using var dir = new TempDir();
        using GameHistory h = Open(dir);
        h.Record(Daily(1, 367, 300));
        h.Record(Daily(2, 368, 400));
        h.Record(Daily(3, 368, 900, practice: true));
        var s = new HistorySummary();
        h.Summarise(GameMode.Daily, today, s);
        Assert.Equal(current, s.currentStreak);
        Assert.Equal(2, s.longestStreak);
    }
}
