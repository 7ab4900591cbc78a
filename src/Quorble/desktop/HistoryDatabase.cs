using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Desktop;

/// <summary>
/// The SQLite file of finished games: its schema, its checks on opening, and the statements the
/// history runs. One thread at a time (<see cref="GameHistory"/> holds the lock).
/// </summary>
internal sealed partial class HistoryDatabase : IDisposable
{
    /// <summary>Marks the file as this game's ("QRBH"), so another program's database is never taken for it.</summary>
    public const int ApplicationId = 0x51524248;
    public const int SchemaVersion = 2;
    private const string LeaderboardImported = "leaderboard-imported";

    private readonly SqliteConnection db;

    private HistoryDatabase(SqliteConnection db) => this.db = db;

    /// <summary>
    /// Opens the file (":memory:" for none) and makes sure it is a whole history of ours, creating a
    /// fresh one in an empty file. Throws <see cref="SqliteException"/> or <see cref="HistoryUnreadable"/>
    /// when it is damaged, foreign or from a newer build.
    /// </summary>
    public static HistoryDatabase Open(string file)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A closed history lets go of its file at once (tests, setting a damaged one aside).
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            var opened = new HistoryDatabase(connection);
            opened.Prepare();
            return opened;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void Prepare()
    {
        Exec("PRAGMA foreign_keys = OFF");
        long appId = Scalar("PRAGMA application_id");
        long version = Scalar("PRAGMA user_version");
        long objects = Scalar("SELECT count(*) FROM sqlite_master");
        if (appId == 0 && version == 0 && objects == 0)
        {
            CreateSchema();
            UpgradeFrom(1);
            return;
        }
        if (appId != ApplicationId) throw new HistoryUnreadable("it is another program's database");
        if (version > SchemaVersion) throw new HistoryUnreadable($"it was written by a newer build (schema {version})");
        using (SqliteCommand check = Command("PRAGMA quick_check"))
        using (SqliteDataReader r = check.ExecuteReader())
        {
            if (!r.Read() || r.GetString(0) != "ok") throw new HistoryUnreadable("it is damaged");
        }
        // The columns every statement names; a table without them is no history of ours.
        Exec("SELECT id, mode, daily_number, practice, seed, rules_version, score, best_level, longest_chain, merges, " +
             "helpers_used, revived, play_seconds, start_utc, end_utc, moves, imported FROM games LIMIT 0");
        Exec("SELECT key, value FROM meta LIMIT 0");
        if (version < SchemaVersion) UpgradeFrom(version);
        CheckUploads();
    }

    private void CreateSchema()
    {
        using SqliteTransaction t = db.BeginTransaction();
        Exec("""
            CREATE TABLE games(
              id INTEGER PRIMARY KEY,
              mode INTEGER NOT NULL,
              daily_number INTEGER,
              practice INTEGER NOT NULL DEFAULT 0,
              seed INTEGER,
              rules_version INTEGER,
              score INTEGER NOT NULL,
              best_level INTEGER,
              longest_chain INTEGER,
              merges INTEGER,
              helpers_used INTEGER,
              revived INTEGER,
              play_seconds REAL,
              start_utc INTEGER,
              end_utc INTEGER NOT NULL,
              moves TEXT,
              imported INTEGER NOT NULL DEFAULT 0)
            """);
        // Both cover what the statistics read, so a history of many games is read from its indexes alone.
        Exec("CREATE INDEX games_by_end ON games(mode, practice, end_utc, id, score)");
        Exec("CREATE INDEX games_by_score ON games(mode, practice, score, best_level, longest_chain, helpers_used, play_seconds)");
        Exec("CREATE INDEX games_by_daily ON games(mode, daily_number)");
        Exec("CREATE TABLE meta(key TEXT PRIMARY KEY, value TEXT)");
        Exec($"PRAGMA application_id = {ApplicationId}");
        Exec("PRAGMA user_version = 1");
        t.Commit();
    }

    /// <summary>
    /// The leaderboard's finished games, once per history: a game it holds under its identity is the
    /// same game here; one without an identity (older files) gets one of its own below zero.
    /// </summary>
    public int ImportLeaderboardOnce(IReadOnlyList<BoardEntry> entries)
    {
        using SqliteTransaction t = db.BeginTransaction();
        using (SqliteCommand done = Command("SELECT count(*) FROM meta WHERE key = $k"))
        {
            done.Parameters.AddWithValue("$k", LeaderboardImported);
            if ((long)done.ExecuteScalar()! > 0) return 0;
        }
        int added = 0;
        using (SqliteCommand insert = Command(
            "INSERT OR IGNORE INTO games(id, mode, practice, score, end_utc, imported) VALUES($id, 0, 0, $score, $end, 1)"))
        {
            SqliteParameter id = insert.Parameters.Add("$id", SqliteType.Integer);
            SqliteParameter score = insert.Parameters.Add("$score", SqliteType.Integer);
            SqliteParameter end = insert.Parameters.Add("$end", SqliteType.Integer);
            long unnamed = 0;
            foreach (BoardEntry e in entries)
            {
                if (!e.game) continue; // an upload is a score sent mid-game, not a finished game
                id.Value = e.id != 0 ? e.id : --unnamed;
                score.Value = e.score;
                end.Value = UnixMs(e.utc);
                added += insert.ExecuteNonQuery();
            }
        }
        using (SqliteCommand mark = Command("INSERT INTO meta(key, value) VALUES($k, $v)"))
        {
            mark.Parameters.AddWithValue("$k", LeaderboardImported);
            mark.Parameters.AddWithValue("$v", added.ToString(CultureInfo.InvariantCulture));
            mark.ExecuteNonQuery();
        }
        t.Commit();
        return added;
    }

    /// <summary>
    /// Keeps one finished game, in one transaction. The same game arriving again (its end after a kill)
    /// stays one row; only a higher score (revived the second time) replaces what it holds.
    /// </summary>
    public void Write(in FinishedGame g)
    {
        if (db.State != System.Data.ConnectionState.Open) db.Open();
        using SqliteTransaction t = db.BeginTransaction();
        using SqliteCommand c = Command("""
            INSERT INTO games(id, mode, daily_number, practice, seed, rules_version, score, best_level, longest_chain,
                              merges, helpers_used, revived, play_seconds, start_utc, end_utc, moves)
            VALUES($id, $mode, $daily, $practice, $seed, $rules, $score, $best, $chain, $merges, $helpers, $revived,
                   $play, $start, $end, $moves)
            ON CONFLICT(id) DO UPDATE SET
              score = excluded.score, best_level = excluded.best_level, longest_chain = excluded.longest_chain,
              merges = excluded.merges, helpers_used = excluded.helpers_used, revived = excluded.revived,
              play_seconds = excluded.play_seconds, end_utc = excluded.end_utc, moves = excluded.moves,
              start_utc = coalesce(games.start_utc, excluded.start_utc), imported = 0
            WHERE excluded.score > games.score OR games.imported = 1
            """);
        c.Parameters.AddWithValue("$id", g.id != 0 ? g.id : DBNull.Value);
        c.Parameters.AddWithValue("$mode", (int)g.mode);
        c.Parameters.AddWithValue("$daily", g.mode == GameMode.Daily ? g.dailyNumber : DBNull.Value);
        c.Parameters.AddWithValue("$practice", g.practice ? 1 : 0);
        c.Parameters.AddWithValue("$seed", g.seed);
        c.Parameters.AddWithValue("$rules", g.rulesVersion);
        c.Parameters.AddWithValue("$score", Math.Max(0, g.score));
        c.Parameters.AddWithValue("$best", g.bestLevel >= 0 ? g.bestLevel : DBNull.Value);
        c.Parameters.AddWithValue("$chain", g.longestChain);
        c.Parameters.AddWithValue("$merges", g.merges);
        c.Parameters.AddWithValue("$helpers", g.helpersUsed);
        c.Parameters.AddWithValue("$revived", g.revived ? 1 : 0);
        c.Parameters.AddWithValue("$play", double.IsFinite(g.playSeconds) ? g.playSeconds : 0);
        c.Parameters.AddWithValue("$start", g.startUtc == default ? DBNull.Value : UnixMs(g.startUtc));
        c.Parameters.AddWithValue("$end", UnixMs(g.endUtc));
        c.Parameters.AddWithValue("$moves", g.moves ?? "");
        c.ExecuteNonQuery();
        t.Commit();
    }

    // ---- reading ----

    private const string CountsOf = "mode = $mode AND practice = 0";

    public void Summarise(GameMode mode, int todayNumber, HistorySummary s)
    {
        s.Clear();
        using (SqliteCommand c = Command(
            $"SELECT count(*), max(score), avg(score), max(best_level), max(longest_chain), total(helpers_used), total(play_seconds) FROM games WHERE {CountsOf}"))
        {
            c.Parameters.AddWithValue("$mode", (int)mode);
            using SqliteDataReader r = c.ExecuteReader();
            if (!r.Read()) return;
            s.games = r.GetInt32(0);
            if (s.games == 0) return;
            s.best = r.GetInt64(1);
            s.average = r.GetDouble(2);
            s.bestLevel = r.IsDBNull(3) ? -1 : WholeInt(r.GetInt64(3));
            s.longestChain = r.IsDBNull(4) ? 0 : WholeInt(r.GetInt64(4));
            s.helpersUsed = (int)Math.Min(int.MaxValue, r.GetDouble(5));
            s.playSeconds = r.GetDouble(6);
        }
        s.median = Median(mode, s.games);
        Charts(mode, s);
        if (mode == GameMode.Daily) DailyStreaks(todayNumber, s);
    }

    private long Median(GameMode mode, int games)
    {
        using SqliteCommand c = Command($"SELECT score FROM games WHERE {CountsOf} ORDER BY score LIMIT $n OFFSET $skip");
        c.Parameters.AddWithValue("$mode", (int)mode);
        c.Parameters.AddWithValue("$n", games % 2 == 0 ? 2 : 1);
        c.Parameters.AddWithValue("$skip", (games - 1) / 2);
        using SqliteDataReader r = c.ExecuteReader();
        if (!r.Read()) return 0;
        long low = r.GetInt64(0);
        if (!r.Read()) return low;
        long high = r.GetInt64(0);
        // Halves summed, so two scores near the top of the range do not overflow.
        return low / 2 + high / 2 + (low % 2 + high % 2) / 2;
    }

    /// <summary>Both charts in one pass over the scores in the order played.</summary>
    private void Charts(GameMode mode, HistorySummary s)
    {
        long step = BandStep(s.best);
        // As many bands as reach the best score: a round width may need fewer than ten.
        s.bars = (int)Math.Min(HistorySummary.Bars, s.best / step + (s.best % step != 0 || s.best == 0 ? 1 : 0));
        for (int i = 0; i < s.bars; i++) s.barFrom[i] = step * i;
        int points = Math.Min(HistorySummary.LinePoints, s.games);
        s.linePoints = points;
        var counts = new int[points];
        using SqliteCommand c = Command($"SELECT score FROM games WHERE {CountsOf} ORDER BY end_utc, id");
        c.Parameters.AddWithValue("$mode", (int)mode);
        using SqliteDataReader r = c.ExecuteReader();
        int k = 0;
        while (r.Read() && k < s.games)
        {
            long score = r.GetInt64(0);
            s.barGames[(int)Math.Min(s.bars - 1, score / step)]++;
            int p = (int)((long)k * points / s.games);
            s.line[p] += score;
            counts[p]++;
            k++;
        }
        for (int p = 0; p < points; p++)
            if (counts[p] > 0) s.line[p] /= counts[p];
    }

    /// <summary>A round band width (1, 2 or 5 times a power of ten) that fits the best score into the bars (the last one holds its end).</summary>
    public static long BandStep(long best)
    {
        long want = Math.Max(1, best / HistorySummary.Bars + (best % HistorySummary.Bars != 0 ? 1 : 0));
        for (long p = 1; ; p *= 10)
        {
            foreach (long m in (ReadOnlySpan<long>)[1, 2, 5])
                if (m * p >= want) return m * p;
            if (p > long.MaxValue / 10) return want;
        }
    }

    private void DailyStreaks(int today, HistorySummary s)
    {
        var played = new List<int>();
        using SqliteCommand c = Command("SELECT DISTINCT daily_number FROM games WHERE mode = 1 AND daily_number IS NOT NULL ORDER BY 1");
        using SqliteDataReader r = c.ExecuteReader();
        while (r.Read()) played.Add(WholeInt(r.GetInt64(0)));
        Quorble.Rules.DailyStreaks.Of(played, today, out s.currentStreak, out s.longestStreak);
    }

    private const string ListColumns = "SELECT id, mode, daily_number, practice, score, best_level, end_utc FROM games";

    public void Games(bool best, int count, List<HistoryGame> into, GameMode? mode = null)
    {
        into.Clear();
        string order = best ? " ORDER BY score DESC, end_utc, id" : " ORDER BY end_utc DESC, id DESC";
        // One mode: counted and practice games each read in the order of their index, a screenful
        // of each, then merged; ordering the mode's games whole would read every one of them.
        string sql = mode == null
            ? ListColumns + order + " LIMIT $n"
            : $"SELECT * FROM ({ListColumns} WHERE mode = $mode AND practice = 0{order} LIMIT $n) " +
              $"UNION ALL SELECT * FROM ({ListColumns} WHERE mode = $mode AND practice = 1{order} LIMIT $n){order} LIMIT $n";
        using SqliteCommand c = Command(sql);
        c.Parameters.AddWithValue("$n", Math.Max(0, count));
        if (mode != null) c.Parameters.AddWithValue("$mode", (int)mode.Value);
        using SqliteDataReader r = c.ExecuteReader();
        while (r.Read())
            into.Add(new HistoryGame(r.GetInt64(0), r.GetInt64(1) == 1 ? GameMode.Daily : GameMode.Classic,
                r.IsDBNull(2) ? 0 : WholeInt(r.GetInt64(2)), r.GetInt64(3) != 0, r.GetInt64(4),
                r.IsDBNull(5) ? -1 : WholeInt(r.GetInt64(5)), FromUnixMs(r.GetInt64(6))));
    }

    // A value edited beyond what the game writes reads as the nearest it could have written.
    private static int WholeInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    public bool CountedDaily(int number)
    {
        using SqliteCommand c = Command("SELECT count(*) FROM games WHERE mode = 1 AND practice = 0 AND daily_number = $n");
        c.Parameters.AddWithValue("$n", number);
        return Convert.ToInt64(c.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>1 plus the counted dailies that scored more; ties share the rank.</summary>
    public int DailyRank(long score, out int of)
    {
        using SqliteCommand c = Command("SELECT count(*), total(score > $s) FROM games WHERE mode = 1 AND practice = 0");
        c.Parameters.AddWithValue("$s", score);
        using SqliteDataReader r = c.ExecuteReader();
        of = 0;
        if (!r.Read()) return 0;
        of = r.GetInt32(0);
        return of == 0 ? 0 : (int)r.GetDouble(1) + 1;
    }

    public string? Moves(long id)
    {
        using SqliteCommand c = Command("SELECT moves FROM games WHERE id = $id");
        c.Parameters.AddWithValue("$id", id);
        object? v = c.ExecuteScalar();
        return v is string s && s.Length > 0 ? s : null;
    }

    /// <summary>Every game as CSV, oldest first, one header line.</summary>
    public void WriteCsv(TextWriter w)
    {
        w.Write("id,mode,daily_number,practice,seed,rules_version,score,best_tile,longest_chain,merges,helpers_used,revived,play_seconds,start_utc,end_utc,moves\n");
        using SqliteCommand c = Command(
            "SELECT id, mode, daily_number, practice, seed, rules_version, score, best_level, longest_chain, merges, helpers_used, " +
            "revived, play_seconds, start_utc, end_utc, moves FROM games ORDER BY end_utc, id");
        using SqliteDataReader r = c.ExecuteReader();
        var line = new StringBuilder(128);
        while (r.Read())
        {
            line.Clear();
            var inv = CultureInfo.InvariantCulture;
            line.Append(r.GetInt64(0).ToString(inv)).Append(',');
            line.Append(r.GetInt64(1) == 1 ? "daily" : "classic").Append(',');
            for (int col = 2; col <= 6; col++) line.Append(Cell(r, col)).Append(',');
            line.Append(r.IsDBNull(7) ? "" : FinishedGame.TileOf(WholeInt(r.GetInt64(7))).ToString(inv)).Append(',');
            for (int col = 8; col <= 12; col++) line.Append(Cell(r, col)).Append(',');
            line.Append(r.IsDBNull(13) ? "" : DataFile.Iso(FromUnixMs(r.GetInt64(13)))).Append(',');
            line.Append(DataFile.Iso(FromUnixMs(r.GetInt64(14)))).Append(',');
            line.Append(Quoted(r.IsDBNull(15) ? "" : r.GetString(15))).Append('\n');
            w.Write(line);
        }
    }

    private static string Cell(SqliteDataReader r, int col) => r.IsDBNull(col) ? "" : r.GetFieldType(col) == typeof(double)
        ? r.GetDouble(col).ToString("0.###", CultureInfo.InvariantCulture)
        : r.GetInt64(col).ToString(CultureInfo.InvariantCulture);

    /// <summary>A field as CSV keeps it: quoted when it holds a comma, quote or line break; a leading formula sign is defused.</summary>
    internal static string Quoted(string text)
    {
        if (text.Length > 0 && text[0] is '=' or '+' or '-' or '@') text = "'" + text;
        return text.AsSpan().IndexOfAny(",\"\r\n") < 0 ? text : "\"" + text.Replace("\"", "\"\"") + "\"";
    }

    // ---- plumbing ----

    public static long UnixMs(DateTime utc) =>
        utc == default ? 0 : new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    public static DateTime FromUnixMs(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(ms, -62135596800000, 253402300799999)).UtcDateTime;

    /// <summary>
    /// Lets go of the file between uses: nothing holds it open while a game is played (a folder can be
    /// remounted, the file copied); the next statement opens it again.
    /// </summary>
    public void Rest()
    {
        if (db.DataSource != ":memory:") db.Close();
    }

    private SqliteCommand Command(string sql)
    {
        if (db.State != System.Data.ConnectionState.Open) db.Open();
        SqliteCommand c = db.CreateCommand();
        c.CommandText = sql;
        return c;
    }

    private void Exec(string sql)
    {
        using SqliteCommand c = Command(sql);
        c.ExecuteNonQuery();
    }

    private long Scalar(string sql)
    {
        using SqliteCommand c = Command(sql);
        return Convert.ToInt64(c.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }

    public void Dispose() => db.Dispose();
}

/// <summary>A history file that is not one this build can read, with the reason.</summary>
internal sealed class HistoryUnreadable(string reason) : Exception(reason);
