using System.Text;
using Microsoft.Data.Sqlite;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// Every finished game, kept in history.db in the data directory. The file opens on a thread of its
/// own beside the start, so the first frame never waits for it; a game that ends before it is open
/// waits in memory and is written as soon as it is. A damaged or foreign file is kept aside with one
/// line and a fresh history started (the leaderboard's games brought in again); where no file can be
/// kept at all, the history lives in memory for the session.
/// </summary>
public sealed partial class GameHistory : IGameHistory, IDisposable
{
    public const string FileName = "history.db";
    public const string CsvName = "history.csv";
    /// <summary>How long a read waits for the opening before it answers nothing.</summary>
    public const int OpenWaitMs = 10_000;

    private readonly string? path;
    private readonly string? dataDir;
    private readonly object gate = new();
    private readonly List<FinishedGame> waiting = new();
    private readonly Thread opener;
    private readonly ManualResetEventSlim wake = new();
    private HistoryDatabase? db;
    private bool opened, disposed;

    /// <summary>How long the start's own work has before the history's check reads the file whole.</summary>
    public static readonly TimeSpan StartRoom = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Starts opening the history of <paramref name="dataDir"/> (in memory when null), after
    /// <paramref name="delay"/>; the leaderboard's games are brought in the first time.
    /// </summary>
    public GameHistory(string? dataDir, IReadOnlyList<BoardEntry> leaderboard, TimeSpan delay = default)
    {
        this.dataDir = dataDir;
        path = dataDir == null ? null : Path.Combine(dataDir, FileName);
        BoardEntry[] entries = [.. leaderboard];
        opener = new Thread(() =>
        {
            // A long history's check reads every page: it waits until the window has its first frames,
            // unless a game or a reader needs it sooner.
            if (delay > TimeSpan.Zero) wake.Wait(delay);
            OpenAndDrain(entries);
        }) { IsBackground = true, Name = "history" };
        opener.Start();
    }

    /// <summary>Waits until the history is open; false when that took longer than <paramref name="ms"/>.</summary>
    public bool WaitOpen(int ms = OpenWaitMs)
    {
        wake.Set();
        return opener.Join(ms);
    }

    /// <summary>Keeps a finished game: written at once when the history is open, else as soon as it is.</summary>
    public void Record(in FinishedGame game)
    {
        lock (gate)
        {
            if (disposed) return;
            if (!opened || db == null)
            {
                waiting.Add(game);
                wake.Set();
                return;
            }
            // Games that could not be written before (a full disk, a read-only folder) go first.
            if (waiting.Count > 0)
            {
                FinishedGame[] held = [.. waiting];
                waiting.Clear();
                foreach (FinishedGame g in held) WriteOrRecover(g);
            }
            WriteOrRecover(game);
            db?.Rest();
        }
    }

    private void OpenAndDrain(BoardEntry[] leaderboard)
    {
        HistoryDatabase? fresh = null;
        try
        {
            fresh = OpenUsable(leaderboard);
        }
        catch (Exception e)
        {
            // SQLite itself missing or failing (a damaged install): the game plays on without a history.
            Log.Notice($"the game history cannot be kept this session ({e.GetType().Name}: {e.Message})");
        }
        lock (gate)
        {
            if (disposed) { fresh?.Dispose(); return; }
            db = fresh;
            opened = true;
            if (db != null)
            {
                FinishedGame[] held = [.. waiting];
                waiting.Clear();
                foreach (FinishedGame g in held) WriteOrRecover(g);
                db?.Rest();
            }
        }
    }

    /// <summary>The file as it is, or fresh in its place when it cannot be read, or in memory when no file can be kept.</summary>
    private HistoryDatabase OpenUsable(BoardEntry[] leaderboard)
    {
        HistoryDatabase? d = null;
        if (path != null)
        {
            d = TryOpen(path, out string? problem);
            if (d == null && problem != null && SetAside(problem)) d = TryOpen(path, out _);
            // One line for an unwritable data folder, whoever finds it first.
            if (d == null) Log.NoticeOnce(Log.DataDirNotice, $"the game history cannot be kept in {path}; this session's games are kept in memory only");
        }
        d ??= HistoryDatabase.Open(":memory:");
        try
        {
            int added = d.ImportLeaderboardOnce(leaderboard);
            if (added > 0) Log.Debug($"history: brought in {added} games from the leaderboard");
        }
        catch (SqliteException e)
        {
            Log.Debug($"history: the leaderboard's games could not be brought in ({e.Message})");
        }
        return d;
    }

    /// <summary>Null with <paramref name="problem"/> set when the file is unreadable; null without one when it cannot be opened at all.</summary>
    private static HistoryDatabase? TryOpen(string file, out string? problem)
    {
        problem = null;
        try
        {
            return HistoryDatabase.Open(file);
        }
        catch (HistoryUnreadable e)
        {
            problem = e.Message;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26) // SQLITE_CORRUPT, SQLITE_NOTADB
        {
            problem = "it is damaged";
        }
        catch (SqliteException e)
        {
            // Locked, read-only, a folder in its place: not the file's fault, so it is left as it is.
            Log.Debug($"history: cannot open {file} ({e.Message})");
        }
        return null;
    }

    /// <summary>Keeps the unreadable file (with its journal) as "history.db.corrupt-&lt;time&gt;"; false when it could not be moved.</summary>
    private bool SetAside(string problem)
    {
        string? kept = StoredFile.SetAside(path!, out string failed);
        if (kept == null)
        {
            Log.Notice($"{path} could not be read as the game history ({problem}) and could not be moved aside ({failed})");
            return false;
        }
        // A journal left beside the old file belongs to it: the fresh file must not roll it back into itself.
        foreach (string side in (ReadOnlySpan<string>)["-journal", "-wal", "-shm"])
        {
            try
            {
                if (File.Exists(path + side)) File.Move(path + side, kept + side, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AtomicFile.TryDelete(path + side);
            }
        }
        Log.Notice($"{path} could not be read as the game history ({problem}); kept it as {kept} and started afresh");
        return true;
    }

    /// <summary>A write that finds the file damaged sets it aside, starts afresh and writes again; other failures are told in the log.</summary>
    private void WriteOrRecover(in FinishedGame game)
    {
        try
        {
            db!.Write(game);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26 && path != null)
        {
            db!.Dispose();
            db = null;
            HistoryDatabase? fresh = SetAside("it is damaged") ? TryOpen(path, out _) : null;
            db = fresh ?? HistoryDatabase.Open(":memory:");
            try { db.Write(game); }
            catch (SqliteException again) { Log.Debug($"history: game {game.id} not kept ({again.Message})"); }
        }
        catch (SqliteException e)
        {
            // Kept in memory and written with the next game; a folder that takes no writes is told once, with the other files.
            waiting.Add(game);
            Log.NoticeOnce(Log.DataDirNotice, $"a finished game could not be kept in the history yet ({e.Message})");
        }
    }

    // ---- reading: each waits for the opening, and answers nothing rather than fail ----

    private bool Read(Action<HistoryDatabase> read)
    {
        if (!WaitOpen()) return false;
        lock (gate)
        {
            if (db == null) return false;
            try
            {
                read(db);
                db.Rest();
                return true;
            }
            // A value no game writes (a file edited elsewhere) fails its conversion: the read answers nothing.
            catch (Exception e) when (e is SqliteException or InvalidCastException or OverflowException or FormatException)
            {
                Log.NoticeOnce("history-read", $"the game history could not be read ({e.Message})");
                return false;
            }
        }
    }

    public void Summarise(GameMode mode, int todayNumber, HistorySummary into)
    {
        if (!Read(d => d.Summarise(mode, todayNumber, into))) into.Clear();
    }

    public void Recent(int count, List<HistoryGame> into, GameMode? mode = null)
    {
        if (!Read(d => d.Games(best: false, count, into, mode))) into.Clear();
    }

    public void Best(int count, List<HistoryGame> into, GameMode? mode = null)
    {
        if (!Read(d => d.Games(best: true, count, into, mode))) into.Clear();
    }

    public string? Moves(long id)
    {
        string? moves = null;
        Read(d => moves = d.Moves(id));
        return moves;
    }

    public bool CountedDaily(int number)
    {
        bool counted = false;
        Read(d => counted = d.CountedDaily(number));
        return counted;
    }

    public int DailyRank(long score, out int of)
    {
        int rank = 0, total = 0;
        Read(d => rank = d.DailyRank(score, out total));
        of = total;
        return rank;
    }

    /// <summary>Writes history.csv whole into the data folder (a crash leaves the old one or the new one).</summary>
    public string? ExportCsv(out string problem)
    {
        problem = "";
        if (dataDir == null)
        {
            problem = "no data folder";
            return null;
        }
        var text = new StringWriter(new StringBuilder(4096), System.Globalization.CultureInfo.InvariantCulture);
        if (!Read(d => d.WriteCsv(text)))
        {
            problem = "the history could not be read";
            return null;
        }
        string file = Path.Combine(dataDir, CsvName);
        Exception? failed = DataFile.WriteAtomic(file, new UTF8Encoding(false).GetBytes(text.ToString()));
        if (failed != null)
        {
            problem = failed.Message;
            return null;
        }
        return file;
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            db?.Dispose();
            db = null;
        }
    }
}
