using Quorble.Data;
using Quorble.Platform;
using Quorble.Services;

namespace Quorble.Screens;

/// <summary>
/// What the result and settings screens ask of the phone: the leaderboard, the end-of-game report,
/// sharing and the store and social links. Nothing here waits for an answer.
/// </summary>
public static class NativeRequests
{
    public enum Link { Rate, Like, Follow, MoreGames }

    /// <summary>The leaderboard of the running platform.</summary>
    public static string LeaderboardId => BuildSettings.LeaderboardFor(Engine.app.platform == RuntimePlatform.IPhonePlayer);

    /// <summary>
    /// The rank button: signs in the first time without waiting for the answer, posts the better of
    /// the best and the running score, then opens the leaderboard.
    /// </summary>
    public static void ShowRank()
    {
        if (!InitScript.isLoginGameCenter)
        {
            BrambleNative.invokeNative(BrambleNative.BN_LOGIN_GAMECENTER, "");
            InitScript.isLoginGameCenter = true;
        }
        long running = UIManager.selfInstance?.gamePanel?.targetScore ?? 0;
        long score = Math.Max(GameUser.Instance.bestRecord, running);
        BrambleNative.invokeNative(BrambleNative.BN_UPLOADSCORE, NativeMessages.UploadScore(LeaderboardId, score));
        int scope = UIManager.selfInstance?.BAinstance?.adData.rankScope ?? 0;
        BrambleNative.invokeNative(BrambleNative.BN_SHOWRANK, NativeMessages.ShowRank(LeaderboardId, scope));
    }

    /// <summary>A finished game: the best score to the leaderboard once signed in, and the end-of-game event in any case.</summary>
    public static void ReportFinishedGame(long best)
    {
        if (InitScript.isLoginGameCenter)
            BrambleNative.invokeNative(BrambleNative.BN_UPLOADSCORE, NativeMessages.UploadScore(LeaderboardId, best));
        BrambleAds.invokeAds(BrambleAds.BA_ADD_TALLY_CALEVENT, NativeMessages.PassEvent(best));
    }

    /// <summary>The share sheet with the invitation, the link the phone gives, and the picture taken when the game ended.</summary>
    public static void Share()
    {
        string link = BrambleNative.invokeNative(BrambleNative.BN_GETSHARELINK, "");
        string picture = Path.Combine(utils.GetWritablePath(""), GamePanel.ShareFile);
        BrambleNative.invokeNative(BrambleNative.BN_SHOWSHARE, NativeMessages.Share(NativeMessages.ShareText(), picture, link));
    }

    public static void Open(Link which) => BrambleNative.invokeNative(which switch
    {
        Link.Rate => BrambleNative.BN_SHOWRATE,
        Link.Like => BrambleNative.BN_FBLIKE,
        Link.Follow => BrambleNative.BN_TWITTERFOLLOW,
        _ => BrambleNative.BN_MOREGAME,
    }, "");

    /// <summary>The daily reminder is switched off.</summary>
    public static void RemoveLocalNotice() =>
        BrambleNative.invokeNative(BrambleNative.BN_REMOVE_LOCALNOTICE, NativeMessages.RemoveLocalNotice());
}
