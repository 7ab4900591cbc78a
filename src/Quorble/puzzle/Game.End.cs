using System.Numerics;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    public const string GameFinishName = "GameFinish";
    public const float SweepStep = 0.02f;
    public const float SweepTail = 0.36f;
    public const float SweepPulse = 1.5f;
    public const float ReviveLock = 0.2f;

    private readonly List<Dot> reviveList = new();
    private static readonly Comparison<Dot> highestFirst = (a, b) => b.numberLevel.CompareTo(a.numberLevel);

    /// <summary>The end sweep has begun: the game is over, whatever happens on the board meanwhile.</summary>
    public bool isEnding => IsInvoking(GameFinishName);

    /// <summary>True when some tile has a neighbour of its own level, i.e. a chain can still start.</summary>
    public bool HasMove()
    {
        ReadLevels();
        return model.HasMove();
    }

    /// <summary>The game-over test, run when the input lock has run out.</summary>
    public void CheckEnd(bool isTip)
    {
        if (HasMove()) return;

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
        // One pending end per game: a second test during the sweep (after a removal) must not end it twice.
        if (IsInvoking(GameFinishName)) return;
        Invoke(GameFinishName, gameFinishCall!, cellSizeX * cellSizeY * SweepStep + SweepTail);
    }

    /// <summary>Re-sorts the board so equal tiles stand side by side, and plays on.</summary>
    public void Revive()
    {
        ClearUndo();
        Dot?[][] grid = dots!;
        reviveList.Clear();
        for (int x = 0; x < cellSizeX; x++)
            for (int y = 0; y < cellSizeY; y++)
                if (grid[x][y] != null) reviveList.Add(grid[x][y]!);
        reviveList.Sort(highestFirst);

        for (int y = 0; y < cellSizeY; y++)
        {
            for (int x = 0; x < cellSizeX; x++)
            {
                int index = y * cellSizeX + model.SnakeColumn(x, y);
                Dot? t = index < reviveList.Count ? reviveList[index] : null;
                grid[x][y] = t;
                if (t == null) continue;
                t.mPos = new Vector2(x, y);
                t.UpdatePos(0, null, false);
            }
        }
        reviveList.Clear();
        holdTouchTim = ReviveLock;
        status = PLAYSTATUS.RUN;
        SaveAfterMove();
    }

    public void ClearUndo() => model.undo.Clear();
}
