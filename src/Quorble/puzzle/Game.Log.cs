using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    /// <summary>The running game's moves, beside the store; written whenever the saved game is.</summary>
    public const string MoveLogFileName = "game-moves.txt";

    /// <summary>The running game as a seed and its moves (empty in the guide, whose board is laid, not dealt).</summary>
    public MoveLog moveLog { get; private set; } = new();

    /// <summary>The daily puzzle the next and current games deal (its seed alone), or 0 for a classic game.</summary>
    public int dailyNumber { get; set; }

    /// <summary>The seed of the current game's tiles.</summary>
    public int gameSeed { get; private set; }

    private bool recording;
    private Cell[] chainCells = [];

    // Where the seeds of a run's games come from while the player fixed the seed.
    private sealed class SeedState
    {
        public TileStream? fixedSeeds;
    }

    /// <summary>
    /// The seed of the next game. With a fixed seed the run's first game takes it and later games
    /// follow from it, whatever else draws random numbers; otherwise a fresh one.
    /// </summary>
    private static int NextGameSeed()
    {
        if (!GameRandom.seedFixed) return GameRandom.Range(int.MinValue, int.MaxValue);
        SeedState s = EngineRun.Current.Part<SeedState>();
        if (s.fixedSeeds != null) return s.fixedSeeds.NextSeed();
        s.fixedSeeds = new TileStream(GameRandom.lastSeed);
        return GameRandom.lastSeed;
    }

    public static string MoveLogPath => Path.Combine(Engine.app.persistentDataPath, MoveLogFileName);

    private long PlayMs => (long)(Session.PlayTime * 1000.0);

    /// <summary>The log starts over, on an empty board or (<paramref name="fromBoard"/>) on the board as it stands.</summary>
    private void BeginLog(bool fromBoard)
    {
        if (fromBoard) moveLog.BeginFrom(model, gameSeed, incomplete: false);
        else moveLog.Begin(gameSeed, cellSizeX, cellSizeY, model.extraLevel);
        recording = true;
    }

    private void Record(MoveKind kind)
    {
        Tally(kind, 0);
        if (recording) moveLog.Add(kind, PlayMs);
    }

    private void Record(MoveKind kind, ReadOnlySpan<Cell> cells)
    {
        Tally(kind, cells.Length);
        if (recording) moveLog.Add(kind, PlayMs, cells);
    }

    private readonly GameTally dailyTally = new();
    private long dailyGameId;

    /// <summary>The running game's identity in the history: a daily attempt is a game of its own beside the saved one.</summary>
    public long gameId => dailyNumber > 0 ? dailyGameId : GameUser.Instance.gameId;

    /// <summary>The running game's counts: a classic game's live in the player record (a resumed game keeps them), a daily's here.</summary>
    public GameTally tally => dailyNumber > 0 ? dailyTally : GameUser.Instance.tally;

    private void Tally(MoveKind kind, int cells)
    {
        GameTally t = tally;
        switch (kind)
        {
            case MoveKind.Chain: t.Merged(cells); break;
            case MoveKind.Hint or MoveKind.Remove or MoveKind.Undo: t.HelperUsed(); break;
            case MoveKind.Revive: t.revived = true; break;
        }
    }

    /// <summary>Writes the running game's log beside the store; a failed write is said once and the game goes on.</summary>
    public void SaveMoveLog()
    {
        if (!recording) return;
        try
        {
            AtomicFile.Write(MoveLogPath, MoveLogText.WriteBytes(moveLog));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.NoticeOnce("move-log", $"the game's moves cannot be written to {MoveLogPath} ({e.Message})");
        }
    }

    /// <summary>
    /// Puts the saved game back, its tiles dropping in as a new board's do. With its log whole (it
    /// replays to the saved board and score) the game goes on in it; otherwise the game plays on from
    /// the saved board with a log marked incomplete. False when there is no saved game.
    /// </summary>
    private bool RestoreSavedGame()
    {
        GameUser user = GameUser.Instance;
        if (restoreLevels.Length != cellSizeX || (cellSizeX > 0 && restoreLevels[0].Length != cellSizeY))
        {
            restoreLevels = new int[cellSizeX][];
            for (int x = 0; x < cellSizeX; x++) restoreLevels[x] = new int[cellSizeY];
        }
        bool any = false;
        for (int x = 0; x < cellSizeX; x++)
            for (int y = 0; y < cellSizeY; y++)
            {
                bool saved = user.TryGetSavedLevel(x, y, cellSizeY, out int level);
                restoreLevels[x][y] = saved ? DotLevels.ClampLevel(level) : BoardModel.Empty;
                any |= saved;
            }
        if (!any) return false;

        long score = Math.Max(0, user.lastRecord);
        int extra = model.extraLevel;
        bool whole = TryReplaySavedLog(score, out MoveLog? log);
        if (whole)
        {
            model.Resumed();
            moveLog = log!;
            gameSeed = log!.seed;
        }
        else
        {
            model.NewGame(cellSizeX, cellSizeY, gameSeed, extra);
        }

        // The model's board is shown as it comes in: cleared, then filled with the saved levels.
        for (int x = 0; x < cellSizeX; x++) Array.Fill(model.levels[x], BoardModel.Empty);
        restoring = true;
        FillDots();
        restoring = false;

        recording = true;
        if (whole)
        {
            Record(MoveKind.Resume);
            return true;
        }
        // Cells beyond the saved board took tiles from the stream; the log starts from the board as it now is.
        model.score = score;
        model.undo.Clear();
        model.tiles.Reset(gameSeed);
        moveLog.BeginFrom(model, gameSeed, incomplete: true);
        return true;
    }

    /// <summary>Replays the log file into the model; true only when it leads to the saved board and score.</summary>
    private bool TryReplaySavedLog(long score, out MoveLog? log)
    {
        log = null;
        string path = MoveLogPath;
        StoredFileState state = StoredFile.Read(path, MoveLogText.MaxBytes, out byte[] bytes, out string problem);
        if (state == StoredFileState.Missing)
        {
            Log.Debug("the saved game has no move log; its log starts again, marked incomplete");
            return false;
        }
        if (state != StoredFileState.Read || !MoveLogText.TryRead(bytes, out log, out problem))
        {
            if (state == StoredFileState.TooLarge) problem = $"it is larger than {MoveLogText.MaxBytes >> 20} MB";
            string? kept = StoredFile.SetAside(path, out string asideProblem);
            Log.Notice($"the saved game's move log cannot be read ({problem}); " +
                       (kept != null ? $"kept as {kept}" : $"it could not be kept aside ({asideProblem})") +
                       "; the game goes on with a log marked incomplete");
            log = null;
            return false;
        }

        var replay = new MoveReplay(model);
        bool ok = replay.Run(log, out string reason);
        if (ok && !SameAsRestore(score)) { ok = false; reason = "it does not lead to the saved board"; }
        if (!ok)
        {
            Log.Debug($"the move log does not replay to the saved game ({reason}); its log starts again, marked incomplete");
            log = null;
            return false;
        }
        return true;
    }

    private bool SameAsRestore(long score)
    {
        if (model.cellSizeX != cellSizeX || model.cellSizeY != cellSizeY || model.score != score) return false;
        for (int x = 0; x < cellSizeX; x++)
            for (int y = 0; y < cellSizeY; y++)
                if (model.levels[x][y] != restoreLevels[x][y]) return false;
        return true;
    }
}
