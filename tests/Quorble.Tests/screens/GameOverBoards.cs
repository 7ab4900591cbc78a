using Quorble.Tests.Puzzle;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>Ends a running game the way the board does: a board without moves, the end test, the sweep and the end sequence.</summary>
public static class GameOverBoards
{
    /// <summary>
    /// Every tile a level of its own, so no move is left; with <paramref name="revivable"/> the first
    /// and the last cell share a level, far apart now and side by side once a revive sorts the board.
    /// </summary>
    public static void LayNoMoves(Game game, bool revivable)
    {
        int w = game.cellSizeX, h = game.cellSizeY;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                game.LayLevel(x, y, 1 + x * h + y);
        if (revivable) game.LayLevel(w - 1, h - 1, 1);
    }

    /// <summary>Ends the game and steps until the end sequence has offered the revive screen or moved on.</summary>
    public static void EndGame(GameFixture f, bool revivable = true)
    {
        f.Settle();
        LayNoMoves(f.game, revivable);
        f.game.CheckEnd();
        Assert.True(f.game.isEnding);
        for (int i = 0; i < 400 && f.game.isEnding; i++) f.host.Step(); // the sweep
        Assert.Equal(PLAYSTATUS.STOP, f.game.status);
        for (int i = 0; i < 400 && f.screen.IsRoutineRunning(GamePanel.EndRoutine); i++) f.host.Step();
    }
}
