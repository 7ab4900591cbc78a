using Microsoft.Data.Sqlite;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Online;

/// <summary>The upload queue in the history: a new schema on old files, and no finished ranked run lost to a kill.</summary>
public sealed class UploadQueueTests
{
    private static readonly DateTime Now = new(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc);
    private const string A = "https://a.example/", B = "https://b.example/";

    [Fact]
    public void A_history_of_the_first_schema_gains_the_queue_and_keeps_its_games()
    {
        using var dir = new TempDir();
        string file = dir.File(GameHistory.FileName);
        using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            c.Open();
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = $"""
                CREATE TABLE games(id INTEGER PRIMARY KEY, mode INTEGER NOT NULL, daily_number INTEGER, practice INTEGER NOT NULL DEFAULT 0,
                  seed INTEGER, rules_version INTEGER, score INTEGER NOT NULL, best_level INTEGER, longest_chain INTEGER, merges INTEGER,
                  helpers_used INTEGER, revived INTEGER, play_seconds REAL, start_utc INTEGER, end_utc INTEGER NOT NULL, moves TEXT,
                  imported INTEGER NOT NULL DEFAULT 0);
                CREATE TABLE meta(key TEXT PRIMARY KEY, value TEXT);
                INSERT INTO games(id, mode, score, end_utc) VALUES(5, 0, 1234, 1);
                PRAGMA application_id = {HistoryDatabase.ApplicationId}; PRAGMA user_version = 1;
                """;
            cmd.ExecuteNonQuery();
        }
        using var history = new GameHistory(dir.path, []);
        Assert.True(history.WaitOpen());
        var games = new List<HistoryGame>();
        history.Recent(5, games);
        Assert.Equal(1234, Assert.Single(games).score);
        Assert.True(history.WithUploads(d => d.TakeRun(A, "r1", "t", Now.AddHours(24), 9, Now)));
        Assert.Empty(dir.Aside(GameHistory.FileName));
        using var again = new SqliteConnection($"Data Source={file};Pooling=False");
        again.Open();
        using SqliteCommand v = again.CreateCommand();
        v.CommandText = "PRAGMA user_version";
        Assert.Equal(HistoryDatabase.SchemaVersion, Convert.ToInt32(v.ExecuteScalar()));
    }

    [Fact]
    public void A_game_that_ended_unqueued_is_queued_from_its_history_row_and_an_unfinished_run_goes_once_expired()
    {
        using var dir = new TempDir();
        using var history = new GameHistory(dir.path, []);
        Assert.True(history.WaitOpen());
        history.WithUploads(d =>
        {
            d.TakeRun(A, "finished", "t1", Now.AddHours(24), 111, Now);
            d.TakeRun(A, "abandoned", "t2", Now.AddHours(1), 222, Now);
            d.TakeRun(B, "later", "t3", Now.AddHours(24), 333, Now);
        });
        // The game ended and was kept; the kill came before its queue row.
        history.Record(new FinishedGame(42, 900, seed: 111, endUtc: Now.AddMinutes(5), moves: "the log"));
        // Another game of the same seed from before the run was taken is not the run's.
        history.Record(new FinishedGame(43, 100, seed: 333, endUtc: Now.AddMinutes(-5), moves: "old log"));

        var due = new List<QueuedUpload>();
        history.WithUploads(d =>
        {
            Assert.Equal(1, d.Reconcile(Now.AddHours(2)));
            d.Due(A, Now.AddHours(2), 10, due);
            Assert.Equal(1, d.CountIn(UploadState.Playing)); // "later": its game may still come
        });
        QueuedUpload u = Assert.Single(due);
        Assert.Equal(("finished", 42L, "the log"), (u.run, u.gameId, u.moves));

        // And a game that finishes normally is found by the seed of the run it took, once.
        history.WithUploads(d =>
        {
            Assert.True(d.QueueClassic(333, 44, "new log", Now.AddHours(3)));
            Assert.False(d.QueueClassic(333, 44, "new log", Now.AddHours(3)));
            Assert.False(d.QueueClassic(999, 45, "unranked", Now.AddHours(3)));
            Assert.True(d.QueueDaily(A, 368, 77, 46, "daily log", Now));
            Assert.False(d.QueueDaily(A, 368, 77, 46, "daily log", Now));
            Assert.Equal(3, d.CountIn(UploadState.Queued));
            // A run's token works only where it was handed out: it waits for that server.
            var forB = new List<QueuedUpload>();
            d.Due(B, Now.AddHours(4), 10, forB);
            Assert.Equal("later", Assert.Single(forB).run);
        });
    }
}
