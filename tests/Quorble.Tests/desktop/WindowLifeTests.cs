/*
 * Plays one desktop session of the built game, steered from outside with xdotool and wmctrl, and
 * judges it by window geometry, exit code, log text and the files left behind. The steps share one
 * game process and one temporary data folder, and their order matters: the log checks at the end
 * expect the minimise to come before the loss of focus. Those checks wait until the game has
 * exited, when its output is complete. Fixed sleeps between steps give the window manager and the
 * game time to react.
 */
using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Quorble.Tests.Desktop;

/// <summary>
/// A player's window life under a real window manager: Escape does not quit, Alt+Enter goes
/// fullscreen and back, minimising or losing the focus pauses and coming back resumes, closing the
/// window quits cleanly with the store on disk.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowLifeTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void Escape_keeps_the_game_fullscreen_toggles_pauses_follow_the_window_and_close_quits_cleanly()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        DesktopProcess.SkipIf(DesktopProcess.DisplayMode() != "display", "needs a display shared with xdotool (run under xvfb-run)");
        foreach (string tool in new[] { "openbox", "wmctrl", "xdotool", "xmessage" })
            DesktopProcess.SkipIf(!WindowTools.Installed(tool), tool + " is not installed");

        string dir = Directory.CreateTempSubdirectory("quorble-life-").FullName;
        using Process wm = WindowTools.StartLogged("/usr/bin/openbox", out _, "--sm-disable");
        // Declared outside the try so that the finally block can tell a game that was never
        // started from one that must be killed.
        Process? game = null;
        try
        {
            Thread.Sleep(500);
            game = WindowTools.StartLogged("dotnet", out StringBuilder log, exe, "--verbose", "--data-dir", dir, "--window", "540x960");
            string wid = WindowTools.WaitForGameWindow(game, log);
            Thread.Sleep(1500);

            WindowTools.Tool("xdotool", "windowactivate", "--sync", wid);
            WindowTools.Tool("xdotool", "keydown", "Escape");
            Thread.Sleep(80);
            WindowTools.Tool("xdotool", "keyup", "Escape");
            Thread.Sleep(500);
            Assert.False(game.HasExited, "Escape closed the game");

            // Taken before the first toggle, so the second toggle can be checked against the size
            // the window really had, not the size asked for.
            string windowed = WindowTools.Tool("xdotool", "getwindowgeometry", wid);
            string[] display = WindowTools.Tool("xdotool", "getdisplaygeometry").Split(' ');
            AltEnter();
            Thread.Sleep(800);
            // The display size comes as two numbers, so "1920 1080" is rebuilt as "Geometry:
            // 1920x1080" to match the window's answer.
            Assert.Equal($"Geometry: {display[0]}x{display[1]}", GeometryOf(WindowTools.Tool("xdotool", "getwindowgeometry", wid)));
            AltEnter();
            Thread.Sleep(800);
            Assert.Equal(GeometryOf(windowed), GeometryOf(WindowTools.Tool("xdotool", "getwindowgeometry", wid)));

            WindowTools.Tool("xdotool", "windowminimize", "--sync", wid);
            Thread.Sleep(800);
            WindowTools.Tool("xdotool", "windowactivate", "--sync", wid);
            Thread.Sleep(800);

            // Another window takes the focus, then the player comes back.
            using (Process other = WindowTools.StartLogged("/usr/bin/xmessage", out _, "-timeout", "3", "another window"))
            {
                Thread.Sleep(1200);
                WindowTools.Tool("xdotool", "windowactivate", "--sync", wid);
                Thread.Sleep(800);
                if (!other.HasExited) other.Kill(true);
            }

            WindowTools.Tool("wmctrl", "-i", "-c", wid);
            Assert.True(game.WaitForExit(20000), "the game did not quit when its window was closed");
            // The wait with a timeout can return before the redirected output has been read to its
            // end; this one without a timeout also waits for that, so the last log lines are not
            // lost.
            game.WaitForExit();
            string text;
            lock (log) text = log.ToString();
            output.WriteLine(text);
            Assert.Equal(0, game.ExitCode);
            // Positions in the log prove the order. A text that is missing gives -1, which fails
            // the comparison with the position before it.
            int paused = text.IndexOf("paused: window minimised", StringComparison.Ordinal);
            int resumed = text.IndexOf("resumed", StringComparison.Ordinal);
            Assert.True(paused >= 0, "minimising did not pause the game");
            Assert.True(resumed > paused, "restoring did not resume the game");
            int lostFocus = text.IndexOf("paused: focus lost", StringComparison.Ordinal);
            Assert.True(lostFocus > resumed, "losing the focus did not pause the game");
            // The search starts at the focus loss, because the first "resumed" belongs to the
            // minimise step.
            Assert.True(text.IndexOf("resumed", lostFocus, StringComparison.Ordinal) > lostFocus, "coming back did not resume the game");
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json")), "the store was not written on close");
            Assert.True(File.Exists(Path.Combine(dir, "window.json")), "the window placement was not written on close");
        }
        finally
        {
            // Both processes are ended before the folder is deleted, so a failed assertion leaves
            // no game still writing there.
            if (game != null && !game.HasExited) game.Kill(true);
            game?.Dispose();
            if (!wm.HasExited) wm.Kill(true);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Held for a few frames: a press and release inside one frame is not seen.</summary>
    private static void AltEnter()
    {
        WindowTools.Tool("xdotool", "keydown", "alt");
        WindowTools.Tool("xdotool", "keydown", "Return");
        Thread.Sleep(80);
        WindowTools.Tool("xdotool", "keyup", "Return");
        WindowTools.Tool("xdotool", "keyup", "alt");
    }

    /// <summary>The "Geometry: WxH" part of xdotool's answer.</summary>
    private static string GeometryOf(string answer)
    {
        int at = answer.IndexOf("Geometry:", StringComparison.Ordinal);
        // Cutting from the label drops the window id and position before it, so only the size is
        // compared. Without the label the whole answer is returned and shows up in the failed
        // assertion.
        return at < 0 ? answer : answer[at..].Trim();
    }
}
