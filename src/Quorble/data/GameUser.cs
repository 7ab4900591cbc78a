using System.Text;
using Quorble.Platform;

namespace Quorble.Data;

/// <summary>
/// The player record: guide progress, best score, theme and the unfinished game. Stored as one compact
/// JSON text under "useInfo" in the signed store. The field order is the member order of that text,
/// so fields are never reordered; new ones go at the end.
/// </summary>
public class GameUser
{
    /// <summary>Format number of the record this build writes.</summary>
    public const int FormatVersion = 2;
    /// <summary>guideStep once the guide is over: it has this many steps.</summary>
    public const int GuideSteps = 4;
    /// <summary>Highest tile level a saved board may hold: its value 2^62 still fits a signed 64-bit integer.</summary>
    public const int MaxLevel = 61;

    public int guideStep = 0;
    public bool alreadyRate = false;
    public long bestRecord = -1;
    public int nowTheme = 0;
    public bool forceTheme = false;
    public bool forceChristmas = false;
    /// <summary>Format number of the record written by this build.</summary>
    public int version = FormatVersion;
    public List<int> lastGames = new();
    public float lastTime = 0;
    public long lastRecord = 0;
    public string dateStr = "";
    public int lastTipTimes = 0;
    public long lastTipTimeCount = 0;
    public bool isNewGame = true;
    /// <summary>The saved game has ended with the revive offer up: the next start offers it again.</summary>
    public bool reviveOpen = false;
    /// <summary>
    /// Which game the saved one is (0: none yet). A finished game is recorded under it, so a game whose
    /// end arrives twice (a kill between the leaderboard's write and the record's) counts once.
    /// </summary>
    public long gameId = 0;
    /// <summary>The saved game's counts for the history (start, merges, longest chain, helpers, revive).</summary>
    public GameTally tally = new();

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public GameUser? instance;
        public IPlaySession? session;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    private static GameUser? instance { get => runState.instance; set => runState.instance = value; }

    /// <summary>The single record; the first use creates it with defaults.</summary>
    public static GameUser Instance
    {
        get => instance ??= new GameUser();
        private set => instance = value;
    }

    /// <summary>The game screen while it exists; snapshots read score and clock from it.</summary>
    public static IPlaySession? session { get => runState.session; set => runState.session = value; }

    /// <summary>
    /// Loads the stored record. False when there is none or nothing of it can be read; the record in
    /// memory stays then. A record that cannot be read whole keeps every member that can (the saved
    /// game only when its board, score and clock all read); a copy of the store is kept aside, and
    /// once it is, the record the game goes on with is saved over the stored text.
    /// </summary>
    public static bool ReadFromLocal()
    {
        string text = Storage.ReadConfig(Storage.TypeInfos, "");
        if (text.Length == 0) return false;

        var problems = new List<string>(0);
        if (!Json.TryFromJson(text, out GameUser? loaded) || loaded == null)
        {
            loaded = new GameUser();
            MemberReport report = Json.ReadMembers(Encoding.UTF8.GetBytes(text), loaded);
            if (report.read.Count == 0)
            {
                Log.NoticeOnce("record", $"the stored player record cannot be read ({report.Describe()}); " +
                                         $"starting with a fresh one; {Storage.KeepStoreAside(out bool kept)}");
                // Once the original is kept, the record in memory replaces it, so the next start is clean.
                if (kept) Save();
                return false;
            }
            loaded.RepairNulls();
            if (!report.IsWhole) problems.Add(report.Describe());
            if (!SavedGameIntact(report))
            {
                // Board, score and clock are one saved game; part of one would resume a game the player never had.
                if (loaded.lastGames.Count > 0 || Array.Exists(savedGameMembers, report.unreadable.Contains))
                    problems.Add("the saved game is not restored");
                loaded.ClearLastGameData();
            }
        }
        loaded.RepairNulls();
        if (!IsUsableBoard(loaded.lastGames) || loaded.lastRecord < 0)
        {
            // A level outside 0..61 cannot be drawn or valued, and no game scores below zero: forget that
            // game as a restart would (board, score, clock, tip lock, revive), keep the rest.
            problems.Add("the saved game holds an impossible tile or score and is not restored");
            loaded.ClearLastGameData();
        }
        loaded.RepairRanges(problems);
        bool rewrite = false;
        if (problems.Count > 0)
            Log.NoticeOnce("record", $"the stored player record could not be used whole ({string.Join("; ", problems)}); " +
                                     $"everything else is kept; {Storage.KeepStoreAside(out rewrite)}");

        Instance = loaded;
        loaded.CheckCompatible();
        if (rewrite) Save();
        return true;
    }

    private static readonly string[] savedGameMembers = { nameof(lastGames), nameof(lastRecord), nameof(lastTime) };

    /// <summary>None of the saved game's members failed, and where the text breaks off, all of them came before the break.</summary>
    private static bool SavedGameIntact(MemberReport report)
    {
        foreach (string m in savedGameMembers)
        {
            if (report.unreadable.Contains(m)) return false;
            if (report.textProblem != null && !report.read.Contains(m)) return false;
        }
        return true;
    }

    /// <summary>Brings a loaded record to the current format number, saving it when it changed.</summary>
    public void CheckCompatible()
    {
        if (version == FormatVersion) return;
        version = FormatVersion;
        Save();
    }

    /// <summary>Writes the whole current record to the signed store.</summary>
    public static void Save() => Storage.WriteConfig(Storage.TypeInfos, Json.ToJson(Instance));

    /// <summary>Snapshots the running game (<paramref name="board"/>, score, clock) and saves. Nothing happens in the guide or without a game.</summary>
    public void SaveLastGameData(ISavedBoard? board)
    {
        if (guideStep < GuideSteps) return;
        IPlaySession? screen = session;
        if (screen == null || !screen.IsShown) return;
        if (board == null || !board.IsSavedGame || !IsFull(board)) return;

        lastGames.Clear();
        lastRecord = screen.Score;
        lastTime = screen.PlayTime;
        AppendColumnMajor(lastGames, board.Columns, board.Rows, board.LevelAt);
        Save();
        board.Saved();
    }

    /// <summary>Forgets the saved game in memory only; the callers save right after.</summary>
    public void ClearLastGameData()
    {
        lastGames.Clear();
        lastTipTimes = 0;
        lastTipTimeCount = 0;
        lastTime = 0;
        lastRecord = 0;
        isNewGame = true;
        reviveOpen = false;
        gameId = 0;
        tally.Clear();
    }

    /// <summary>A game that starts without a saved one gets a new identity; a saved one keeps its own.</summary>
    public void BeginGame()
    {
        if (lastGames.Count == 0)
        {
            // Only a saved game can have its revive offer open.
            reviveOpen = false;
            gameId = NewGameId();
            tally.Begin(Engine.clock.UtcNow);
        }
        else if (gameId == 0) gameId = NewGameId();
    }

    // Not the game's random stream: a fixed seed deals the same tiles, but each game is still another game.
    private static long NewGameId() => Random.Shared.NextInt64(1, long.MaxValue);

    /// <summary>
    /// The saved level of cell (x, y) for the first fill of a game. False when the cell lies beyond the
    /// saved list (it gets a fresh tile) or when the saved board holds any impossible level.
    /// </summary>
    public bool TryGetSavedLevel(int x, int y, int cellSizeY, out int level)
    {
        level = 0;
        if (x < 0 || y < 0 || y >= cellSizeY) return false;
        int index = SnapshotIndex(x, y, cellSizeY);
        if (index >= lastGames.Count || !IsUsableBoard(lastGames)) return false;
        level = lastGames[index];
        return true;
    }

    /// <summary>Position of cell (x, y) in the saved board: column by column, bottom row first.</summary>
    public static int SnapshotIndex(int x, int y, int cellSizeY) => x * cellSizeY + y;

    /// <summary>Appends levels in saved-board order: for each column x, rows y from the bottom up.</summary>
    internal static void AppendColumnMajor(List<int> into, int cellSizeX, int cellSizeY, Func<int, int, int> levelAt)
    {
        for (int x = 0; x < cellSizeX; x++)
            for (int y = 0; y < cellSizeY; y++)
                into.Add(levelAt(x, y));
    }

    internal static bool IsUsableBoard(List<int> levels)
    {
        foreach (int level in levels)
            if (level < 0 || level > MaxLevel) return false;
        return true;
    }

    /// <summary>
    /// Whether every cell holds a tile. Outside a move the board is always full; one caught with a hole
    /// is not saved, so the previous snapshot stays instead of a broken one.
    /// </summary>
    private static bool IsFull(ISavedBoard board)
    {
        for (int x = 0; x < board.Columns; x++)
            for (int y = 0; y < board.Rows; y++)
                if (board.LevelAt(x, y) < 0) return false;
        return true;
    }

    /// <summary>
    /// Numbers no build writes are brought back into range, each on its own: the guide step into
    /// 0..4, a best score below -1 to "none", a clock that is negative or not finite to zero.
    /// </summary>
    private void RepairRanges(List<string> problems)
    {
        var repaired = new List<string>(0);
        if (guideStep < 0 || guideStep > GuideSteps) { guideStep = Math.Clamp(guideStep, 0, GuideSteps); repaired.Add(nameof(guideStep)); }
        if (bestRecord < -1) { bestRecord = -1; repaired.Add(nameof(bestRecord)); }
        if (nowTheme < 0) { nowTheme = 0; repaired.Add(nameof(nowTheme)); }
        if (!float.IsFinite(lastTime) || lastTime < 0) { lastTime = 0; repaired.Add(nameof(lastTime)); }
        if (lastTipTimes < 0) { lastTipTimes = 0; repaired.Add(nameof(lastTipTimes)); }
        if (!tally.IsPlausible()) { tally = new GameTally(); repaired.Add(nameof(tally)); }
        if (repaired.Count > 0) problems.Add(string.Join(", ", repaired) + " out of range, reset");
    }

    /// <summary>A stored text may spell a list or string as null; the rest of the game expects them present.</summary>
    private void RepairNulls()
    {
        lastGames ??= new List<int>();
        dateStr ??= "";
        tally ??= new GameTally();
    }

    /// <summary>Puts a prepared record in place, for tests.</summary>
    internal static void Use(GameUser user) => instance = user;
}
