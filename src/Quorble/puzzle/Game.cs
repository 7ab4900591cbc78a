using System.Numerics;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>
/// The board controller: the grid of tiles, the chain being drawn, the tile and link pools and the
/// play state. The tiles are the record of the board: their levels are copied into <see cref="model"/> before it decides a merge, fill, undo or the end, and removal and revive are done here on the tiles. The
/// operations are split by concern over the Game.*.cs files.
/// </summary>
public sealed partial class Game : Component
{
    public const int StartMaxLv = BoardModel.StartMaxLv;

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public Game? main;
        public Func<int>? gameExtraLevelSource;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static Game? main { get => runState.main; set => runState.main = value; }

    public readonly InvokeUpdateList onInvokeScaleUpdate = new();
    public SceneObject dotsParent = null!;
    public SceneObject linesParent = null!;
    public Vector2 offset = HexGeometry.BoardOffset;
    public PLAYSTATUS status = PLAYSTATUS.NONE;
    public TouchBase? touchBase;
    public float holdTouchTim;
    public float touchTime;
    public float cellHeight = HexGeometry.BoardCellHeight;
    public Dot?[][]? dots;
    public readonly List<Line> linkLines = new();
    public readonly Pool<Dot> cacheDots = new();
    public readonly Pool<Line> cacheLines = new();
    public readonly List<Dot> guideDot = new();
    public float guideMvTime;
    public bool needGuideHand = true;
    public bool isGuide = true;
    public TIPSTATUS tipStatus = TIPSTATUS.NONE;

    /// <summary>The grid layout of the current game.</summary>
    public readonly HexGeometry grid = new();

    /// <summary>The rules of the current game and its one record: every level is written there, the tiles show it.</summary>
    public readonly BoardModel model = new();

    /// <summary>The game screen, once it exists; the board runs without one.</summary>
    public IGameScreen? gamePanel;

    private Action? gameFinishCall;
    private TouchBase.OnTouchedHandler? onTouchedCall;

    public int cellSizeX => grid.cellSizeX;
    public int cellSizeY => grid.cellSizeY;
    public float cellWidth => grid.cellWidth;
    public Vector2 zeroOddPos => grid.zeroOddPos;
    public Vector2 zeroEvenPos => grid.zeroEvenPos;

    protected internal override void Awake()
    {
        // A replay's board is never the game's, however late it wakes.
        if (!isViewer) main = this;
        gameFinishCall = GameFinish;
        guideFillCall = GuideFill;
        ConnectTouch();
    }

    protected internal override void Start()
    {
        // The input component may have been added after the board.
        if (touchBase == null) ConnectTouch();
    }

    protected internal override void OnDestroy()
    {
        if (main == this) main = null;
    }

    private void ConnectTouch()
    {
        touchBase = gameObject.GetComponent<TouchBase>();
        if (touchBase == null) return;
        onTouchedCall ??= OnTouched;
        touchBase.onTouched = onTouchedCall;
    }

    public Vector2 CellCentre(int x, int y) => grid.CellCentre(x, y);

    /// <summary>The tile in cell (x, y), or null when the cell is empty or off the grid.</summary>
    public Dot? DotAt(int x, int y) =>
        dots != null && x >= 0 && y >= 0 && x < dots.Length && y < dots[x].Length ? dots[x][y] : null;

    /// <summary>Starts a game on a fresh board (or the guide, or the saved board).</summary>
    public void GameInit()
    {
        GameClear(false);
        // A game over scheduled by the previous game must not end this one.
        CancelInvoke(GameFinishName);
        CancelInvoke(GuideFillName);

        holdTouchTim = 0;
        touchTime = 0;
        status = PLAYSTATUS.RUN;
        Session.Dealt();

        Vector2 canvas = Scene.root.size;
        grid.Layout(canvas.X, canvas.Y, cellHeight, offset);
        gameObject.size = grid.boardSize;
        CentreFocus();

        if (dots == null || dots.Length != cellSizeX || dots[0].Length != cellSizeY)
        {
            dots = new Dot?[cellSizeX][];
            for (int x = 0; x < cellSizeX; x++) dots[x] = new Dot?[cellSizeY];
        }
        gameSeed = dailyNumber > 0 ? DailyPuzzle.SeedOf(dailyNumber) : NextGameSeed();
        // Every attempt of a daily plays with the same fresh set of helpers; a classic game with the stock.
        if (!isViewer && RewardScriptableObject.instance is { } items)
        {
            if (dailyNumber > 0) items.BeginDailyAttempt();
            else items.EndDailyAttempt();
        }
        if (dailyNumber > 0)
        {
            dailyTally.Begin(Engine.clock.UtcNow);
            // Not the game's random stream: every attempt of one daily deals the same tiles, yet each is a game.
            dailyGameId = Random.Shared.NextInt64(1, long.MaxValue);
        }
        model.NewGame(cellSizeX, cellSizeY, gameSeed, gameExtraLevelSource?.Invoke() ?? 0);
        recording = false;

        tipStatus = TIPSTATUS.NONE;
        ClearTipStatus();
        ClearUndo();

        // The guide lays its own board: a daily is always the day's deal, guide or not.
        if (dailyNumber == 0 && GuideWanted())
        {
            isGuide = true;
            GuideFill();
        }
        else
        {
            isGuide = false;
            AudioSystem.playEffect(Res.SFX_PAGE_FLIP_MORE);
            // The saved game is the classic one: a daily is always dealt afresh beside it.
            if (dailyNumber > 0 || !RestoreSavedGame())
            {
                // A fresh classic board plays the score server's seed when a run is ready; never waits for one.
                if (dailyNumber == 0 && Engine.online.TakeRankedSeed(cellSizeX, cellSizeY, model.extraLevel, out int ranked))
                {
                    gameSeed = ranked;
                    model.NewGame(cellSizeX, cellSizeY, gameSeed, model.extraLevel);
                }
                BeginLog(fromBoard: false);
                FillDots();
            }
        }

        Update(Time.deltaTime);
    }

    /// <summary>Empties the board; tiles and links go back to their pools, or are destroyed with <paramref name="isRemove"/>.</summary>
    public void GameClear(bool isRemove)
    {
        guideDot.Clear();
        if (dots != null)
        {
            for (int x = 0; x < dots.Length; x++)
            {
                Dot?[] column = dots[x];
                for (int y = 0; y < column.Length; y++)
                {
                    column[y]?.Clear(isRemove);
                    column[y] = null;
                }
            }
        }
        ClearLine(isRemove, -1);
        ClearLooseDots(isRemove);
    }

    // Tiles still flying (merged into another, pushed out by undo, shrinking away) belong to no cell;
    // they leave with the rest so no tile of the old game stays on screen.
    private void ClearLooseDots(bool isRemove)
    {
        if (dotsParent == null) return;
        for (int i = dotsParent.childCount - 1; i >= 0; i--)
        {
            SceneObject child = dotsParent.GetChild(i);
            if (!child.activeSelf) continue;
            Dot? d = child.GetComponent<Dot>();
            if (d != null && !d.inPool) d.Clear(isRemove);
        }
    }

    /// <summary>A tile from the pool (or a new one) with its level, at <paramref name="startPos"/>, aimed at its cell.</summary>
    public Dot NewDot(int numberLevel, int x, int y, Vector2 startPos)
    {
        Dot dot = Take(cacheDots, Res.GAME_DOT, dotsParent);
        dot.UpdateNumLevel(numberLevel);
        SceneObject go = Place(dot, dotsParent);
        dot.mPos = new Vector2(x, y);
        go.anchoredPosition = startPos;
        dot.UpdatePos(0, null, false);
        dot.OnShown(cellWidth);
        return dot;
    }

    /// <summary>A link from the pool (or a new one) starting at <paramref name="lDot"/>, in its level's colour.</summary>
    public Line NewLine(Dot lDot)
    {
        Line line = Take(cacheLines, Res.GAME_LINE, linesParent);
        line.UpdateNumLevel(lDot.numberLevel);
        SceneObject go = Place(line, linesParent);
        line.linkDots.Add(lDot.gameObject);
        go.SetActive(true);
        return line;
    }

    /// <summary>The longest waiting one of the pool, or a clone of its template when the pool is empty.</summary>
    private T Take<T>(Pool<T> pool, string template, SceneObject parent) where T : Widget
    {
        T w = pool.Take((template, parent), static s => SceneObject.Instantiate(PuzzleTemplates.Load(s.template), s.parent).GetComponent<T>()!);
        w.inPool = false;
        w.owner = this;
        return w;
    }

    private static SceneObject Place(Widget w, SceneObject parent)
    {
        SceneObject go = w.gameObject;
        go.SetParent(parent);
        go.anchoredPosition = Vector2.Zero;
        go.scale = Vector2.One;
        return go;
    }

    public void RecycleDot(Dot dot) => Recycle(cacheDots, dot);

    public void RecycleLine(Line line) => Recycle(cacheLines, line);

    private static void Recycle<T>(Pool<T> pool, T w) where T : Widget
    {
        if (w.inPool) return;
        w.inPool = true;
        pool.Put(w);
    }

    /// <summary>Removes <paramref name="maxNum"/> links from the end of the chain; −1 removes them all.</summary>
    public void ClearLine(bool isRemove, int maxNum)
    {
        while (linkLines.Count > 0 && maxNum != 0)
        {
            int last = linkLines.Count - 1;
            Line line = linkLines[last];
            line.Clear(isRemove);
            linkLines.RemoveAt(last);
            maxNum--;
        }
        if (linkLines.Count == 0) chainStands = false;
    }

    /// <summary>The game is over: the board stops and the game screen takes over.</summary>
    public void GameFinish()
    {
        status = PLAYSTATUS.STOP;
        Session.Finish();
        gamePanel?.GameFinish();
    }
}
