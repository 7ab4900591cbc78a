using System.Diagnostics;
using System.Text;

namespace Quorble.Tests.Desktop;

/// <summary>Driving a real game window from outside: starting processes, xdotool, waiting for the window.</summary>
public static class WindowTools
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    private static readonly object holding = new();
    private static bool held;

    /// <summary>
    /// Keeps one connection to the test's X server open for the whole run. An X server resets when
    /// its last client leaves (every game and every xdotool call here is a client that leaves), and
    /// a game that connects during the reset cannot open its window: on a busy machine one test in
    /// a few dozen runs failed so.
    /// </summary>
    public static void HoldDisplay()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        lock (holding)
        {
            if (held) return;
            held = true;
            try { XOpenDisplay(IntPtr.Zero); } // never closed: the process's end closes it
            catch (DllNotFoundException) { }
        }
    }

    /// <summary>Starts a process whose stdout and stderr are collected (lock the builder to read it).</summary>
    public static Process StartLogged(string file, out StringBuilder log, params string[] args)
    {
        HoldDisplay();
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        Process p = Process.Start(psi)!;
        var sink = new StringBuilder();
        log = sink;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (sink) sink.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (sink) sink.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs a tool from /usr/bin to its end and returns its output.</summary>
    public static string Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/" + tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        _ = err.Result;
        return text.Trim();
    }

    public static bool Installed(string tool) => File.Exists("/usr/bin/" + tool);

    /// <summary>The X window id of the game's window, once it is there.</summary>
    /// <remarks>With the game's process and log, a game that ended first says how, instead of a bare timeout.</remarks>
    public static string WaitForGameWindow(Process? game = null, StringBuilder? log = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            string found = Tool("xdotool", "search", "--name", "^Quorble$");
            if (found.Length > 0) return found.Split('\n')[0];
            if (game != null && game.HasExited)
            {
                game.WaitForExit();
                string said = log == null ? "" : Said(log);
                throw new InvalidOperationException($"the game ended with exit code {game.ExitCode} before its window was seen: {said}");
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("the game window did not appear" + (log == null ? "" : ": " + Said(log)));
    }

    private static string Said(StringBuilder log)
    {
        lock (log) return log.ToString().ReplaceLineEndings(" | ");
    }
}
