using Quorble.Desktop;

namespace Quorble.Tests.Desktop;

/// <summary>The data directory's lock itself: taken once, refused while held, and whatever sits in its file never stops a start.</summary>
public sealed class DataDirLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quorble-lock-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_folder_is_held_once_refused_meanwhile_and_free_again_when_let_go()
    {
        string inside = Path.Combine(dir, "not yet made");
        Assert.Equal(DataDirLock.Outcome.Held, DataDirLock.Take(inside, out DataDirLock? held, out _));
        try
        {
            Assert.Equal(DataDirLock.Outcome.Busy, DataDirLock.Take(inside, out DataDirLock? again, out int pid));
            Assert.Null(again);
            if (OperatingSystem.IsLinux()) Assert.Equal(Environment.ProcessId, pid);
        }
        finally { held!.Dispose(); }
        Assert.Equal(DataDirLock.Outcome.Held, DataDirLock.Take(inside, out DataDirLock? after, out _));
        after!.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_be_written_runs_the_game_unlocked()
    {
        string file = Path.Combine(dir, "a file");
        File.WriteAllText(file, "");
        Assert.Equal(DataDirLock.Outcome.NotLocked, DataDirLock.Take(Path.Combine(file, "below"), out DataDirLock? held, out _));
        Assert.Null(held);
    }

    [Theory]
    [MemberData(nameof(TempDir.HostileBytes), MemberType = typeof(TempDir))]
    public void Any_bytes_in_the_lock_file_are_taken_over_or_read_without_a_stop(byte[] content)
    {
        string path = Path.Combine(dir, DataDirLock.FileName);
        File.WriteAllBytes(path, content);

        // Held by someone whose file holds these bytes: the second start still only hears "busy".
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Equal(DataDirLock.Outcome.Busy, DataDirLock.Take(dir, out _, out int pid));
            Assert.True(pid >= 0);
        }
        // Left behind by a copy that is gone: taken, and the file says who holds it now.
        Assert.Equal(DataDirLock.Outcome.Held, DataDirLock.Take(dir, out DataDirLock? held, out _));
        held!.Dispose();
        Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(path));
    }

    [Fact]
    public void The_second_starts_word_never_carries_a_control_character_of_the_path_to_the_terminal()
    {
        string said = Program.AlreadyRunning("/tmp/q\u001b]0;owned\u0007\nx", broughtForward: false);
        Assert.DoesNotContain(said, char.IsControl);
        Assert.Contains("/tmp/q\\e]0;owned\\x07\\nx", said);
    }
}
