using Quorble.Bridge;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>Op sequences that more than one screen sends alike.</summary>
public static class NativeActions
{
    /// <summary>
    /// The rank buttons: sign in once (without waiting for the answer), post the higher of the best and
    /// <paramref name="currentScore"/>, then show the leaderboard on the remote settings' time scope.
    /// The button sound is the screen's.
    /// </summary>
    public static void ShowLeaderboard(long currentScore)
    {
        string board = NativeRequests.LeaderboardId;
        if (!InitScript.isLoginGameCenter)
        {
            BrambleNative.invokeNative(BrambleNative.BN_LOGIN_GAMECENTER, "");
            InitScript.isLoginGameCenter = true;
        }
        long best = GameUser.Instance.bestRecord;
        BrambleNative.invokeNative(BrambleNative.BN_UPLOADSCORE, NativeMessages.UploadScore(board, Math.Max(best, currentScore)));
        int scope = UIManager.selfInstance?.BAinstance?.adData.rankScope ?? 0;
        BrambleNative.invokeNative(BrambleNative.BN_SHOWRANK, NativeMessages.ShowRank(board, scope));
        Engine.records.ShowLeaderboard(scope);
    }
}
