namespace Quorble.Rules;

/// <summary>
/// Plays a <see cref="MoveLog"/> again through <see cref="BoardModel"/> alone: no scene, no window,
/// no clock. Each move must be one the game would have taken on the board as it stands; the first
/// that is not stops the replay with the reason.
/// </summary>
public sealed class MoveReplay
{
    public const int MaxSide = 64;

    /// <summary>The board as the moves so far left it.</summary>
    public readonly BoardModel board;

    /// <summary>A replay onto <paramref name="into"/> (a board of its own when none is given).</summary>
    public MoveReplay(BoardModel? into = null) => board = into ?? new BoardModel();

    private MoveLog log = new();
    private int next;

    /// <summary>How many moves have been played.</summary>
    public int MovesDone => next;

    /// <summary>Whether every move has been played.</summary>
    public bool Done => next >= log.moves.Count;

    /// <summary>Sets the starting position of <paramref name="game"/>; false (with the reason) when it cannot be played by these rules.</summary>
    public bool Start(MoveLog game, out string reason)
    {
        log = game;
        next = 0;
        if (game.rules != MoveLog.RulesVersion)
        {
            reason = $"the moves were played by rules {game.rules}, this build knows rules {MoveLog.RulesVersion}";
            return false;
        }
        if (game.columns < 1 || game.rows < 1 || game.columns > MaxSide || game.rows > MaxSide)
        {
            reason = $"a board of {game.columns} x {game.rows} cells cannot be played";
            return false;
        }
        if (game.startLevels != null)
        {
            if (game.startLevels.Length != game.columns * game.rows)
            {
                reason = $"the starting board has {game.startLevels.Length} cells, not {game.columns * game.rows}";
                return false;
            }
            foreach (int level in game.startLevels)
            {
                if (level < BoardModel.Empty || level > LevelMath.MaxLevel)
                {
                    reason = $"the starting board holds the impossible level {level}";
                    return false;
                }
            }
            if (game.startScore < 0) { reason = "the starting score is below 0"; return false; }
            if (game.startMaxLv < BoardModel.StartMaxLv || game.startMaxLv > LevelMath.MaxLevel)
            {
                reason = $"the starting highest level {game.startMaxLv} is impossible";
                return false;
            }
        }
        game.StartOn(board);
        reason = "";
        return true;
    }

    /// <summary>Plays the next move; false (with the reason, naming the move) when it is not legal here.</summary>
    public bool Step(out string reason)
    {
        Move move = log.moves[next];
        if (!Apply(move, log.CellsOf(move), out string why))
        {
            reason = $"move {next + 1} ({Describe(move.kind)} at {move.timeMs} ms): {why}";
            return false;
        }
        next++;
        reason = "";
        return true;
    }

    /// <summary>Plays the whole log; false with the reason at the first move that is not legal.</summary>
    public bool Run(MoveLog game, out string reason)
    {
        if (!Start(game, out reason)) return false;
        while (!Done)
            if (!Step(out reason)) return false;
        return true;
    }

    private bool Apply(Move move, ReadOnlySpan<Cell> cells, out string reason)
    {
        reason = "";
        if (move.kind != MoveKind.Chain && move.kind != MoveKind.Remove && cells.Length != 0)
        {
            reason = "it takes no cells";
            return false;
        }
        switch (move.kind)
        {
            case MoveKind.Chain:
            {
                if (!board.IsLegalChain(cells, out reason)) return false;
                board.MergeChain(cells);
                Refill();
                return true;
            }
            case MoveKind.Remove:
            {
                if (cells.Length != 1) { reason = "a removal takes one cell"; return false; }
                Cell c = cells[0];
                if (!board.InGrid(c.x, c.y)) { reason = $"cell {c} is off the board"; return false; }
                if (board.levels[c.x][c.y] == BoardModel.Empty) { reason = $"cell {c} holds no tile"; return false; }
                board.Remove(c.x, c.y);
                Refill();
                return true;
            }
            case MoveKind.Undo:
            {
                if (board.undo.list == null) { reason = "there is nothing to undo"; return false; }
                var sink = new NoUndoView();
                board.Undo(ref sink);
                board.undo.Clear();
                return true;
            }
            case MoveKind.Revive:
            {
                var sink = new NoReviveView();
                board.Revive(ref sink);
                return true;
            }
            case MoveKind.Resume:
                board.Resumed();
                return true;
            case MoveKind.Hint:
                return true;
            default:
                reason = $"unknown move {(int)move.kind}";
                return false;
        }
    }

    private void Refill()
    {
        var fill = new MoveLog.DrawOnly(board);
        board.Fill(ref fill);
    }

    public static string Describe(MoveKind kind) => kind switch
    {
        MoveKind.Chain => "chain",
        MoveKind.Remove => "remove",
        MoveKind.Undo => "undo",
        MoveKind.Hint => "hint",
        MoveKind.Revive => "revive",
        MoveKind.Resume => "resume",
        _ => "unknown",
    };

    private readonly struct NoUndoView : IUndoSink
    {
        public void Retarget(int x, int y, int level) { }
        public void PushUp(int x, int y, int column) { }
        public void Restore(int x, int y, int level, int column) { }
    }

    private readonly struct NoReviveView : IReviveSink
    {
        public void Move(int fromX, int fromY, int toX, int toY) { }
    }
}
