using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// The game's online side against the score server: the address and the player's choice, the
/// sign-in, a run kept ready for the next classic game, the queue of finished runs, and the boards.
/// All network work happens on one thread of its own; the frame only reads what it left behind
/// (<see cref="Pump"/>), so no frame ever waits on the server.
/// </summary>
public sealed partial class OnlineBoards : IOnlineBoards, IDisposable
{
    public const string EnabledKey = "onlineEnabled", AddressKey = "onlineAddress", NameKey = "onlineName";
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(5), LastRetry = TimeSpan.FromMinutes(30);
    /// <summary>A run kept ready is fetched again this long before its token runs out.</summary>
    public static readonly TimeSpan RunMargin = TimeSpan.FromHours(1);

    // What one run of the game keeps here: the command line's address, for this run only.
    private sealed class RunState
    {
        public string? commandLineAddress;
    }

    /// <summary>--server: the address for this run, already checked.</summary>
    public static string? CommandLineAddress
    {
        get => EngineRun.Current.Part<RunState>().commandLineAddress;
        set => EngineRun.Current.Part<RunState>().commandLineAddress = value;
    }

    private readonly string? dataDir;
    private readonly OnlineBoardCache boardCache;
    private readonly GameHistory? history;
    private readonly TimeSpan requestTimeout, firstRetry;
    private readonly object gate = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread worker;
    private readonly ConcurrentQueue<Notice> notices = new();
    private volatile bool stopping, tryNow;

    // Set on the frame's thread, read by the worker under the gate.
    private string address = "";
    private bool forThisRun;
    private bool enabled;
    private string displayName = "";
    private bool nameToSend;

    // The worker's, shared under the gate.
    private volatile OnlineState connection = OnlineState.Connecting;
    private ServerRun? readyRun;
    private readonly List<Action<HistoryDatabase>> historyWork = new();
    private readonly List<string> boardsWanted = new();
    private readonly HashSet<string> boardsFailed = new();
    private readonly Dictionary<string, OnlineBoard> boards = new();
    private readonly HashSet<string> boardsFresh = new();
    private readonly List<string> runsWanted = new();
    private readonly Dictionary<long, (int rank, int daily)> ranks = new();
    private int boardsVersion;
    private bool notRankedSaid, signedIn;
    private readonly bool[] told = new bool[(int)NoticeKind.Count];

    public OnlineBoards(string? dataDir, GameHistory? history, TimeSpan? requestTimeout = null, TimeSpan? firstRetry = null)
    {
        this.dataDir = dataDir;
        this.history = history;
        this.requestTimeout = requestTimeout ?? ServerClient.DefaultTimeout;
        this.firstRetry = firstRetry ?? FirstRetry;
        boardCache = new OnlineBoardCache(dataDir);
        ReadChoice();
        worker = new Thread(Work) { IsBackground = true, Name = "online" };
    }

    private int started;

    /// <summary>The worker starts once there is a server to talk to; a game without one never runs it.</summary>
    public void Start()
    {
        lock (gate)
            if (address.Length == 0 || !enabled) return;
        if (Interlocked.Exchange(ref started, 1) == 0) worker.Start();
        wake.Set();
    }

    private void ReadChoice()
    {
        string? cli = CommandLineAddress;
        forThisRun = cli != null;
        string chosen = cli ?? Prefs.GetString(AddressKey, "");
        if (ServerAddress.Check(chosen, out _) == null) chosen = "";
        if (chosen.Length == 0 && ServerAddress.Check(BuildSettings.Links.scoreServerUrl, out _) != null) chosen = BuildSettings.Links.scoreServerUrl.Trim();
        lock (gate)
        {
            address = chosen;
            // An address given for the run means: play online with it.
            enabled = forThisRun || Prefs.GetInt(EnabledKey, 1) == 1;
            displayName = Prefs.GetString(NameKey, "");
            nameToSend = displayName.Length > 0;
        }
    }

    // ---- what the screens see ----

    public OnlineState State
    {
        get
        {
            lock (gate)
            {
                if (address.Length == 0) return OnlineState.NoServer;
                if (!enabled) return OnlineState.Off;
            }
            return connection;
        }
    }

    public string Address { get { lock (gate) return address; } }

    public bool AddressForThisRunOnly => forThisRun;

    public string DisplayName { get { lock (gate) return displayName; } }

    public void SetEnabled(bool on)
    {
        lock (gate) enabled = on;
        Prefs.SetInt(EnabledKey, on ? 1 : 0);
        Start();
    }

    public bool TrySetAddress(string text, out string problem)
    {
        problem = "";
        string chosen;
        if (string.IsNullOrWhiteSpace(text))
        {
            chosen = ServerAddress.Check(BuildSettings.Links.scoreServerUrl, out _) != null ? BuildSettings.Links.scoreServerUrl.Trim() : "";
            if (!forThisRun) Prefs.DeleteKey(AddressKey);
        }
        else
        {
            if (ServerAddress.Check(text, out ServerAddress.Problem why) == null)
            {
                (string key, string fallback) = ServerAddress.Reason(why);
                problem = Quorble.Content.Localization.getLocalString(key, fallback);
                return false;
            }
            chosen = text.Trim();
            if (!forThisRun) Prefs.SetString(AddressKey, chosen);
        }
        lock (gate)
        {
            if (address != chosen)
            {
                address = chosen;
                connection = OnlineState.Connecting;
                readyRun = null;
                boards.Clear();
                boardsFresh.Clear();
                boardsVersion++;
            }
        }
        Start();
        return true;
    }

    public void Rename(string name)
    {
        lock (gate)
        {
            displayName = name ?? "";
            nameToSend = displayName.Length > 0;
        }
        Prefs.SetString(NameKey, name ?? "");
        wake.Set();
    }

    /// <summary>The sign-in op: the worker signs in (making the key once) as soon as it can.</summary>
    public void SignIn()
    {
        lock (gate) signedIn = false;
        wake.Set();
    }

    public bool TakeRankedSeed(int columns, int rows, int extraLevel, out int seed)
    {
        seed = 0;
        ServerRun? run;
        lock (gate)
        {
            if (address.Length == 0 || !enabled) return false;
            run = readyRun;
            bool fits = run != null && run.columns == columns && run.rows == rows && extraLevel == 0
                        && run.rules == MoveLog.RulesVersion && run.Fresh(DateTime.UtcNow);
            if (!fits)
            {
                if (run != null && extraLevel == 0) Log.Debug($"online: the server's run is for {run.columns} x {run.rows} cells, rules {run.rules}; this game is not ranked");
                run = null;
            }
            else
            {
                readyRun = null;
                DateTime now = DateTime.UtcNow;
                ServerRun taken = run!;
                string server = address;
                historyWork.Add(d => d.TakeRun(server, taken.run, taken.token, taken.expiresUtc, taken.seed, now));
            }
        }
        if (run == null)
        {
            if (!notRankedSaid)
            {
                notRankedSaid = true;
                notices.Enqueue(new Notice(NoticeKind.NotRanked, null));
            }
            wake.Set();
            return false;
        }
        seed = run.seed;
        Log.Debug("online: this game plays a ranked run");
        wake.Set();
        return true;
    }

    /// <summary>
    /// A game is over and in the history: a ranked classic game joins the queue (found by the seed of
    /// the run it took), and so does the first counted attempt of a daily.
    /// </summary>
    public void GameFinished(in FinishedGame game)
    {
        if (game.moves.Length == 0) return;
        long seed = game.seed, id = game.id;
        string moves = game.moves;
        DateTime now = DateTime.UtcNow;
        if (game.mode == GameMode.Classic)
        {
            lock (gate) historyWork.Add(d => d.QueueClassic(seed, id, moves, now));
        }
        else if (!game.practice && game.dailyNumber > 0)
        {
            int number = game.dailyNumber;
            lock (gate)
            {
                if (address.Length == 0 || !enabled) return;
                string server = address;
                historyWork.Add(d => d.QueueDaily(server, number, seed, id, moves, now));
            }
        }
        wake.Set();
    }

    public void RequestBoard(OnlineBoardKind kind, int daily)
    {
        string key = OnlineBoardCache.KeyOf(kind, daily);
        lock (gate)
        {
            if (!boardsWanted.Contains(key)) boardsWanted.Add(key);
            boardsFailed.Remove(key);
            boardsFresh.Remove(key);
            boardsVersion++;
        }
        tryNow = true;
        wake.Set();
    }

    public OnlineBoardStatus Board(OnlineBoardKind kind, int daily, out OnlineBoard? board)
    {
        string key = OnlineBoardCache.KeyOf(kind, daily);
        lock (gate)
        {
            boards.TryGetValue(key, out board);
            if (boardsFresh.Contains(key)) return OnlineBoardStatus.Fresh;
            bool waiting = boardsWanted.Contains(key) && !boardsFailed.Contains(key) && connection != OnlineState.Unreachable;
            if (waiting) return board != null ? OnlineBoardStatus.Offline : OnlineBoardStatus.Loading;
            return board != null ? OnlineBoardStatus.Offline : OnlineBoardStatus.Unavailable;
        }
    }

    public int BoardsVersion { get { lock (gate) return boardsVersion; } }

    public void OpenRun(string run)
    {
        if (!OnlineAnswers.IsRunId(run)) return;
        lock (gate) runsWanted.Add(run);
        tryNow = true;
        wake.Set();
    }

    public bool TryGetRank(long gameId, out int rank, out int daily)
    {
        lock (gate)
        {
            if (ranks.TryGetValue(gameId, out var r))
            {
                rank = r.rank;
                daily = r.daily;
                return true;
            }
        }
        rank = daily = 0;
        return false;
    }

    /// <summary>Whether the worker ever started (a game without a server never starts it).</summary>
    internal bool Started => Volatile.Read(ref started) == 1;

    /// <summary>For tests: the run kept ready, if any.</summary>
    internal bool HasReadyRun { get { lock (gate) return readyRun != null; } }

    /// <summary>Wakes the worker now (tests; the frame never needs to).</summary>
    internal void Poke() => wake.Set();

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        // A request in flight ends within its timeout; the queue is on disk, so nothing waits on it.
        if (Volatile.Read(ref started) == 1) worker.Join(requestTimeout + TimeSpan.FromSeconds(1));
    }

    // ---- what the frame takes from the worker ----

    internal enum NoticeKind { NotRanked, BadAnswer, Certificate, Refused, ReplayFailed, Replay, Count }

    internal readonly record struct Notice(NoticeKind kind, MoveLog? log);

    /// <summary>Once a frame: nothing to do unless the worker left something; then the toasts and the replay it fetched.</summary>
    public void Pump()
    {
        if (notices.IsEmpty) return;
        while (notices.TryDequeue(out Notice n)) Show(n);
    }

    /// <summary>Toasts told this run, for tests.</summary>
    internal int toastsShown;

    private void Show(Notice n)
    {
        if (n.kind == NoticeKind.Replay)
        {
            if (!Quorble.Screens.ReplayPanel.Show(n.log!, out string reason))
            {
                Log.Notice($"the ranked run cannot be replayed ({reason})");
                toastsShown++;
                Toast(NoticeKind.ReplayFailed);
            }
            return;
        }
        // A failure of the same kind is told once a run; the replay's, asked for by a click, each time.
        if (n.kind != NoticeKind.ReplayFailed)
        {
            if (told[(int)n.kind]) return;
            told[(int)n.kind] = true;
        }
        toastsShown++;
        Toast(n.kind);
    }

    private static void Toast(NoticeKind kind)
    {
        (string key, string text) = kind switch
        {
            NoticeKind.NotRanked => ("txtOnlineNotRanked", "The score server is not answering: this game is not ranked."),
            NoticeKind.Certificate => ("txtOnlineCertificate", "The score server's certificate is not valid: nothing was sent."),
            NoticeKind.Refused => ("txtOnlineRefused", "The score server refused a run; it stays in your history."),
            NoticeKind.ReplayFailed => ("txtOnlineNoReplay", "This run's replay cannot be fetched now."),
            _ => ("txtOnlineBadAnswer", "The score server answered strangely; scores wait and are sent later."),
        };
        UIMessage.Instance?.DisplayMessage(Quorble.Content.Localization.getLocalString(key, text));
    }

    private void Tell(NoticeKind kind) => notices.Enqueue(new Notice(kind, null));
}
