using System.Globalization;
using System.Numerics;
using Quorble.Content;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Screens;

/// <summary>
/// Watches a game again over every screen, on a board of its own drawn like the game's: play and
/// pause, one move back or on, x1, x2 or x4, a bar to scrub, the score and the move shown. A move
/// on plays as the game played it (the chain drawn, then merged; the tiles falling in); a move back
/// or a jump lays the board at once. It keeps the game beneath standing still, and writes nothing of
/// the player's: no saved game, best score, counters or leaderboard.
/// </summary>
public sealed partial class ReplayPanel : BasePanel
{
    // Lays itself out in the window it gets.
    public override bool fitsWindow => false;

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public ReplayPanel? Instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static ReplayPanel? Instance { get => runState.Instance; set => runState.Instance = value; }

    public static readonly int[] Speeds = [1, 2, 4];
    private static readonly string[] speedTexts = ["\u00d71", "\u00d72", "\u00d74"];
    /// <summary>How long a chain stands drawn before it merges, at x1.</summary>
    public const float ChainShowTime = 0.45f;
    /// <summary>The rest after a move, at x1, once its tiles have settled.</summary>
    public const float MoveRest = 0.5f;
    public const float ToastHold = 3f;

    public Game board = null!;
    public SceneObject header = null!, info = null!, scrub = null!, controls = null!;
    public SceneObject scrubHit = null!, scrubFill = null!, scrubKnob = null!;
    public Label labScore = null!, labMove = null!, labSpeed = null!;
    public Button btnClose = null!, btnSpeed = null!, btnStepBack = null!, btnPlay = null!, btnStepForward = null!, btnSave = null!;
    public Image playIcon = null!;
    public Sprite playSprite, pauseSprite;

    private MoveLog log = new();
    private long finalScore;
    private MoveReplay? seeker;
    private int shown;
    private bool playing, chainDrawn, scrubbing, playAfterScrub;
    private float wait;
    private int speedIndex;
    private int arrangedVersion = -1;
    private Action? hide;

    // What the labels show now, so they are written only when it changes.
    private int labelledMove = -1, labelledCount = -1, labelledSpeed = -1;
    private long labelledScore = -1;
    private bool labelledPlaying;

    /// <summary>Moves played so far on the board shown.</summary>
    public int MovesShown => shown;
    public int MoveCount => log.moves.Count;
    public bool Playing => playing;
    public int Speed => Speeds[speedIndex];
    public bool IsOpen => gameObject.activeSelf;
    /// <summary>The game being watched.</summary>
    public MoveLog Replayed => log;
    /// <summary>The score the game ends on.</summary>
    public long FinalScore => finalScore;

    protected internal override void Awake()
    {
        primary = btnPlay;
        btnClose.onClick += OnClose;
        btnPlay.onClick += OnPlay;
        btnStepBack.onClick += OnStepBack;
        btnStepForward.onClick += OnStepForward;
        btnSpeed.onClick += OnSpeed;
        btnSave.onClick += OnSave;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Opens a game's log; false with the reason (and nothing opened) when it does not play through.</summary>
    public static bool Show(MoveLog game, out string reason)
    {
        ReplayFile.Checked? checkedLog = ReplayFile.Check(game, out reason);
        if (checkedLog == null) return false;
        if (Instance == null) { reason = "there is no replay screen"; return false; }
        Instance.Open(checkedLog);
        return true;
    }

    /// <summary>
    /// A replay file named on the command line or dropped on the window: it is only read. When it
    /// does not replay, one toast says why and nothing else starts; false with the reason then.
    /// </summary>
    public static bool OpenFile(string path, out string reason)
    {
        ReplayFile.Checked? checkedLog = ReplayFile.Open(path, out reason);
        if (checkedLog == null || Instance == null)
        {
            if (checkedLog != null) reason = "there is no replay screen";
            Toast(Localization.getLocalString("txtReplayBad", "This replay cannot be played:") + " " + reason);
            return false;
        }
        Instance.Open(checkedLog);
        return true;
    }

    /// <summary>Shows a checked game from its first move and starts playing it.</summary>
    public void Open(ReplayFile.Checked game)
    {
        log = game.log;
        finalScore = game.finalScore;
        seeker ??= new MoveReplay(board.model);
        seeker.Start(log, out _);
        board.BeginReplay(log.columns, log.rows);
        board.viewerPace = Speed;
        shown = 0;
        chainDrawn = scrubbing = false;
        playing = log.moves.Count > 0;
        wait = MoveRest;
        arrangedVersion = -1;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        else if (isEnd) { CancelInvoke(nameof(hide)); isEnd = false; PlaySwitchAnim(PANEL_IN); }
        Relabel();
        Quorble.Platform.Log.Debug($"a replay of {log.moves.Count} moves opened");
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // The game beneath waits as it stands, its clock too, as under a video.
        PlayHold.Cover(this);
    }

    protected internal override void OnDisable()
    {
        PlayHold.Uncover(this);
        playing = chainDrawn = scrubbing = false;
        board.GameClear(false);
        base.OnDisable();
    }

    protected override bool hearsBackKey => true;

    public override void OnBackKeyEvent() => OnClose();

    protected internal override void OnLanguageChanged() => Relabel();

    protected internal override void Update(float dt)
    {
        if (arrangedVersion != Screen.version) Arrange();
        if (isEnd) return;
        Scrub();
        Advance(dt * Speed);
        ShowState();
    }

    // The arrows step and change speed while no focus ring is shown; with the ring, they move it, as on every screen.
    public override bool keepsArrows => true;

    public override void OnKeyPressed(Key key)
    {
        if (isEnd) return;
        switch (key)
        {
            case Key.Left: OnStepBack(); break;
            case Key.Right: OnStepForward(); break;
            case Key.Up when speedIndex < Speeds.Length - 1: SetSpeed(speedIndex + 1); break;
            case Key.Down when speedIndex > 0: SetSpeed(speedIndex - 1); break;
        }
    }

    /// <summary>Time of the replay (already sped up): a drawn chain merges when its time is up, and while playing the next move comes once the board rests.</summary>
    private void Advance(float step)
    {
        if (chainDrawn)
        {
            wait -= step;
            if (wait <= 0) FinishChain();
            return;
        }
        if (!playing) return;
        if (shown >= log.moves.Count) { playing = false; return; }
        wait -= step;
        if (wait > 0 || board.holdTouchTim > 0) return;
        PlayNext();
    }

    /// <summary>The next move as the game played it: a chain is drawn first and merges a moment later.</summary>
    private void PlayNext()
    {
        Move move = log.moves[shown];
        ReadOnlySpan<Cell> cells = log.CellsOf(move);
        if (move.kind == MoveKind.Chain)
        {
            board.DrawChain(cells);
            chainDrawn = true;
            wait = ChainShowTime;
            return;
        }
        board.PlayLoggedMove(move.kind, cells);
        MoveDone();
    }

    private void FinishChain()
    {
        chainDrawn = false;
        board.MergeDrawnChain();
        MoveDone();
    }

    private void MoveDone()
    {
        shown++;
        wait = MoveRest;
        if (shown >= log.moves.Count) playing = false;
    }

    /// <summary>Lays the board as it stood after <paramref name="moves"/> moves, at once.</summary>
    public void Seek(int moves)
    {
        moves = Math.Clamp(moves, 0, log.moves.Count);
        chainDrawn = false;
        seeker!.Start(log, out _);
        while (seeker.MovesDone < moves && seeker.Step(out _)) { }
        board.ShowModelBoard();
        shown = seeker.MovesDone;
        wait = MoveRest;
    }

    public void OnPlay()
    {
        if (isEnd) return;
        if (playing)
        {
            playing = false;
            return;
        }
        if (log.moves.Count == 0) return;
        // Played to its end, it starts again from the first move.
        if (shown >= log.moves.Count && !chainDrawn) Seek(0);
        playing = true;
        wait = 0;
    }

    public void OnStepForward()
    {
        if (isEnd) return;
        playing = false;
        // A chain on show merges now; otherwise the next move plays (a chain is drawn, then merges).
        if (chainDrawn) FinishChain();
        else if (shown < log.moves.Count) PlayNext();
    }

    public void OnStepBack()
    {
        if (isEnd) return;
        playing = false;
        Seek(shown - 1);
    }

    public void OnSpeed()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        SetSpeed((speedIndex + 1) % Speeds.Length);
    }

    private void SetSpeed(int index)
    {
        speedIndex = index;
        board.viewerPace = Speed;
    }

    /// <summary>Keeps the game in the data folder's replays, under a name of its date and score; a toast says where, or why not.</summary>
    public void OnSave()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        try
        {
            string path = ReplayFile.Save(log, finalScore, Engine.app.persistentDataPath, Engine.clock.Now);
            Quorble.Platform.Log.Debug($"replay saved to {path}");
            Toast(Localization.getLocalString("txtReplaySaved", "Replay saved:") + " " + Path.Combine(ReplayFile.FolderName, Path.GetFileName(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or NotAFileException)
        {
            Quorble.Platform.Log.Debug($"the replay could not be saved ({e.Message})");
            Toast(Localization.getLocalString("txtReplayNotSaved", "The replay could not be saved:") + " " + e.Message);
        }
    }

    public void OnClose()
    {
        if (isEnd) return;
        isEnd = true;
        playing = false;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        PlaySwitchAnim(PANEL_OUT);
        hide ??= () => gameObject.SetActive(false);
        Invoke(nameof(hide), hide, Theme.EnterTime);
    }

    // ---- the scrub bar ----

    private void Scrub()
    {
        if (!scrubbing && Input.mouseDown && ReferenceEquals(UiRaycaster.HitAt(Input.mousePosition), scrubHit))
        {
            scrubbing = true;
            playAfterScrub = playing;
            playing = false;
        }
        if (!scrubbing) return;
        SeekToPointer();
        if (Input.mouseUp || !Input.mouseHeld)
        {
            scrubbing = false;
            if (playAfterScrub && shown < log.moves.Count)
            {
                playing = true;
                wait = MoveRest;
            }
        }
    }

    private void SeekToPointer()
    {
        Vector2 local = scrub.ScreenPointToLocal(Input.mousePosition);
        if (!float.IsFinite(local.X)) return;
        float f = Math.Clamp((local.X + BarWidth / 2) / BarWidth, 0f, 1f);
        int moves = (int)MathF.Round(f * log.moves.Count);
        if (moves != shown || chainDrawn) Seek(moves);
    }

    // ---- what is shown ----

    private void Relabel()
    {
        labelledMove = labelledCount = labelledSpeed = -1;
        labelledScore = -1;
        labelledPlaying = !playing;
        ShowState();
    }

    private void ShowState()
    {
        int count = log.moves.Count;
        if (shown != labelledMove || count != labelledCount)
        {
            labelledMove = shown;
            labelledCount = count;
            labMove.text = MoveText(shown, count);
            float f = count == 0 ? 1f : (float)shown / count;
            scrubFill.size = new Vector2(BarWidth * f, scrubFill.size.Y);
            scrubFill.anchoredPosition = new Vector2(-BarWidth / 2 + BarWidth * f / 2, 0);
            scrubKnob.anchoredPosition = new Vector2(-BarWidth / 2 + BarWidth * f, 0);
            btnStepBack.interactable = shown > 0;
            btnStepForward.interactable = shown < count || chainDrawn;
        }
        long score = board.model.score;
        if (score != labelledScore)
        {
            labelledScore = score;
            labScore.text = PassPanel.ScoreText(score);
        }
        if (speedIndex != labelledSpeed)
        {
            labelledSpeed = speedIndex;
            labSpeed.text = speedTexts[speedIndex];
        }
        if (playing != labelledPlaying)
        {
            labelledPlaying = playing;
            playIcon.sprite = playing ? pauseSprite : playSprite;
        }
    }

    /// <summary>"Move 12 of 140" in the player's language.</summary>
    public static string MoveText(int move, int count)
    {
        string format = Localization.getLocalString("txtReplayMove", "Move {0} of {1}");
        CultureInfo culture = Localization.NumberCulture;
        string n = move.ToString("N0", culture), total = count.ToString("N0", culture);
        return format.Replace("{0}", n, StringComparison.Ordinal).Replace("{1}", total, StringComparison.Ordinal);
    }

    private static void Toast(string message) => UIMessage.Instance?.DisplayMessageFor(message, ToastHold);
}
