using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Bench;

/// <summary>
/// The board on a full 6 x 6 grid: one engine frame while a 12-tile chain is dragged and every tile
/// glides, and one 12-tile merge with its refill. Sound and the score label are left out, so only the
/// board's own work counts.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private HeadlessHost host = null!;
    private Game game = null!;
    private readonly List<Dot> shown = new();
    private readonly (int x, int y)[] snake = new (int, int)[12];
    private Vector2 chainEndScreen;
    private int frame;

    [GlobalSetup(Target = nameof(DragFrameWithEveryTileGliding))]
    public void SetupDrag()
    {
        Build();
        LayChainOfTwos();
        BuildChain();
        Vector2 end = game.CellCentre(snake[^1].x, snake[^1].y);
        chainEndScreen = Screen.CanvasToScreen(end);
        // The button stays held: the desktop pointer path reports a drag every frame.
        Input.mouseHeld = true;
        Input.mousePosition = chainEndScreen;
        host.Step(3);
    }

    [GlobalSetup(Target = nameof(MergeTwelveAndRefill))]
    public void SetupMerge()
    {
        Build();
        for (int i = 0; i < 20; i++) MergeTwelveAndRefill();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Input.mouseHeld = false;
        host.Dispose();
        Game.main = null;
    }

    /// <summary>One engine frame: pointer drag over the chain end, 12 links stretching, 36 tiles gliding.</summary>
    [Benchmark]
    public void DragFrameWithEveryTileGliding()
    {
        // Knock every tile off its cell so the whole board glides back during the frame.
        float kick = (frame++ & 1) == 0 ? 24f : -24f;
        for (int i = 0; i < shown.Count; i++)
        {
            Dot d = shown[i];
            d.gameObject.anchoredPosition = d.targetPos + new Vector2(0, kick);
        }
        Input.mousePosition = chainEndScreen + new Vector2(kick * 0.25f, 0);
        host.Step();
    }

    /// <summary>Press, drag over 12 tiles of one level, release: merge, undo record, refill; then one frame.</summary>
    [Benchmark]
    public void MergeTwelveAndRefill()
    {
        LayChainOfTwos();
        BuildChain();
        game.EndTouch(game.CellCentre(snake[^1].x, snake[^1].y));
        SnapToRest();
        host.Step();
        game.holdTouchTim = 0;
        // Millions of merges would make one endless game; its log starts over so only recording a move counts.
        game.moveLog.moves.Clear();
        game.moveLog.cells.Clear();
    }

    private void Build()
    {
        host = new HeadlessHost(seed: 99);
        GameUser.Instance.guideStep = 4;
        AudioSystem.isSound = false;
        BoardScene.Build(Scene.root);
        game = Game.main!;
        // The score label rebuilds its text when the score changes; that is the screen's cost, not the board's.
        game.gamePanel = null;
        game.GameInit();
        host.StepSeconds(2f);
        game.CancelInvoke(Game.GameFinishName);
        game.status = PLAYSTATUS.RUN;
        int k = 0;
        for (int x = 0; x < 6; x++) snake[k++] = (x, 0);
        for (int x = 5; x >= 0; x--) snake[k++] = (x, 1);
        shown.Clear();
        for (int x = 0; x < game.cellSizeX; x++)
            for (int y = 0; y < game.cellSizeY; y++)
                shown.Add(game.dots![x][y]!);
    }

    private void LayChainOfTwos()
    {
        for (int i = 0; i < snake.Length; i++) Lay(snake[i].x, snake[i].y, 0);
        // Keep the rest from offering a second chain of twos.
        for (int x = 0; x < 6; x++)
            for (int y = 2; y < 6; y++)
                Lay(x, y, 4 + ((x + 2 * y) % 5));
    }

    // The model holds the board; the tile shows it.
    private void Lay(int x, int y, int level)
    {
        game.model.levels[x][y] = level;
        game.dots![x][y]!.UpdateNumLevel(level);
    }

    private void BuildChain()
    {
        game.StartTouch(game.CellCentre(snake[0].x, snake[0].y));
        for (int i = 1; i < snake.Length; i++) game.HoldTouch(game.CellCentre(snake[i].x, snake[i].y));
        if (game.linkLines.Count != snake.Length) throw new InvalidOperationException("chain did not build");
    }

    // The glide itself is measured by the frame benchmark; here the tiles are put where they are going.
    private void SnapToRest()
    {
        for (int x = 0; x < game.cellSizeX; x++)
            for (int y = 0; y < game.cellSizeY; y++)
            {
                Dot d = game.dots![x][y]!;
                d.waitTim = 0;
                d.gameObject.anchoredPosition = d.targetPos;
            }
        SceneObject layer = game.dotsParent;
        for (int i = 0; i < layer.childCount; i++)
        {
            Dot d = layer.GetChild(i).GetComponent<Dot>()!;
            if (d.mvToTarget == null) continue;
            d.waitTim = 0;
            d.gameObject.anchoredPosition = d.mvToTarget.anchoredPosition;
        }
    }
}
