using Microsoft.Data.Sqlite;

namespace Quorble.Desktop;

/// <summary>A finished run waiting for the score server, as the queue keeps it.</summary>
public readonly record struct QueuedUpload(long id, string? run, string? token, DateTime expiresUtc, long seed, int daily, long gameId, string moves, int attempts);

/// <summary>Where a run of the upload queue stands.</summary>
public enum UploadState { Playing = 0, Queued = 1, Sent = 2, Refused = 3 }

internal sealed partial class HistoryDatabase
{
    /// <summary>Forward only: each step from the version before, never changed once shipped.</summary>
    private void UpgradeFrom(long version)
    {
        using SqliteTransaction t = Begin();
        if (version < 2)
        {
            // The online queue: a run taken from the server, its game's log once over, and how sending it went.
            Exec("""
                CREATE TABLE uploads(
                  id INTEGER PRIMARY KEY AUTOINCREMENT,
                  server TEXT NOT NULL,
                  run TEXT UNIQUE,
                  token TEXT,
                  expires_utc INTEGER,
                  seed INTEGER NOT NULL,
                  daily_number INTEGER,
                  game_id INTEGER,
                  moves TEXT,
                  state INTEGER NOT NULL,
                  attempts INTEGER NOT NULL DEFAULT 0,
                  next_try_utc INTEGER NOT NULL DEFAULT 0,
                  last_status INTEGER,
                  server_score INTEGER,
                  assisted INTEGER,
                  created_utc INTEGER NOT NULL)
                """);
            Exec("CREATE INDEX uploads_due ON uploads(state, next_try_utc)");
        }
        Exec($"PRAGMA user_version = {SchemaVersion}");
        t.Commit();
    }

    private SqliteTransaction Begin()
    {
        if (db.State != System.Data.ConnectionState.Open) db.Open();
        return db.BeginTransaction();
    }

    private void CheckUploads() =>
        Exec("SELECT id, server, run, token, expires_utc, seed, daily_number, game_id, moves, state, attempts, next_try_utc, " +
             "last_status, server_score, assisted, created_utc FROM uploads LIMIT 0");

    /// <summary>A run the server <paramref name="server"/> handed out, taken by a game now begun; its token works there only.</summary>
    public void TakeRun(string server, string run, string token, DateTime expiresUtc, long seed, DateTime nowUtc)
    {
        using SqliteCommand c = Command(
            "INSERT OR IGNORE INTO uploads(server, run, token, expires_utc, seed, state, created_utc) VALUES($server, $run, $token, $exp, $seed, 0, $now)");
        c.Parameters.AddWithValue("$server", server);
        c.Parameters.AddWithValue("$run", run);
        c.Parameters.AddWithValue("$token", token);
        c.Parameters.AddWithValue("$exp", UnixMs(expiresUtc));
        c.Parameters.AddWithValue("$seed", seed);
        c.Parameters.AddWithValue("$now", UnixMs(nowUtc));
        c.ExecuteNonQuery();
    }

    /// <summary>The finished classic game that played a taken run's seed joins the queue; false when no run was taken for it.</summary>
    public bool QueueClassic(long seed, long gameId, string moves, DateTime nowUtc)
    {
        using SqliteCommand c = Command("""
            UPDATE uploads SET state = 1, game_id = $game, moves = $moves, next_try_utc = $now
            WHERE id = (SELECT max(id) FROM uploads WHERE state = 0 AND daily_number IS NULL AND seed = $seed)
            """);
        c.Parameters.AddWithValue("$seed", seed);
        c.Parameters.AddWithValue("$game", gameId);
        c.Parameters.AddWithValue("$moves", moves);
        c.Parameters.AddWithValue("$now", UnixMs(nowUtc));
        return c.ExecuteNonQuery() > 0;
    }

    /// <summary>A daily asks for its run when it is sent; one game is queued once.</summary>
    public bool QueueDaily(string server, int number, long seed, long gameId, string moves, DateTime nowUtc)
    {
        using SqliteTransaction t = Begin();
        using (SqliteCommand seen = Command("SELECT count(*) FROM uploads WHERE game_id = $game AND daily_number IS NOT NULL"))
        {
            seen.Parameters.AddWithValue("$game", gameId);
            if ((long)seen.ExecuteScalar()! > 0) return false;
        }
        using (SqliteCommand c = Command(
            "INSERT INTO uploads(server, seed, daily_number, game_id, moves, state, next_try_utc, created_utc) VALUES($server, $seed, $n, $game, $moves, 1, $now, $now)"))
        {
            c.Parameters.AddWithValue("$server", server);
            c.Parameters.AddWithValue("$seed", seed);
            c.Parameters.AddWithValue("$n", number);
            c.Parameters.AddWithValue("$game", gameId);
            c.Parameters.AddWithValue("$moves", moves);
            c.Parameters.AddWithValue("$now", UnixMs(nowUtc));
            c.ExecuteNonQuery();
        }
        t.Commit();
        return true;
    }

    /// <summary>
    /// At the start: a run whose game ended but was not queued (a kill between the two) is queued
    /// from the history's own row; a taken run whose game was never finished is dropped once its
    /// token has run out.
    /// </summary>
    public int Reconcile(DateTime nowUtc)
    {
        using SqliteTransaction t = Begin();
        int queued;
        using (SqliteCommand c = Command("""
            UPDATE uploads SET state = 1, next_try_utc = $now,
              game_id = (SELECT g.id FROM games g WHERE g.mode = 0 AND g.seed = uploads.seed AND g.moves <> '' AND g.end_utc >= uploads.created_utc ORDER BY g.end_utc LIMIT 1),
              moves = (SELECT g.moves FROM games g WHERE g.mode = 0 AND g.seed = uploads.seed AND g.moves <> '' AND g.end_utc >= uploads.created_utc ORDER BY g.end_utc LIMIT 1)
            WHERE state = 0 AND daily_number IS NULL AND EXISTS
              (SELECT 1 FROM games g WHERE g.mode = 0 AND g.seed = uploads.seed AND g.moves <> '' AND g.end_utc >= uploads.created_utc)
            """))
        {
            c.Parameters.AddWithValue("$now", UnixMs(nowUtc));
            queued = c.ExecuteNonQuery();
        }
        using (SqliteCommand c = Command("DELETE FROM uploads WHERE state = 0 AND expires_utc < $now"))
        {
            c.Parameters.AddWithValue("$now", UnixMs(nowUtc));
            c.ExecuteNonQuery();
        }
        t.Commit();
        return queued;
    }

    /// <summary>The queued runs of <paramref name="server"/> due now: another server's wait for it to be chosen again.</summary>
    public void Due(string server, DateTime nowUtc, int count, List<QueuedUpload> into)
    {
        into.Clear();
        using SqliteCommand c = Command(
            "SELECT id, run, token, expires_utc, seed, daily_number, game_id, moves, attempts FROM uploads " +
            "WHERE state = 1 AND server = $server AND next_try_utc <= $now ORDER BY next_try_utc, id LIMIT $n");
        c.Parameters.AddWithValue("$server", server);
        c.Parameters.AddWithValue("$now", UnixMs(nowUtc));
        c.Parameters.AddWithValue("$n", count);
        using SqliteDataReader r = c.ExecuteReader();
        while (r.Read())
            into.Add(new QueuedUpload(r.GetInt64(0), r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2),
                r.IsDBNull(3) ? default : FromUnixMs(r.GetInt64(3)), r.GetInt64(4), r.IsDBNull(5) ? 0 : r.GetInt32(5),
                r.IsDBNull(6) ? 0 : r.GetInt64(6), r.IsDBNull(7) ? "" : r.GetString(7), r.GetInt32(8)));
    }

    /// <summary>When the next queued run is due; null when none waits.</summary>
    public DateTime? NextDue(string server)
    {
        using SqliteCommand c = Command("SELECT min(next_try_utc) FROM uploads WHERE state = 1 AND server = $server");
        c.Parameters.AddWithValue("$server", server);
        object? v = c.ExecuteScalar();
        return v is long ms ? FromUnixMs(ms) : null;
    }

    public void SetRun(long id, string run, string token, DateTime expiresUtc)
    {
        using SqliteCommand c = Command("UPDATE uploads SET run = $run, token = $token, expires_utc = $exp WHERE id = $id");
        c.Parameters.AddWithValue("$id", id);
        c.Parameters.AddWithValue("$run", run);
        c.Parameters.AddWithValue("$token", token);
        c.Parameters.AddWithValue("$exp", UnixMs(expiresUtc));
        c.ExecuteNonQuery();
    }

    public void Settle(long id, UploadState state, int status, int attempts, DateTime nextTryUtc, long? score = null, bool? assisted = null)
    {
        using SqliteCommand c = Command(
            "UPDATE uploads SET state = $state, last_status = $status, attempts = $attempts, next_try_utc = $next, " +
            "server_score = coalesce($score, server_score), assisted = coalesce($assisted, assisted) WHERE id = $id");
        c.Parameters.AddWithValue("$id", id);
        c.Parameters.AddWithValue("$state", (int)state);
        c.Parameters.AddWithValue("$status", status);
        c.Parameters.AddWithValue("$attempts", attempts);
        c.Parameters.AddWithValue("$next", UnixMs(nextTryUtc));
        c.Parameters.AddWithValue("$score", score is long s ? s : DBNull.Value);
        c.Parameters.AddWithValue("$assisted", assisted is bool a ? (a ? 1 : 0) : DBNull.Value);
        c.ExecuteNonQuery();
    }

    /// <summary>How many runs stand in each state, for tests and the log.</summary>
    public int CountIn(UploadState state)
    {
        using SqliteCommand c = Command("SELECT count(*) FROM uploads WHERE state = $s");
        c.Parameters.AddWithValue("$s", (int)state);
        return Convert.ToInt32(c.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The tries made so far, over every queued run.</summary>
    public int Attempts()
    {
        using SqliteCommand c = Command("SELECT total(attempts) FROM uploads");
        return (int)Convert.ToDouble(c.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
