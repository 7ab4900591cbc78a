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
    private EngineRun run = EngineRun.Begin();

    public DataStoreFixture(bool init = true)
    {
        dir = Path.Combine(Path.GetTempPath(), "quorble-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Prefs.Open(dir);
        BuildSettings.Use(BuildSettings.Parse(File.ReadAllText(SettingsFile)));
        if (init) Storage.Init(BuildSettings.Salt);
    }

    public static string SettingsFile => Path.Combine(AppContext.BaseDirectory, "assets", "build-settings.json");

    /// <summary>Writes the store out and reads it back from disk in a new run, as a restart would.</summary>
    public void Restart()
    {
        Prefs.Save();
        TextWriter notices = Log.noticeOut, debug = Log.debugOut;
        run.Dispose();
        run = EngineRun.Begin();
        Log.noticeOut = notices;
        Log.debugOut = debug;
        Prefs.Open(dir);
        BuildSettings.Use(BuildSettings.Parse(File.ReadAllText(SettingsFile)));
        Storage.Init(BuildSettings.Salt);
    }

    public void Dispose()
    {
        run.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
