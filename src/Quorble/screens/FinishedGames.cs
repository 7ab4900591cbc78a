using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Screens;

/// <summary>What the history keeps of a game that has just ended, taken before the record forgets it.</summary>
public static class FinishedGames
{
    /// <summary>A daily's attempt is <paramref name="practice"/> once an earlier one of its number counts.</summary>
    public static FinishedGame Of(Game board, IPlaySession session, GameUser user, DateTime endUtc, bool practice = false)
    {
        GameTally t = board.tally;
        DateTime start = t.StartUtc();
        // A game from a build that kept no start began at least its play time ago.
        if (start == default) start = endUtc.AddSeconds(-Math.Max(0, session.PlayTime));
        return new FinishedGame(
            id: board.gameId,
            score: session.Score,
            mode: board.dailyNumber > 0 ? GameMode.Daily : GameMode.Classic,
            dailyNumber: board.dailyNumber,
            practice: board.dailyNumber > 0 && practice,
            seed: board.gameSeed,
            rulesVersion: board.moveLog.rules,
            bestLevel: BestLevel(board.model),
            longestChain: Math.Max(0, t.longestChain),
            merges: Math.Max(0, t.merges),
            helpersUsed: Math.Max(0, t.helpersUsed),
            revived: t.revived,
            playSeconds: float.IsFinite(session.PlayTime) ? Math.Max(0, session.PlayTime) : 0,
            startUtc: start,
            endUtc: endUtc,
            // A game from before the log was kept (or the guide's) has no moves to replay.
            moves: board.moveLog.moves.Count > 0 ? MoveLogText.Write(board.moveLog) : "");
    }

    /// <summary>The highest tile of the game: on the final board, or made by a merge and gone since (removed).</summary>
    public static int BestLevel(BoardModel model)
    {
        int best = -1;
        foreach (int[] column in model.levels)
            foreach (int level in column) best = Math.Max(best, level);
        // The model's own mark starts above the first tiles; only a merge past it says a tile was made.
        return model.nowMaxLv > BoardModel.StartMaxLv ? Math.Max(best, model.nowMaxLv) : best;
    }
}
