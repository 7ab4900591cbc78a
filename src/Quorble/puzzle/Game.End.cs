using System.Numerics;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    public const string GameFinishName = "GameFinish";
    public const float SweepStep = 0.02f;
    public const float SweepTail = 0.36f;
    public const float SweepPulse = 1.5f;
    public const float ReviveLock = 0.2f;

    private Dot?[] reviveTiles = [];

    /// <summary>The end sweep has begun: the game is over, whatever happens on the board meanwhile.</summary>
    public bool isEnding => Session.Phase == Data.PlayPhase.Ending;

    /// <summary>The game-over test, run when the input lock has run out.</summary>
    public void CheckEnd()
    {
        if (model.HasMove()) return;

        // End sweep: bottom row first, snaking left-right then right-left; the i-th tile on the path waits i steps.
        Dot?[][] grid = dots!;
        int i = 0;
        for (int y = 0; y < cellSizeY; y++)
        {
            for (int c = 0; c < cellSizeX; c++)
            {
                int x = model.SnakeColumn(c, y);
                Dot? t = grid[x][y];
                if (t == null) continue;
                t.PlayTipScale(i * SweepStep, false, SweepPulse);
                i++;
            }
        }
        // One end per game: a second test during the sweep (after a removal) must not end it twice.
        if (Session.Phase != Data.PlayPhase.Playing) return;
        Session.BeginEnding();
        Invoke(GameFinishName, gameFinishCall!, cellSizeX * cellSizeY * SweepStep + SweepTail);
    }

    /// <summary>Re-sorts the board so equal tiles stand side by side, and plays on.</summary>
    public void Revive()
    {
        // The tiles leave their cells first; the model's sort says where each one goes.
        Dot?[][] grid = dots!;
        int rows = cellSizeY;
        if (reviveTiles.Length < cellSizeX * rows) reviveTiles = new Dot?[cellSizeX * rows];
        for (int x = 0; x < cellSizeX; x++)
            for (int y = 0; y < rows; y++)
            {
                reviveTiles[x * rows + y] = grid[x][y];
                grid[x][y] = null;
            }
        var sink = new ReviveView(this);
        model.Revive(ref sink);
        Array.Clear(reviveTiles);
        Record(MoveKind.Revive);
        holdTouchTim = ReviveLock;
        status = PLAYSTATUS.RUN;
        Session.Revive();
        SaveAfterMove();
    }

    private readonly struct ReviveView(Game game) : IReviveSink
    {
        public void Move(int fromX, int fromY, int toX, int toY)
        {
            Dot t = game.reviveTiles[fromX * game.cellSizeY + fromY]!;
            game.dots![toX][toY] = t;
            t.mPos = new Vector2(toX, toY);
            t.UpdatePos(0, null, false);
        }
    }

    public void ClearUndo() => model.undo.Clear();
}
