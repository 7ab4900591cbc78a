using Quorble.Tests.Puzzle;

namespace Quorble.Tests.Desktop;

/// <summary>quorble --replay FILE in the real window: the file is only read, a replay starts no game, and a bad one is said in one line.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayOptionWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void A_replay_file_opens_from_the_command_line_and_one_that_does_not_replay_is_said_in_one_line()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        string? display = DesktopProcess.DisplayMode();
        DesktopProcess.SkipIf(display == null, "no display reachable and no xvfb-run");
        using var dir = new TempDir();
        string data = Path.Combine(dir.path, "data");
        string replay = Path.Combine(dir.path, "game.txt");
        byte[] bytes = PinnedLogTests.Pinned("chains-removes-undos-6x6.txt");
        File.WriteAllBytes(replay, bytes);
        DateTime written = File.GetLastWriteTimeUtc(replay);
        var shown = DesktopProcess.RunGame(exe, ["--frames", "40", "--data-dir", data, "--replay", replay], true, display, Timeout);
        Assert.Equal(0, shown.exitCode);
        Assert.DoesNotContain("replay", shown.stderr);
        // The replay opened; the file was only read, and no game began.
        Assert.Contains("a replay of 160 moves opened", File.ReadAllText(Path.Combine(data, "quorble.log")));
        Assert.Equal(bytes, File.ReadAllBytes(replay));
        Assert.Equal(written, File.GetLastWriteTimeUtc(replay));
        Assert.False(File.Exists(Path.Combine(data, "game-moves.txt")));

        // A name with a terminal escape in it, and no such file: one line, the escape made visible.
        string missing = Path.Combine(dir.path, "no\u001b[31mfile.txt");
        var bad = DesktopProcess.RunGame(exe, ["--frames", "20", "--data-dir", data, "--replay", missing], true, display, Timeout);
        Assert.Equal(0, bad.exitCode);
        string[] lines = bad.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("replay")).ToArray();
        Assert.Single(lines);
        Assert.Contains("cannot be played (there is no such file)", lines[0]);
        Assert.False(bad.stderr.Contains((char)0x1b), "a raw escape reached the terminal");
        Assert.Contains("\\e[31m", lines[0]);
        Assert.False(File.Exists(Path.Combine(data, "game-moves.txt")));
    }
}
