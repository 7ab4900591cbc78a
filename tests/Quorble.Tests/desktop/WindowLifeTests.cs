using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Quorble.Tests.Desktop;

/// <summary>
/// A player's window life under a real window manager: Escape does not quit, minimising pauses and
/// restoring resumes, closing the window quits cleanly with the store on disk.
/// </summary>
public sealed class WindowLifeTests(ITestOutputHelper output)
{
    [Fact]
    public void Escape_keeps_the_game_minimise_pauses_restore_resumes_and_close_quits_cleanly()
    {
        string? exe = DesktopProcess.FindExecutable();
        if (exe == null) { DesktopProcess.Skip(output, "the desktop executable is not built"); return; }
        if (DesktopProcess.DisplayMode() != "display") { DesktopProcess.Skip(output, "needs a display shared with xdotool (run under xvfb-run)"); return; }
        foreach (string tool in new[] { "openbox", "wmctrl", "xdotool" })
            if (!File.Exists("/usr/bin/" + tool)) { DesktopProcess.Skip(output, tool + " is not installed"); return; }

        string dir = Directory.CreateTempSubdirectory("quorble-life-").FullName;
        using Process wm = Start("/usr/bin/openbox", out _, "--sm-disable");
        Process? game = null;
        try
        {
            Thread.Sleep(500);
            game = Start("dotnet", out StringBuilder log, exe, "--data-dir", dir, "--window", "540x960");
            string wid = WaitForWindow();
            Thread.Sleep(1500);

            Tool("xdotool", "windowactivate", "--sync", wid);
            Tool("xdotool", "keydown", "Escape");
            Thread.Sleep(80);
            Tool("xdotool", "keyup", "Escape");
            Thread.Sleep(500);
            Assert.False(game.HasExited, "Escape closed the game");

            Tool("xdotool", "windowminimize", "--sync", wid);
            Thread.Sleep(800);
            Tool("xdotool", "windowactivate", "--sync", wid);
            Thread.Sleep(800);

            Tool("wmctrl", "-i", "-c", wid);
            Assert.True(game.WaitForExit(20000), "the game did not quit when its window was closed");
            game.WaitForExit();
            string text;
            lock (log) text = log.ToString();
            output.WriteLine(text);
            Assert.Equal(0, game.ExitCode);
            int paused = text.IndexOf("paused: window minimised", StringComparison.Ordinal);
            int resumed = text.IndexOf("resumed", StringComparison.Ordinal);
            Assert.True(paused >= 0, "minimising did not pause the game");
            Assert.True(resumed > paused, "restoring did not resume the game");
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json")), "the store was not written on close");
            Assert.True(File.Exists(Path.Combine(dir, "window.json")), "the window placement was not written on close");
        }
        finally
        {
            if (game != null && !game.HasExited) game.Kill(true);
            game?.Dispose();
            if (!wm.HasExited) wm.Kill(true);
            Directory.Delete(dir, true);
        }
    }

    private static Process Start(string file, out StringBuilder log, params string[] args)
    {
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

    private static string Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/" + tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return text.Trim();
    }

    private static string WaitForWindow()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            string found = Tool("xdotool", "search", "--name", "^Quorble$");
            if (found.Length > 0) return found.Split('\n')[0];
            Thread.Sleep(200);
        }
        throw new TimeoutException("the game window did not appear");
    }
}
