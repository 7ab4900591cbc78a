namespace Quorble.Platform;

/// <summary>
/// The games a computer keeps for itself, told in so many words. A phone learns the same from the
/// bridge messages its own side reads; the desktop does not read its own messages back.
/// </summary>
public interface IPlayRecords
{
    /// <summary>
    /// A game is over and its result shown; its score is that game's, not the best. Its id names the
    /// game (0 for none): a game already recorded under it is not recorded again.
    /// </summary>
    void GameFinished(in FinishedGame game);

    /// <summary>The rank button: the leaderboard on <paramref name="scope"/> (0 today, 1 this week, 2 all time).</summary>
    void ShowLeaderboard(int scope);
}

/// <summary>Keeps what it was told, for tests.</summary>
public sealed class HeadlessPlayRecords : IPlayRecords
{
    public readonly List<long> finished = new();
    public readonly List<long> finishedIds = new();
    public readonly List<int> shown = new();
    public readonly List<FinishedGame> games = new();

    public void GameFinished(in FinishedGame game)
    {
        finished.Add(game.score);
        finishedIds.Add(game.id);
        games.Add(game);
    }
    public void ShowLeaderboard(int scope) => shown.Add(scope);
}
