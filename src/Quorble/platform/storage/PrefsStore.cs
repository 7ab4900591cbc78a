using System.Globalization;
using System.Text.Json;

namespace Quorble.Platform;

/// <summary>
/// The key-value preference store: strings and ints kept as one JSON object in prefs.json.
/// A change is written by the end of the frame it was made in (the engine calls
/// <see cref="FlushIfDirty"/>), through a temporary file that is flushed and renamed over the old
/// one, so a kill at any moment leaves the old or the new file whole. A file that cannot be read
/// as such an object is moved aside, never overwritten. Writing problems are reported once and
/// never reach the caller: the values stay in memory and the next change tries again.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    public const string TempFileName = "prefs.json.tmp";

    private readonly struct Entry
    {
        public readonly string? text;
        public readonly int number;

        public Entry(string text) { this.text = text; number = 0; }
        public Entry(int number) { text = null; this.number = number; }
        public bool IsInt => text == null;
    }

    private readonly OrderedDictionary<string, Entry> values = new(StringComparer.Ordinal);
    private bool dirty;
    private bool unsaved;      // a write failed; the next change or an explicit Save tries again
    private bool writeBlocked; // the existing file could not be read or moved aside: keep it as it is

    /// <summary>Directory holding prefs.json; null for a store that lives in memory only.</summary>
    public string? directory { get; }
    public string? filePath => directory == null ? null : Path.Combine(directory, FileName);
    public int Count => values.Count;
    public bool IsDirty => dirty || unsaved;

    /// <summary>A store bound to <paramref name="directory"/>, loaded from its prefs.json.</summary>
    public PrefsStore(string? directory)
    {
        this.directory = directory;
        Load();
    }

    public static PrefsStore InMemory() => new(null);

    public string GetString(string key, string def = "") =>
        values.TryGetValue(key, out var e) && !e.IsInt ? e.text! : def;

    public int GetInt(string key, int def = 0) =>
        values.TryGetValue(key, out var e) && e.IsInt ? e.number : def;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (values.TryGetValue(key, out var e) && !e.IsInt && e.text == value) return;
        values[key] = new Entry(value);
        dirty = true;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var e) && e.IsInt && e.number == value) return;
        values[key] = new Entry(value);
        dirty = true;
    }

    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key != null && values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>Writes now if anything changed since the last successful write.</summary>
    public void Save()
    {
        if (dirty || unsaved) Write();
    }

    /// <summary>End of frame: writes the changes of this frame. Does nothing (and allocates nothing) otherwise.</summary>
    public void FlushIfDirty()
    {
        if (dirty) Write();
    }

    /// <summary>(Re)reads prefs.json, discarding what is in memory.</summary>
    public void Load()
    {
        values.Clear();
        dirty = unsaved = writeBlocked = false;
        if (directory == null) return;

        string path = Path.Combine(directory, FileName);
        TryDelete(Path.Combine(directory, TempFileName)); // left by a save that was cut short

        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Log.Notice($"cannot read {path} ({e.Message}); preferences start empty and are not saved this session");
            return;
        }

        if (!TryParse(bytes, values))
        {
            values.Clear();
            MoveAside(path);
        }
    }

    private static bool TryParse(byte[] bytes, OrderedDictionary<string, Entry> into)
    {
        ReadOnlyMemory<byte> data = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) data = data[3..];
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        into[member.Name] = new Entry(member.Value.GetString()!);
                        break;
                    case JsonValueKind.Number when member.Value.TryGetInt32(out int n):
                        into[member.Name] = new Entry(n);
                        break;
                    default:
                        return false;
                }
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void MoveAside(string path)
    {
        string stamp = Engine.clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int i = 1; File.Exists(target); i++) target = path + ".corrupt-" + stamp + "-" + i;
        try
        {
            File.Move(path, target);
            Log.Notice($"{path} could not be read as preferences; kept it as {Path.GetFileName(target)} and started with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Log.Notice($"{path} could not be read as preferences and could not be moved aside ({e.Message}); " +
                       "started with empty preferences that are not saved this session");
        }
    }

    private void Write()
    {
        dirty = false;
        if (directory == null) { unsaved = false; return; }
        if (writeBlocked) { unsaved = true; return; }

        string path = Path.Combine(directory, FileName);
        string temp = Path.Combine(directory, TempFileName);
        try
        {
            Directory.CreateDirectory(directory);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream))
                {
                    writer.WriteStartObject();
                    foreach (var pair in values)
                    {
                        if (pair.Value.IsInt) writer.WriteNumber(pair.Key, pair.Value.number);
                        else writer.WriteString(pair.Key, pair.Value.text);
                    }
                    writer.WriteEndObject();
                }
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            unsaved = true;
            TryDelete(temp);
            Log.NoticeOnce(Log.DataDirNotice, $"cannot write preferences to {directory} ({e.Message}); " +
                                          "changes are kept for this session only");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
