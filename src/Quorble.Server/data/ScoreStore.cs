/*
 * Reads and writes players, runs and boards through ScoreDatabase, with each method opening its
 * own connection and disposing it before returning. A run goes through CreateRunAsync and then
 * FinishRunAsync, and finished_ms is the state they share: NULL means unfinished, and such runs
 * stay off the boards and give no log. Times are passed in as Unix milliseconds, since nothing
 * here reads a clock. EveryoneAsync ranks a whole board in SQL, and BoardCache holds that list and
 * cuts out what one reader sees.
 */
using System.Data;
using System.Data.Common;

namespace Quorble.Server.Data;

/// <summary>
/// Holds the player's own id, never the key or its hash, by which the player is looked up.
/// </summary>
public sealed record PlayerRow(string Id, string Name);

/// <summary>
/// FinishedMs tells whether the run is over: until then Score, BestLevel, Moves and Helpers read as
/// 0 and LogHash as null, so a 0 score alone proves nothing.
/// </summary>
public sealed record RunRow(
    string Id, string PlayerId, int Seed, int Rules, int? Daily, long CreatedMs, long ExpiresMs,
    long? FinishedMs, long Score, int BestLevel, int Moves, int Helpers, string? LogHash);

/// <summary>
/// IsAsker is false in rows from the store, since these are shared between readers; BoardCache sets
/// it on a copy for the one who asks.
/// </summary>
public sealed record BoardRow(int Position, string Name, long Score, int BestLevel, long FinishedMs, bool Assisted, string RunId, bool IsAsker);

/// <summary>
/// Players counts the whole ranking, while Rows holds the part cut for one reader, so the two
/// usually differ on a long board.
/// </summary>
public sealed record BoardRows(int Players, IReadOnlyList<BoardRow> Rows);

/// <summary>
/// PlayerId sits beside the row so that BoardCache can index the ranking by player without putting
/// the id in what readers get.
/// </summary>
public sealed record RankedRow(BoardRow Row, string PlayerId);

/// <summary>Every query the server makes, each one statement or one transaction, with parameters only.</summary>
public sealed class ScoreStore(ScoreDatabase db)
{
    /// <summary>
    /// BoardCache.Cut applies both limits by position: a player at 150 gets 1 to 100 and 148 to
    /// 152, 105 rows, while one at 101 gets 1 to 103 without repeats.
    /// </summary>
    public const int TopCount = 100;
    public const int Neighbours = 2;

    public ScoreDatabase Database => db;

    /// <summary>Signs a player in by key hash, making the player on first sight; a name given renames it.</summary>
    public async Task<(PlayerRow Player, bool Created)> SignInAsync(string keyHash, string? name, string newId, long nowMs, CancellationToken cancel)
    {
        await using DbConnection c = await db.OpenAsync(cancel);
        // One upsert, so two first sign-ins with the same key cannot make two players. Without a
        // name, the conflict branch sets key_hash to the value it already has: that changes
        // nothing, but DO NOTHING would leave RETURNING without a row for a known player.
        await using DbCommand cmd = ScoreDatabase.Command(c, name == null
            ? """
              INSERT INTO players (id, key_hash, name, created_ms, renamed_ms) VALUES (@id, @key, @name, @now, @now)
              ON CONFLICT (key_hash) DO UPDATE SET key_hash = excluded.key_hash
              RETURNING id, name, created_ms
              """
            : """
              INSERT INTO players (id, key_hash, name, created_ms, renamed_ms) VALUES (@id, @key, @name, @now, @now)
              ON CONFLICT (key_hash) DO UPDATE SET name = excluded.name, renamed_ms = excluded.renamed_ms
              RETURNING id, name, created_ms
              """);
        ScoreDatabase.Add(cmd, "@id", newId, DbType.String);
        ScoreDatabase.Add(cmd, "@key", keyHash, DbType.String);
        // The made-up name lasts only if the row is inserted; for a known key the nameless
        // statement leaves the stored name alone. The slice needs an id of at least 6 characters.
        ScoreDatabase.Add(cmd, "@name", name ?? "Player " + newId[..6], DbType.String);
        ScoreDatabase.Add(cmd, "@now", nowMs, DbType.Int64);
        await using DbDataReader r = await cmd.ExecuteReaderAsync(cancel);
        // Both statements return exactly one row, inserted or updated, so the result of the read
        // is not checked.
        await r.ReadAsync(cancel);
        var player = new PlayerRow(r.GetString(0), r.GetString(1));
        // A known player keeps the old id, so getting newId back means the row was just inserted.
        // This holds only if the caller passes a fresh id each time.
        return (player, player.Id == newId);
    }

    /// <summary>
    /// key_hash is unique, so there is at most one match; null means an unknown key, which
    /// Requests.PlayerAsync answers with a 401.
    /// </summary>
    public async Task<PlayerRow?> FindPlayerAsync(string keyHash, CancellationToken cancel)
    {
        await using DbConnection c = await db.OpenAsync(cancel);
        await using DbCommand cmd = ScoreDatabase.Command(c, "SELECT id, name FROM players WHERE key_hash = @key");
        ScoreDatabase.Add(cmd, "@key", keyHash, DbType.String);
        await using DbDataReader r = await cmd.ExecuteReaderAsync(cancel);
        return await r.ReadAsync(cancel) ? new PlayerRow(r.GetString(0), r.GetString(1)) : null;
    }

    /// <summary>
    /// Leaves finished_ms and the result columns NULL, which is what marks the run as open for
    /// FinishRunAsync.
    /// </summary>
    public async Task CreateRunAsync(string id, string playerId, int seed, int rules, int? daily, long nowMs, long expiresMs, CancellationToken cancel)
    {
        await using DbConnection c = await db.OpenAsync(cancel);
        await using DbCommand cmd = ScoreDatabase.Command(c, """
            INSERT INTO runs (id, player_id, seed, rules, daily, created_ms, expires_ms)
            VALUES (@id, @player, @seed, @rules, @daily, @now, @expires)
            """);
        ScoreDatabase.Add(cmd, "@id", id, DbType.String);
        ScoreDatabase.Add(cmd, "@player", playerId, DbType.String);
        ScoreDatabase.Add(cmd, "@seed", seed, DbType.Int32);
        ScoreDatabase.Add(cmd, "@rules", rules, DbType.Int32);
        // A null daily is stored as NULL through DBNull, and that NULL is what puts the run on the
        // classic boards.
        ScoreDatabase.Add(cmd, "@daily", daily, DbType.Int32);
        ScoreDatabase.Add(cmd, "@now", nowMs, DbType.Int64);
        ScoreDatabase.Add(cmd, "@expires", expiresMs, DbType.Int64);
        await cmd.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// GetRunAsync reads these by position, so a column added or moved here must be matched in its
    /// ordinals. The log is left out and fetched by GetLogAsync.
    /// </summary>
    private const string RunColumns =
        "id, player_id, seed, rules, daily, created_ms, expires_ms, finished_ms, score, best_level, moves, helpers, log_hash";

    public async Task<RunRow?> GetRunAsync(string id, CancellationToken cancel)
    {
        await using DbConnection c = await db.OpenAsync(cancel);
        await using DbCommand cmd = ScoreDatabase.Command(c, $"SELECT {RunColumns} FROM runs WHERE id = @id");
        ScoreDatabase.Add(cmd, "@id", id, DbType.String);
        await using DbDataReader r = await cmd.ExecuteReaderAsync(cancel);
        if (!await r.ReadAsync(cancel)) return null;
        return new RunRow(
            r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3),
            r.IsDBNull(4) ? null : r.GetInt32(4), r.GetInt64(5), r.GetInt64(6),
            r.IsDBNull(7) ? null : r.GetInt64(7),
            r.IsDBNull(8) ? 0 : r.GetInt64(8), r.IsDBNull(9) ? 0 : r.GetInt32(9),
            r.IsDBNull(10) ? 0 : r.GetInt32(10), r.IsDBNull(11) ? 0 : r.GetInt32(11),
            r.IsDBNull(12) ? null : r.GetString(12));
    }

    /// <summary>Records a run's result in one statement, only while it is unfinished: false when it already was.</summary>
    public async Task<bool> FinishRunAsync(string id, long nowMs, long score, int bestLevel, int moves, int helpers, string log, string logHash, CancellationToken cancel)
    {
        await using DbConnection c = await db.OpenAsync(cancel);
        // The finished_ms test and the write are one statement, so of two finishes racing for the
        // same run one changes the row and the other matches nothing; a separate check first would
        // let both through.
        await using DbCommand cmd = ScoreDatabase.Command(c, """
            UPDATE runs SET finished_ms = @now, score = @score, best_level = @best, moves = @moves,
              helpers = @helpers, log = @log, log_hash = @hash
            WHERE id = @id AND finished_ms IS NULL
            """);
        ScoreDatabase.Add(cmd, "@id", id, DbType.String);
        ScoreDatabase.Add(cmd, "@now", nowMs, DbType.Int64);
        ScoreDatabase.Add(cmd, "@score", score, DbType.Int64);
        ScoreDatabase.Add(cmd, "@best", bestLevel, DbType.Int32);
        ScoreDatabase.Add(cmd, "@moves", moves, DbType.Int32);
        ScoreDatabase.Add(cmd, "@helpers", helpers, DbType.Int32);
        ScoreDatabase.Add(cmd, "@log", log, DbType.String);
        ScoreDatabase.Add(cmd, "@hash", logHash, DbType.String);
        // An unknown id also changes no rows and gives false, so the caller has to tell the two
        // cases apart with GetRunAsync.
        return await cmd.ExecuteNonQueryAsync(cancel) == 1;
    }

    /// <summary>The log of a finished run; null for an unknown or unfinished one.</summary>
    public async Task<string?> GetLogAsync(string id, CancellationToken cancel)
    {
        await using DbConnection c = await db.OpenAsync(cancel);
        await using DbCommand cmd = ScoreDatabase.Command(c, "SELECT log FROM runs WHERE id = @id AND finished_ms IS NOT NULL");
        ScoreDatabase.Add(cmd, "@id", id, DbType.String);
        object? v = await cmd.ExecuteScalarAsync(cancel);
        // No row gives null and a NULL column gives DBNull; the cast turns both into null.
        return v as string;
    }

    public async Task<string?> GetPlayerNameAsync(string playerId, CancellationToken cancel)
    {
        await using DbConnection c = await db.OpenAsync(cancel);
        await using DbCommand cmd = ScoreDatabase.Command(c, "SELECT name FROM players WHERE id = @id");
        ScoreDatabase.Add(cmd, "@id", playerId, DbType.String);
        return await cmd.ExecuteScalarAsync(cancel) as string;
    }

    // A player's best classic run finished since @from ranks; ties go to the earlier finish.
    private const string ClassicBoard = """
        WITH mine AS (
          SELECT r.id, r.player_id, r.score, r.best_level, r.finished_ms, r.helpers,
            ROW_NUMBER() OVER (PARTITION BY r.player_id ORDER BY r.score DESC, r.finished_ms, r.id) AS k
          FROM runs r
          WHERE r.daily IS NULL AND r.finished_ms IS NOT NULL AND r.finished_ms >= @from),
        """;

    // A player's first finished attempt at daily @daily ranks, whatever came later.
    private const string DailyBoard = """
        WITH mine AS (
          SELECT r.id, r.player_id, r.score, r.best_level, r.finished_ms, r.helpers,
            ROW_NUMBER() OVER (PARTITION BY r.player_id ORDER BY r.finished_ms, r.id) AS k
          FROM runs r
          WHERE r.daily = @daily AND r.finished_ms IS NOT NULL),
        """;

    /// <summary>
    /// Follows either board's opening, whose trailing comma makes this the next part of the same
    /// WITH. Keeping k = 1 leaves one run per player. ROW_NUMBER gives no shared places: two runs
    /// of 500 points finished at 900 and 1000 ms rank in that order, and the id settles an equal
    /// time. Names come from players at reading, so a rename shows on old runs too.
    /// </summary>
    private const string Everyone = """
        ranked AS (
          SELECT m.id, m.player_id, m.score, m.best_level, m.finished_ms, m.helpers,
            ROW_NUMBER() OVER (ORDER BY m.score DESC, m.finished_ms, m.id) AS pos
          FROM mine m WHERE m.k = 1)
        SELECT ranked.pos, p.name, ranked.score, ranked.best_level, ranked.finished_ms, ranked.helpers,
          ranked.id, ranked.player_id
        FROM ranked JOIN players p ON p.id = ranked.player_id
        ORDER BY ranked.pos
        """;

    /// <summary>Every ranked player of a board, in order: what <see cref="BoardCache"/> keeps for a moment.</summary>
    public async Task<List<RankedRow>> EveryoneAsync(int? daily, long fromMs, CancellationToken cancel)
    {
        await using DbConnection c = await db.OpenAsync(cancel);
        await using DbCommand cmd = ScoreDatabase.Command(c, (daily == null ? ClassicBoard : DailyBoard) + Everyone);
        // Each opening has just one parameter, so only that one is bound; for a daily board fromMs
        // is ignored.
        if (daily is int d) ScoreDatabase.Add(cmd, "@daily", d, DbType.Int32);
        else ScoreDatabase.Add(cmd, "@from", fromMs, DbType.Int64);
        var rows = new List<RankedRow>();
        await using DbDataReader r = await cmd.ExecuteReaderAsync(cancel);
        // The ordinals follow the final SELECT of Everyone. ROW_NUMBER is a 64-bit value, hence
        // the cast, and any helper used marks the run as assisted.
        while (await r.ReadAsync(cancel))
            rows.Add(new RankedRow(new BoardRow((int)r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt32(3), r.GetInt64(4),
                r.GetInt32(5) > 0, r.GetString(6), false), r.GetString(7)));
        return rows;
    }
}
