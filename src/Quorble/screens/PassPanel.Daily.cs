using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The end of a daily: kept in the history (the first finished attempt of its number counts, later
/// ones are practice), its rank among the player's own dailies, and its share text. The classic
/// best, the saved classic game and the leaderboard stay as they were.
/// </summary>
public sealed partial class PassPanel
{
    public const string DailyRankKey = "txtDailyRank", DailyRankText = "Daily #{0} · your rank {1} of {2}";
    public const string DailyPracticeKey = "txtDailyPractice", DailyPracticeText = "Daily #{0} · practice";
    public const string DailyTitleKey = "txtDailyTitle", DailyTitleText = "Quorble daily #{0}";
    public const string DailyResultKey = "txtDailyResult", DailyResultText = "Score {0} · best tile {1}";
    public const string DailyPictureKey = "txtDailyPicture",
        DailyPictureText = "Final board: {0} best tiles, {1} one below, {2} two below, {3} three below, {4} lower";

    /// <summary>The finished daily's share text; null after a classic game.</summary>
    private string? dailyShare;
    private int dailyNumber, dailyRank, dailyOf;
    private bool dailyPractice;

    private void ShowFinishedDaily(IPlaySession game)
    {
        IGameHistory history = Engine.history;
        dailyNumber = board.dailyNumber;
        // Asked before this attempt is kept (its write may wait for the history to open): the first
        // finished attempt of a number is the one that counts, and it ranks among the counted ones before it.
        dailyPractice = history.CountedDaily(dailyNumber);
        dailyRank = dailyOf = 0;
        if (!dailyPractice)
        {
            int rank = history.DailyRank(game.Score, out int before);
            dailyRank = before == 0 ? 1 : rank;
            dailyOf = before + 1;
        }
        FinishedGame finished = FinishedGames.Of(board, game, GameUser.Instance, Engine.clock.UtcNow, dailyPractice);
        Engine.records.GameFinished(finished);
        WatchOnlineRank(finished.id);

        titleKey = dailyPractice || dailyRank != 1 ? praises[3] : praises[0];
        labTitle.text = Localization.getLocalString(titleKey, TitleFallback);
        dailyShare = "";
        ShowDailyStanding();
        labBest.gameObject.SetActive(true);
        isEnd = true;
        labTitle.gameObject.SetActive(false);
        StopRoutine(GrowRoutine);
        StartRoutine(GrowRoutine, GrowTime());
    }

    /// <summary>The standing line and the share text, in the language of the moment.</summary>
    private void ShowDailyStanding()
    {
        string n = dailyNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        labBest.text = dailyPractice || dailyRank <= 0
            ? Fill(Localization.getLocalString(DailyPracticeKey, DailyPracticeText), n)
            : Fill(Localization.getLocalString(DailyRankKey, DailyRankText), n, Group(dailyRank), Group(dailyOf));
        var words = new DailyShareWords(
            Localization.getLocalString(DailyTitleKey, DailyTitleText),
            Localization.getLocalString(DailyResultKey, DailyResultText),
            Localization.getLocalString(DailyPictureKey, DailyPictureText));
        int best = FinishedGames.BestLevel(board.model);
        dailyShare = DailyShare.Text(dailyNumber, Score, FinishedGame.TileOf(best), board, BuildSettings.Links.shareLink, words, Localization.NumberCulture);
    }

    private static string Group(int v) => v.ToString("N0", Localization.NumberCulture);

    private static string Fill(string format, params string[] values)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, values);
        }
        catch (FormatException)
        {
            return format + " " + string.Join(" ", values);
        }
    }
}
