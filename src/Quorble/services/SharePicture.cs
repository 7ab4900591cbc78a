using Quorble.Platform;

namespace Quorble.Services;

/// <summary>
/// The picture the result screen shares: the board as the game ended, one file in the writable
/// directory, replaced by each game's end.
/// </summary>
public static class SharePicture
{
    public const string FileName = "share.png";

    /// <summary>Where the share request says the picture is.</summary>
    public static string SharedPath => Path.Combine(utils.GetWritablePath(""), FileName);

    /// <summary>Where this game's picture goes, with any old one removed; null when it cannot be written.</summary>
    public static string? Prepare()
    {
        bool phone = Engine.app.isPhone;
        string dir = utils.GetWritablePath("");
        string path = Path.Combine(dir, FileName);
        try
        {
            if (!phone) Directory.CreateDirectory(dir);
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Notice($"cannot prepare the share picture at {path}: {e.Message}");
            return null;
        }
        // A phone stores a bare name in the data directory, which is the writable directory there.
        return phone ? Path.Combine(Engine.app.persistentDataPath, FileName) : path;
    }

    /// <summary>The frame just drawn, as the picture at <paramref name="path"/>.</summary>
    public static void Write(string path) => Engine.capture.CaptureToPng(path);
}
