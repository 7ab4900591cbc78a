using System.Runtime.InteropServices;
using System.Text;
using Quorble.Desktop;
using Quorble.Platform;

namespace Quorble.Tests.Platform;

/// <summary>The one whole-file write under every file the game keeps: what it leaves when it works and when it does not.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quorble-atomic-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The cast wraps at 256, so with seed 1 the bytes run 1, 8, 15 and index 37 gives 260, stored
    /// as 4. Different seeds make old and new contents differ at each index.
    /// </summary>
    private static byte[] Bytes(int length, byte seed)
    {
        var b = new byte[length];
        for (int i = 0; i < length; i++) b[i] = (byte)(seed + i * 7);
        return b;
    }

    /// <summary>
    /// Ordinal sorting makes two listings comparable, since the file system promises no order.
    /// </summary>
    private string[] Entries() => Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories)
        .Select(e => Path.GetRelativePath(dir, e)).Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData("f.json", 200, 3, false)]      // a shorter file must not keep the old tail
    [InlineData("f.json", 3, 5000, false)]
    [InlineData("f.json", -1, 10, false)]      // no old file
    [InlineData("sub/deeper/f.json", -1, 10, true)] // its folder is made
    [InlineData("f.json", 200, 0, true)]
    public void The_new_contents_replace_the_old_file_whole_and_nothing_else_is_left(
        string name, int oldLength, int newLength, bool streamed)
    {
        string path = Path.Combine(dir, name);
        // A negative length stands for no old file; 0 would create an empty one.
        if (oldLength >= 0) File.WriteAllBytes(path, Bytes(oldLength, 1));
        byte[] fresh = Bytes(newLength, 100);

        // Two writes show that the stream may be filled in pieces. With length 0 both are empty,
        // and an empty file must still replace the 200 old bytes.
        if (streamed)
            AtomicFile.Write(path, fresh, static (stream, b) => { stream.Write(b, 0, b.Length / 2); stream.Write(b, b.Length / 2, b.Length - b.Length / 2); });
        else
            AtomicFile.Write(path, fresh);

        Assert.Equal(fresh, File.ReadAllBytes(path));
        string top = name.Split('/')[0];
        Assert.Equal(top == "f.json" ? ["f.json"] : new[] { "sub", Path.Combine("sub", "deeper"), Path.Combine("sub", "deeper", "f.json") }, Entries());
    }

    /// <summary>
    /// The faults strike at different points: a folder occupies the target's name, the callback
    /// throws after half the data, or the parent path is a regular file so the folder cannot be
    /// made.
    /// </summary>
    public enum Fault { TargetIsAFolder, WriterFailsHalfway, FolderIsAFile }

    [Theory]
    [InlineData(Fault.TargetIsAFolder)]
    [InlineData(Fault.WriterFailsHalfway)]
    [InlineData(Fault.FolderIsAFile)]
    public void A_write_that_fails_throws_leaves_the_old_file_as_it_was_and_no_temporary_file(Fault fault)
    {
        byte[] old = Encoding.UTF8.GetBytes("{\"kept\":1}");
        string path = Path.Combine(dir, "f.json");
        switch (fault)
        {
            case Fault.TargetIsAFolder:
                Directory.CreateDirectory(path);
                File.WriteAllBytes(Path.Combine(path, "inside"), old);
                break;
            case Fault.WriterFailsHalfway:
                File.WriteAllBytes(path, old);
                break;
            case Fault.FolderIsAFile:
                File.WriteAllBytes(path, old);
                path = Path.Combine(path, "f.json");
                break;
        }
        // Taken after the set-up and before the write, so it holds just what must survive.
        string[] before = Entries();

        Exception e = Record.Exception(() => AtomicFile.Write(path, (bytes: Bytes(5000, 9), fail: fault == Fault.WriterFailsHalfway),
            static (stream, job) =>
            {
                stream.Write(job.bytes, 0, job.bytes.Length / 2);
                // By now 2500 of the 5000 bytes are written, so a write straight into the target
                // would already have damaged the old file.
                if (job.fail) throw new IOException("the disk is full");
                stream.Write(job.bytes, job.bytes.Length / 2, job.bytes.Length - job.bytes.Length / 2);
            }));

        // Subclasses of IOException pass too, but an UnauthorizedAccessException would not, as it
        // does not derive from it.
        Assert.IsAssignableFrom<IOException>(e);
        Assert.Equal(before, Entries());
        string kept = fault == Fault.TargetIsAFolder ? Path.Combine(dir, "f.json", "inside") : Path.Combine(dir, "f.json");
        Assert.Equal(old, File.ReadAllBytes(kept));
    }

    [DllImport("libc.so.6", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public enum Link { Absolute, Relative, ThroughAnotherLink, ToAFileNotThereYet }

    /// <summary>Game folders kept in sync by a link: the write lands in the file the link leads to, and the link stays.</summary>
    [Theory]
    [InlineData(Link.Absolute)]
    [InlineData(Link.Relative)]
    [InlineData(Link.ThroughAnotherLink)]
    [InlineData(Link.ToAFileNotThereYet)]
    public void A_link_is_written_through_to_its_target_and_stays_a_link(Link kind)
    {
        Directory.CreateDirectory(Path.Combine(dir, "synced"));
        Directory.CreateDirectory(Path.Combine(dir, "game"));
        string target = Path.Combine(dir, "synced", "f.json");
        if (kind != Link.ToAFileNotThereYet) File.WriteAllBytes(target, Bytes(300, 1));
        string path = Path.Combine(dir, "game", "f.json");
        string linkText = kind == Link.Relative ? Path.Combine("..", "synced", "f.json") : target;
        if (kind == Link.ThroughAnotherLink)
        {
            File.CreateSymbolicLink(Path.Combine(dir, "game", "middle"), target);
            linkText = Path.Combine(dir, "game", "middle");
        }
        File.CreateSymbolicLink(path, linkText);
        string[] before = Entries();

        byte[] fresh = Bytes(40, 100);
        AtomicFile.Write(path, fresh);

        Assert.Equal(linkText, new FileInfo(path).LinkTarget);
        Assert.Equal(fresh, File.ReadAllBytes(target));
        Assert.Equal(kind == Link.ToAFileNotThereYet ? before.Append(Path.Combine("synced", "f.json")).Order(StringComparer.Ordinal) : before, Entries());
    }

    /// <summary>
    /// The game's own stores keep a linked file linked too, and write their news into its target; a
    /// damaged target is copied aside beside the link, and the link is not what gets moved.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", false)]
    [InlineData("leaderboard.json", false)]
    [InlineData("prefs.json", true)]
    [InlineData("leaderboard.json", true)]
    public void A_linked_store_stays_linked(string file, bool damaged)
    {
        using var run = EngineRun.Begin();
        Log.noticeOut = TextWriter.Null;
        Log.debugOut = TextWriter.Null;
        string synced = Path.Combine(dir, "synced"), game = Path.Combine(dir, "game");
        Directory.CreateDirectory(synced);
        Directory.CreateDirectory(game);
        string target = Path.Combine(synced, file), path = Path.Combine(game, file);
        File.CreateSymbolicLink(path, target);
        byte[] damage = Encoding.UTF8.GetBytes(file == "prefs.json" ? "{\"starts\":0,\"cut\":" : "{\"entries\":[{\"score\":");
        if (damaged) File.WriteAllBytes(target, damage);
        for (int start = 0; start < 2; start++) // the second start reads the first one's file through the link
        {
            if (file == "prefs.json")
            {
                var prefs = new PrefsStore(game);
                Assert.Equal(start, prefs.GetInt("starts"));
                prefs.SetInt("starts", start + 1);
                prefs.Save();
            }
            else
            {
                var board = new LocalLeaderboard(game);
                Assert.Equal(start, board.Count);
                board.AddGame(100 + start, new DateTime(2026, 5, 1, 12, start, 0, DateTimeKind.Utc));
            }
            Assert.Equal(target, new FileInfo(path).LinkTarget);
        }
        Assert.Contains(file == "prefs.json" ? "\"starts\":2" : "101", File.ReadAllText(target));
        Assert.Equal([file], Directory.GetFiles(synced).Select(Path.GetFileName));
        string[] aside = Directory.GetFiles(game, file + ".corrupt-*");
        Assert.Equal(damaged ? 1 : 0, aside.Length);
        if (damaged) Assert.Equal(damage, File.ReadAllBytes(aside[0]));
    }

    public enum Node { Pipe, LinkToAPipe, LinkToADevice }

    /// <summary>
    /// A pipe, a socket or a device is never replaced by a write, nor waited on: the write is refused
    /// with an IOException of its own, and a screenshot says so in one line.
    /// </summary>
    [SkippableTheory]
    [InlineData(Node.Pipe, false)]
    [InlineData(Node.LinkToAPipe, false)]
    [InlineData(Node.LinkToADevice, false)]
    [InlineData(Node.Pipe, true)]
    [InlineData(Node.LinkToADevice, true)]
    public void A_pipe_or_a_device_is_refused_and_left_as_it_is(Node node, bool screenshot)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes are made with Linux's mkfifo here");
        string pipe = Path.Combine(dir, "pipe"), path = Path.Combine(dir, "shot.png");
        if (node != Node.LinkToADevice) Assert.Equal(0, MakeFifo(pipe, 0x1B6));
        if (node == Node.Pipe) path = pipe;
        else File.CreateSymbolicLink(path, node == Node.LinkToAPipe ? pipe : "/dev/null");
        string[] before = Entries();
        using var run = EngineRun.Begin();
        var notices = new StringWriter();
        Log.noticeOut = notices;

        Exception? e = Bounded(path, () =>
        {
            if (screenshot) new HeadlessCapture { width = 4, height = 4 }.CaptureToPng(path);
            else AtomicFile.Write(path, Bytes(10, 1));
        });

        Assert.Equal(before, Entries());
        Assert.Equal(FileKindOf.Special, FileKind.Of(path));
        if (node != Node.Pipe) Assert.NotNull(new FileInfo(path).LinkTarget);
        if (screenshot)
        {
            Assert.Null(e);
            Assert.Equal($"quorble: cannot write screenshot {path} ({StoredFile.NotRegular})", notices.ToString().Trim());
        }
        else
        {
            Assert.IsType<NotAFileException>(e);
        }
    }

    /// <summary>A pipe left where the temporary file goes is not waited on: it is replaced, and the write goes through.</summary>
    [SkippableFact]
    public void A_pipe_in_place_of_the_temporary_file_is_not_waited_on()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes are made with Linux's mkfifo here");
        string path = Path.Combine(dir, "f.json");
        File.WriteAllBytes(path, Bytes(20, 1));
        Assert.Equal(0, MakeFifo(path + AtomicFile.TempSuffix, 0x1B6));

        Assert.Null(Bounded(path + AtomicFile.TempSuffix, () => AtomicFile.Write(path, Bytes(30, 2))));

        Assert.Equal(Bytes(30, 2), File.ReadAllBytes(path));
        Assert.Equal(["f.json"], Entries());
    }

    /// <summary>Runs <paramref name="write"/>, failing instead of hanging when it waits on the pipe at <paramref name="pipe"/>.</summary>
    private static Exception? Bounded(string pipe, Action write)
    {
        var task = Task.Run(() => Record.Exception(write));
        if (task.Wait(TimeSpan.FromSeconds(5))) return task.Result;
        // Let the stuck one go: a reader at the other end ends its wait.
        _ = Task.Run(() => { try { using var r = new FileStream(pipe, FileMode.Open, FileAccess.Read); } catch (IOException) { } });
        Assert.Fail("the write waited on " + pipe);
        return null;
    }
}
