using Quorble.Platform;

namespace Quorble.Tests.Desktop;

/// <summary>The terminal a player started the game from hears only notices; the rest is in the log file.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuietTerminalTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    // Said on every start (the language the game chose), so it shows where the debug lines went.
    private const string DebugLine = "countrycode=====";

    [SkippableFact]
    public void Debug_lines_go_to_the_log_which_keeps_one_run_before_and_verbose_prints_them()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        string? display = DesktopProcess.DisplayMode();
        DesktopProcess.SkipIf(display == null, "no display reachable and no xvfb-run");
        string dir = Directory.CreateTempSubdirectory("quorble-quiet-").FullName;
        string log = Path.Combine(dir, LogFile.FileName);
        try
        {
            var first = DesktopProcess.RunGame(exe, ["--frames", "30", "--data-dir", dir], true, display, Timeout);
            Assert.Equal(0, first.exitCode);
            Assert.Equal("", first.stdout.Trim());
            Assert.All(first.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("quorble: ", l));
            string firstLog = File.ReadAllText(log);
            Assert.Contains(DebugLine, firstLog);
            // The notices the terminal got are in the log as well.
            foreach (string notice in first.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                Assert.Contains(notice, firstLog);

            var second = DesktopProcess.RunGame(exe, ["--frames", "30", "--data-dir", dir, "--verbose"], true, display, Timeout);
            Assert.Equal(0, second.exitCode);
            Assert.Contains(DebugLine, second.stdout);
            Assert.Equal(firstLog, File.ReadAllText(log + ".1"));
            Assert.NotEqual(firstLog, File.ReadAllText(log));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void A_game_ended_from_outside_still_leaves_its_log_on_the_disk()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        Skip.IfNot(OperatingSystem.IsLinux(), "SIGTERM is a Linux test");
        DesktopProcess.SkipIf(DesktopProcess.DisplayMode() != "display", "needs a display (run under xvfb-run)");
        string dir = Directory.CreateTempSubdirectory("quorble-term-").FullName;
        try
        {
            using var game = WindowTools.StartLogged("dotnet", out _, exe, "--data-dir", dir);
            WindowTools.WaitForGameWindow();
            Thread.Sleep(1000);
            WindowTools.Tool("kill", "-TERM", game.Id.ToString());
            Assert.True(game.WaitForExit(10000), "the game did not end on SIGTERM");
            // Nothing after the start's lines asked for them to be written out; the ending did.
            Assert.Contains(DebugLine, File.ReadAllText(Path.Combine(dir, LogFile.FileName)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
