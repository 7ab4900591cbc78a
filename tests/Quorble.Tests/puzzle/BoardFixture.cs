using System.Numerics;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Puzzle;

/// <summary>The game screen as the board sees it, recording what it was told.</summary>
public sealed class FakeScreen : IGameScreen
{
    public int finishCount;
    public int idleResets;
    public int tipBarResets;
    public readonly List<(bool show, Vector2 pos)> hand = new();

    public void GameFinish() => finishCount++;
    public void UpdateGuideHand(bool isShow, Vector2 newPos) => hand.Add((isShow, newPos));
    public void ResetIdleClock() => idleResets++;
    public void UpdateTipStatus1() => tipBarResets++;
}

/// <summary>
/// A headless engine with the bare board scene, a fake game screen, sound and the helper-item
/// counters. Pointer helpers take cells and go through the real input path.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public const float FrameTime = 0.01f;
    public readonly HeadlessHost host;
    public readonly Game game;
    public readonly FakeScreen screen = new();
    public readonly RewardScriptableObject counters;

    public BoardFixture(int seed = 7, Vector2? canvas = null, bool start = true, bool touchMode = false)
    {
        host = new HeadlessHost(720, 1280, seed) { frameTime = FrameTime, touchMode = touchMode };
        GameUser.Instance.guideStep = 4;
        AudioSystem.Init(host.audio);
        counters = new SceneObject("reward").AddComponent<RewardScriptableObject>();
        if (canvas != null) Scene.root.size = canvas.Value;
        game = BoardScene.Build(Scene.root);
        game.gamePanel = screen;
        if (start) Start();
    }

    /// <summary>Starts a game and lets the first fill settle (its end check included).</summary>
    public void Start()
    {
        game.GameInit();
        Settle();
    }

    /// <summary>Frames until the input lock is over and every tile has come to rest.</summary>
    public void Settle(float atLeast = 0f)
    {
        float waited = 0;
        while (waited < atLeast || game.holdTouchTim > 0 || AnyTileMoving())
        {
            host.Step();
            waited += FrameTime;
            if (waited > 10f) throw new InvalidOperationException("board never settled");
        }
    }

    public bool AnyTileMoving()
    {
        foreach (Dot d in ShownDots())
            if (d.gameObject.anchoredPosition != d.targetPos || d.waitTim > 0) return true;
        return false;
    }

    /// <summary>Every shown tile under the tile layer, in the grid or flying.</summary>
    public List<Dot> ShownDots()
    {
        var list = new List<Dot>();
        foreach (SceneObject c in game.dotsParent.children)
            if (c.activeSelf) list.Add(c.GetComponent<Dot>()!);
        return list;
    }

    public int TileObjectCount => game.dotsParent.childCount;

    /// <summary>Gives the board these levels (levels[x, y]) and, unless told otherwise, forgets any pending game over.</summary>
    public void Lay(int[,] levels, bool keepPendingEnd = false)
    {
        for (int x = 0; x < game.cellSizeX; x++)
            for (int y = 0; y < game.cellSizeY; y++)
                game.LayLevel(x, y, levels[x, y]);
        if (keepPendingEnd) return;
        game.CancelInvoke(Game.GameFinishName);
        game.status = PLAYSTATUS.RUN;
        screen.finishCount = 0;
    }

    /// <summary>A settled board with no equal neighbours except the given cells at the given levels, sounds so far taken.</summary>
    public static BoardFixture WithCells(params (int x, int y, int level)[] cells)
    {
        var f = new BoardFixture();
        int[,] levels = f.NoPairBoard(baseLevel: 6);
        foreach (var (x, y, level) in cells) levels[x, y] = level;
        f.Lay(levels);
        f.TakeSounds();
        return f;
    }

    /// <summary>Levels without any equal neighbours, levels drawn from <paramref name="baseLevel"/> upwards.</summary>
    public int[,] NoPairBoard(int baseLevel = 4)
    {
        int w = game.cellSizeX, h = game.cellSizeY;
        var levels = new int[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                levels[x, y] = -1;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                int level = baseLevel;
                while (NeighbourHas(levels, x, y, level)) level++;
                levels[x, y] = level;
            }
        }
        return levels;
    }

    public bool NeighbourHas(int[,] levels, int x, int y, int level) =>
        game.model.NextNeighbourOfLevel(new LevelGrid(levels), x, y, level, 0, out _, out _) >= 0;

    /// <summary>Levels laid out before they reach the board; -1 marks a cell not chosen yet.</summary>
    private readonly struct LevelGrid(int[,] levels) : ICellLevels
    {
        public int LevelAt(int x, int y) => levels[x, y];
    }

    public int[,] Levels()
    {
        var levels = new int[game.cellSizeX, game.cellSizeY];
        for (int x = 0; x < game.cellSizeX; x++)
            for (int y = 0; y < game.cellSizeY; y++)
                levels[x, y] = game.dots![x][y]!.numberLevel;
        return levels;
    }

    public Dot At(int x, int y) => game.dots![x][y]!;

    public Vector2 Centre(int x, int y) => game.CellCentre(x, y);

    // The board is centred on the canvas and unscaled, so board space is canvas space.
    public void Press(int x, int y) => host.PressCanvas(Centre(x, y));
    public void Move(int x, int y) => host.MoveCanvas(Centre(x, y));
    public void Release(int x, int y) => host.ReleaseCanvas(Centre(x, y));

    /// <summary>Press on the first cell, drag over the others, release on the last.</summary>
    public void Drag(params (int x, int y)[] cells)
    {
        Press(cells[0].x, cells[0].y);
        for (int i = 1; i < cells.Length; i++) Move(cells[i].x, cells[i].y);
        Release(cells[^1].x, cells[^1].y);
    }

    /// <summary>Sound effects that started since the last call (a requested effect starts on the next frame).</summary>
    public List<string> TakeSounds()
    {
        host.Step();
        var list = new List<string>(host.audio.played);
        host.audio.played.Clear();
        return list;
    }

    public void Dispose()
    {
        host.Dispose();
    }
}
