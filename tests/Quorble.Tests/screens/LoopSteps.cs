using Quorble.Tests.Puzzle;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>Steps of a game's loop shared by the pause, settings and result tests.</summary>
internal static class LoopSteps
{
    public static PausePanel Pause(this GameFixture f) => f.manager.pausePanel!;
    public static SettingPanel Settings(this GameFixture f) => f.manager.settingPanel!;
    public static PassPanel Result(this GameFixture f) => f.manager.passPanel!;

    public static bool Shown(BasePanel p) => p.gameObject.activeSelf;

    /// <summary>Frames until <paramref name="done"/> holds; throws after <paramref name="seconds"/>.</summary>
    public static void StepUntil(this GameFixture f, Func<bool> done, float seconds = 10f, string what = "the condition")
    {
        float waited = 0;
        while (!done())
        {
            f.host.Step();
            waited += GameFixture.FrameTime;
            if (waited > seconds) throw new TimeoutException($"{what} did not come within {seconds} s");
        }
    }

    /// <summary>Levels without two equal neighbours: a board with no move left.</summary>
    public static void LayDeadBoard(Game game)
    {
        int w = game.cellSizeX, h = game.cellSizeY;
        var lv = new int[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++) lv[x, y] = -1;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                int level = 2;
                while (NeighbourHas(game, lv, x, y, level)) level++;
                lv[x, y] = level;
            }
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++) game.LayLevel(x, y, lv[x, y]);
    }

    private static bool NeighbourHas(Game game, int[,] lv, int x, int y, int level)
    {
        for (int dir = 0; dir < HexGeometry.Directions; dir++)
            if (game.grid.TryNeighbour(x, y, dir, out int nx, out int ny) && lv[nx, ny] == level) return true;
        return false;
    }

    /// <summary>
    /// Ends the running game with <paramref name="score"/> the real way: a board without moves, the end
    /// check, its sweep and the end sequence, until the result screen has been shown.
    /// </summary>
    public static void EndGame(this GameFixture f, long score)
    {
        f.ShowGameScreen();
        f.Settle();
        f.screen.session.Begin(score, f.screen.session.PlayTime);
        f.screen.nowScore = score;
        LayDeadBoard(f.game);
        f.game.CheckEnd();
        f.StepUntil(() => Shown(f.Result()), what: "the result screen");
    }

    /// <summary>Frames until the result screen's count-up is over and its buttons answer.</summary>
    public static void FinishCountUp(this GameFixture f) =>
        f.StepUntil(() => Shown(f.Result()) && !f.Result().isEnd, 5f, "the end of the count-up");

    /// <summary>The op codes the native layer has been sent since <paramref name="from"/>.</summary>
    public static List<int> OpsSince(this HeadlessNative native, int from)
    {
        var ops = new List<int>();
        for (int i = from; i < native.calls.Count; i++) ops.Add(native.calls[i].op);
        return ops;
    }

    public static string? LastMessage(this HeadlessNative native, int op)
    {
        for (int i = native.calls.Count - 1; i >= 0; i--)
            if (native.calls[i].op == op) return native.calls[i].msg;
        return null;
    }
}
