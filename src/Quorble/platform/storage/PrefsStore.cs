using System.Text.Json;

namespace Quorble.Platform;

/// <summary>
/// The key-value preference store: strings and ints kept as one JSON object in prefs.json.
/// A change is written by the end of the frame it was made in (the engine calls
/// <see cref="FlushIfDirty"/>), through a temporary file that is flushed and renamed over the old
/// one, so a kill at any moment leaves the old or the new file whole. A file that cannot be read
/// whole as such an object is moved aside, never overwritten, and the values that could be read
/// from it are kept. Writing problems are reported once and never reach the caller: the values stay
/// in memory and the next change tries again.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    public const string TempFileName = FileName + AtomicFile.TempSuffix;
    /// <summary>Far beyond what the game stores (a few KB); a bigger file is set aside unread.</summary>
    public const int MaxFileBytes = 4 << 20;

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
    private bool setAsideAtLoad; // the loaded file is kept aside whole already

    /// <summary>Directory holding prefs.json; null for a store that lives in memory only.</summary>
    public string? directory { get; }
    public string? filePath => directory == null ? null : Path.Combine(directory, FileName);
    public int Count => values.Count;
    public bool IsDirty => dirty || unsaved;
    /// <summary>The file found at load could not be read whole and was moved aside.</summary>
    public bool SetAsideAtLoad => setAsideAtLoad;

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
        dirty = unsaved = writeBlocked = setAsideAtLoad = false;
        if (directory == null) return;

        string path = Path.Combine(directory, FileName);
        AtomicFile.TryDelete(Path.Combine(directory, TempFileName)); // left by a save that was cut short

        switch (StoredFile.Read(path, MaxFileBytes, out byte[] bytes, out string problem))
        {
            case StoredFileState.Missing:
                return;
            case StoredFileState.Unreadable:
                writeBlocked = true;
                Log.Notice($"cannot read {path} ({problem}); preferences start empty and are not saved this session");
                return;
            case StoredFileState.TooLarge:
                SetAside(path, $"it is larger than {MaxFileBytes >> 20} MB");
                return;
        }

        string? damage = Parse(StoredFile.Utf8Text(bytes), values);
        if (damage != null) SetAside(path, damage);
    }

    /// <summary>
    /// Takes every member that is a string or an int into <paramref name="into"/>. Returns null when
    /// the whole text was such an object, else what was wrong with it; the members read before a
    /// break in the text, and the good ones beside a bad one, are kept either way.
    /// </summary>
    private static string? Parse(ReadOnlySpan<byte> text, OrderedDictionary<string, Entry> into)
    {
        var reading = new Parsing(into);
        string? textProblem = JsonMembers.Read(text, reading, static (r, in m) =>
        {
            string name = m.Name(out bool nameIsText);
            // A string that is not valid UTF-8, or escapes half a surrogate pair, has no text to give.
            if (nameIsText && m.TryString(out string s)) r.into[name] = new Entry(s);
            else if (nameIsText && m.TryInt32(out int n)) r.into[name] = new Entry(n);
            else r.dropped.Add(name);
        });
        if (textProblem != null) return Damage(reading.dropped, textProblem);
        return reading.dropped.Count == 0 ? null : Damage(reading.dropped, null);
    }

    private sealed class Parsing(OrderedDictionary<string, Entry> into)
    {
        public readonly OrderedDictionary<string, Entry> into = into;
        public readonly List<string> dropped = new();
    }

    private static string Damage(List<string> dropped, string? textProblem)
    {
        string values = dropped.Count == 0 ? "" :
            (dropped.Count <= 3 ? string.Join(", ", dropped) : $"{dropped.Count} values") + " neither text nor a whole number";
        if (textProblem == null) return values;
        return values.Length == 0 ? textProblem : values + "; " + textProblem;
    }

    /// <summary>
    /// Moves a damaged file aside and keeps what could be read of it: those values are written to a
    /// fresh file by the end of the frame, so a crash now does not lose them too.
    /// </summary>
    private void SetAside(string path, string why)
    {
        string kept = values.Count == 0 ? "started with empty preferences"
            : values.Count == 1 ? "kept the one value that could be read"
            : $"kept the {values.Count} values that could be read";
        string? target = StoredFile.SetAside(path, out string problem);
        if (target != null)
        {
            setAsideAtLoad = true;
            dirty = values.Count > 0;
            Log.Notice($"{path} could not be read as preferences ({why}); set it aside as {target} and {kept}");
        }
        else
        {
            writeBlocked = true;
            Log.Notice($"{path} could not be read as preferences ({why}) and could not be moved aside ({problem}); " +
                       $"{kept}, not saved this session");
        }
    }

    /// <summary>
    /// Keeps a copy of prefs.json as it stands now, for a reader that found one of its values
    /// unusable before the next write replaces it. Null when there is no file to copy (a store in
    /// memory, or a file that was set aside at load, which already keeps the original).
    /// </summary>
    public string? KeepCopyAside(out string problem)
    {
        problem = "";
        if (directory == null || setAsideAtLoad) return null;
        string path = Path.Combine(directory, FileName);
        if (FileKind.Of(path) != FileKindOf.Regular) return null; // a copy of a pipe would wait for a writer
        return StoredFile.CopyAside(path, out problem);
    }

    private void Write()
    {
        dirty = false;
        if (directory == null) { unsaved = false; return; }
        if (writeBlocked) { unsaved = true; return; }

        try
        {
            AtomicFile.Write(Path.Combine(directory, FileName), values, static (stream, values) =>
            {
                using var writer = new Utf8JsonWriter(stream);
                writer.WriteStartObject();
                foreach (var pair in values)
                {
                    if (pair.Value.IsInt) writer.WriteNumber(pair.Key, pair.Value.number);
                    else writer.WriteString(pair.Key, pair.Value.text);
                }
                writer.WriteEndObject();
            });
            unsaved = false;
            SaveProblems.Written(this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Everything stays in memory; the next change, a retry a few seconds on and the quit try again.
            unsaved = true;
            Log.NoticeOnce(Log.DataDirNotice, $"cannot write preferences to {directory} ({e.Message}); " +
                                          "changes are kept in memory and written once they can be");
            SaveProblems.Failed(this, e, retryWrite ??= RetryWrite);
        }
    }

    private Func<bool>? retryWrite;

    private bool RetryWrite()
    {
        if (dirty || unsaved) Write();
        return !unsaved;
    }
}
