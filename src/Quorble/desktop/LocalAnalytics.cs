using System.Text;
using System.Text.Json;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// The desktop's analytics: every report and tally event becomes one JSON line in analytics.jsonl
/// in the data directory. Nothing leaves the machine. The file is rolled over to analytics.jsonl.1
/// when it passes <see cref="MaxFileBytes"/>, so it cannot grow without end.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const long MaxFileBytes = 1 << 20;

    private readonly string? path;

    public bool logEnabled { get; private set; }

    public LocalAnalytics(string? dataDir) => path = dataDir == null ? null : Path.Combine(dataDir, FileName);

    // The application key stays out of the file: it identifies the build, not the use.
    public void Start(string appKey, string channel) => Write("start", "channel", channel);
    public void SetLogEnabled(bool on) => logEnabled = on;
    public void LevelEvent(string level, LevelEventKind kind = LevelEventKind.Start) => Write("level", "name", level, "kind", kind.ToString());
    public void OnPause() => Write("pause");
    public void OnResume() => Write("resume");
    public void OnQuit() => Write("quit");

    /// <summary>An event of the ad side's tally ops, with the message as sent.</summary>
    public void Tally(string what, string message) => Write(what, "message", message);

    private void Write(string ev, string? k1 = null, string? v1 = null, string? k2 = null, string? v2 = null)
    {
        if (path == null) return;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DataFile.Iso(Engine.clock.UtcNow));
            w.WriteString("event", ev);
            if (k1 != null) w.WriteString(k1, v1 ?? "");
            if (k2 != null) w.WriteString(k2, v2 ?? "");
            w.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Appending to a pipe would wait for a reader for ever.
            if (FileKind.Of(path) is FileKindOf.Special or FileKindOf.Directory) throw new IOException(StoredFile.NotRegular);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(buffer.WrittenSpan);
            stream.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string line = $"cannot write {path} ({e.Message}); analytics are not kept";
            // A full disk or a read-only folder stops the saves too: the one line about the data folder must
            // speak of them (the record, the leaderboard), which the player can lose, not of analytics.
            if (SaveProblems.Classify(e) is SaveProblem.DiskFull or SaveProblem.ReadOnly) Log.Debug(line);
            else Log.NoticeOnce(Log.DataDirNotice, line);
        }
    }
}
