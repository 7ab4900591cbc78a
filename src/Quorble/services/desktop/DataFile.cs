using System.Text.Json;
using System.Globalization;
using Quorble.Platform;

namespace Quorble.Services.Desktop;

/// <summary>
/// Reading and writing the small files of the desktop's services the way the preference store
/// does: whole-file writes through a flushed temporary file renamed over the old one, and a file
/// that cannot be read moved aside as "&lt;name&gt;.corrupt-&lt;time&gt;", never overwritten.
/// </summary>
internal static class DataFile
{
    public enum ReadResult { Missing, Read, Failed }

    /// <summary>
    /// Reads <paramref name="path"/> whole. A file larger than <paramref name="maxBytes"/> reads as
    /// Read with null bytes: it is there but cannot be what we wrote, so the caller sets it aside.
    /// </summary>
    public static ReadResult TryRead(string path, int maxBytes, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return ReadResult.Missing;
            if (info.Length > maxBytes) return ReadResult.Read;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[maxBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > maxBytes) return ReadResult.Read; // grew while we read it
            bytes = buffer.AsSpan(0, total).ToArray();
            return ReadResult.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Notice($"cannot read {path} ({e.Message}); it is left as it is and not written this session");
            return ReadResult.Failed;
        }
    }

    /// <summary>Moves an unreadable file aside; false when it could not be moved (then it must not be overwritten).</summary>
    public static bool MoveAside(string path, string what)
    {
        string stamp = Engine.clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int i = 1; File.Exists(target); i++) target = path + ".corrupt-" + stamp + "-" + i;
        try
        {
            File.Move(path, target);
            Log.Notice($"{path} could not be read as {what}; kept it as {Path.GetFileName(target)} and started afresh");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Notice($"{path} could not be read as {what} and could not be moved aside ({e.Message}); it is not written this session");
            return false;
        }
    }

    /// <summary>Replaces the file whole, so a crash leaves the old or the new one. False (reported once) when it cannot.</summary>
    public static bool WriteAtomic(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            Log.NoticeOnce(Log.DataDirNotice, $"cannot write {path} ({e.Message}); changes are kept for this session only");
            return false;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>UTF-8 without a byte-order mark: what JsonDocument expects.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    public static string Iso(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    public static bool TryParseIso(string? text, out DateTime utc) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    /// <summary>The text of a string member; false for any other kind, and for a string whose bytes are not UTF-8.</summary>
    public static bool TryText(JsonElement e, out string text)
    {
        text = "";
        if (e.ValueKind != JsonValueKind.String) return false;
        try
        {
            text = e.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            return false; // the reader checks structure, not the bytes inside strings
        }
    }
}
