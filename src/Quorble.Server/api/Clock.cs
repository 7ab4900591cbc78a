using Quorble.Rules;

namespace Quorble.Server.Api;

/// <summary>When the boards begin: today from UTC midnight, the week from Monday's.</summary>
public static class BoardTimes
{
    public static DateTimeOffset TodayStart(DateTimeOffset now) => new(now.UtcDateTime.Date, TimeSpan.Zero);

    public static DateTimeOffset WeekStart(DateTimeOffset now)
    {
        DateTimeOffset today = TodayStart(now);
        int sinceMonday = ((int)today.DayOfWeek + 6) % 7;
        return today.AddDays(-sinceMonday);
    }

    /// <summary>Daily numbers a run may be asked for now: the UTC day's, and one either side for the players' own midnights.</summary>
    public static bool IsOpenDaily(int number, DateTimeOffset now)
    {
        int today = DailyNumbers.NumberOf(now);
        return number >= 1 && number >= today - 1 && number <= today + 1;
    }
}
