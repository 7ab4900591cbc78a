using Quorble.Bridge;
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

    /// <summary>The rank button, during a game too: the running score is posted when it beats the best.</summary>
    public static void ShowRank(IPlaySession? game) => NativeActions.ShowLeaderboard(game?.Score ?? 0);

    /// <summary>
    /// The one report of a finished game: the best score to the leaderboard once signed in, the
    /// end-of-game event in any case, then the game itself to the computer's own records, under its
    /// identity (0 for none), so that the same game arriving again counts once.
    /// </summary>
    public static void ReportFinishedGame(in FinishedGame game, long best)
    {
        if (InitScript.isLoginGameCenter)
            BrambleNative.invokeNative(BrambleNative.BN_UPLOADSCORE, NativeMessages.UploadScore(LeaderboardId, best));
        BrambleAds.invokeAds(BrambleAds.BA_ADD_TALLY_CALEVENT, NativeMessages.PassEvent(best));
        // After the upload: the local board lets the game stand in for the uploads it made.
        Engine.records.GameFinished(game);
    }

    /// <summary>The share sheet with the invitation, the link the phone gives, and the picture taken when the game ended.</summary>
    public static void Share()
    {
        string link = BrambleNative.invokeNative(BrambleNative.BN_GETSHARELINK, "");
        string picture = SharePicture.SharedPath;
        BrambleNative.invokeNative(BrambleNative.BN_SHOWSHARE, NativeMessages.Share(NativeMessages.ShareText(), picture, link));
    }

    /// <summary>The share sheet with a text of its own (a daily's, its link in it) and the picture taken when the game ended.</summary>
    public static void Share(string text) =>
        BrambleNative.invokeNative(BrambleNative.BN_SHOWSHARE, NativeMessages.Share(text, SharePicture.SharedPath, ""));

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
