using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Tests.Data;

/// <summary>
/// A fresh preference store in its own temp directory, the build's settings, the signed store
/// initialised as start-up does it, and a default player record. Disposing drops it all again.
/// </summary>
public sealed class DataStoreFixture : IDisposable
{
    public const string Salt = "quorble.salt.v1.x";
    public readonly string dir;

    public DataStoreFixture(bool init = true)
    {
        dir = Path.Combine(Path.GetTempPath(), "quorble-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Prefs.Open(dir);
        BuildSettings.Use(BuildSettings.Parse(File.ReadAllText(SettingsFile)));
        Storage.ResetForTests();
        GameUser.ResetForTests();
        RewardScriptableObject.instance = null;
        if (init) Storage.Init(BuildSettings.Salt);
    }

    public static string SettingsFile => Path.Combine(AppContext.BaseDirectory, "assets", "build-settings.json");

    /// <summary>Writes the store out and reads it back from disk, as a restart would.</summary>
    public void Restart()
    {
        Prefs.Save();
        Prefs.store = new PrefsStore(dir);
        Storage.ResetForTests();
        GameUser.ResetForTests();
        Storage.Init(BuildSettings.Salt);
    }

    public void Dispose()
    {
        Prefs.store = PrefsStore.InMemory();
        Storage.ResetForTests();
        GameUser.ResetForTests();
        BuildSettings.Use(null);
        RewardScriptableObject.instance = null;
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
