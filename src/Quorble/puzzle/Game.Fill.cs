using System.Numerics;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    public const float FillLockBase = 0.12f;
    public const float FillStepWait = 0.1f;

    /// <summary>Remote tuning added to the board-size term of the new-tile cap; the remote settings set it.</summary>
    public static Func<int>? gameExtraLevelSource;

    /// <summary>
    /// Closes every column's gaps downwards and drops new tiles in from above; at a game start
    /// (<paramref name="firstFill"/>) the saved board supplies the levels. Locks input until they settle.
    /// </summary>
    public void FillDots(bool firstFill)
    {
        Dot?[][] grid = dots!;
        int longest = 0;
        int rows = cellSizeY;
        for (int x = 0; x < cellSizeX; x++)
        {
            Dot?[] column = grid[x];
            int filled = 0;
            int newCount = 1;
            for (int y = 0; y < rows; y++)
            {
                if (column[y] != null) continue;

                int above = y + 1;
                while (above < rows && column[above] == null) above++;
                if (above < rows)
                {
                    Dot falling = column[above]!;
                    column[y] = falling;
                    column[above] = null;
                    falling.mPos = new Vector2(x, y);
                }
                else
                {
                    int level = NewDotLevel(firstFill, x, y);
                    // New tiles start stacked above the grid, the first one two rows over the top row.
                    column[y] = NewDot(level, x, y, CellCentre(x, rows + newCount));
                    newCount++;
                }
                column[y]!.UpdatePos(FillStepWait * filled, null, false);
                filled++;
            }
            longest = Math.Max(longest, filled);
        }
        holdTouchTim += FillLockBase + FillStepWait * longest;
    }

    /// <summary>Level for a new tile: uniform below the cap; the saved board overrides it on the first fill.</summary>
    private int NewDotLevel(bool firstFill, int x, int y)
    {
        int extra = gameExtraLevelSource?.Invoke() ?? 0;
        int cap = Math.Min(nowMaxLv, Math.Max(StartMaxLv, cellSizeX + cellSizeY + extra - 6));
        int level = GameRandom.Range(0, cap);
        if (firstFill && GameUser.Instance.TryGetSavedLevel(x, y, cellSizeY, out int saved))
        {
            level = DotLevels.ClampLevel(saved);
            nowMaxLv = Math.Max(nowMaxLv, level);
        }
        return level;
    }
}
