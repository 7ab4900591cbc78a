using System.Globalization;
using Microsoft.Win32.SafeHandles;
using System.Text;

namespace Quorble.Platform;

/// <summary>What reading a small data file found.</summary>
public enum StoredFileState
{
    Missing,
    Read,
    /// <summary>Larger than the reader's limit; nothing of it was read.</summary>
    TooLarge,
    /// <summary>There, but the system refused to read it.</summary>
    Unreadable,
}

/// <summary>
/// Reading and setting aside the small files the game keeps in its data directory. Such a file may
/// hold anything after a disk fault or a hand edit, so reads are bounded and a file that cannot be
/// used is renamed to "NAME.corrupt-TIME" beside it rather than overwritten.
/// </summary>
public static class StoredFile
{
    public const string NotRegular = "it is a named pipe or a device, not a file";

    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> bytes of <paramref name="path"/>. A bigger file is
    /// not read at all (state <see cref="StoredFileState.TooLarge"/>). <paramref name="problem"/>
    /// holds the system's message for <see cref="StoredFileState.Unreadable"/>.
    /// </summary>
    public static StoredFileState Read(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            switch (FileKind.Of(path))
            {
                // A folder is no file of ours: the writer's rename then fails and says so.
                case FileKindOf.Missing or FileKindOf.Directory: return StoredFileState.Missing;
                case FileKindOf.Special:
                    problem = NotRegular;
                    return StoredFileState.Unreadable;
            }
            // A handle and positioned reads, not a stream: this runs before the window opens, where
            // the stream's machinery costs its first use.
            using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            long length = RandomAccess.GetLength(handle); // 0 where the system does not know it (a pipe)
            if (length > maxBytes) return StoredFileState.TooLarge;
            // The length may be wrong (a file still growing, a special file): read to the end, one byte past the limit at most.
            var buffer = new byte[length > 0 ? (int)length + 1 : Math.Min(maxBytes + 1, 4096)];
            int count = 0;
            while (true)
            {
                if (count == buffer.Length)
                {
                    if (count > maxBytes) return StoredFileState.TooLarge;
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan(count), count);
                if (n == 0) break;
                count += n;
            }
            if (count > maxBytes) return StoredFileState.TooLarge;
            bytes = count == buffer.Length ? buffer : buffer.AsSpan(0, count).ToArray();
            return StoredFileState.Read;
        }
        catch (FileNotFoundException)
        {
            return StoredFileState.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return StoredFileState.Unreadable;
        }
    }

    /// <summary>
    /// The file's text as UTF-8 bytes without a byte-order mark. A file saved as UTF-16 (its mark
    /// says so) is converted, so a hand edit in such an editor still reads.
    /// </summary>
    public static ReadOnlySpan<byte> Utf8Text(byte[] bytes)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) return bytes.AsSpan(3);
        if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE)
            return Encoding.UTF8.GetBytes(Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2));
        if (bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF)
            return Encoding.UTF8.GetBytes(Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2));
        return bytes;
    }

    /// <summary>
    /// Renames <paramref name="path"/> to "path.corrupt-TIME" (with a counter when that exists).
    /// Returns the new file name, or null with the reason when it cannot be moved. A symbolic link
    /// stays where it is and what it leads to is copied aside instead: the next write then replaces
    /// the file through the link, and the link the player made keeps working.
    /// </summary>
    public static string? SetAside(string path, out string problem) => Keep(path, move: true, out problem);

    /// <summary>Like <see cref="SetAside"/> but leaves the file where it is and keeps a copy.</summary>
    public static string? CopyAside(string path, out string problem) => Keep(path, move: false, out problem);

    private static string? Keep(string path, bool move, out string problem)
    {
        problem = "";
        string stamp = Engine.clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        try
        {
            for (int i = 1; File.Exists(target); i++) target = path + ".corrupt-" + stamp + "-" + i;
            if (move && new FileInfo(path).LinkTarget == null) File.Move(path, target);
            else File.Copy(path, target);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }
}
