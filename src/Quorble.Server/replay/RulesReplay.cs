/*
 * Recomputes a run's result from its move log, or the board after each move for the replay page.
 * Replay and Frames take the same path: Read parses the log and checks its header against the
 * ranked setup, then Play steps a fresh MoveReplay through the moves and enforces the revive and
 * game-over rules. Because they share that path, a log refused by one is refused by the other
 * under the same move cap.
 */
using Quorble.Rules;

namespace Quorble.Server.Replay;

/// <summary>
/// The replay with the game's own rules (Quorble.Rules): the log's text read by the game's reader,
/// every move played through the board model, and only a game the game itself could have ranked
/// is taken: an empty standard board dealt from the seed, at most one revive and only with no move
/// left, and no move left at the end.
/// </summary>
public sealed class RulesReplay : IRunReplay
{
    public const int Columns = RankedBoard.Columns;
    public const int Rows = RankedBoard.Rows;

    public int RulesVersion => MoveLog.RulesVersion;

    public (int Columns, int Rows) Board => (Columns, Rows);

    public ReplayOutcome Replay(ReadOnlySpan<byte> logText, int maxMoves)
    {
        if (!Read(logText, maxMoves, out MoveLog log, out string reason)) return ReplayOutcome.Refused(reason);
        var replay = new MoveReplay();
        if (!Play(replay, log, null, out int best, out int helpers, out reason)) return ReplayOutcome.Refused(reason);
        // Score and best level come from the board as played here; seed and rules version are
        // copied from the log.
        return new ReplayOutcome(true, "", log.seed, log.rules, replay.board.score, best, log.moves.Count, helpers);
    }

    public ReplayFrames? Frames(ReadOnlySpan<byte> logText, int maxMoves)
    {
        if (!Read(logText, maxMoves, out MoveLog log, out _)) return null;
        // One frame for the deal plus one per move, so frame 0 is the deal and frame i stands
        // after move i.
        var frames = new List<ReplayFrame>(log.moves.Count + 1);
        var replay = new MoveReplay();
        return Play(replay, log, frames, out _, out _, out _) ? new ReplayFrames(log.columns, log.rows, frames) : null;
    }

    private static bool Read(ReadOnlySpan<byte> text, int maxMoves, out MoveLog log, out string reason)
    {
        if (!MoveLogText.TryRead(text, out log, out reason)) return false;
        // A log of exactly maxMoves passes. The reason must open with OverCap, as callers
        // recognise this refusal by its beginning: with a cap of 100 and 101 moves it reads "over
        // the cap of 100 moves (101)".
        if (log.moves.Count > maxMoves) { reason = $"{ReplayReasons.OverCap} {maxMoves} moves ({log.moves.Count})"; return false; }
        if (log.startLevels != null || log.incomplete) { reason = "a ranked game starts on an empty board"; return false; }
        if (log.columns != Columns || log.rows != Rows) { reason = $"a ranked game is played on {Columns} x {Rows} cells"; return false; }
        if (log.extraLevel != 0) { reason = "a ranked game is played without tuning (extra 0)"; return false; }
        return true;
    }

    /// <summary>
    /// Plays the log to its end and stops at the first refusal, with the cause in reason. Frames
    /// may be null, and then no snapshots are made.
    /// </summary>
    private static bool Play(MoveReplay replay, MoveLog log, List<ReplayFrame>? frames, out int best, out int helpers, out string reason)
    {
        best = 0;
        helpers = 0;
        if (!replay.Start(log, out reason)) return false;
        // The board is fetched once and read after each Step, which relies on Step changing this
        // same object.
        BoardModel board = replay.board;
        best = HighestOn(board);
        frames?.Add(new ReplayFrame("deal", board.score, Snapshot(board)));
        bool revived = false;
        for (int i = 0; i < log.moves.Count; i++)
        {
            Move move = log.moves[i];
            // Checked before Step, since the revive itself changes the board and HasMove must see
            // the position it was used in. Move numbers in reasons count from 1.
            if (move.kind == MoveKind.Revive)
            {
                if (revived) { reason = $"move {i + 1}: a game is revived once at most"; return false; }
                if (board.HasMove()) { reason = $"move {i + 1}: a revive is offered only when no move is left"; return false; }
                revived = true;
            }
            // Step takes no index and advances by itself, so it must be called exactly once per
            // pass to stay level with log.moves[i].
            if (!replay.Step(out reason)) return false;
            if (move.kind is MoveKind.Remove or MoveKind.Undo or MoveKind.Hint or MoveKind.Revive) helpers++;
            // Taken after every move, because the highest tile may be gone by the end, for
            // instance after a remove or an undo.
            best = Math.Max(best, HighestOn(board));
            frames?.Add(new ReplayFrame(MoveReplay.Describe(move.kind), board.score, Snapshot(board)));
        }
        if (board.HasMove()) { reason = "the game is not over: a move is still left"; return false; }
        reason = "";
        return true;
    }

    private static int HighestOn(BoardModel board)
    {
        // Starting from 0 makes empty cells, held as -1, count for nothing.
        int best = 0;
        foreach (int[] column in board.levels)
            foreach (int level in column)
                best = Math.Max(best, level);
        return best;
    }

    /// <summary>
    /// Clones each column, as the board goes on changing; copying only the outer array would make
    /// all frames show the last position.
    /// </summary>
    private static int[][] Snapshot(BoardModel board)
    {
        var copy = new int[board.levels.Length][];
        for (int x = 0; x < copy.Length; x++) copy[x] = (int[])board.levels[x].Clone();
        return copy;
    }
}
