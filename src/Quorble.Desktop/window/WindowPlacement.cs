using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorble.Desktop;

/// <summary>
/// The window's last size and position, kept in window.json in the data directory (apart from the
/// game's own preferences). A missing or unreadable file just means the default placement.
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

    public static WindowPlacement? Load(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            return placement != null && placement.HasUsableSize ? placement : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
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
