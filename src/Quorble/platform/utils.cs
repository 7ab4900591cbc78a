namespace Quorble.Platform;

/// <summary>Small shared helpers: a restart-proof clock and the directory the game may write pictures to.</summary>
#pragma warning disable CS8981 // the game has always called it "utils"
public static class utils
{
    private static readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static int CurrentSeconds() => (int)(long)(Engine.clock.UtcNow - epoch).TotalSeconds;

    /// <summary>
    /// Where the game writes files of its own (the share picture): the data directory on a phone,
    /// its "CacheData" folder elsewhere, with <paramref name="folder"/> below it when given.
    /// </summary>
    public static string GetWritablePath(string folder)
    {
        string root = Engine.app.persistentDataPath;
        string dir = Engine.app.isPhone ? root : Path.Combine(root, "CacheData");
        return string.IsNullOrEmpty(folder) ? dir : Path.Combine(dir, folder);
    }
}
