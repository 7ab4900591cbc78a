using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Quorble.Desktop;

/// <summary>
/// One copy of the game per data directory. Two copies on one folder would each keep their own
/// board, and whichever closed last would overwrite the other's progress; so the first holds
/// <c>quorble.lock</c> there, locked by the system for as long as it runs, and a second start finds
/// it taken before it writes anything. The lock is the kernel's, held by the open file: a copy that
/// was killed or crashed leaves the file behind but never the lock. The file holds the running
/// copy's process id, which only helps the second start find its window.
/// </summary>
public sealed partial class DataDirLock : IDisposable
{
    public const string FileName = "quorble.lock";

    public enum Outcome
    {
        /// <summary>This copy holds the folder.</summary>
        Held,
        /// <summary>Another copy holds it; nothing may be written.</summary>
        Busy,
        /// <summary>The lock could not be had for another reason (a folder that cannot be written): the game runs without it.</summary>
        NotLocked,
    }

    private readonly FileStream file;

    private DataDirLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the folder for this process. <paramref name="holder"/> is the lock, when held;
    /// <paramref name="otherPid"/> the running copy's process id, when busy and known (0 otherwise).
    /// </summary>
    public static Outcome Take(string dataDir, out DataDirLock? holder, out int otherPid)
    {
        holder = null;
        otherPid = 0;
        string path = Path.Combine(dataDir, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(dataDir);
            // FileShare.None is an exclusive flock() on Linux and macOS and a share mode on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            otherPid = ReadPid(path);
            return Outcome.Busy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Outcome.NotLocked;
        }
        try
        {
            byte[] pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException) { } // the id is only a help; the lock is what counts
        holder = new DataDirLock(stream);
        return Outcome.Held;
    }

    /// <summary>The file is locked by another process: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.</summary>
    private static bool IsHeldElsewhere(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && (OperatingSystem.IsWindows()
            ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
            : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11));

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "read")]
    private static unsafe partial nint Read(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    /// <summary>
    /// The running copy's id from the file, or 0. Read with the system's own calls: the runtime's
    /// file streams would ask for the lock again and be refused. Linux only, where it is used.
    /// </summary>
    private static unsafe int ReadPid(string path)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        const int ReadOnlyCloseOnExec = 0x80000; // O_RDONLY | O_CLOEXEC
        Span<byte> text = stackalloc byte[16];
        nint got;
        try
        {
            int fd = Open(path, ReadOnlyCloseOnExec);
            if (fd < 0) return 0;
            fixed (byte* p = text) got = Read(fd, p, text.Length);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
        if (got <= 0) return 0;
        ReadOnlySpan<byte> digits = text[..(int)got].TrimEnd("\n"u8);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : 0;
    }

    /// <summary>Lets the folder go (the process's end does as much). The file stays: removing it could let two copies lock two different files.</summary>
    public void Dispose() => file.Dispose();
}
