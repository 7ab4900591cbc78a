using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Screens;

/// <summary>What the history keeps of a game that has just ended, taken before the record forgets it.</summary>
public static class FinishedGames
{
    public static FinishedGame Of(Game board, IPlaySession session, GameUser user, DateTime endUtc)
    {
        GameTally t = user.tally;
        DateTime start = t.StartUtc();
        // A game from a build that kept no start began at least its play time ago.
        if (start == default) start = endUtc.AddSeconds(-Math.Max(0, session.PlayTime));
        return new FinishedGame(
            id: user.gameId,
            score: session.Score,
            mode: GameMode.Classic,
            bestLevel: board.nowMaxLv,
            longestChain: Math.Max(0, t.longestChain),
            merges: Math.Max(0, t.merges),
            helpersUsed: Math.Max(0, t.helpersUsed),
            revived: t.revived,
            playSeconds: float.IsFinite(session.PlayTime) ? Math.Max(0, session.PlayTime) : 0,
            startUtc: start,
            endUtc: endUtc);
    }
}
