using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorble.Desktop;

/// <summary>
/// The window's last size and position, kept in window.json in the data directory (apart from the
/// game's own preferences). A missing or unusable file just means the default placement.
/// </summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";
    public const int MinSide = 200;
    public const int MaxSide = 16384;

    [JsonInclude] public int x;
    [JsonInclude] public int y;
    [JsonInclude] public int width;
    [JsonInclude] public int height;

    [JsonIgnore]
    public bool HasUsableSize => width >= MinSide && height >= MinSide && width <= MaxSide && height <= MaxSide;

    /// <summary>Far more than the few dozen bytes the game writes; a bigger file is set aside unread.</summary>
    public const int MaxFileBytes = 64 << 10;

    /// <summary>
    /// The stored placement: null when there is none or nothing of it can be used. Size and position
    /// are taken each on its own (a usable size beside a garbled position still opens the window at
    /// that size); the caller gives the unusable part its default. A file that cannot be used whole
    /// is set aside as "window.json.corrupt-TIME", with one notice.
    /// </summary>
    public static WindowPlacement? Load(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        switch (Quorble.Platform.StoredFile.Read(path, MaxFileBytes, out byte[] bytes, out string problem))
        {
            case Quorble.Platform.StoredFileState.Missing:
                return null;
            case Quorble.Platform.StoredFileState.Unreadable:
                Quorble.Platform.Log.Notice($"cannot read {path} ({problem}); the window opens at its default size and place");
                return null;
            case Quorble.Platform.StoredFileState.TooLarge:
                SetAside(path, $"it is larger than {MaxFileBytes >> 10} KB", null);
                return null;
        }

        var read = new WindowPlacement { x = int.MinValue, y = int.MinValue };
        Quorble.Platform.MemberReport report = Quorble.Platform.Json.ReadMembers(Quorble.Platform.StoredFile.Utf8Text(bytes), read);
        bool hasSize = report.read.Contains(nameof(width)) && report.read.Contains(nameof(height));
        bool hasPosition = report.read.Contains(nameof(x)) && report.read.Contains(nameof(y));
        bool size = hasSize && read.HasUsableSize;
        bool position = hasPosition && read.x != int.MinValue && read.y != int.MinValue;
        if (!size) read.width = read.height = 0;
        if (!position) read.x = read.y = int.MinValue;
        // Members that are simply absent (a hand-written file) cost nothing; damage and impossible values are kept aside.
        string? why = !report.IsWhole ? report.Describe()
            : hasSize && !size ? "its size is out of range"
            : hasPosition && !position ? "its position is out of range"
            : null;
        if (why != null) SetAside(path, why, size && position ? "size and position" : size ? "size" : position ? "position" : null);
        return size || position ? read : null;
    }

    private static void SetAside(string path, string why, string? kept)
    {
        string keeps = kept == null ? "the window opens at its default size and place" : $"the window keeps its stored {kept}";
        string? target = Quorble.Platform.StoredFile.SetAside(path, out string problem);
        Quorble.Platform.Log.Notice(target != null
            ? $"{path} could not be used whole ({why}); set it aside as {target}; {keeps}"
            : $"{path} could not be used whole ({why}) and could not be moved aside ({problem}); {keeps}");
    }

    /// <summary>Writes through a temporary file so a kill never leaves half a file behind.</summary>
    public void Save(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(temp, JsonSerializer.Serialize(this));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Quorble.Platform.Log.NoticeOnce(Quorble.Platform.Log.DataDirNotice, $"cannot remember the window placement: {e.Message}");
        }
    }

    /// <summary>Parses "540x960" (also with 'X' or '*').</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int sep = text.IndexOfAny(['x', 'X', '*']);
        if (sep <= 0) return false;
        return int.TryParse(text.AsSpan(0, sep), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(sep + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= MinSide && height >= MinSide && width <= MaxSide && height <= MaxSide;
    }
}
