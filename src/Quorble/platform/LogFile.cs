using System.Text;

namespace Quorble.Platform;

/// <summary>
/// This run's log, <c>quorble.log</c> in the data directory, for a player to send with a bug
/// report. Each start begins it afresh and keeps the run before as <c>quorble.log.1</c>. Lines are
/// buffered and reach the disk after a notice, when the buffer fills, at the end, and within
/// <see cref="FlushInterval"/> from a timer of their own (so a killed run keeps all but its last
/// moment, and the frame never waits on the disk for it); past
/// <see cref="MaxBytes"/> it says so once and keeps nothing more. Where it cannot be written the
/// game runs without it. Any thread may write. Lines written before it is opened (it opens off the
/// window's thread, while the window opens) wait for it, up to a few dozen.
/// </summary>
public static class LogFile
{
    public const string FileName = "quorble.log";
    public const long MaxBytes = 1 << 20;
    public const string FullLine = "(the log has reached 1 MB; the rest of this run is not kept)";

    private const int EarlyLines = 64;

    /// <summary>The longest a written line waits in the buffer.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(0.5);

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public object gate = new();
        public StreamWriter? writer;
        public long bytes;
        public string?[] early = new string?[EarlyLines];
        public long[] earlyAt = new long[EarlyLines];
        public int earlyCount;
        public bool settled;
        public string? Path;
        /// <summary>Lines were written since the last flush.</summary>
        public volatile bool unflushed;
        public Timer? flusher;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    private static object gate => runState.gate;
    private static StreamWriter? writer { get => runState.writer; set => runState.writer = value; }
    private static long bytes { get => runState.bytes; set => runState.bytes = value; }
    private static readonly long startedAt = Environment.TickCount64;
    private static readonly DateTime startedUtc = DateTime.UtcNow;
    private static string?[] early => runState.early;
    private static long[] earlyAt => runState.earlyAt;
    private static int earlyCount { get => runState.earlyCount; set => runState.earlyCount = value; }
    /// <summary>Opened or closed once: lines no longer wait.</summary>
    private static bool settled { get => runState.settled; set => runState.settled = value; }

    public static bool IsOpen => writer != null;

    /// <summary>A line written now would be kept (the log is open, or may still open).</summary>
    public static bool Wanted => writer != null || !settled;

    /// <summary>Where this run's log is, once opened.</summary>
    public static string? Path { get => runState.Path; private set => runState.Path = value; }

    /// <summary>Starts this run's log in <paramref name="directory"/>; false (after one notice) when it cannot be written there.</summary>
    public static bool Open(string directory)
    {
        lock (gate)
        {
            Finish();
            string path = System.IO.Path.Combine(directory, FileName);
            try
            {
                Directory.CreateDirectory(directory);
                if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
                // The writer buffers; the stream need not buffer again.
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
                writer = new StreamWriter(stream, new UTF8Encoding(false), 16 * 1024);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Unless something sits where the log goes, the whole directory is out of reach, and
                // the player should read that once, not once for the log and again for every store.
                if (Directory.Exists(path) || Directory.Exists(path + ".1"))
                    Log.NoticeOnce("log", $"cannot write the log {path} ({e.Message}); the game keeps no log this run");
                else
                    Log.NoticeOnce(Log.DataDirNotice, $"cannot write in the data directory {directory} ({e.Message}); nothing will be saved and no log kept");
                ForgetEarly();
                return false;
            }
            Path = path;
            bytes = 0;
            RunState state = runState;
            state.flusher = new Timer(static s => FlushState((RunState)s!), state, FlushInterval, FlushInterval);
            WriteLocked("log started " + StartTime() + " UTC; each line begins with the seconds since then", startedAt);
            for (int i = 0; i < earlyCount; i++) WriteLocked(early[i]!, earlyAt[i]);
            ForgetEarly();
            return true;
        }
    }

    /// <summary>Now as "yyyy-MM-dd HH:mm:ss", without the date formatting machinery, which is slow to start.</summary>
    private static string StartTime()
    {
        DateTime t = startedUtc;
        return string.Create(19, t, (span, d) =>
        {
            Two(span, 0, d.Year / 100);
            Two(span, 2, d.Year % 100);
            span[4] = '-';
            Two(span, 5, d.Month);
            span[7] = '-';
            Two(span, 8, d.Day);
            span[10] = ' ';
            Two(span, 11, d.Hour);
            span[13] = ':';
            Two(span, 14, d.Minute);
            span[16] = ':';
            Two(span, 17, d.Second);
        });
    }

    private static void Two(Span<char> span, int at, int value)
    {
        span[at] = (char)('0' + value / 10);
        span[at + 1] = (char)('0' + value % 10);
    }

    /// <summary>One line, stamped with the seconds since the log began; nothing but the line is allocated.</summary>
    public static void Write(string line)
    {
        if (!Wanted) return;
        lock (gate)
        {
            if (writer != null) WriteLocked(line, Environment.TickCount64);
            else if (!settled && earlyCount < EarlyLines)
            {
                early[earlyCount] = line;
                earlyAt[earlyCount++] = Environment.TickCount64;
            }
        }
    }

    private static void WriteLocked(string line, long at)
    {
        if (writer == null) return;
        Span<char> stamp = stackalloc char[24];
        long ms = Math.Max(0, at - startedAt);
        int n = 0;
        (ms / 1000).TryFormat(stamp, out int whole, default, System.Globalization.CultureInfo.InvariantCulture);
        n += whole;
        stamp[n++] = '.';
        (ms % 1000).TryFormat(stamp[n..], out int frac, "D3", System.Globalization.CultureInfo.InvariantCulture);
        n += frac;
        stamp[n++] = ' ';
        long size = n + Encoding.UTF8.GetByteCount(line) + 1;
        try
        {
            if (bytes + size > MaxBytes - FullLine.Length - 16)
            {
                writer.Write(stamp[..n]);
                writer.WriteLine(FullLine);
                Finish();
                return;
            }
            writer.Write(stamp[..n]);
            writer.WriteLine(line);
            bytes += size;
            runState.unflushed = true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            Drop(e);
        }
    }

    /// <summary>Puts what is buffered on the disk (after a notice, at the end, on a crash).</summary>
    public static void Flush()
    {
        if (writer == null) return;
        FlushState(runState);
    }

    // The timer's turn and Flush: nothing to do costs a look at a flag.
    private static void FlushState(RunState state)
    {
        if (!state.unflushed) return;
        lock (state.gate)
        {
            state.unflushed = false;
            try { state.writer?.Flush(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { Drop(state, e); }
        }
    }

    /// <summary>Writes what is left and ends the log; later lines are not kept.</summary>
    public static void Close()
    {
        lock (gate)
        {
            ForgetEarly();
            try { Finish(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { Drop(e); }
        }
    }

    private static void ForgetEarly()
    {
        settled = true;
        Array.Clear(early);
        earlyCount = 0;
    }

    private static void Finish()
    {
        RunState state = runState;
        StopFlusher(state);
        StreamWriter? w = state.writer;
        state.writer = null;
        state.unflushed = false;
        w?.Dispose();
    }

    private static void StopFlusher(RunState state)
    {
        state.flusher?.Dispose();
        state.flusher = null;
    }

    /// <summary>A disk that fails while writing (full, gone) ends the log, not the game.</summary>
    private static void Drop(Exception e) => Drop(runState, e);

    private static void Drop(RunState state, Exception e)
    {
        StopFlusher(state);
        StreamWriter? w = state.writer;
        state.writer = null;
        state.unflushed = false;
        try { w?.Dispose(); }
        catch (Exception again) when (again is IOException or ObjectDisposedException or NotSupportedException) { }
        // The timer runs in the run that opened the log, so the notice reaches that run's terminal.
        Log.NoticeOnce("log-write", $"cannot write the log {state.Path} any more ({e.Message}); the game keeps no more log this run");
    }
}
