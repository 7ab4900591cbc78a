using System.Security.Cryptography;
using System.Text;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// The anonymous key the score server knows this player by, made once at random and kept in the
/// data folder, readable by the user alone. It is the player's identity: it never goes into the
/// log or the analytics.
/// </summary>
public static class PlayerKeyFile
{
    public const string FileName = "online-key";
    public const int MinLength = 22, MaxLength = 128;

    /// <summary>The kept key, or a new one made and kept; null only when no file can be written (then one for this run).</summary>
    public static string LoadOrCreate(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        DataFile.ReadResult read = DataFile.TryRead(path, 4096, out byte[]? bytes);
        if (read == DataFile.ReadResult.Read)
        {
            string? key = bytes == null ? null : Parse(bytes);
            if (key != null) return key;
            if (!DataFile.MoveAside(path, "the online player key (a new key is made: the boards see a new player)"))
                return New();
        }
        else if (read == DataFile.ReadResult.Failed)
        {
            return New();
        }
        string made = New();
        if (!Write(path, made)) Log.NoticeOnce("online-key", $"the online player key cannot be kept in {dataDir}; this run plays online as a new player");
        return made;
    }

    /// <summary>The key in a file's bytes: one line of the allowed characters, a line end after it allowed.</summary>
    public static string? Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.EndsWith("\n"u8)) bytes = bytes[..^1];
        if (bytes.EndsWith("\r"u8)) bytes = bytes[..^1];
        return IsKey(bytes) ? Encoding.ASCII.GetString(bytes) : null;
    }

    public static bool IsKey(ReadOnlySpan<byte> k)
    {
        if (k.Length is < MinLength or > MaxLength) return false;
        foreach (byte b in k)
            if (!(b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'_'))
                return false;
        return true;
    }

    /// <summary>32 bytes of the system's cryptographic source, as URL-safe base64 without padding.</summary>
    public static string New() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Written beside the file with owner-only rights from its creation (no moment with wider ones),
    /// then moved into place.
    /// </summary>
    private static bool Write(string path, string key)
    {
        string temp = path + ".tmp";
        try
        {
            AtomicFile.TryDelete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(temp, options))
            {
                f.Write(Encoding.ASCII.GetBytes(key + "\n"));
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            AtomicFile.TryDelete(temp);
            Log.Debug($"online: the player key could not be written ({e.GetType().Name})");
            return false;
        }
    }
}
