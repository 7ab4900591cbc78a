using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Quorble.Desktop;
using Quorble.Platform;

namespace Quorble.Bench;

/// <summary>
/// The statistics screen's reading of a history of 100,000 finished games (90,000 classic, 10,000
/// dailies) in a real SQLite file: both modes' figures and charts, and a screenful of the list of
/// games. Goal: under 100 ms for the two modes' figures, with the list beside them.
/// </summary>
[MemoryDiagnoser]
public class HistoryBenchmarks
{
    private string dir = "";
    private GameHistory history = null!;
    private readonly HistorySummary summary = new();
    private readonly List<HistoryGame> listed = new();

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "quorble-bench-history-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The schema as the game makes it, then the games in one transaction.
        using (var made = new GameHistory(dir, [])) made.WaitOpen();
        using (var db = new SqliteConnection($"Data Source={Path.Combine(dir, GameHistory.FileName)};Pooling=False"))
        {
            db.Open();
            using SqliteTransaction t = db.BeginTransaction();
            using SqliteCommand c = db.CreateCommand();
            c.CommandText = "INSERT INTO games(id, mode, daily_number, practice, seed, rules_version, score, best_level, longest_chain, merges, " +
                            "helpers_used, revived, play_seconds, start_utc, end_utc, moves) " +
                            "VALUES($id, $mode, $daily, $practice, $id, 1, $score, 9, 6, 40, 1, 0, 300, $end - 300000, $end, '')";
            SqliteParameter id = c.Parameters.Add("$id", SqliteType.Integer), mode = c.Parameters.Add("$mode", SqliteType.Integer),
                daily = c.Parameters.Add("$daily", SqliteType.Integer), score = c.Parameters.Add("$score", SqliteType.Integer),
                end = c.Parameters.Add("$end", SqliteType.Integer), practice = c.Parameters.Add("$practice", SqliteType.Integer);
            var rng = new Random(100_000);
            long start = 1_790_000_000_000;
            for (int i = 0; i < 100_000; i++)
            {
                bool isDaily = i % 10 == 0;
                id.Value = i + 1;
                mode.Value = isDaily ? 1 : 0;
                daily.Value = isDaily ? i / 10 + 1 : DBNull.Value;
                // A later attempt at a day's puzzle now and then: the list reads counted and practice games alike.
                practice.Value = isDaily && i % 30 == 0 ? 1 : 0;
                score.Value = (long)(Math.Exp(7 + rng.NextDouble() * 3));
                end.Value = start + i * 600_000L;
                c.ExecuteNonQuery();
            }
            t.Commit();
        }
        history = new GameHistory(dir, []);
        history.WaitOpen();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        history.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int OpenTheStatistics()
    {
        history.Summarise(GameMode.Classic, 10_001, summary);
        int games = summary.games;
        history.Summarise(GameMode.Daily, 10_001, summary);
        return games + summary.games;
    }

    /// <summary>The list page: both modes' recent and best games, a screenful each.</summary>
    [Benchmark]
    public int OpenTheList()
    {
        int rows = 0;
        foreach (GameMode mode in (ReadOnlySpan<GameMode>)[GameMode.Classic, GameMode.Daily])
        {
            history.Recent(10, listed, mode);
            rows += listed.Count;
            history.Best(10, listed, mode);
            rows += listed.Count;
        }
        return rows;
    }
}
