namespace Quorble.Rules;

/// <summary>What a player did on the board.</summary>
public enum MoveKind : byte
{
    /// <summary>A chain merged into its last cell.</summary>
    Chain,
    /// <summary>The remove item took the tile of one cell.</summary>
    Remove,
    /// <summary>The last merge or removal was taken back.</summary>
    Undo,
    /// <summary>The light item showed the pairs; the board does not change.</summary>
    Hint,
    /// <summary>The board was re-sorted to play on after its end.</summary>
    Revive,
    /// <summary>The game was picked up again from the saved game: nothing to undo, the cap counts from the board.</summary>
    Resume,
}

/// <summary>One move: its kind, when it happened (milliseconds of play since the game began) and its cells in the log's list.</summary>
public readonly record struct Move(MoveKind kind, long timeMs, int firstCell, int cellCount);

/// <summary>
/// A game as a seed and a list of moves: enough to play it again through <see cref="BoardModel"/>
/// alone and reach the same board and score. It may start from a given board (the end of the
/// first-game guide, a saved game whose earlier moves are lost) instead of an empty one; the
/// board's empty cells are then filled from the seed like a fresh board's.
/// </summary>
public sealed class MoveLog
{
    /// <summary>Version of the text format (<see cref="MoveLogText"/>).</summary>
    public const int FormatVersion = 1;
    /// <summary>Version of the rules the moves were played by; a replay refuses other rules.</summary>
    public const int RulesVersion = 1;

    public int rules = RulesVersion;
    public int seed;
    public int columns;
    public int rows;
    public int extraLevel;
    /// <summary>The moves before these were lost (a saved game picked up without its log).</summary>
    public bool incomplete;

    /// <summary>Levels of the starting board column by column from the bottom, <see cref="BoardModel.Empty"/> for an empty cell; null for an empty board.</summary>
    public int[]? startLevels;
    public long startScore;
    public int startMaxLv = BoardModel.StartMaxLv;

    // Room for a long game from the start, so recording a move during play allocates nothing.
    public readonly List<Move> moves = new(1024);
    public readonly List<Cell> cells = new(4096);

    /// <summary>Starts the log of a game over, on an empty board.</summary>
    public void Begin(int seed, int columns, int rows, int extraLevel)
    {
        rules = RulesVersion;
        this.seed = seed;
        this.columns = columns;
        this.rows = rows;
        this.extraLevel = extraLevel;
        incomplete = false;
        startLevels = null;
        startScore = 0;
        startMaxLv = BoardModel.StartMaxLv;
        moves.Clear();
        cells.Clear();
    }

    /// <summary>Starts the log over from the board <paramref name="model"/> holds now (its empty cells to be filled from the seed).</summary>
    public void BeginFrom(BoardModel model, int seed, bool incomplete)
    {
        Begin(seed, model.cellSizeX, model.cellSizeY, model.extraLevel);
        this.incomplete = incomplete;
        var start = new int[columns * rows];
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
                start[x * rows + y] = model.levels[x][y];
        startLevels = start;
        startScore = model.score;
        startMaxLv = model.nowMaxLv;
    }

    public void Add(MoveKind kind, long timeMs) => Add(kind, timeMs, ReadOnlySpan<Cell>.Empty);

    public void Add(MoveKind kind, long timeMs, ReadOnlySpan<Cell> of)
    {
        // Play time only grows; a clock set back (a resumed game's) must not make the log unreadable.
        if (moves.Count > 0 && timeMs < moves[^1].timeMs) timeMs = moves[^1].timeMs;
        if (timeMs < 0) timeMs = 0;
        moves.Add(new Move(kind, timeMs, cells.Count, of.Length));
        for (int i = 0; i < of.Length; i++) cells.Add(of[i]);
    }

    public ReadOnlySpan<Cell> CellsOf(Move move) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cells).Slice(move.firstCell, move.cellCount);

    /// <summary>Puts the starting position into <paramref name="model"/> and deals its empty cells from the seed.</summary>
    public void StartOn(BoardModel model)
    {
        model.NewGame(columns, rows, seed, extraLevel);
        if (startLevels != null)
        {
            for (int x = 0; x < columns; x++)
                for (int y = 0; y < rows; y++)
                    model.levels[x][y] = startLevels[x * rows + y];
            model.score = startScore;
            model.nowMaxLv = startMaxLv;
        }
        var fill = new DrawOnly(model);
        model.Fill(ref fill);
    }

    /// <summary>A fill with nothing to show: new tiles are drawn from the model's stream.</summary>
    public readonly struct DrawOnly(BoardModel model) : IFillSink
    {
        public int NewLevel(int x, int y) => model.DrawLevel();
        public void Fall(int x, int fromY, int toY, int order) { }
        public void Drop(int x, int y, int level, int newCount, int order) { }
    }
}
