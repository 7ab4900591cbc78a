using System.Diagnostics;
using System.Globalization;

namespace Quorble.Bench;

/// <summary>
/// The desktop game next to the bare Raylib-cs window (bench/BareWindow), in one run, each as a
/// fresh process: start-up to the first drawn frame, peak memory, and the CPU a still window
/// costs (the whole process, GL driver threads included, from /proc/PID/stat). Prints the figures
/// and the goals; the exit code is 1 when a goal is missed.
///   bench/side-by-side.sh [--pairs 10] [--idle-seconds 10] [--game PATH] [--theme light|dark|mint|christmas|blossom|0-4]
/// The game is the one `dotnet run -c Release` starts (the trimmed build in bin/Release/net10.0/trimmed);
/// --game measures another build, e.g. an unpacked release's executable or bin/Release/net10.0/quorble.
/// The game runs as a returning player (guide done), on its first screen, the menu, in the stored
/// theme --theme names (the first, light, when none is named).
/// Needs a display (run under xvfb-run) and both programs built in Release.
/// </summary>
public static class SideBySide
{
    private const double StartGoal = 1.3, WholeRunGoal = 1.2, MemoryGoal = 1.2, IdleGoalPercent = 5.0;
    // The still window is measured once the menu has settled: its theme button gives its first
    // spin 5 s after the start (a second of movement, then again every 30 to 60 s).
    private const double SettleSeconds = 7.0;

    public static int Run(string[] args)
    {
        int pairs = IntArg(args, "--pairs", 10);
        int idleSeconds = IntArg(args, "--idle-seconds", 10);
        int theme = 0;
        if (StringArg(args, "--theme") is { } themeName && !TryTheme(themeName, out theme))
        {
            Console.Error.WriteLine($"--theme takes one of {string.Join(", ", ThemeNames)} or 0 to {ThemeNames.Length - 1}, not '{themeName}'");
            return 2;
        }
        if (!OperatingSystem.IsLinux()) { Console.Error.WriteLine("side-by-side reads /proc: Linux only"); return 2; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.Error.WriteLine("no DISPLAY: run under xvfb-run"); return 2; }
        string root = RepoRoot();
        string game = StringArg(args, "--game") is { } given ? Path.GetFullPath(given)
            : Built(Path.Combine(root, "src", "Quorble.Desktop", "bin", "Release", "net10.0", "trimmed"), "quorble");
        if (!File.Exists(game)) { Console.Error.WriteLine($"no game at {game}"); return 2; }
        string bare = Built(Path.Combine(root, "bench", "BareWindow", "bin", "Release", "net10.0"), "BareWindow");
        string dataDir = Directory.CreateTempSubdirectory("quorble-side-").FullName;
        // A glyph cache of its own: another build of the game sharing the user's cache would make it rebuild.
        cacheDir = Path.Combine(dataDir, "cache");
        PrepareReturningPlayer(dataDir, theme);
        Console.WriteLine($"theme: {ThemeNames[theme]}");
        try
        {
            string[] gameArgs = ["--data-dir", dataDir, "--report-memory"];
            // Warm-up: the first start builds the glyph cache and fills the OS file cache.
            for (int i = 0; i < 2; i++) { Once(bare, ["--report-memory"]); Once(game, [.. gameArgs, "--frames", "1"]); }

            var bareFirst = new List<double>(); var gameFirst = new List<double>();
            var bareStart = new List<double>(); var gameStart = new List<double>();
            var bareMem = new List<double>(); var gameMem = new List<double>();
            for (int i = 0; i < pairs; i++)
            {
                var b = Once(bare, ["--report-memory"]);
                var g = Once(game, [.. gameArgs, "--frames", "1"]);
                bareFirst.Add(b.firstMs); gameFirst.Add(g.firstMs);
                bareStart.Add(b.ms); gameStart.Add(g.ms);
                bareMem.Add(b.peakMb); gameMem.Add(g.peakMb);
            }

            int frames = (int)((SettleSeconds + idleSeconds + 1) * 60);
            var bareIdle = Idle(bare, ["--frames", frames.ToString(CultureInfo.InvariantCulture)], idleSeconds);
            var gameIdle = Idle(game, [.. gameArgs, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--report-frames"], idleSeconds);

            double bf = Median(bareFirst), gf = Median(gameFirst);
            double bs = Median(bareStart), gs = Median(gameStart), bm = Median(bareMem), gm = Median(gameMem);
            Console.WriteLine();
            Console.WriteLine($"                          bare window   quorble      ratio   goal");
            Console.WriteLine($"start to first frame ms   {bf,11:F0}   {gf,7:F0}   {gf / bf,8:F2}x   <= {StartGoal}x   (median of {pairs} pairs, to the frame on screen)");
            Console.WriteLine($"whole run, --frames 1 ms  {bs,11:F0}   {gs,7:F0}   {gs / bs,8:F2}x   <= {WholeRunGoal}x   (start, one frame, close, exit)");
            Console.WriteLine($"peak memory MB (VmHWM)    {bm,11:F1}   {gm,7:F1}   {gm / bm,8:F2}x   <= {MemoryGoal}x");
            Console.WriteLine($"still window, % of a core {bareIdle.percent,11:F1}   {gameIdle.percent,7:F1}   {"",9}   <= {IdleGoalPercent}%   ({idleSeconds} s after {SettleSeconds} s, past the theme button's first spin; bare redraws at 60 Hz)");
            if (gameIdle.report.Length > 0) Console.WriteLine($"quorble {gameIdle.report}");
            Console.WriteLine($"first frame ms, bare:    {string.Join(" ", bareFirst.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))}");
            Console.WriteLine($"first frame ms, quorble: {string.Join(" ", gameFirst.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))}");
            bool ok = gf / bf <= StartGoal && gs / bs <= WholeRunGoal && gm / bm <= MemoryGoal && gameIdle.percent <= IdleGoalPercent;
            Console.WriteLine(ok ? "all goals met" : "a goal is missed");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The themes by their stored number, as the theme button steps through them.</summary>
    public static readonly string[] ThemeNames = ["light", "dark", "mint", "christmas", "blossom"];

    /// <summary>A theme by name or by number.</summary>
    public static bool TryTheme(string text, out int theme)
    {
        theme = Array.IndexOf(ThemeNames, text.ToLowerInvariant());
        if (theme >= 0) return true;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out theme) && theme < ThemeNames.Length;
    }

    /// <summary>
    /// The store of a player past the guide who keeps the daily reminder, with <paramref name="theme"/> as the stored theme: the
    /// game screen then rests once its tiles have landed. With no best score yet the menu keeps the
    /// stored theme rather than drawing one.
    /// </summary>
    public static void PrepareReturningPlayer(string dir, int theme = 0)
    {
        using (new Quorble.Screens.HeadlessHost(dataDirectory: dir))
        {
            Quorble.Data.BuildSettings.Load();
            Quorble.Data.Storage.Init(Quorble.Data.BuildSettings.Salt);
            Quorble.Data.GameUser.ReadFromLocal();
            Quorble.Data.GameUser.Instance.guideStep = 4;
            // The ordinary look in Christmas week too (no snow), so the still screen does not depend on the date.
            Quorble.Data.GameUser.Instance.forceChristmas = true;
            Quorble.Data.GameUser.Instance.nowTheme = theme;
            Quorble.Data.GameUser.Save();
            // The player said yes to the daily reminder the menu offers: the start reads it back.
            Quorble.Data.Storage.WriteConfig(Quorble.Data.Storage.TypeRefuseNotification, "false");
            Quorble.Platform.Prefs.Save();
        }
        new Quorble.Desktop.ReminderBook(dir).Add("quorble_daily", "Your best score is waiting to be beaten!", repeat: true, 86400, DateTime.UtcNow);
    }

    /// <summary>A returning player whose saved board has no move left: the game ends as it is shown, for looking at the end screens.</summary>
    public static void PrepareGameOver(string dir)
    {
        PrepareReturningPlayer(dir);
        using (new Quorble.Screens.HeadlessHost(dataDirectory: dir))
        {
            Quorble.Data.BuildSettings.Load();
            Quorble.Data.Storage.Init(Quorble.Data.BuildSettings.Salt);
            Quorble.Data.GameUser.ReadFromLocal();
            Quorble.Data.GameUser user = Quorble.Data.GameUser.Instance;
            user.lastGames.Clear();
            // Column by column; neighbours differ by 1 in a column and by 5 to 7 across, so none is equal.
            for (int x = 0; x < 6; x++)
                for (int y = 0; y < 6; y++)
                    user.lastGames.Add(1 + (x * 6 + y) % 12);
            user.lastRecord = 12340;
            user.lastTime = 95;
            Quorble.Data.GameUser.Save();
            Quorble.Platform.Prefs.Save();
        }
    }

    /// <summary>One run to its end: time to its first frame on screen, time to its exit, peak memory.</summary>
    private static (double firstMs, double ms, double peakMb) Once(string exe, string[] args)
    {
        var clock = Stopwatch.StartNew();
        using Process p = Start(exe, [.. args, "--report-first-frame"]);
        double first = double.NaN;
        var stdout = new System.Text.StringBuilder();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (double.IsNaN(first) && line == "first frame shown") first = clock.Elapsed.TotalMilliseconds;
            stdout.AppendLine(line);
        }
        p.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} exited with {p.ExitCode}");
        if (double.IsNaN(first)) throw new InvalidOperationException($"{Path.GetFileName(exe)} did not report its first frame");
        return (first, ms, PeakMb(stdout.ToString()));
    }

    /// <summary>CPU time of the whole process over <paramref name="seconds"/>, once it has settled, as % of one core.</summary>
    private static (double percent, string report) Idle(string exe, string[] args, int seconds)
    {
        using Process p = Start(exe, args);
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
        long t0 = CpuTicks(p.Id);
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        long t1 = CpuTicks(p.Id);
        double elapsed = wall.Elapsed.TotalSeconds;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} exited with {p.ExitCode}");
        string report = stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith("frames:", StringComparison.Ordinal)) ?? "";
        return (100.0 * (t1 - t0) / ClockTicksPerSecond / elapsed, report.Trim());
    }

    /// <summary>utime + stime of every thread of the process, in clock ticks.</summary>
    private static long CpuTicks(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name is in parentheses and may hold spaces: count fields after the last ')'.
        string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
    }

    // USER_HZ is 100 on every Linux build this runs on; getconf would say the same.
    private const double ClockTicksPerSecond = 100.0;

    private static string cacheDir = "";

    private static Process Start(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["XDG_CACHE_HOME"] = cacheDir;
        foreach (string a in args) psi.ArgumentList.Add(a);
        Process p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    private static double PeakMb(string stdout)
    {
        foreach (string line in stdout.Split('\n'))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            string kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
            if (long.TryParse(kb, CultureInfo.InvariantCulture, out long v)) return v / 1024.0;
        }
        return double.NaN;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }

    private static string? StringArg(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static string Built(string dir, string apphost)
    {
        string path = Path.Combine(dir, apphost);
        if (File.Exists(path)) return path;
        throw new FileNotFoundException($"{path} is not built (dotnet build -c Release)");
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorble.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Quorble.slnx not found above " + AppContext.BaseDirectory);
    }
}
