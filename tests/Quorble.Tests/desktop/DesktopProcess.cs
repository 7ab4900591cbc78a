using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Quorble.Tests.Desktop;

/// <summary>Finds the built desktop executable and runs it, under the current display or a private Xvfb.</summary>
public static class DesktopProcess
{
    public const string AssemblyFile = "quorble.dll";

    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>
    /// Skips the running test, with its reason, when <paramref name="cannotRun"/> holds: the run then
    /// says what it did not test. Where the machine promises a window and a sound server (CI sets
    /// QUORBLE_REQUIRE_WINDOW=1), a skip is a failure instead.
    /// </summary>
    public static void SkipIf([DoesNotReturnIf(true)] bool cannotRun, string reason)
    {
        if (!cannotRun) return;
        if (Environment.GetEnvironmentVariable("QUORBLE_REQUIRE_WINDOW") == "1")
            Assert.Fail("window test could not run: " + reason);
        throw new SkipException(reason);
    }

    /// <summary>The built executable, preferring the configuration these tests were built in; null when not built.</summary>
    public static string? FindExecutable()
    {
        string? root = RepoRoot();
        if (root == null) return null;
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        foreach (string config in new[] { configuration, configuration == "Release" ? "Debug" : "Release" })
        {
            string candidate = Path.Combine(root, "src", "Quorble.Desktop", "bin", config, "net10.0", AssemblyFile);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorble.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>How a window can be had here: "display" (DISPLAY works), "xvfb" (xvfb-run exists), or null.</summary>
    public static string? DisplayMode()
    {
        if (!OperatingSystem.IsLinux()) return "display";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Probe("xdpyinfo") != false)
        {
            WindowTools.HoldDisplay();
            return "display";
        }
        return File.Exists("/usr/bin/xvfb-run") ? "xvfb" : null;
    }

    private static bool? Probe(string tool)
    {
        string path = "/usr/bin/" + tool;
        if (!File.Exists(path)) return null;
        var r = Run(path, [], null, TimeSpan.FromSeconds(10));
        return r.exitCode == 0;
    }

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="withDisplay"/> false removes DISPLAY.</summary>
    public static Result RunGame(string exe, IEnumerable<string> args, bool withDisplay, string? displayMode, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var all = new List<string>();
        string file = "dotnet";
        if (withDisplay && displayMode == "xvfb")
        {
            file = "/usr/bin/xvfb-run";
            all.AddRange(["-a", "-s", "-screen 0 1280x1024x24", "dotnet"]);
        }
        all.Add(exe);
        all.AddRange(args);
        return Run(file, all, withDisplay ? null : new[] { "DISPLAY", "WAYLAND_DISPLAY" }, timeout, environment);
    }

    private static Result Run(string file, IEnumerable<string> args, string[]? removeEnv, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (removeEnv != null) foreach (string name in removeEnv) psi.Environment.Remove(name);
        if (environment != null) foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {timeout.TotalSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
