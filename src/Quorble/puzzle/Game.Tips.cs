using System.Numerics;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    public const float LightPulse = 1.12f;
    public const float RemoveTapTime = 0.2f;
    public const float RemoveLock = 0.2f;
    public const float UndoColumnStep = 0.1f;

    /// <summary>
    /// The light item: the pairs light up, and only when that shows something new is the item spent
    /// and the hint recorded (a second press while the same tiles pulse costs nothing).
    /// </summary>
    public bool UseLight()
    {
        if (!TipLight()) return false;
        ItemUsed(MoveKind.Hint);
        return true;
    }

    /// <summary>
    /// Light: every tile that has a neighbour of its own level pulses until the mode ends. False when
    /// every such tile pulses already.
    /// </summary>
    public bool TipLight()
    {
        tipStatus = TIPSTATUS.LIGHT;
        bool lit = false;
        Dot?[][] grid = dots!;
        for (int x = 0; x < cellSizeX; x++)
        {
            for (int y = 0; y < cellSizeY; y++)
            {
                Dot? t = grid[x][y];
                if (t == null || t.isLightTip) continue;
                int level = model.LevelAt(x, y);
                // Each pair lights both tiles; a tile already lit is not started again.
                for (int dir = model.NextNeighbourOfLevel(x, y, level, 0, out int nx, out int ny); dir >= 0;
                     dir = model.NextNeighbourOfLevel(x, y, level, dir + 1, out nx, out ny))
                {
                    Dot other = grid[nx][ny]!;
                    if (!t.isLightTip) { t.PlayTipScale(0, true, LightPulse); lit = true; }
                    if (!other.isLightTip) { other.PlayTipScale(0, true, LightPulse); lit = true; }
                }
            }
        }
        return lit;
    }

    /// <summary>Remove mode: every tile shakes until one is tapped or the mode is cancelled.</summary>
    public void TipRemove()
    {
        // A chain left standing by clicks or keys would outlive the tiles it names.
        DropStanding();
        tipStatus = TIPSTATUS.REMOVE;
        ForEachDot(startShake);
    }

    /// <summary>Leaves any helper-item mode: highlights and shaking stop.</summary>
    public void ClearTipStatus()
    {
        tipStatus = TIPSTATUS.NONE;
        ForEachDot(stopTip);
    }

    private static readonly Action<Dot> startShake = d => d.PlayWarningShake();
    private static readonly Action<Dot> stopTip = d => d.StopTip();

    private void ForEachDot(Action<Dot> action)
    {
        if (dots == null) return;
        for (int x = 0; x < dots.Length; x++)
        {
            Dot?[] column = dots[x];
            for (int y = 0; y < column.Length; y++)
                if (column[y] != null) action(column[y]!);
        }
    }

    /// <summary>The release in remove mode: a quick tap on a tile removes it.</summary>
    private void RemoveTap(Vector2 pos)
    {
        if (Time.unscaledTime - touchTime > RemoveTapTime) return;
        if (!grid.TryCellAt(pos, out int x, out int y)) return;
        if (dots![x][y] == null) return;
        RemoveCell(x, y);
    }

    /// <summary>The remove item takes the tile of (x, y), which must hold one; the column refills.</summary>
    private void RemoveCell(int x, int y)
    {
        Dot t = dots![x][y]!;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        model.Remove(x, y);
        Span<Cell> cell = [new Cell(x, y)];
        ItemUsed(MoveKind.Remove, cell);
        holdTouchTim = RemoveLock;
        ClearTipStatus();
        t.PlayGoneScale(0);
        dots[x][y] = null;
        FillDots();
        gamePanel?.UpdateTipStatus1();
        SaveAfterMove();
    }

    /// <summary>Takes back the last merge or removal recorded in the undo record.</summary>
    public void TipUndo()
    {
        if (model.undo.list == null) return;
        DropStanding();
        var sink = new UndoView(this);
        model.Undo(ref sink);
        ItemUsed(MoveKind.Undo);
        ClearUndo();
        SaveAfterMove();
    }

    /// <summary>
    /// A helper item took effect: its counter goes down by one (the one place the items are spent;
    /// a daily's from its own set) and the move joins the game's log.
    /// </summary>
    private void ItemUsed(MoveKind kind, ReadOnlySpan<Cell> cells = default)
    {
        Record(kind, cells);
        RewardScriptableObject? counters = RewardScriptableObject.instance;
        // A replay shows the items the player spent then; it spends none now.
        if (counters == null || isViewer) return;
        counters.Spend(kind);
    }

    /// <summary>The undo applied to the tiles: each changed column starts a step after the one before.</summary>
    private struct UndoView(Game game) : IUndoSink
    {
        private float delay;
        private int columnsDone;

        public void Retarget(int x, int y, int level) => game.dots![x][y]!.UpdateNumLevel(level);

        public void PushUp(int x, int y, int column) => game.PushColumnUp(game.dots![x], x, y, DelayFor(column));

        public void Restore(int x, int y, int level, int column)
        {
            float wait = DelayFor(column);
            SimpleDot? from = game.model.undo.target;
            Dot restored;
            if (from != null)
            {
                // A merged tile flies back out of the tile it went into.
                restored = game.NewDot(level, x, y, game.CellCentre(from.CellX, from.CellY));
                restored.LowSiblingIndex();
                restored.UpdatePos(wait, null, false);
            }
            else
            {
                restored = game.NewDot(level, x, y, game.CellCentre(x, y));
                restored.PlayBornScale(wait);
            }
            game.dots![x][y] = restored;
        }

        // Summed step by step, as the columns go by, so the waits are the same floats every time.
        private float DelayFor(int column)
        {
            while (columnsDone < column)
            {
                delay += UndoColumnStep;
                columnsDone++;
            }
            return delay;
        }
    }

    // Rows j and up move one place higher; the top tile leaves above the board and goes back to the pool.
    private void PushColumnUp(Dot?[] column, int x, int j, float delay)
    {
        int top = cellSizeY - 1;
        for (int r = top; r >= j; r--)
        {
            Dot? moving = column[r];
            column[r] = null;
            if (moving == null) continue;
            bool dying = r == top;
            moving.mPos = dying ? new Vector2(x, cellSizeY + 1) : new Vector2(x, r + 1);
            if (!dying) column[r + 1] = moving;
            moving.UpdatePos(delay, null, dying);
        }
    }
}
