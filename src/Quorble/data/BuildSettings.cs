using Quorble.Platform;

namespace Quorble.Data;

/// <summary>
/// Identifiers fixed per build (store salt, leaderboards, ad network and analytics keys), read once
/// from assets/build-settings.json. There is deliberately no built-in fallback: a build that silently
/// used another salt would make every signed value a player has stored read as its default.
/// </summary>
public static class BuildSettings
{
    public const string ResourcePath = "build-settings";
    public const int SaltLength = 17;

    /// <summary>The values as they stand in the settings file; member names are the file's keys.</summary>
    public sealed class Values
    {
        public string salt = "";
        public string applicationIdentifier = "";
        public string iosLeaderboard = "";
        public string androidLeaderboard = "";
        public string adAppId = "";
        public string adAppKey = "";
        public string rewardedVideoPlacementId = "";
        public string rewardedVideoScenario = "";
        public string bannerPlacementId = "";
        public string secondAdsGameId = "";
        public string analyticsAppKey = "";
    }

    /// <summary>
    /// Addresses the desktop's stand-in for the phone's services opens; read from the same file. Each
    /// may be empty (that service then does nothing), so they are checked where they are used.
    /// </summary>
    public sealed class LinkValues
    {
        public string shareLink = "";
        public string rateUrl = "";
        public string likeUrl = "";
        public string followUrl = "";
        public string moreGamesUrl = "";
        /// <summary>An https address answering the remote settings as JSON; empty for none.</summary>
        public string remoteSettingsUrl = "";
        /// <summary>The score server the online leaderboard uses unless the player names another; empty for none (the game is then local only).</summary>
        public string scoreServerUrl = "";
    }

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public Values? current;
        public LinkValues? links;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    private static Values? current { get => runState.current; set => runState.current = value; }
    private static LinkValues? links { get => runState.links; set => runState.links = value; }

    /// <summary>The loaded settings; the first use loads them and throws <see cref="BuildSettingsException"/> when they are unusable.</summary>
    public static Values Current => current ??= Load();

    public static string Salt => Current.salt;
    public static string ApplicationIdentifier => Current.applicationIdentifier;

    /// <summary>The build's addresses; empty ones when the file has none (or cannot be read).</summary>
    public static LinkValues Links => links ??= LoadLinks();

    /// <summary>Leaderboard identifier of the running platform.</summary>
    public static string LeaderboardFor(bool iPhone) => iPhone ? Current.iosLeaderboard : Current.androidLeaderboard;

    /// <summary>Reads the settings file (again) and makes it current. Start-up calls this first so a bad build fails at once.</summary>
    public static Values Load()
    {
        string? text;
        try
        {
            text = Resources.LoadText(ResourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BuildSettingsException($"cannot read {FileName}: {e.Message}", e);
        }
        if (text == null)
            throw new BuildSettingsException($"{FileName} is missing (looked in {Resources.root})");
        current = Parse(text);
        return current;
    }

    /// <summary>Checks and returns the settings in <paramref name="text"/>; throws <see cref="BuildSettingsException"/> naming what is wrong.</summary>
    public static Values Parse(string text)
    {
        if (!Json.TryFromJson(text, out Values? values) || values == null)
            throw new BuildSettingsException($"{FileName} is not a valid settings object");

        if (values.salt == null || values.salt.Length != SaltLength || !IsAscii(values.salt))
            throw new BuildSettingsException($"{FileName}: \"salt\" must be {SaltLength} ASCII characters");
        Require(values.applicationIdentifier, "applicationIdentifier");
        Require(values.iosLeaderboard, "iosLeaderboard");
        Require(values.androidLeaderboard, "androidLeaderboard");
        Require(values.adAppId, "adAppId");
        Require(values.adAppKey, "adAppKey");
        Require(values.rewardedVideoPlacementId, "rewardedVideoPlacementId");
        Require(values.rewardedVideoScenario, "rewardedVideoScenario");
        Require(values.bannerPlacementId, "bannerPlacementId");
        Require(values.secondAdsGameId, "secondAdsGameId");
        Require(values.analyticsAppKey, "analyticsAppKey");
        return values;
    }

    /// <summary>Tests swap the settings in and out without touching the assets folder.</summary>
    internal static void Use(Values? values) => current = values;

    internal static void UseLinks(LinkValues? values) => links = values;

    private static LinkValues LoadLinks()
    {
        string? text = null;
        try
        {
            text = Resources.LoadText(ResourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return ParseLinks(text);
    }

    /// <summary>The addresses in <paramref name="text"/>; missing ones are empty, and so are all when the text is not such an object.</summary>
    public static LinkValues ParseLinks(string? text) =>
        Json.TryFromJson(text, out LinkValues? values) && values != null ? Normalize(values) : new LinkValues();

    private static LinkValues Normalize(LinkValues v)
    {
        v.shareLink ??= ""; v.rateUrl ??= ""; v.likeUrl ??= ""; v.followUrl ??= ""; v.moreGamesUrl ??= ""; v.remoteSettingsUrl ??= ""; v.scoreServerUrl ??= "";
        return v;
    }

    private static string FileName => "assets/" + ResourcePath + ".json";

    private static void Require(string? value, string member)
    {
        if (string.IsNullOrEmpty(value))
            throw new BuildSettingsException($"{FileName}: \"{member}\" is missing or empty");
    }

    private static bool IsAscii(string text)
    {
        foreach (char c in text)
            if (c > 0x7F) return false;
        return true;
    }
}

/// <summary>The build's settings file is missing or unusable; the game cannot start safely.</summary>
public sealed class BuildSettingsException : Exception
{
    public BuildSettingsException(string message, Exception? inner = null)
        : base("build settings: " + message, inner) { }
}
