using System.Collections.Concurrent;

namespace Quorble.Server.Data;

/// <summary>
/// Each board's ranking, read at most once a second per instance and shared by the readers of that
/// second; a finish on this instance drops it at once. Other instances see a new score within a
/// second. Nothing here is needed by another instance: a restart only reads the boards again.
/// </summary>
public sealed class BoardCache(ScoreStore store, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    private sealed record Entry(long ReadAtMs, Task<Ranking> Ranking);

    private sealed record Ranking(List<RankedRow> Rows, Dictionary<string, int> IndexOfPlayer);

    private readonly ConcurrentDictionary<(int? Daily, long From), Entry> boards = new();

    public Task<BoardRows> ClassicAsync(long fromMs, string? me, CancellationToken cancel) => GetAsync(null, fromMs, me, cancel);

    public Task<BoardRows> DailyAsync(int daily, string? me, CancellationToken cancel) => GetAsync(daily, 0, me, cancel);

    /// <summary>A finish changed the boards: the next read goes to the database.</summary>
    public void Changed() => boards.Clear();

    private async Task<BoardRows> GetAsync(int? daily, long fromMs, string? me, CancellationToken cancel)
    {
        var key = (daily, fromMs);
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        Entry entry = boards.AddOrUpdate(key,
            _ => Read(daily, fromMs, now),
            (_, old) => now - old.ReadAtMs >= Lifetime.TotalMilliseconds || now < old.ReadAtMs || old.Ranking.IsFaulted ? Read(daily, fromMs, now) : old);
        Ranking ranking;
        try
        {
            ranking = await entry.Ranking.WaitAsync(cancel);
        }
        catch
        {
            boards.TryRemove(new KeyValuePair<(int?, long), Entry>(key, entry));
            throw;
        }
        // a board that grew old at the start of the day is dropped with its key
        if (boards.Count > 64) boards.Clear();
        return Cut(ranking, me);
    }

    private Entry Read(int? daily, long fromMs, long now) => new(now, Load(daily, fromMs));

    private async Task<Ranking> Load(int? daily, long fromMs)
    {
        // not the asker's token: a reader who gives up must not fail the others of this second
        List<RankedRow> rows = await store.EveryoneAsync(daily, fromMs, CancellationToken.None);
        var index = new Dictionary<string, int>(rows.Count, StringComparer.Ordinal);
        for (int i = 0; i < rows.Count; i++) index[rows[i].PlayerId] = i;
        return new Ranking(rows, index);
    }

    private static BoardRows Cut(Ranking ranking, string? me)
    {
        var rows = new List<BoardRow>(Math.Min(ranking.Rows.Count, ScoreStore.TopCount + 2 * ScoreStore.Neighbours + 1));
        int mine = me != null && ranking.IndexOfPlayer.TryGetValue(me, out int i) ? i : -1;
        for (int k = 0; k < ranking.Rows.Count; k++)
        {
            bool top = k < ScoreStore.TopCount;
            bool near = mine >= 0 && Math.Abs(k - mine) <= ScoreStore.Neighbours;
            if (!top && !near)
            {
                if (mine < 0 || k > mine + ScoreStore.Neighbours) break;
                continue;
            }
            BoardRow row = ranking.Rows[k].Row;
            rows.Add(k == mine ? row with { IsAsker = true } : row);
        }
        return new BoardRows(ranking.Rows.Count, rows);
    }
}
