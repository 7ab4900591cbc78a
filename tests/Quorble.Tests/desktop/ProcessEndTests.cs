using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Quorble.Platform;
using Quorble.Tests.Screens;
using Xunit.Abstractions;

namespace Quorble.Tests.Desktop;

/// <summary>
/// The game ended from outside, as a logout, a shutdown, a closed terminal or a dying sound server
/// end it: nothing the player did is lost, and the end never hangs.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProcessEndTests(ITestOutputHelper output)
{
    private const int Width = 540, Height = 960;

    private static string Exe()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        Skip.IfNot(OperatingSystem.IsLinux(), "signals and sound servers are tried on Linux");
        DesktopProcess.SkipIf(DesktopProcess.DisplayMode() != "display", "needs a display shared with xdotool (run under xvfb-run)");
        DesktopProcess.SkipIf(!WindowTools.Installed("xdotool"), "xdotool is not installed");
        return exe;
    }

    /// <summary>Presses the menu's Play button of a window of our size: a game begins on a fresh board.</summary>
    private static void Play(string wid)
    {
        int x = Width / 2, y = (int)MathF.Round(Height / 2f - Quorble.Screens.MenuPanel.StartY * Width / 720f);
        WindowTools.Tool("xdotool", "mousemove", "--window", wid, x.ToString(), y.ToString());
        Thread.Sleep(100);
        WindowTools.Tool("xdotool", "mousedown", "1");
        Thread.Sleep(120);
        WindowTools.Tool("xdotool", "mouseup", "1");
    }

    /// <summary>The board the player record keeps, from prefs.json as it is on the disk.</summary>
    private static int[] SavedBoard(string dataDir)
    {
        string path = Path.Combine(dataDir, "prefs.json");
        if (!File.Exists(path)) return [];
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(path));
        if (!prefs.RootElement.TryGetProperty("key_useInfo", out JsonElement record)) return [];
        using JsonDocument user = JsonDocument.Parse(record.GetString()!);
        return user.RootElement.TryGetProperty("lastGames", out JsonElement tiles) ? [.. tiles.EnumerateArray().Select(t => t.GetInt32())] : [];
    }

    private static string Said(StringBuilder log)
    {
        lock (log) return log.ToString();
    }

    [SkippableTheory]
    [InlineData("TERM")] // logout, shutdown, a plain kill
    [InlineData("HUP")]  // the terminal it was started from closed
    [InlineData("INT")]  // Ctrl+C in that terminal
    public void A_signal_mid_game_saves_and_quits_as_a_closed_window_and_the_next_start_restores_the_board(string signal)
    {
        string exe = Exe();
        string dir = Directory.CreateTempSubdirectory("quorble-signal-").FullName;
        Process? game = null;
        try
        {
            ReturningPlayer.Prepare(dir);
            game = WindowTools.StartLogged("dotnet", out StringBuilder log, exe, "--data-dir", dir, "--seed", "5", "--window", $"{Width}x{Height}");
            string wid = WindowTools.WaitForGameWindow(game, log);
            Thread.Sleep(2000); // the menu's entrance is over
            Play(wid);
            Thread.Sleep(2500); // the board has dropped in
            Assert.Empty(SavedBoard(dir)); // nothing saved it yet: the signal has to

            WindowTools.Tool("kill", "-" + signal, game.Id.ToString());
            Assert.True(game.WaitForExit(15000), $"the game did not end on SIG{signal}");
            game.WaitForExit();
            output.WriteLine(Said(log));
            Assert.Equal(0, game.ExitCode);
            string ended = File.ReadAllText(Path.Combine(dir, LogFile.FileName));
            Assert.Contains($"SIG{signal} received", ended);
            Assert.Contains("analytics: application quits", ended);
            Assert.True(File.Exists(Path.Combine(dir, "window.json")), "the window placement was not written as on a close");

            int[] saved = SavedBoard(dir);
            Assert.True(saved.Length > 0, $"SIG{signal} lost the unfinished game");
            // The next start puts the same tiles in the same cells.
            using var next = new GameFixture(dataDir: dir);
            var restored = new List<int>();
            for (int x = 0; x < next.game.cellSizeX; x++)
                for (int y = 0; y < next.game.cellSizeY; y++)
                    restored.Add(next.game.dots![x][y]!.numberLevel);
            Assert.Equal(saved, restored);
        }
        finally
        {
            if (game != null && !game.HasExited) game.Kill(true);
            game?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void A_killed_run_keeps_its_log_up_to_its_last_second()
    {
        string exe = Exe();
        string dir = Directory.CreateTempSubdirectory("quorble-killed-").FullName;
        Process? game = null;
        try
        {
            ReturningPlayer.Prepare(dir);
            game = WindowTools.StartLogged("dotnet", out StringBuilder log, exe, "--data-dir", dir, "--window", $"{Width}x{Height}");
            WindowTools.WaitForGameWindow(game, log);
            // The menu's reminder is logged a moment after the start's last notice, and nothing later asks for a flush.
            Thread.Sleep(2500);
            game.Kill(); // SIGKILL: no handler, no flush, nothing runs any more
            game.WaitForExit(10000);
            string kept = File.ReadAllText(Path.Combine(dir, LogFile.FileName));
            output.WriteLine(kept);
            Assert.Contains("native op 123", kept);
        }
        finally
        {
            if (game != null && !game.HasExited) game.Kill(true);
            game?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void A_sound_server_that_dies_mid_game_neither_hangs_the_end_nor_empties_the_log()
    {
        string exe = Exe();
        DesktopProcess.SkipIf(!WindowTools.Installed("pulseaudio"), "pulseaudio is not installed");
        string dir = Directory.CreateTempSubdirectory("quorble-deadsound-").FullName;
        string runtime = Directory.CreateTempSubdirectory("quorble-pulse-").FullName;
        Process? server = null, game = null;
        try
        {
            server = StartSoundServer(runtime);
            string socket = Path.Combine(runtime, "pulse", "native");
            var clock = Stopwatch.StartNew();
            while (!File.Exists(socket) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(100);
            DesktopProcess.SkipIf(!File.Exists(socket), "the private sound server did not start");
            Thread.Sleep(1500);

            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // It quits by itself after 7 s, as if its window were closed then.
            foreach (string a in new[] { exe, "--data-dir", dir, "--window", $"{Width}x{Height}", "--frames", "420" }) psi.ArgumentList.Add(a);
            psi.Environment["PULSE_SERVER"] = "unix:" + socket;
            psi.Environment["XDG_RUNTIME_DIR"] = runtime;
            var said = new StringBuilder();
            game = Process.Start(psi)!;
            game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (said) said.AppendLine(e.Data); };
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (said) said.AppendLine(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            WindowTools.WaitForGameWindow(game, said);
            Thread.Sleep(2000);
            Assert.DoesNotContain("no sound device", Said(said));

            server.Kill(); // as a crash or `pulseaudio -k` ends it
            server.WaitForExit(5000);
            bool ended = game.WaitForExit(20000);
            string log = File.ReadAllText(Path.Combine(dir, LogFile.FileName));
            output.WriteLine(log);
            Assert.True(ended, "the game hung in closing the sound device");
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("analytics: application quits", log);
        }
        finally
        {
            if (game != null && !game.HasExited) game.Kill(true);
            game?.Dispose();
            if (server != null && !server.HasExited) server.Kill(true);
            server?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
            try { Directory.Delete(runtime, true); } catch (IOException) { }
        }
    }

    /// <summary>A PulseAudio server of the test's own, with a null sink, that the test may kill.</summary>
    private static Process StartSoundServer(string runtimeDir)
    {
        var psi = new ProcessStartInfo("/usr/bin/pulseaudio") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--daemonize=no", "-n", "--exit-idle-time=-1", "--disable-shm=yes",
                     "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=deadsink rate=48000" })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        psi.Environment["PULSE_LATENCY_MSEC"] = "50";
        psi.Environment.Remove("PULSE_SERVER");
        Process p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
