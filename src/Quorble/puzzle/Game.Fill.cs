using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    public const float FillLockBase = 0.12f;
    public const float FillStepWait = 0.1f;

    /// <summary>Remote tuning added to the board-size term of the new-tile cap; the remote settings set it.</summary>
    public static Func<int>? gameExtraLevelSource { get => runState.gameExtraLevelSource; set => runState.gameExtraLevelSource = value; }

    // While a saved game is put back, its levels come in place of new tiles.
    private bool restoring;
    private int[][] restoreLevels = [];

    /// <summary>
    /// Closes every column's gaps downwards and drops new tiles in from above (while a saved game is
    /// put back, the saved levels). Locks input until they settle.
    /// </summary>
    public void FillDots()
    {
        var sink = new FillView(this);
        int longest = model.Fill(ref sink);
        holdTouchTim += FillLockBase + FillStepWait * longest;
    }

    /// <summary>Level for a new tile: uniform below the cap, from the game's stream; a saved game's own level while it is put back.</summary>
    private int NewDotLevel(int x, int y)
    {
        if (restoring)
        {
            int saved = restoreLevels[x][y];
            if (saved != BoardModel.Empty)
            {
                model.nowMaxLv = Math.Max(model.nowMaxLv, saved);
                return saved;
            }
        }
        return model.DrawLevel();
    }

    /// <summary>The fill's moves applied to the tiles: each glides after the moves before it in its column.</summary>
    private readonly struct FillView(Game game) : IFillSink
    {
        public int NewLevel(int x, int y) => game.NewDotLevel(x, y);

        public void Fall(int x, int fromY, int toY, int order)
        {
            Dot?[] column = game.dots![x];
            Dot falling = column[fromY]!;
            column[toY] = falling;
            column[fromY] = null;
            falling.mPos = new Vector2(x, toY);
            falling.UpdatePos(FillStepWait * order, null, false);
        }

        public void Drop(int x, int y, int level, int newCount, int order)
        {
            // New tiles start stacked above the grid, the first one two rows over the top row.
            Dot d = game.NewDot(level, x, y, game.CellCentre(x, game.cellSizeY + newCount));
            game.dots![x][y] = d;
            d.UpdatePos(FillStepWait * order, null, false);
        }
    }
}
