using System.Text;
using Quorble.Desktop;
using Quorble.Platform;

namespace Quorble.Tests.Desktop;

public sealed class LocalLeaderboardTests
{
    private static readonly TimeSpan Plus2 = TimeSpan.FromHours(2);
    private static DateTime Utc(int month, int day, int hour, int minute = 0) => new(2026, month, day, hour, minute, 0, DateTimeKind.Utc);

    /// <summary>
    /// Top takes the local time and the offset separately, so the UTC moment is shifted here before
    /// the call. For example, 21:59:30 UTC with +2 h goes in as 23:59:30.
    /// </summary>
    private static List<long> TopScores(LocalLeaderboard b, BoardScope scope, DateTime nowUtc, TimeSpan offset)
    {
        var into = new List<BoardEntry>();
        b.Top(scope, nowUtc + offset, offset, into);
        return into.ConvertAll(e => e.score);
    }

    // Local time is UTC+2. 2026-06-08 is a Monday.
    [Theory]
    // Sunday 23:59 local belongs to the old day and the old week; Monday 00:00 local to the new ones.
    [InlineData(BoardScope.Today, 6, 8, 9, 0, new long[] { 300, 200 })]
    [InlineData(BoardScope.Week, 6, 8, 9, 0, new long[] { 300, 200 })]
    [InlineData(BoardScope.AllTime, 6, 8, 9, 0, new long[] { 500, 400, 300, 200, 100 })]
    // Sunday 23:59:30 local, just before midnight: the week runs from Monday 1 June.
    [InlineData(BoardScope.Today, 6, 7, 21, 59, new long[] { 400 })]
    [InlineData(BoardScope.Week, 6, 7, 21, 59, new long[] { 500, 400 })]
    // The next Sunday: the first two games are a week old.
    [InlineData(BoardScope.Week, 6, 14, 10, 0, new long[] { 300, 200 })]
    [InlineData(BoardScope.Today, 6, 14, 10, 0, new long[0])]
    public void ScopesFollowLocalMidnightAndMondays(BoardScope scope, int month, int day, int utcHour, int utcMinute, long[] expected)
    {
        // The 30 seconds put a row's moment just after a game played in the same minute, so the
        // 21:59 row includes the game of 400 but not the one at 22:00.
        DateTime now = Utc(month, day, utcHour, utcMinute).AddSeconds(30);
        var b = new LocalLeaderboard(null);
        // The board as it stood at that moment.
        foreach ((long score, DateTime at) in new[]
        {
            (100L, Utc(5, 31, 21, 59)), // the Sunday before: all time only
            (500L, Utc(6, 5, 10)),      // Friday 12:00 local
            (400L, Utc(6, 7, 21, 59)),  // Sunday 23:59 local
            (300L, Utc(6, 7, 22, 0)),   // Monday 00:00 local
            (200L, Utc(6, 8, 8)),       // Monday 10:00 local
        })
            if (at <= now) b.AddGame(score, at);
        Assert.Equal(expected, TopScores(b, scope, now, Plus2));
    }

    // A clock once far ahead stamped some games after today: they wait under all time, not under today for ever.
    [Theory]
    [InlineData(BoardScope.Today, new long[] { 300 })]
    [InlineData(BoardScope.Week, new long[] { 300, 200 })]
    [InlineData(BoardScope.AllTime, new long[] { 900, 800, 700, 300, 200 })]
    public void EntriesDatedAfterNowCountUnderAllTimeOnly(BoardScope scope, long[] expected)
    {
        DateTime now = Utc(6, 10, 9);
        var b = new LocalLeaderboard(null);
        b.AddGame(200, Utc(6, 8, 9));        // Monday of this week
        b.AddGame(300, now);                 // just now
        b.AddGame(700, Utc(6, 10, 20));      // later today
        b.AddGame(800, Utc(6, 12, 9));       // later this week
        b.AddGame(900, Utc(6, 10, 9).AddYears(20));
        Assert.Equal(expected, TopScores(b, scope, now, Plus2));
    }

    [Fact]
    public void TheTopIsTheTenBestWithTheEarlierOfEqualScoresFirst()
    {
        var b = new LocalLeaderboard(null);
        // Scores run 0 to 110 in steps of 10 and start over after twelve games, so 110 comes at
        // minutes 11 and 23. The ten best are therefore five pairs, 110 down to 70, and each pair
        // tests the order of equal scores.
        for (int i = 0; i < 25; i++) b.AddGame(i % 12 * 10, Utc(6, 1, 0, i));
        var top = new List<BoardEntry>();
        b.Top(BoardScope.AllTime, Utc(6, 1, 12), TimeSpan.Zero, top);
        Assert.Equal(new long[] { 110, 110, 100, 100, 90, 90, 80, 80, 70, 70 }, top.ConvertAll(e => e.score));
        // The game at minute 11 must stand above its equal at minute 23.
        Assert.True(top[0].utc < top[1].utc);
        Assert.Equal(110, b.Best);
    }

    [Fact]
    public void UploadsAddOnlyWhatTheBoardLacksAndAGameAbsorbsItsOwnUploads()
    {
        var b = new LocalLeaderboard(null);
        Assert.True(b.AddUpload(900, Utc(6, 1, 9)));     // an old best from before the board
        Assert.False(b.AddUpload(900, Utc(6, 1, 9, 5))); // sent again by the rank button
        b.AddGame(120, Utc(6, 1, 10));
        Assert.False(b.AddUpload(900, Utc(6, 1, 10, 1)));
        Assert.True(b.AddUpload(950, Utc(6, 1, 10, 5)));  // mid-game, above the best
        b.AddGame(1000, Utc(6, 1, 10, 9));                // that game ends higher: its upload goes
        Assert.True(b.AddUpload(1200, Utc(6, 1, 11)));    // the next game's new best, sent as it ends
        b.AddGame(1200, Utc(6, 1, 11));

        // The upload of 950 is gone because the game of 1000 took it in, and 1200 stands once, as
        // a game, though it was both uploaded and played. The upload of 900 stays through all the
        // games, since none of them is the one it came from.
        Assert.Equal(new long[] { 900, 120, 1000, 1200 }, b.Entries.Select(e => e.score));
        Assert.Equal(new[] { false, true, true, true }, b.Entries.Select(e => e.game));
        var recent = new List<long>();
        // Only games count here, oldest first, so the upload of 900 is missing.
        b.RecentGames(recent);
        Assert.Equal(new long[] { 120, 1000, 1200 }, recent);
    }

    [Fact]
    public void AGameThatArrivesAgainUnderItsIdentityStaysOneEntry()
    {
        using var dir = new TempDir();
        var b = new LocalLeaderboard(dir.path);
        b.AddGame(500, Utc(6, 1, 9), gameId: 41);
        b.AddGame(300, Utc(6, 1, 9, 5));                 // older callers name no game: always an entry

        // Read back from the file (the second arrival comes after a restart), the identity is known.
        var again = new LocalLeaderboard(dir.path);
        int version = again.version;
        again.AddGame(500, Utc(6, 1, 10), gameId: 41);
        Assert.Equal(new long[] { 500, 300 }, again.Entries.Select(e => e.score));
        Assert.Equal(version, again.version); // the board's view has nothing to rebuild

        // Revived on that second arrival and ended higher: still one entry, now with its final score.
        again.AddGame(650, Utc(6, 1, 11), gameId: 41);
        again.AddGame(120, Utc(6, 1, 12), gameId: 42);
        var last = new LocalLeaderboard(dir.path);
        Assert.Equal(new long[] { 650, 300, 120 }, last.Entries.Select(e => e.score));
        Assert.Equal(new long[] { 41, 0, 42 }, last.Entries.Select(e => e.id));
        Assert.Equal(Utc(6, 1, 11), last.Entries[0].utc);
    }

    // The identity is a guard against a repeat, nothing more: one that cannot be read never costs the entry.
    [Theory]
    [InlineData("\"41\"")]
    [InlineData("-7.5")]
    [InlineData("1e30")]
    [InlineData("null")]
    [InlineData("[41]")]
    public void AnUnreadableIdentityLeavesTheEntryWithoutOne(string id)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(LocalLeaderboard.FileName),
            "{\"entries\":[{\"score\":10,\"time\":\"2026-06-01T10:00:00Z\",\"game\":true,\"id\":" + id + "}]}");
        var b = new LocalLeaderboard(dir.path);
        Assert.Equal(new BoardEntry(10, Utc(6, 1, 10), true, 0), Assert.Single(b.Entries));
        Assert.Empty(dir.Aside(LocalLeaderboard.FileName));
    }

    [Fact]
    public void TheFileKeepsEveryEntryAcrossRuns()
    {
        using var dir = new TempDir();
        var b = new LocalLeaderboard(dir.path);
        b.AddUpload(77, Utc(6, 1, 9, 30));
        b.AddGame(12, Utc(6, 2, 23, 59));
        // The largest long has to come back exactly; reading it through a double would round it.
        b.AddGame(long.MaxValue, Utc(6, 3, 0));

        var again = new LocalLeaderboard(dir.path);
        Assert.Equal(b.Entries, again.Entries);
        // Neither the temporary file nor a set-aside copy may be left after ordinary saves, and
        // nothing is reported.
        Assert.False(File.Exists(dir.File("leaderboard.json.tmp")));
        Assert.Empty(dir.Aside("leaderboard.json"));
        Assert.Equal("", dir.notices.ToString());
    }

    [Fact]
    public void TheBoardIsBoundedButKeepsTheTenBestAndTheChartsGames()
    {
        var b = new LocalLeaderboard(null);
        DateTime t = Utc(1, 1, 0);
        // The best scores get the earliest times, so a board that dropped purely by age would lose
        // them first.
        for (int i = 0; i < 10; i++) b.AddGame(1_000_000 + i, t.AddMinutes(i)); // the oldest are the best
        for (int i = 0; i < LocalLeaderboard.MaxEntries + 200; i++) b.AddGame(i, t.AddMinutes(100 + i));

        Assert.Equal(LocalLeaderboard.MaxEntries, b.Count);
        var top = new List<BoardEntry>();
        b.Top(BoardScope.AllTime, t.AddYears(1), TimeSpan.Zero, top);
        // The ten early games come back best first, 1,000,009 down to 1,000,000. This relies on
        // MaxEntries + 199, the highest later score, staying below a million.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => 1_000_009L - i), top.Select(e => e.score));
        var recent = new List<long>();
        b.RecentGames(recent);
        // The last game added scores MaxEntries + 199, so the 30 recent ones start at MaxEntries +
        // 170 and run oldest to newest.
        Assert.Equal(Enumerable.Range(LocalLeaderboard.MaxEntries + 170, 30).Select(i => (long)i), recent);
    }

    [Theory]
    [MemberData(nameof(TempDir.HostileBytes), MemberType = typeof(TempDir))]
    public void AnUnreadableFileIsKeptAsideAndTheBoardStartsAfresh(byte[] bytes)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File(LocalLeaderboard.FileName), bytes);

        var b = new LocalLeaderboard(dir.path);

        Assert.Equal(0, b.Count);
        string[] aside = dir.Aside(LocalLeaderboard.FileName);
        Assert.Single(aside);
        // The set-aside file must match byte for byte, so nothing the player had is lost, and the
        // notices may fill no more than one line.
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        Assert.Single(dir.notices.ToString().Trim().Split('\n'));
        // After the damage the board must still save: a second board on the same directory finds
        // the new game alone.
        b.AddGame(5, Utc(6, 1, 1));
        Assert.Equal(1, new LocalLeaderboard(dir.path).Count);
    }

    [Fact]
    public void DamagedEntriesGoAsideWithTheFileAndTheReadableOnesStay()
    {
        using var dir = new TempDir();
        // Between two good entries stand a negative score, a score and time of the wrong kind, a
        // number beyond the range of long, and an array in place of an object. Each must be
        // skipped without stopping the read, or the 20 at the end would be lost.
        string text = "{\"entries\":[{\"score\":10,\"time\":\"2026-06-01T10:00:00Z\",\"game\":true}," +
                      "{\"score\":-3,\"time\":\"2026-06-01T10:00:00Z\"},{\"score\":\"7\",\"time\":\"x\"},{\"score\":1e30,\"time\":\"2026-06-01T10:00:00Z\"}," +
                      "[1,2],{\"score\":20,\"time\":\"2026-06-02T10:00:00Z\",\"game\":false}]}";
        // The file starts with a byte order mark, which must not make it unreadable. ReadAllText
        // strips the mark, so the comparison with the set-aside text below still holds.
        File.WriteAllText(dir.File(LocalLeaderboard.FileName), text, new UTF8Encoding(true));

        var b = new LocalLeaderboard(dir.path);

        Assert.Equal(new long[] { 10, 20 }, b.Entries.Select(e => e.score));
        Assert.Equal(text, File.ReadAllText(Assert.Single(dir.Aside(LocalLeaderboard.FileName))));
        // A second load shows that the good entries are still found under the file's usual name
        // after the damage was set aside.
        Assert.Equal(new long[] { 10, 20 }, new LocalLeaderboard(dir.path).Entries.Select(e => e.score));
    }

    [Theory]
    [InlineData("9999-12-31T23:59:59Z", 9, "9999-12-31 23:59")]
    [InlineData("0001-01-01T00:00:00Z", -5, "0001-01-01 00:00")]
    [InlineData("9999-12-31T20:00:00Z", 14, "9999-12-31 23:59")]
    public void ADateAtTheCalendarsEndOpensTheBoardOnEveryTab(string time, int zoneHours, string shown)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(LocalLeaderboard.FileName),
            "{\"entries\":[{\"score\":4096,\"time\":\"" + time + "\",\"game\":true},{\"score\":8,\"time\":\"2026-06-10T11:59:00Z\"}]}");
        using var g = new DesktopGame(dir, utc: new DateTime(2026, 6, 10, 12, 0, 0, DateTimeKind.Utc));
        g.host.clock.localOffset = TimeSpan.FromHours(zoneHours);

        g.services.ShowLeaderboard(0);
        g.host.StepSeconds(0.5f);
        foreach (int tab in new[] { 2, 1, 0, 2 })
        {
            g.ClickPath("LeaderboardPanel/card/btnScope" + tab);
            g.host.Step();
            Assert.Equal((BoardScope)tab, g.Board.Scope);
            Assert.False(g.Board.labNoScores.gameObject.activeSelf);
        }
        // All time: the odd date is kept, shown where the calendar ends, and the game plays on.
        Assert.Equal("4,096", g.Board.rows[0].labScore.text);
        string expected = DateTime.ParseExact(shown, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)
            .ToString("g", Quorble.Content.Localization.NumberCulture);
        Assert.Equal(expected, g.Board.rows[0].labDate.text);
        Assert.Equal("8", g.Board.rows[1].labScore.text);
        Assert.Equal(2, new LocalLeaderboard(dir.path).Count);
    }

    [Fact]
    public void AWholeScoreWrittenWithAFractionReadsAsThatScore()
    {
        using var dir = new TempDir();
        // 1234.0 and 2.5e3 are whole numbers in another spelling and read as 1234 and 2500, while
        // 7.5 has no whole value and is dropped.
        File.WriteAllText(dir.File(LocalLeaderboard.FileName),
            "{\"entries\":[{\"score\":1234.0,\"time\":\"2026-06-01T10:00:00Z\"},{\"score\":2.5e3,\"time\":\"2026-06-01T11:00:00Z\"},{\"score\":7.5,\"time\":\"2026-06-01T12:00:00Z\"}]}");
        var b = new LocalLeaderboard(dir.path);
        Assert.Equal(new long[] { 1234, 2500 }, b.Entries.Select(e => e.score));
        Assert.Single(dir.Aside(LocalLeaderboard.FileName)); // the fraction is damage, kept aside with the file
    }
}
