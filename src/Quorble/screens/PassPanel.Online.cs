using System.Globalization;
using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The place a ranked run got on the score server, shown on the result once the server has said
/// it ("#12 today"); nothing while it has not, offline, or for a game that was not ranked.
/// </summary>
public sealed partial class PassPanel
{
    public const string RankTodayKey = "txtOnlineRankToday", RankTodayText = "Everyone today: #{0}";
    public const string RankDailyKey = "txtOnlineRankDaily", RankDailyText = "Everyone, daily #{1}: #{0}";

    public Label labOnlineRank = null!;
    private long rankGameId;
    private int onlineRank, onlineDaily;

    /// <summary>The finished game whose rank to wait for; the label stays hidden until it comes.</summary>
    private void WatchOnlineRank(long gameId)
    {
        rankGameId = Engine.online.State == OnlineState.NoServer ? 0 : gameId;
        onlineRank = 0;
        labOnlineRank.gameObject.SetActive(false);
    }

    protected internal override void Update(float dt)
    {
        // Asked each frame only until the answer comes; the asking allocates nothing.
        if (rankGameId == 0 || !Engine.online.TryGetRank(rankGameId, out onlineRank, out onlineDaily)) return;
        rankGameId = 0;
        ShowOnlineRank();
    }

    private void ShowOnlineRank()
    {
        if (onlineRank <= 0) return;
        string rank = onlineRank.ToString("N0", Localization.NumberCulture);
        labOnlineRank.text = onlineDaily > 0
            ? Fill(Localization.getLocalString(RankDailyKey, RankDailyText), rank, onlineDaily.ToString(CultureInfo.InvariantCulture))
            : Fill(Localization.getLocalString(RankTodayKey, RankTodayText), rank);
        labOnlineRank.gameObject.SetActive(true);
    }
}
