using System.Text.Json;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// The desktop's local notifications: each reminder (key, text, repeat, due time) is kept in
/// reminders.json; when the game starts, every reminder that has come due is taken once, and a
/// repeating one moves on to its next time. A reminder may name the language table's row of its
/// text (textKey), so that it is shown in the language of the run that shows it; the text is kept
/// beside it for a table without that row.
/// </summary>
public sealed class ReminderBook
{
    public const string FileName = "reminders.json";
    public const int MaxReminders = 32;
    public const int MaxKeyLength = 100;
    public const int MaxTextLength = 500;
    /// <summary>A reminder further ahead than a year is refused.</summary>
    public const long MaxDelaySeconds = 366L * 24 * 3600;
    private const int MaxFileBytes = 256 * 1024;

    /// <summary>
    /// One reminder; <paramref name="extra"/> holds the members a newer game wrote that this one does not
    /// know; <paramref name="textKey"/> is the table's row of the text, or null (older files, texts of no row).
    /// </summary>
    public sealed record Reminder(string key, string text, bool repeat, long intervalSeconds, DateTime dueUtc, Member[]? extra = null,
        string? textKey = null);

    /// <summary>A member kept as it was read: its value's bytes are written back unchanged.</summary>
    public readonly record struct Member(string name, byte[] value);

    private static readonly string[] knownMembers = { "key", "text", "textKey", "repeat", "intervalSeconds", "due" };

    private readonly List<Reminder> reminders = new();
    private readonly List<Member> fileExtra = new();
    private readonly string? path;
    private bool writeBlocked;

    public IReadOnlyList<Reminder> All => reminders;

    public ReminderBook(string? dataDir)
    {
        path = dataDir == null ? null : Path.Combine(dataDir, FileName);
        Load();
    }

    /// <summary>Adds or replaces the reminder of that key, due <paramref name="delaySeconds"/> from now.</summary>
    public bool Add(string key, string text, bool repeat, long delaySeconds, DateTime nowUtc, string? textKey = null)
    {
        if (!IsUsable(key, text, delaySeconds)) return false;
        if (!IsUsableTextKey(textKey)) textKey = null;
        RemoveKey(key);
        // A repeating reminder needs a period: without one it comes back a day later.
        long interval = repeat ? (delaySeconds > 0 ? delaySeconds : 86400) : 0;
        reminders.Add(new Reminder(key, text, repeat, interval, Later(nowUtc, delaySeconds), textKey: textKey));
        while (reminders.Count > MaxReminders) reminders.RemoveAt(0);
        Save();
        return true;
    }

    public bool Remove(string key)
    {
        if (!RemoveKey(key)) return false;
        Save();
        return true;
    }

    private bool RemoveKey(string key) => reminders.RemoveAll(r => r.key == key) > 0;

    /// <summary>The texts of every reminder due by <paramref name="nowUtc"/>, earliest first; each is taken once.</summary>
    public List<string> TakeDue(DateTime nowUtc)
    {
        List<Reminder> due = TakeDueReminders(nowUtc);
        var texts = new List<string>(due.Count);
        foreach (Reminder r in due) texts.Add(r.text);
        return texts;
    }

    /// <summary>Every reminder due by <paramref name="nowUtc"/>, earliest first, as it was when it came due; each is taken once.</summary>
    public List<Reminder> TakeDueReminders(DateTime nowUtc)
    {
        var due = new List<Reminder>();
        foreach (Reminder r in reminders)
            if (r.dueUtc <= nowUtc) due.Add(r);
        if (due.Count == 0) return due;
        due.Sort((a, b) => a.dueUtc.CompareTo(b.dueUtc));
        foreach (Reminder r in due)
        {
            int i = reminders.IndexOf(r);
            if (!r.repeat) { reminders.RemoveAt(i); continue; }
            // Missed periods are not shown one by one: the next time is the first one still ahead.
            long late = (long)(nowUtc - r.dueUtc).TotalSeconds;
            long periods = late / r.intervalSeconds + 1;
            reminders[i] = r with { dueUtc = Later(r.dueUtc, periods * r.intervalSeconds) };
        }
        Save();
        return due;
    }

    /// <summary>A time some seconds on, held at the calendar's end (a clock set far ahead must not fail the start).</summary>
    private static DateTime Later(DateTime utc, long seconds)
    {
        long room = (DateTime.MaxValue.Ticks - utc.Ticks) / TimeSpan.TicksPerSecond;
        return seconds >= room ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : utc.AddTicks(seconds * TimeSpan.TicksPerSecond);
    }

    // A row key of the table: a short name of letters and digits, nothing a lookup could be fooled by.
    private static bool IsUsableTextKey(string? textKey)
    {
        if (string.IsNullOrEmpty(textKey) || textKey.Length > MaxKeyLength) return false;
        foreach (char c in textKey)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '.') return false;
        return true;
    }

    private static bool IsUsable(string? key, string? text, long delaySeconds) =>
        !string.IsNullOrEmpty(key) && key.Length <= MaxKeyLength && text != null && text.Length <= MaxTextLength
        && delaySeconds >= 0 && delaySeconds <= MaxDelaySeconds;

    // ---- file ----

    private void Load()
    {
        if (path == null) return;
        DataFile.TryDelete(path + ".tmp");
        switch (DataFile.TryRead(path, MaxFileBytes, out byte[]? bytes))
        {
            case DataFile.ReadResult.Missing: return;
            case DataFile.ReadResult.Failed: writeBlocked = true; return;
        }
        int skipped = bytes == null ? -1 : Parse(bytes, reminders, fileExtra);
        if (skipped == 0 && reminders.Count <= MaxReminders) return;
        if (!DataFile.MoveAside(path, "reminders")) { writeBlocked = true; return; }
        if (reminders.Count > MaxReminders) reminders.RemoveRange(0, reminders.Count - MaxReminders);
        if (reminders.Count > 0) Save();
    }

    internal static int Parse(byte[] bytes, List<Reminder> into, List<Member>? extra = null)
    {
        try
        {
            using var doc = JsonDocument.Parse(DataFile.WithoutBom(bytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("reminders", out JsonElement list)
                || list.ValueKind != JsonValueKind.Array) return -1;
            extra?.Clear();
            int skipped = 0;
            List<Member>? top = Unknown(doc.RootElement, "reminders", null, ref skipped);
            if (top != null) extra?.AddRange(top);
            foreach (JsonElement e in list.EnumerateArray())
            {
                if (TryReadOne(e, out Reminder? r, ref skipped) && !into.Exists(x => x.key == r!.key)) into.Add(r!);
                else skipped++;
            }
            return skipped;
        }
        catch (JsonException)
        {
            into.Clear();
            return -1;
        }
    }

    /// <summary>
    /// The members of <paramref name="o"/> other than the known ones, first of each name. A name that
    /// is not text cannot be written back: it counts as damage, so the file is kept aside.
    /// </summary>
    private static List<Member>? Unknown(JsonElement o, string? known, string[]? knownList, ref int damaged)
    {
        List<Member>? extra = null;
        foreach (JsonProperty p in o.EnumerateObject())
        {
            string name;
            try { name = p.Name; }
            catch (InvalidOperationException) { damaged++; continue; }
            if (name == known || (knownList != null && Array.IndexOf(knownList, name) >= 0)) continue;
            if (extra != null && extra.Exists(m => m.name == name)) continue;
            (extra ??= new List<Member>()).Add(new Member(name, System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(p.Value).ToArray()));
        }
        return extra;
    }

    private static bool TryReadOne(JsonElement e, out Reminder? r, ref int damaged)
    {
        r = null;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty("key", out JsonElement k) || !DataFile.TryText(k, out string key)) return false;
        if (!e.TryGetProperty("text", out JsonElement t) || !DataFile.TryText(t, out string text)) return false;
        if (!e.TryGetProperty("repeat", out JsonElement rep) || (rep.ValueKind != JsonValueKind.True && rep.ValueKind != JsonValueKind.False)) return false;
        if (!e.TryGetProperty("intervalSeconds", out JsonElement iv) || !WholeNumbers.TryInt64(iv, out long interval)) return false;
        if (!e.TryGetProperty("due", out JsonElement d) || !DataFile.TryText(d, out string dueText) || !DataFile.TryParseIso(dueText, out DateTime due)) return false;
        bool repeat = rep.ValueKind == JsonValueKind.True;
        if (!IsUsable(key, text, 0)) return false;
        // A damaged row name costs the reminder only its translation: its text still shows.
        string? textKey = null;
        if (e.TryGetProperty("textKey", out JsonElement tk))
        {
            if (DataFile.TryText(tk, out string named) && IsUsableTextKey(named)) textKey = named;
            else damaged++;
        }
        if (repeat ? interval <= 0 || interval > MaxDelaySeconds : interval != 0) return false;
        List<Member>? extra = Unknown(e, null, knownMembers, ref damaged);
        r = new Reminder(key, text, repeat, interval, due, extra?.ToArray(), textKey);
        return true;
    }

    private void Save()
    {
        if (path == null || writeBlocked) return;
        DataFile.WriteList(path, "reminders", reminders, 512, static (w, r) =>
        {
            w.WriteString("key", r.key);
            w.WriteString("text", r.text);
            if (r.textKey != null) w.WriteString("textKey", r.textKey);
            w.WriteBoolean("repeat", r.repeat);
            w.WriteNumber("intervalSeconds", r.intervalSeconds);
            w.WriteString("due", DataFile.Iso(r.dueUtc));
            WriteExtra(w, r.extra);
        }, fileExtra, WriteExtra);
    }

    private static void WriteExtra(Utf8JsonWriter w, IReadOnlyList<Member>? extra)
    {
        if (extra == null) return;
        foreach (Member m in extra)
        {
            w.WritePropertyName(m.name);
            w.WriteRawValue(m.value, skipInputValidation: true); // bytes the parser already took as one value
        }
    }
}
