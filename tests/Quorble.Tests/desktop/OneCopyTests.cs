/*
 * Runs the real executable three times on one data directory, on a shared X11 display with a
 * window manager. The first copy stays open while another window takes the focus; the second must
 * exit with its own code, hand the focus back to the first and leave the directory as it was. The
 * first is then killed, and the third must start and end normally although the lock file is still
 * there. The steps depend on each other: the directory is recorded before the second start, and
 * the kill comes after the comparisons.
 */
using System.Diagnostics;
using System.Text;
using Quorble.Desktop;
using Quorble.Platform;
using Xunit.Abstractions;

namespace Quorble.Tests.Desktop;

/// <summary>
/// One copy of the game per data directory: a second start brings the running one forward and
/// leaves without writing a byte there; a copy that was killed never keeps the next one out.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OneCopyTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_second_start_brings_the_first_forward_writes_nothing_and_a_killed_copy_leaves_no_lock_behind()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        Skip.IfNot(OperatingSystem.IsLinux(), "the window is brought forward on X11");
        DesktopProcess.SkipIf(DesktopProcess.DisplayMode() != "display", "needs a display shared with xdotool (run under xvfb-run)");
        foreach (string tool in new[] { "openbox", "xdotool", "xmessage" })
            DesktopProcess.SkipIf(!WindowTools.Installed(tool), tool + " is not installed");

        string dir = Directory.CreateTempSubdirectory("quorble-onecopy-").FullName;
        using Process wm = WindowTools.StartLogged("/usr/bin/openbox", out _, "--sm-disable");
        Process? first = null;
        try
        {
            Thread.Sleep(500);
            first = WindowTools.StartLogged("dotnet", out StringBuilder log, exe, "--data-dir", dir, "--window", "540x960");
            string wid = WindowTools.WaitForGameWindow(first, log);
            // Leaves the first copy time to write its log and prefs.json, which are read below as
            // the state to compare with.
            Thread.Sleep(1500);
            using Process other = WindowTools.StartLogged("/usr/bin/xmessage", out _, "-timeout", "20", "another window");
            Thread.Sleep(1200);
            // The game must have lost the focus here, or finding it active after the second start
            // would prove nothing.
            Assert.NotEqual(wid, WindowTools.Tool("xdotool", "getactivewindow"));

            string[] filesBefore = Names(dir);
            // Only the first line is compared, as the running copy may still append to its log; a
            // log begun anew would open with another line.
            string logHead = File.ReadLines(Path.Combine(dir, LogFile.FileName)).First();
            byte[] prefsBefore = File.ReadAllBytes(Path.Combine(dir, "prefs.json"));

            // The frame limit and the timeout bound this run even if it wrongly opens a game of
            // its own.
            var second = DesktopProcess.RunGame(exe, ["--data-dir", dir, "--window", "540x960", "--frames", "30"], true, "display", TimeSpan.FromSeconds(60));
            output.WriteLine(second.stderr);
            Assert.Equal(Program.ExitAlreadyRunning, second.exitCode);
            Assert.Equal("quorble: " + Program.AlreadyRunning(dir, broughtForward: true), second.stderr.Trim());
            Thread.Sleep(800);
            Assert.Equal(wid, WindowTools.Tool("xdotool", "getactivewindow"));
            // No log turned over, no preferences, no window placement, no temporary file: not a byte.
            Assert.Equal(filesBefore, Names(dir));
            Assert.Equal(logHead, File.ReadLines(Path.Combine(dir, LogFile.FileName)).First());
            Assert.Equal(prefsBefore, File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
            // The first copy is still running and has not closed its window, so a placement file
            // here would point to the second.
            Assert.False(File.Exists(Path.Combine(dir, "window.json")));
            if (!other.HasExited) other.Kill(true);

            first.Kill(); // SIGKILL: the lock file stays, the kernel lets its lock go
            first.WaitForExit(10000);
            Assert.True(File.Exists(Path.Combine(dir, DataDirLock.FileName)));
            var third = DesktopProcess.RunGame(exe, ["--data-dir", dir, "--window", "540x960", "--frames", "30"], true, "display", TimeSpan.FromSeconds(60));
            Assert.True(third.exitCode == 0, $"a start after a killed copy failed ({third.exitCode}): {third.stderr}");
            // The first copy was killed before it could close normally, and the file was absent
            // above, so this one shows that the third ran through to a normal end.
            Assert.True(File.Exists(Path.Combine(dir, "window.json")));
        }
        finally
        {
            // Reached on a failed assertion too, when the first copy may still be running; it has
            // to end before its directory is deleted.
            if (first != null && !first.HasExited) first.Kill(true);
            first?.Dispose();
            if (!wm.HasExited) wm.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// GetFiles promises no order, so the names are sorted to make two listings comparable.
    /// Subfolders and file contents are not covered.
    /// </summary>
    private static string[] Names(string dir) => [.. Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
}
