using System.Diagnostics;

namespace Quorble.Desktop;

/// <summary>
/// Where the start-up time goes: with QUORBLE_TRACE_START=1 each mark notes the time since the
/// process started and how much the JIT had compiled by then; <see cref="Print"/> writes them to
/// stderr at the end, so the printing costs nothing while it is measured. QUORBLE_TRACE_START=2
/// leaves out the resident memory, whose reading costs a little at every mark. Off, a mark costs
/// one static field test.
/// </summary>
public static class StartTrace
{
    private static readonly bool on = Environment.GetEnvironmentVariable("QUORBLE_TRACE_START") is "1" or "2";
    private static readonly bool light = Environment.GetEnvironmentVariable("QUORBLE_TRACE_START") == "2";
    private static readonly Stopwatch sinceMain = Stopwatch.StartNew();
    private static readonly List<(double ms, string what, int thread, int jitted, double jitMs, long rssKb)> marks = new();

    public static void Mark(string what)
    {
        if (!on) return;
        (double ms, string what, int thread, int jitted, double jitMs, long rssKb) entry = (sinceMain.Elapsed.TotalMilliseconds, what, Environment.CurrentManagedThreadId,
            (int)System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, ResidentKb());
        lock (marks) marks.Add(entry);
    }

    /// <summary>Resident memory now (Linux), so the trace also shows where memory grows.</summary>
    private static long ResidentKb()
    {
        if (light) return 0;
        try
        {
            string statm = File.ReadAllText("/proc/self/statm");
            string[] f = statm.Split(' ');
            return long.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture) * Environment.SystemPageSize / 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    public static void Print()
    {
        if (!on) return;
        // Process start to Main is what the runtime took before any of our code ran.
        double beforeMain = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - sinceMain.Elapsed.TotalMilliseconds;
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        Console.Error.WriteLine($"cpu {Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0} ms, managed heap {gc.HeapSizeBytes / 1048576.0:F1} MB ({gc.TotalCommittedBytes / 1048576.0:F1} MB committed), {GC.GetTotalAllocatedBytes() / 1048576.0:F1} MB allocated in all, {GC.CollectionCount(0)} collections");
        lock (marks)
            foreach (var m in marks)
                Console.Error.WriteLine($"start {beforeMain + m.ms,7:F1} ms  {m.what,-22} thread {m.thread,2}  jit {m.jitted,4} methods {m.jitMs,5:F1} ms  rss {m.rssKb / 1024.0,6:F1} MB");
    }
}
