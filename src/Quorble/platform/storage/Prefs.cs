namespace Quorble.Platform;

/// <summary>
/// The game's preference store. Until the host opens the store in the data directory it lives in
/// memory only, so code and tests that never open one write nothing to disk.
/// </summary>
public static class Prefs
{
    public static PrefsStore store { get => EngineRun.Current.prefs; set => EngineRun.Current.prefs = value; }

    /// <summary>
    /// Binds the store to prefs.json in <paramref name="dataDir"/>. The previous store is let go as it
    /// is: writing it now could bring back a data directory a test host has just deleted.
    /// </summary>
    public static PrefsStore Open(string dataDir)
    {
        var opened = new PrefsStore(dataDir);
        store = opened;
        return opened;
    }

    public static string GetString(string key, string def = "") => store.GetString(key, def);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static int GetInt(string key, int def = 0) => store.GetInt(key, def);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static void Save() => store.Save();
    /// <summary>Called by the engine at the end of every frame.</summary>
    public static void FlushIfDirty() => store.FlushIfDirty();
}
