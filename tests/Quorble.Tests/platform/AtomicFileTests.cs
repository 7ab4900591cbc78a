/*
 * Runs AtomicFile.Write in a fresh temporary folder, both with a ready byte array and with a
 * callback that writes to a stream. Each test compares the file's bytes and then the listing of
 * the whole folder, so a leftover temporary file shows up at any depth. The failure test takes
 * that listing before the write and expects it unchanged afterwards.
 */
using System.Text;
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
}
