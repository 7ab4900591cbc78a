using System.Data;
using System.Data.Common;

namespace Quorble.Server.Data;

/// <summary>
/// The schema's versions, applied in order at start and never undone: version N is the list's
/// N-th entry. A new version goes at the end; a published one is never edited. The same SQL runs on
/// SQLite and PostgreSQL (times are Unix milliseconds, flags 0 or 1).
/// </summary>
public static class Schema
{
    private static readonly string[][] Versions =
    [
        [
            """
            CREATE TABLE players (
              id TEXT PRIMARY KEY,
              key_hash TEXT NOT NULL UNIQUE,
              name TEXT NOT NULL,
              created_ms BIGINT NOT NULL,
              renamed_ms BIGINT NOT NULL)
            """,
            """
            CREATE TABLE runs (
              id TEXT PRIMARY KEY,
              player_id TEXT NOT NULL REFERENCES players (id),
              seed INTEGER NOT NULL,
              rules INTEGER NOT NULL,
              daily INTEGER NULL,
              created_ms BIGINT NOT NULL,
              expires_ms BIGINT NOT NULL,
              finished_ms BIGINT NULL,
              score BIGINT NULL,
              best_level INTEGER NULL,
              moves INTEGER NULL,
              helpers INTEGER NULL,
              log TEXT NULL,
              log_hash TEXT NULL)
            """,
            "CREATE INDEX runs_classic ON runs (finished_ms) WHERE daily IS NULL AND finished_ms IS NOT NULL",
            "CREATE INDEX runs_daily ON runs (daily, finished_ms) WHERE daily IS NOT NULL AND finished_ms IS NOT NULL",
            "CREATE INDEX runs_player ON runs (player_id)",
        ],
    ];

    public static int Latest => Versions.Length;

    /// <summary>Brings the database up to <see cref="Latest"/>; several instances starting together apply each version once.</summary>
    public static async Task<int> ApplyAsync(ScoreDatabase db, CancellationToken cancel)
    {
        await using DbConnection c = await db.OpenAsync(cancel);
        if (db.Kind == StoreKind.Sqlite)
        {
            // WAL: readers never wait for the writer, and a killed process leaves only whole transactions
            await Exec(c, null, "PRAGMA journal_mode=WAL", cancel);
        }
        await using DbTransaction tx = await c.BeginTransactionAsync(IsolationLevel.Serializable, cancel);
        if (db.Kind == StoreKind.Postgres)
            await Exec(c, tx, "SELECT pg_advisory_xact_lock(27270001)", cancel);
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancel);
        int have;
        await using (DbCommand q = ScoreDatabase.Command(c, "SELECT MAX(version) FROM schema_version", tx))
        {
            object? v = await q.ExecuteScalarAsync(cancel);
            have = v is null or DBNull ? 0 : Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (have > Latest)
            throw new InvalidOperationException($"the database is at schema version {have}, newer than this server's {Latest}; run a newer server");
        for (int version = have + 1; version <= Latest; version++)
        {
            foreach (string sql in Versions[version - 1]) await Exec(c, tx, sql, cancel);
            await using DbCommand mark = ScoreDatabase.Command(c, "INSERT INTO schema_version (version) VALUES (@v)", tx);
            ScoreDatabase.Add(mark, "@v", version, DbType.Int32);
            await mark.ExecuteNonQueryAsync(cancel);
        }
        await tx.CommitAsync(cancel);
        return Latest;
    }

    private static async Task Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken cancel)
    {
        await using DbCommand cmd = ScoreDatabase.Command(c, sql, tx);
        await cmd.ExecuteNonQueryAsync(cancel);
    }
}
