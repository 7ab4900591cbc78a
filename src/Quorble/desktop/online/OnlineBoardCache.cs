/*
 * Keeps the latest raw answer of each board in a list and in one JSON file, and rebuilds boards
 * from that file. Load checks every kept answer with OnlineAnswers.TryBoard and fills both the
 * caller's dictionary and the list; Keep replaces one answer and rewrites the whole file from the
 * list. Load therefore has to come before the first Keep, or the file's other boards are lost with
 * that write. Without a data folder, Load does nothing and Keep works in memory only. No lock is
 * taken here, so calls must not overlap.
 */
using System.Text;
using System.Text.Json;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// The last answer of each board, kept in the data folder so the leaderboard has something to show
/// while the server is away. Each answer is kept as the server sent it (after it read well) with the
/// time it came; the file is read with the same care as the server's answers.
/// </summary>
public sealed class OnlineBoardCache
{
    public const string FileName = "online-boards.json";
    public const int MaxBytes = 4 * ServerClient.MaxAnswerBytes;
    /// <summary>Dailies kept beside the three classic boards.</summary>
    public const int KeptDailies = 3;

    private readonly string? path;
    /// <summary>
    /// Ordered from the oldest kept to the newest, which is how Keep knows the dailies to drop.
    /// </summary>
    private readonly List<(string key, DateTime fetchedUtc, string answer)> kept = new();

    public OnlineBoardCache(string? dataDir) => path = dataDir == null ? null : Path.Combine(dataDir, FileName);

    /// <summary>
    /// The same key names a board in the file, in the dictionary and in the request address, and
    /// TryKey reads it back. Daily 12 gives "daily/12"; the other kinds ignore the number.
    /// </summary>
    public static string KeyOf(OnlineBoardKind kind, int daily) => kind switch
    {
        OnlineBoardKind.Week => "week",
        OnlineBoardKind.All => "all",
        OnlineBoardKind.Daily => "daily/" + daily.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "today",
    };

    /// <summary>Reads the file into <paramref name="into"/>; an unreadable file is set aside with one line.</summary>
    public void Load(Dictionary<string, OnlineBoard> into)
    {
        if (path == null) return;
        if (DataFile.TryRead(path, MaxBytes, out byte[]? bytes) != DataFile.ReadResult.Read) return;
        if (bytes == null || !TryParse(bytes, into)) DataFile.MoveAside(path, "the kept online boards");
    }

    /// <summary>
    /// All or nothing: entries gather in a local list first, so one bad entry returns false before
    /// the kept list or the dictionary is touched.
    /// </summary>
    private bool TryParse(byte[] bytes, Dictionary<string, OnlineBoard> into)
    {
        string? text = RemoteSettingsSource.Decode(bytes);
        using JsonDocument? doc = text == null ? null : DesktopNative.ParseObject(text, MaxBytes);
        if (doc == null || !doc.RootElement.TryGetProperty("boards", out JsonElement boards) || boards.ValueKind != JsonValueKind.Array) return false;
        var read = new List<(string, DateTime, string, OnlineBoard)>();
        foreach (JsonElement b in boards.EnumerateArray())
        {
            if (b.ValueKind != JsonValueKind.Object || !DataFile.TryText(Member(b, "key"), out string key) || !DataFile.TryText(Member(b, "fetched"), out string when)
                || !DataFile.TryParseIso(when, out DateTime fetched) || !b.TryGetProperty("answer", out JsonElement answer) || answer.ValueKind != JsonValueKind.Object)
                return false;
            if (!TryKey(key, out OnlineBoardKind kind, out int daily)) return false;
            string raw = answer.GetRawText();
            // The kind and daily come from the stored key, as the answer is not asked for them.
            if (!OnlineAnswers.TryBoard(raw, kind, daily, fetched, out OnlineBoard? board)) return false;
            read.Add((key, fetched, raw, board!));
        }
        foreach (var (key, fetched, raw, board) in read)
        {
            // When a key stands in the file twice, the later entry wins in both places.
            kept.RemoveAll(k => k.key == key);
            kept.Add((key, fetched, raw));
            into[key] = board;
        }
        return true;
    }

    /// <summary>
    /// A missing member comes back as the default element, whose kind is Undefined.
    /// </summary>
    private static JsonElement Member(JsonElement o, string name) => o.TryGetProperty(name, out JsonElement e) ? e : default;

    private static bool TryKey(string key, out OnlineBoardKind kind, out int daily)
    {
        daily = 0;
        kind = OnlineBoardKind.Today;
        switch (key)
        {
            case "today": return true;
            case "week": kind = OnlineBoardKind.Week; return true;
            case "all": kind = OnlineBoardKind.All; return true;
        }
        kind = OnlineBoardKind.Daily;
        // NumberStyles.None takes digits only: "daily/12" gives 12, while "daily/-1", "daily/ 1",
        // "daily/" and "daily/0" are refused.
        return key.StartsWith("daily/", StringComparison.Ordinal)
            && int.TryParse(key.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out daily) && daily > 0;
    }

    /// <summary>Keeps a board's fresh answer and writes the file whole.</summary>
    public void Keep(string key, DateTime fetchedUtc, string answer)
    {
        kept.RemoveAll(k => k.key == key);
        kept.Add((key, fetchedUtc, answer));
        int dailies = 0;
        // Walking back from the newest, the fourth daily and older ones go: of 5, 6, 7 and 8 kept
        // in that order, 5 is dropped. Removing at i shifts only entries already visited.
        for (int i = kept.Count - 1; i >= 0; i--)
            if (kept[i].key.StartsWith("daily/", StringComparison.Ordinal) && ++dailies > KeptDailies) kept.RemoveAt(i);
        if (path == null) return;
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, since that flushes its last bytes.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteStartArray("boards");
            foreach (var (k, fetched, raw) in kept)
            {
                w.WriteStartObject();
                w.WriteString("key", k);
                w.WriteString("fetched", DataFile.Iso(fetched));
                w.WritePropertyName("answer");
                // The writer checks the text and throws if it is not JSON, so pass only answers
                // that TryBoard has accepted.
                w.WriteRawValue(raw, skipInputValidation: false);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // WriteAtomic returns its exception; a failed write is only logged, and the answer stays
        // in memory for the next Keep.
        if (DataFile.WriteAtomic(path, stream.ToArray()) is Exception e) Log.Debug($"online: the boards could not be kept ({e.Message})");
    }
}
