using System.Text.Json;
using System.Globalization;
using Quorble.Platform;

namespace Quorble.Desktop;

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
        switch (StoredFile.Read(path, maxBytes, out byte[] read, out string problem))
        {
            case StoredFileState.Missing:
                bytes = null;
                return ReadResult.Missing;
            case StoredFileState.TooLarge:
                bytes = null;
                return ReadResult.Read;
            case StoredFileState.Unreadable:
                bytes = null;
                Log.Notice($"cannot read {path} ({problem}); it is left as it is and not written this session");
                return ReadResult.Failed;
            default:
                bytes = read;
                return ReadResult.Read;
        }
    }

    /// <summary>Moves an unreadable file aside; false when it could not be moved (then it must not be overwritten).</summary>
    public static bool MoveAside(string path, string what)
    {
        string? kept = StoredFile.SetAside(path, out string problem);
        if (kept != null)
        {
            Log.Notice($"{path} could not be read as {what}; kept it as {kept} and started afresh");
            return true;
        }
        Log.Notice($"{path} could not be read as {what} and could not be moved aside ({problem}); it is not written this session");
        return false;
    }

    /// <summary>
    /// Replaces the file whole, so a crash leaves the old or the new one. Answers what kept it from
    /// being written (reported once), or null when it was.
    /// </summary>
    public static Exception? WriteAtomic(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.Write(path, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.NoticeOnce(Log.DataDirNotice, $"cannot write {path} ({e.Message}); what it holds is kept in memory and written once it can be");
            return e;
        }
    }

    /// <summary>
    /// Writes the file whole as {"<paramref name="listName"/>":[an object an item], …}: <paramref name="item"/>
    /// writes one item's members, <paramref name="after"/> the members that follow the list.
    /// </summary>
    public static Exception? WriteList<T, TAfter>(string path, string listName, IEnumerable<T> items, int sizeHint,
        Action<Utf8JsonWriter, T> item, TAfter afterState, Action<Utf8JsonWriter, TAfter>? after)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(sizeHint);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray(listName);
            foreach (T e in items)
            {
                w.WriteStartObject();
                item(w, e);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            after?.Invoke(w, afterState);
            w.WriteEndObject();
        }
        return WriteAtomic(path, buffer.WrittenSpan.ToArray());
    }

    public static Exception? WriteList<T>(string path, string listName, IEnumerable<T> items, int sizeHint, Action<Utf8JsonWriter, T> item) =>
        WriteList(path, listName, items, sizeHint, item, 0, null);

    public static void TryDelete(string path) => AtomicFile.TryDelete(path);

    /// <summary>UTF-8 without a byte-order mark: what JsonDocument expects (a UTF-16 hand edit is converted).</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) => StoredFile.Utf8Text(bytes).ToArray();

    public static string Iso(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads back what <see cref="Iso"/> writes, exactly that shape and nothing else. By hand: the
    /// framework's exact parse loads the collation tables of the platform's Unicode library on
    /// its first call, which cost the start almost 3 MB of memory for two records.
    /// </summary>
    public static bool TryParseIso(string? text, out DateTime utc)
    {
        utc = default;
        if (text is not { Length: 20 } || text[4] != '-' || text[7] != '-' || text[10] != 'T'
            || text[13] != ':' || text[16] != ':' || text[19] != 'Z') return false;
        if (!Digits(text, 0, 4, out int year) || !Digits(text, 5, 2, out int month) || !Digits(text, 8, 2, out int day)
            || !Digits(text, 11, 2, out int hour) || !Digits(text, 14, 2, out int minute) || !Digits(text, 17, 2, out int second)) return false;
        if (year < 1 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)
            || hour > 23 || minute > 59 || second > 59) return false;
        utc = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
        return true;
    }

    private static bool Digits(string text, int at, int count, out int value)
    {
        value = 0;
        for (int i = at; i < at + count; i++)
        {
            char c = text[i];
            if (c < '0' || c > '9') return false;
            value = value * 10 + (c - '0');
        }
        return true;
    }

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
