using Quorble.Platform;

namespace Quorble.Data;

/// <summary>
/// Signed values in the preference store. Each value sits in clear under "key_" + type with an MD5
/// signature beside it under "key_" + type + "_s"; a value edited outside the game no longer matches
/// and reads as the caller's default. The signature only detects change, it hides nothing.
/// </summary>
public static class Storage
{
    public const string TypeInfos = "useInfo";
    public const string TypeSound = "sound";
    public const string TypeRefuseNotification = "refusenotification";
    public const string TypeLocalization = "localization";
    public const string TypeGameData = "gameData";
    public const string TypeVersion = "version";
    public const string CurVersion = "1.0";

    private const string KeyPrefix = "key_";
    private const string SignatureSuffix = "_s";
    /// <summary>
    /// Beside a value that did not match its signature: a digest of that bad pair once it was
    /// reported and kept aside, so a later start does not say it again. Gone when the value is rewritten.
    /// </summary>
    public const string MismatchSuffix = "_mismatch";

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public string? mixing;
        public bool initialised;
        public readonly HashSet<string> mismatchesSeen = new(StringComparer.Ordinal);
        public string? keptAside;
        public bool originalKept;
        public bool copyFailed;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    private static string? mixing { get => runState.mixing; set => runState.mixing = value; }
    private static bool initialised { get => runState.initialised; set => runState.initialised = value; }
    private static string? keptAside { get => runState.keptAside; set => runState.keptAside = value; }
    private static bool originalKept { get => runState.originalKept; set => runState.originalKept = value; }

    /// <summary>The mixing text framing every signed value: the salt until <see cref="Init"/>, then identity + salt.</summary>
    public static string iemi => mixing ??= BuildSettings.Salt;

    /// <summary>Sets the mixing text and stamps the store's format mark. Start-up passes the salt, so the text is the salt twice.</summary>
    public static void Init(string identity)
    {
        mixing = identity + BuildSettings.Salt;
        initialised = true;
        if (ReadConfig(TypeVersion, "null") != CurVersion)
            WriteConfig(TypeVersion, CurVersion);
    }

    /// <summary>The stored value of <paramref name="type"/> when its signature matches, else <paramref name="defaultValue"/>.</summary>
    public static string ReadConfig(string type, string defaultValue)
    {
        string valueKey = KeyPrefix + type;
        string value = Prefs.HasKey(valueKey) ? Prefs.GetString(valueKey, defaultValue) : defaultValue;
        string signatureKey = valueKey + SignatureSuffix;
        string signature = Prefs.HasKey(signatureKey) ? Prefs.GetString(signatureKey, "") : "";
        if (Sign(value) == signature) return value;
        // Before Init the mixing text is not the one values are signed with, so a mismatch then means nothing.
        if (initialised && (Prefs.HasKey(valueKey) || Prefs.HasKey(signatureKey))) NoteMismatch(type, valueKey, signatureKey);
        return defaultValue;
    }

    // A value that no longer matches its signature was changed outside the game or damaged on disk. It
    // reads as the default and stays as it is until the game writes that type again: nothing is
    // repaired. The store is copied aside and the player told once for each bad pair, not at every start.
    private static void NoteMismatch(string type, string valueKey, string signatureKey)
    {
        string pair = md5((Prefs.HasKey(valueKey) ? "v" + Prefs.GetString(valueKey) : "-") + "\n" +
                          (Prefs.HasKey(signatureKey) ? "s" + Prefs.GetString(signatureKey) : "-"));
        string noteKey = valueKey + MismatchSuffix;
        if (!runState.mismatchesSeen.Add(type + " " + pair) || Prefs.GetString(noteKey) == pair) return;
        string kept = KeepStoreAside(out _);
        Log.Notice($"the stored {type} value does not match its signature and reads as the default; {kept}");
        // Where no copy could be kept, the next start tries again, and says so again.
        if (!runState.copyFailed) Prefs.SetString(noteKey, pair);
    }

    /// <summary>
    /// Keeps the preference file as it was loaded, once per session, for a reader that cannot use a
    /// value in it; answers how it was kept, for that reader's notice. <paramref name="safe"/> says
    /// that the original bytes are kept, so the reader may now write over the value.
    /// </summary>
    internal static string KeepStoreAside(out bool safe)
    {
        if (keptAside == null)
        {
            string? copy = Prefs.store.KeepCopyAside(out string problem);
            originalKept = copy != null || Prefs.store.SetAsideAtLoad;
            if (copy != null) keptAside = "kept a copy of the preferences as " + copy;
            else if (problem.Length > 0)
            {
                runState.copyFailed = true;
                keptAside = "a copy of the preferences could not be kept (" + problem + ")";
            }
            else if (Prefs.store.directory == null) keptAside = "the preferences live in memory only";
            else if (Prefs.store.SetAsideAtLoad) keptAside = "the preferences file was set aside whole at start";
            else keptAside = "no preference file holds it yet";
        }
        safe = originalKept;
        return keptAside;
    }

    /// <summary>Stores <paramref name="value"/> and its signature; both reach the disk by the end of the frame.</summary>
    public static void WriteConfig(string type, string value)
    {
        value ??= "";
        string valueKey = KeyPrefix + type;
        Prefs.SetString(valueKey, value);
        Prefs.SetString(valueKey + SignatureSuffix, Sign(value));
        Prefs.DeleteKey(valueKey + MismatchSuffix);
    }

    /// <summary>Writes the whole store to disk now.</summary>
    public static void SaveConfig() => Prefs.Save();

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="input"/> as 32 lower-case hex digits.</summary>
    public static string md5(string input) => Hashing.Md5Hex(input);

    private static string Sign(string value) => md5(iemi + value + iemi);
}
