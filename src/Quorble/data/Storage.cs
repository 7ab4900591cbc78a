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

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public string? mixing;
        public bool initialised;
        public bool mismatchNoted;
        public string? keptAside;
        public bool originalKept;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    private static string? mixing { get => runState.mixing; set => runState.mixing = value; }
    private static bool initialised { get => runState.initialised; set => runState.initialised = value; }
    private static bool mismatchNoted { get => runState.mismatchNoted; set => runState.mismatchNoted = value; }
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
        if (initialised && (Prefs.HasKey(valueKey) || Prefs.HasKey(signatureKey))) SetAsideMismatch(type, valueKey, signatureKey);
        return defaultValue;
    }

    // A value that no longer matches its signature was changed outside the game or damaged on disk. It
    // reads as the default; once the file is kept aside the pair is dropped, so the next start is clean.
    private static void SetAsideMismatch(string type, string valueKey, string signatureKey)
    {
        string kept = KeepStoreAside(out bool safe);
        if (!mismatchNoted)
        {
            mismatchNoted = true;
            Log.Notice($"the stored {type} value does not match its signature and reads as the default; {kept}");
        }
        if (!safe) return;
        Prefs.DeleteKey(valueKey);
        Prefs.DeleteKey(signatureKey);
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
            else if (problem.Length > 0) keptAside = "a copy of the preferences could not be kept (" + problem + ")";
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
    }

    /// <summary>Writes the whole store to disk now.</summary>
    public static void SaveConfig() => Prefs.Save();

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="input"/> as 32 lower-case hex digits.</summary>
    public static string md5(string input) => Hashing.Md5Hex(input);

    private static string Sign(string value) => md5(iemi + value + iemi);
}
