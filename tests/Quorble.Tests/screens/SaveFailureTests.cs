using System.Diagnostics;
using Quorble.Data;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Screens;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Screens;

/// <summary>A data folder that takes no writes for a while: nothing in memory is lost, the player is told once, and all of it is written once it can be.</summary>
public sealed class SaveFailureTests
{
    public enum Blocker
    {
        /// <summary>A tiny file system of its own, filled up (needs root to mount).</summary>
        FullDisk,
        /// <summary>The same, mounted read-only for a while (needs root).</summary>
        ReadOnlyFolder,
        /// <summary>A directory where each file's temporary file must go: works anywhere.</summary>
        BlockedFiles,
    }

    /// <summary>A tmpfs of 512 KB mounted on a folder, for as long as the test runs.</summary>
    private sealed class TinyDisk : IDisposable
    {
        private readonly string path;
        private TinyDisk(string path) => this.path = path;

        public static TinyDisk? TryMount(string path) =>
            OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", path) ? new TinyDisk(path) : null;

        public void Remount(string mode) => Assert.True(Run("mount", "-o", "remount," + mode, path));

        public void Dispose() => Run("umount", "-l", path);

        private static bool Run(string file, params string[] args)
        {
            try
            {
                var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (string a in args) info.ArgumentList.Add(a);
                using Process p = Process.Start(info)!;
                p.WaitForExit(10_000);
                return p.HasExited && p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }

    private static void FillUp(string file)
    {
        var chunk = new byte[16 * 1024];
        using var s = new FileStream(file, FileMode.Create, FileAccess.Write);
        try
        {
            while (true)
            {
                s.Write(chunk);
                s.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
        }
    }

    private static long[] Scores(TempDir dir) => new LocalLeaderboard(dir.path).Entries.Select(e => e.score).ToArray();

    private static string Toast => UIMessage.Instance!.transform_ui_message.activeSelf ? UIMessage.Instance.text_message.text : "";

    [SkippableTheory]
    [InlineData(Blocker.FullDisk)]
    [InlineData(Blocker.ReadOnlyFolder)]
    [InlineData(Blocker.BlockedFiles)]
    public void AGameThatEndsWhileNothingCanBeWrittenIsKeptToldOnceAndWrittenLater(Blocker how)
    {
        using var dir = new TempDir();
        using TinyDisk? disk = how == Blocker.BlockedFiles ? null : TinyDisk.TryMount(dir.path);
        Skip.If(how != Blocker.BlockedFiles && disk == null, "mounting a tmpfs needs root on Linux");
        string filler = dir.File("filler");
        string[] blocked = [dir.File(PrefsStore.TempFileName), dir.File(LocalLeaderboard.FileName + AtomicFile.TempSuffix)];
        const long score = 2500;
        byte[] prefsBefore;

        using (var f = new GameFixture(dataDir: dir.path))
        {
            DesktopServices services = DesktopServices.Install(dir.path);
            var terminal = new StringWriter();
            Log.noticeOut = terminal;
            f.Settle();
            f.screen.session.AddScore(score);
            f.host.Step();
            prefsBefore = File.ReadAllBytes(dir.File(PrefsStore.FileName));

            switch (how)
            {
                case Blocker.FullDisk: FillUp(filler); break;
                case Blocker.ReadOnlyFolder: disk!.Remount("ro"); break;
                default: foreach (string b in blocked) Directory.CreateDirectory(b); break;
            }
            LoopSteps.LayDeadBoard(f.game);
            f.game.CheckEnd();
            f.StepUntil(() => LoopSteps.Shown(f.Result()), what: "the result screen");
            f.host.Step(3);

            // Said once, plainly, in the player's language; the game goes on with everything in memory.
            Assert.Equal(how switch
            {
                Blocker.FullDisk => "The disk is full:\nnot saved yet. Trying again soon.",
                Blocker.ReadOnlyFolder => "The data folder is read-only:\nnot saved yet. Trying again soon.",
                // A folder in the temporary file's place is neither: the plain words.
                _ => "Could not save your game yet.\nTrying again soon.",
            }, Toast);
            Assert.Equal(score, GameUser.Instance.bestRecord);
            Assert.Empty(GameUser.Instance.lastGames);
            Assert.Equal(new[] { score }, services.leaderboard.Entries.Select(e => e.score));
            Assert.Equal(prefsBefore, File.ReadAllBytes(dir.File(PrefsStore.FileName)));
            Assert.Empty(Scores(dir));
            // The line on the terminal about the data folder is about what the player can lose, not about analytics.
            string said = terminal.ToString();
            Assert.Contains("cannot write preferences", said);
            Assert.DoesNotContain("analytics", said);

            // The retries fail as long as the folder stays as it is, without a second toast.
            f.FinishCountUp();
            f.host.StepSeconds(SaveFailureRetry * 2);
            Assert.Equal("", Toast);
            Assert.Empty(Scores(dir));

            switch (how)
            {
                case Blocker.FullDisk: File.Delete(filler); break;
                case Blocker.ReadOnlyFolder: disk!.Remount("rw"); break;
                default: foreach (string b in blocked) Directory.Delete(b); break;
            }
            f.host.StepSeconds(SaveFailureRetry + 0.5f);
            Assert.Equal(new[] { score }, Scores(dir));
            Assert.Equal(0, SaveProblems.PendingCount);
        } // killed: what the retries wrote is all there is

        using (var f = new GameFixture(dataDir: dir.path))
        {
            DesktopServices.Install(dir.path);
            f.Settle(atLeast: 1f);
            // The finished game was recorded: the next one is new, nothing is offered again.
            Assert.False(LoopSteps.Shown(f.Result()));
            Assert.Equal(0, f.screen.session.Score);
            Assert.Equal(score, GameUser.Instance.bestRecord);
            Assert.Equal(new[] { score }, Scores(dir));
        }
    }

    private const float SaveFailureRetry = SaveProblems.RetrySeconds;

    // The player's reading of what the file system answered (the codes are the errno on Linux and macOS).
    [Theory]
    [InlineData(28, SaveProblem.DiskFull)]
    [InlineData(30, SaveProblem.ReadOnly)]
    [InlineData(13, SaveProblem.ReadOnly)]
    [InlineData(5, SaveProblem.Other)]
    public void AWriteFailureIsReadAsTheFullDiskOrTheReadOnlyFolderItIs(int errno, SaveProblem expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, SaveProblems.Classify(new IOException("x", errno)));
        Assert.Equal(SaveProblem.ReadOnly, SaveProblems.Classify(new UnauthorizedAccessException()));
    }
}
