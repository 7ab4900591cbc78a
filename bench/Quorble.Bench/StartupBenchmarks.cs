using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Quorble.Bench;

/// <summary>
/// Start-up to the first drawn frame: the game (--frames 1) side by side with the smallest
/// Raylib-cs program that opens a window and draws one frame (bench/BareWindow), each run as a
/// fresh process. Both report their peak resident memory (VmHWM), printed after the run.
/// Needs a display (DISPLAY, e.g. under xvfb-run) and both projects built in Release:
///   dotnet build -c Release src/Quorble.Desktop; dotnet build -c Release bench/BareWindow
///   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Quorble.Bench -- --filter '*Startup*'
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class StartupBenchmarks
{
    private string game = "", bare = "", dataDir = "";
    private readonly Dictionary<string, List<long>> peaks = new();

    [GlobalSetup]
    public void Setup()
    {
        string root = RepoRoot();
        game = Built(Path.Combine(root, "src", "Quorble.Desktop", "bin"), "quorble.dll");
        bare = Built(Path.Combine(root, "bench", "BareWindow", "bin"), "BareWindow.dll");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no DISPLAY: run under xvfb-run");
        dataDir = Path.Combine(Path.GetTempPath(), "quorble-bench-" + Environment.ProcessId);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (name, list) in peaks)
            if (list.Count > 0) Console.WriteLine($"// peak memory {name}: {list.Average() / 1024.0:F1} MB (VmHWM, mean of {list.Count})");
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Benchmark(Baseline = true, Description = "bare Raylib-cs window, one frame")]
    public void BareWindow() => Run("bare", bare, "--report-memory");

    [Benchmark(Description = "quorble --frames 1")]
    public void Game() => Run("game", game, "--frames", "1", "--data-dir", dataDir, "--report-memory");

    private void Run(string name, string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string stdout = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{name} exited with {p.ExitCode}");
        foreach (string line in stdout.Split('\n'))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            string kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
            if (long.TryParse(kb, out long v))
            {
                if (!peaks.TryGetValue(name, out var list)) peaks[name] = list = new List<long>();
                list.Add(v);
            }
        }
    }

    private static string Built(string bin, string file)
    {
        foreach (string config in new[] { "Release", "Debug" })
        {
            string path = Path.Combine(bin, config, "net10.0", file);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"{file} is not built under {bin}");
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorble.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Quorble.slnx not found above " + AppContext.BaseDirectory);
    }
}
