/*
 * Plays whole games against a running test server and checks which runs the boards show, in what
 * order and to whom. Finished starts a run, plays it from the seed the server dealt and hands in
 * the log; the tests then read the boards through Runs.BoardAsync. Time comes from s.Clock, which
 * a test sets before playing, since the day of a run decides its boards. The remaining tests pin
 * the daily numbers and seeds, and the answers for dailies, boards and runs that are not to be
 * had.
 */
using System.Net;
using System.Text.Json;
using Quorble.Rules;

namespace Quorble.Server.Tests;

public class BoardTests
{
    /// <summary>
    /// The game is played from the run's own seed, so its log fits the tiles that were dealt;
    /// randomSeed varies the play. Pass the key of an earlier result to play again as the same
    /// player, otherwise a new player is made. The run counts at the time s.Clock shows during the
    /// call.
    /// </summary>
    private static async Task<(string Key, string Run, long Score)> Finished(RunningServer s, string name, int randomSeed, int? daily = null, string? key = null)
    {
        key ??= RunningServer.NewKey();
        Runs.Started run = await Runs.StartAsync(s, key, daily, name);
        PlayedGame game = PlayedGame.Play(run.Seed, randomSeed);
        var (status, body) = await Runs.FinishAsync(s, key, run.Id, run.Token, game.Log);
        Assert.Equal(HttpStatusCode.Created, status);
        return (key, run.Id, body.GetProperty("score").GetInt64());
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Today_this_week_from_Monday_and_all_time_each_rank_a_players_best_run_in_their_time(string store)
    {
        Stores.Require(store);
        await using var s = await RunningServer.StartAsync(store);
        var wednesday = new DateTimeOffset(2027, 1, 6, 12, 0, 0, TimeSpan.Zero);
        // The clock is only moved forward, from Sunday through Monday to Wednesday. The two times
        // lie an hour and five minutes apart, on either side of the start of the week.
        s.Clock.Now = new DateTimeOffset(2027, 1, 3, 23, 0, 0, TimeSpan.Zero); // the Sunday before
        var old = await Finished(s, "Sunday", 1);
        s.Clock.Now = new DateTimeOffset(2027, 1, 4, 0, 5, 0, TimeSpan.Zero); // Monday, just after midnight
        var monday = await Finished(s, "Monday", 2);
        s.Clock.Now = wednesday;
        var today = await Finished(s, "Today", 3);
        // the same player twice today: the better run counts, once
        var second = await Finished(s, "Today", 4, key: today.Key);

        string[] Names(JsonElement b) => b.GetProperty("top").EnumerateArray().Select(e => e.GetProperty("name").GetString()!).ToArray();
        JsonElement day = await Runs.BoardAsync(s, "today");
        JsonElement week = await Runs.BoardAsync(s, "week");
        JsonElement all = await Runs.BoardAsync(s, "all");

        Assert.Equal(["Today"], Names(day));
        // Either of the two runs may have scored higher, so the expected score is worked out from
        // both.
        Assert.Equal(Math.Max(today.Score, second.Score), day.GetProperty("top")[0].GetProperty("score").GetInt64());
        // Sorting on the name puts "Today" first whatever the scores were, because false sorts
        // before true. This checks who is on the board, not their rank.
        Assert.Equal(["Today", "Monday"], Names(week).OrderBy(n => n == "Monday").ToArray());
        // Three runs fall in this week but two belong to one player, so the count is of players,
        // not runs.
        Assert.Equal(2, week.GetProperty("players").GetInt32());
        Assert.Equal(3, all.GetProperty("players").GetInt32());
        Assert.Contains("Sunday", Names(all));
        var scores = all.GetProperty("top").EnumerateArray().Select(e => e.GetProperty("score").GetInt64()).ToArray();
        // Compares the scores with their own sorted copy, so equal scores pass in either order.
        Assert.Equal(scores.OrderByDescending(x => x), scores);
        Assert.Equal("2027-01-04T00:00:00+00:00", week.GetProperty("since").GetString());
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_daily_is_dealt_from_its_numbers_seed_and_a_players_first_finished_attempt_counts(string store)
    {
        Stores.Require(store);
        await using var s = await RunningServer.StartAsync(store);
        int n = DailyNumbers.NumberOf(s.Clock.Now);
        string key = RunningServer.NewKey();
        // Both attempts are open before either is finished, which lets the later one finish first.
        Runs.Started first = await Runs.StartAsync(s, key, n, "Daily");
        Runs.Started second = await Runs.StartAsync(s, key, n);
        Assert.Equal(DailyNumbers.DailySeed(n), first.Seed);
        Assert.Equal(first.Seed, second.Seed);

        // the second attempt, finished first, is the one that counts, however the other ends
        PlayedGame a = PlayedGame.Play(second.Seed, 11), b = PlayedGame.Play(first.Seed, 12);
        Assert.Equal(HttpStatusCode.Created, (await Runs.FinishAsync(s, key, second.Id, second.Token, a.Log)).Status);
        // Sets the two finishing times apart, so that which came first is not in doubt.
        s.Clock.Now += TimeSpan.FromMinutes(3);
        Assert.Equal(HttpStatusCode.Created, (await Runs.FinishAsync(s, key, first.Id, first.Token, b.Log)).Status);
        JsonElement board = await Runs.BoardAsync(s, "daily/" + n, key);
        JsonElement entry = Assert.Single(board.GetProperty("top").EnumerateArray());
        Assert.Equal(second.Id, entry.GetProperty("run").GetString());
        // Holds even when the other attempt scored more: a daily goes by the first finish, the
        // classic boards by the best score.
        Assert.Equal(a.Score, entry.GetProperty("score").GetInt64());
        // dailies stay off the classic boards
        Assert.Empty((await Runs.BoardAsync(s, "all")).GetProperty("top").EnumerateArray());
        Assert.Empty((await Runs.BoardAsync(s, "daily/" + (n - 1))).GetProperty("top").EnumerateArray());
    }

    [Theory]
    [InlineData(-2, false)]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public async Task Only_the_days_daily_and_one_either_side_can_be_played(int offset, bool open)
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        // Counted from the server's clock, so the test does not depend on the real date.
        int n = DailyNumbers.NumberOf(s.Clock.Now) + offset;
        string key = RunningServer.NewKey();
        await Runs.SignInAsync(s, key);
        using var r = await s.Http.SendAsync(s.Request(HttpMethod.Post, "/api/runs", key, RunningServer.JsonBody($"{{\"daily\":{n}}}")));
        Assert.Equal(open ? HttpStatusCode.Created : HttpStatusCode.UnprocessableEntity, r.StatusCode);
    }

    [Fact]
    public void The_daily_numbers_start_on_the_first_of_January_2026_and_their_seeds_are_fixed()
    {
        Assert.Equal(1, DailyNumbers.NumberOf(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero)));
        Assert.Equal(1, DailyNumbers.NumberOf(new DateTimeOffset(2026, 1, 1, 23, 59, 59, TimeSpan.Zero)));
        // 23:30 at two hours behind UTC is 01:30 UTC on 2 January, so this is already day 2: the
        // number follows the UTC date, not the local one.
        Assert.Equal(2, DailyNumbers.NumberOf(new DateTimeOffset(2026, 1, 1, 23, 30, 0, TimeSpan.FromHours(-2))));
        // 2026 has 365 days, so 1 January 2027 is number 366 and the day after it 367.
        Assert.Equal(367, DailyNumbers.NumberOf(new DateTimeOffset(2027, 1, 2, 8, 0, 0, TimeSpan.Zero)));
        Assert.Equal(new DateOnly(2027, 1, 2), DailyNumbers.DateOf(367));
        // a changed function would deal the dailies already played other tiles
        Assert.Equal([1299328511, -1195894737, -24813669], new[] { DailyNumbers.DailySeed(1), DailyNumbers.DailySeed(2), DailyNumbers.DailySeed(367) });
        // No two of the first 5000 dailies may share a seed, or they would deal the same tiles.
        var seeds = Enumerable.Range(1, 5000).Select(DailyNumbers.DailySeed).ToHashSet();
        Assert.Equal(5000, seeds.Count);
    }

    [Fact]
    public async Task The_top_is_a_hundred_and_the_asker_sees_their_rank_and_neighbours_beyond_it()
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        var players = new List<(string Key, string Run, long Score)>();
        // Finished makes a new key on each call, so these are 106 separate players with one run
        // each.
        for (int i = 0; i < 106; i++) players.Add(await Finished(s, "P" + i, 100 + i));
        var order = players.OrderByDescending(p => p.Score).ToList();
        // Index 103 is the 104th best, outside the top hundred with players on both sides.
        var (key, run, score) = order[103];

        JsonElement board = await Runs.BoardAsync(s, "all", key);

        Assert.Equal(100, board.GetProperty("top").GetArrayLength());
        Assert.Equal(106, board.GetProperty("players").GetInt32());
        JsonElement you = board.GetProperty("you");
        Assert.Equal(run, you.GetProperty("run").GetString());
        Assert.True(you.GetProperty("you").GetBoolean());
        int rank = you.GetProperty("rank").GetInt32();
        // Tied scores may be ranked in another order than the sort above gives, so the test
        // accepts any rank beyond the hundred and works from the one reported.
        Assert.InRange(rank, 101, 106);
        var around = board.GetProperty("around").EnumerateArray().Select(e => e.GetProperty("rank").GetInt32()).ToArray();
        // Two neighbours on each side, cut off at the last player: rank 104 gives 102 to 106, rank
        // 105 gives 103 to 106.
        Assert.Equal(Enumerable.Range(rank - 2, 5).Where(r => r <= 106).ToArray(), around);
        Assert.DoesNotContain(board.GetProperty("top").EnumerateArray(), e => e.GetProperty("you").GetBoolean());
        // without a key nobody is "you"
        Assert.Equal(JsonValueKind.Null, (await Runs.BoardAsync(s, "all")).GetProperty("you").ValueKind);
    }

    /// <summary>
    /// The daily numbers start at 1, so 0 and -1 name no board; 1e3 is not taken as a number, and
    /// 99999999999 is more than an int holds. The first run id is well formed but unknown, the
    /// second is no id at all.
    /// </summary>
    [Theory]
    [InlineData("/api/boards/month", 404)]
    [InlineData("/api/boards/daily/0", 404)]
    [InlineData("/api/boards/daily/-1", 404)]
    [InlineData("/api/boards/daily/1e3", 404)]
    [InlineData("/api/boards/daily/99999999999", 404)]
    [InlineData("/api/runs/0123456789abcdef0123456789abcdef", 404)]
    [InlineData("/api/runs/not-a-run/log", 404)]
    public async Task Unknown_boards_and_runs_are_told_404_with_the_reason(string path, int status)
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        using var r = await s.Http.GetAsync(path);
        Assert.Equal(status, (int)r.StatusCode);
        Assert.Contains("\"error\":", await r.Content.ReadAsStringAsync());
    }
}
