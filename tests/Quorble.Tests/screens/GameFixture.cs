using System.Numerics;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>
/// The whole game started headless through the one start-up path, on a data directory that may be
/// prepared first (a finished guide, helper counters). Disposing resets every static.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float FrameTime = 0.01f;
    public readonly HeadlessHost host;
    public readonly UIManager manager;

    /// <param name="guideStep">The stored guide progress; 4 = guide finished.</param>
    /// <param name="prepare">Runs with the store open and signed, before the game reads it.</param>
    /// <param name="onGame">Go from the menu straight to the game screen, where the board tests play.</param>
    /// <param name="localNow">The date and time of the player's clock (the host's zone is UTC).</param>
    public GameFixture(int guideStep = 4, Action? prepare = null, string? dataDir = null, int seed = 7, Vector2? canvas = null,
        bool onGame = true, DateTime? localNow = null)
    {
        host = new HeadlessHost(720, 1280, seed, dataDir) { frameTime = FrameTime };
        if (localNow != null) host.clock.utc = DateTime.SpecifyKind(localNow.Value, DateTimeKind.Utc);
        GameRandom.seedFixed = true;
        if (canvas != null) Scene.root.size = canvas.Value;
        if (guideStep != 0 || prepare != null)
        {
            Storage.Init(BuildSettings.Salt);
            GameUser.ReadFromLocal();
            GameUser.Instance.guideStep = guideStep;
            GameUser.Save();
            prepare?.Invoke();
            Prefs.Save();
        }
        manager = GameBoot.Start();
        host.Step();
        if (onGame) ShowGameScreen();
    }

    public GamePanel screen => manager.gamePanel!;
    public Game game => screen.game;

    /// <summary>Shows the game screen (starting a game) if another screen is in front.</summary>
    public void ShowGameScreen()
    {
        if (screen.gameObject.activeSelf) return;
        BasePanel? front = KeyBoardListener.FrontPanel();
        front?.gameObject.SetActive(false);
        screen.gameObject.SetActive(true);
        host.Step();
    }

    /// <summary>Frames until the board's input lock is over and every tile rests.</summary>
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

    private bool AnyTileMoving()
    {
        foreach (SceneObject c in game.dotsParent.children)
        {
            if (!c.activeSelf) continue;
            Dot d = c.GetComponent<Dot>()!;
            if (d.gameObject.anchoredPosition != d.targetPos || d.waitTim > 0) return true;
        }
        return false;
    }

    public Vector2 Centre(int x, int y) => game.CellCentre(x, y);

    public void Drag(params (int x, int y)[] cells)
    {
        var points = new Vector2[cells.Length];
        for (int i = 0; i < cells.Length; i++) points[i] = Centre(cells[i].x, cells[i].y);
        host.DragCanvas(points);
    }

    public void Dispose() => host.Dispose();
}
