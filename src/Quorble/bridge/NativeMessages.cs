using System.Globalization;
using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Bridge;

/// <summary>
/// The message texts of the bridge ops. Messages are JSON objects written by hand, piece by piece,
/// in the exact form the native side reads; every text put inside one is JSON-escaped.
/// </summary>
public static class NativeMessages
{
    /// <summary>Key of the daily reminder; also the whole message that removes it.</summary>
    public const string NoticeKey = "quorble_daily";
    /// <summary>The reminder comes back after 23 hours.</summary>
    public const int NoticeDelaySeconds = 82800;
    public const string NoticeFallback = "Let's play Quorble!";
    /// <summary>Name under which the native side keeps the remote settings.</summary>
    public const string RemoteSettingsName = "vostrel_data";
    public const string ShareContentKey = "txtShareContent";

    private static readonly string[] noticeKeys = ["txtNotification0", "txtNotification1", "txtNotification2"];

    /// <summary>BN_UPLOADSCORE.</summary>
    public static string UploadScore(string leaderboardId, long score) =>
        "{\"category\":\"" + JsonText.Escape(leaderboardId) + "\",\"score\":" + Decimal(score) + "}";

    /// <summary>BN_SHOWRANK: <paramref name="scope"/> 0 today, 1 this week, 2 all time.</summary>
    public static string ShowRank(string leaderboardId, int scope) =>
        "{    \"category\": \"" + JsonText.Escape(leaderboardId) + "\",\"timeScope\": " + Decimal(scope) + "}";

    /// <summary>BN_SHOWSHARE: the text and the link go out as one text, joined by a space.</summary>
    public static string Share(string text, string imagePath, string link) =>
        "{    \"text\": \"" + JsonText.Escape(text) + " " + JsonText.Escape(link) +
        "\",    \"imgPath\": \"" + JsonText.Escape(imagePath) + "\"}";

    /// <summary>The localized share text, empty when the table lacks it.</summary>
    public static string ShareText() => Localization.getLocalString(ShareContentKey, "");

    /// <summary>BN_ADD_LOCALNOTICE: a reminder that repeats 23 hours ahead with badge 1.</summary>
    public static string LocalNotice(string content) =>
        "{\"key\":\"" + NoticeKey + "\", \"content\":\"" + JsonText.Escape(content) +
        "\", \"isRepeat\":true, \"delayTim\":" + Decimal(NoticeDelaySeconds) + ", \"badgeNum\":1}";

    /// <summary>BN_ADD_LOCALNOTICE with one of the three reminder texts, chosen at random.</summary>
    public static string LocalNotice() => LocalNotice(NoticeContent());

    /// <summary>One of the reminder texts, uniformly at random from the shared generator.</summary>
    public static string NoticeContent() =>
        Localization.getLocalString(noticeKeys[GameRandom.Range(0, noticeKeys.Length)], NoticeFallback);

    /// <summary>
    /// The table's row of a reminder text in the current language, or null: a desktop keeping the
    /// reminder shows it later in the language of that run.
    /// </summary>
    public static string? NoticeKeyOf(string content)
    {
        foreach (string key in noticeKeys)
            if (Localization.getLocalString(key, NoticeFallback) == content) return key;
        return null;
    }

    /// <summary>BN_REMOVE_LOCALNOTICE.</summary>
    public static string RemoveLocalNotice() => NoticeKey;

    /// <summary>BA_ADD_TALLY_CALEVENT at the end of a game.</summary>
    public static string PassEvent(long best) => "{\"event\":\"pass\",\"num\":" + Decimal(best) + "}";

    /// <summary>BA_ADD_TALLY_EVENT after a theme change: "theme2".</summary>
    public static string ThemeEvent(int theme) => "theme" + Decimal(theme);

    private static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);
}
