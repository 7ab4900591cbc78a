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

    /// <summary>Light: every tile that has a neighbour of its own level pulses until the mode ends.</summary>
    public void TipLight()
    {
        tipStatus = TIPSTATUS.LIGHT;
        Dot?[][] grid = dots!;
        var levels = new TileLevels(grid);
        for (int x = 0; x < cellSizeX; x++)
        {
            for (int y = 0; y < cellSizeY; y++)
            {
                Dot? t = grid[x][y];
                if (t == null || t.isLightTip) continue;
                // Each pair lights both tiles; a tile already lit is not started again.
                for (int dir = NextNeighbourOfLevel(levels, t.CellX, t.CellY, t.numberLevel, 0, out int nx, out int ny); dir >= 0;
                     dir = NextNeighbourOfLevel(levels, t.CellX, t.CellY, t.numberLevel, dir + 1, out nx, out ny))
                {
                    Dot other = grid[nx][ny]!;
                    if (!t.isLightTip) t.PlayTipScale(0, true, LightPulse);
                    if (!other.isLightTip) other.PlayTipScale(0, true, LightPulse);
                }
            }
        }
    }

    /// <summary>Remove mode: every tile shakes until one is tapped or the mode is cancelled.</summary>
    public void TipRemove()
    {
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
        Dot? t = dots![x][y];
        if (t == null) return;

        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        undoDotsUsed = 0;
        undoDotTarget = null;
        undoListStore.Clear();
        undoListStore.Add(RentSimpleDot(t.numberLevel, t.mPos));
        undoDotList = undoListStore;
        undoScore = 0;
        holdTouchTim = RemoveLock;
        ClearTipStatus();
        t.PlayGoneScale(0);
        dots[x][y] = null;
        FillDots(false);

        RewardScriptableObject? counters = RewardScriptableObject.instance;
        if (counters != null) counters.tipRemoveCount -= 1;
        gamePanel?.UpdateTipStatus1();
    }

    /// <summary>Takes back the last merge or removal recorded in the undo record.</summary>
    public void TipUndo()
    {
        if (undoDotList == null) return;
        Dot?[][] grid = dots!;
        int rows = cellSizeY;
        float delay = 0;
        for (int x = 0; x < cellSizeX; x++)
        {
            bool changed = false;
            Dot?[] column = grid[x];
            for (int j = 0; j < rows; j++)
            {
                Dot? t = column[j];
                if (t == null) continue;
                if (undoDotTarget != null && t.CellX == undoDotTarget.CellX && t.CellY == undoDotTarget.CellY)
                {
                    t.UpdateNumLevel(undoDotTarget.numberLevel);
                    changed = true;
                    continue;
                }
                SimpleDot? e = FindUndoEntry(t.CellX, t.CellY);
                if (e == null) continue;

                PushColumnUp(column, x, j, delay);
                Dot restored;
                if (undoDotTarget != null)
                {
                    restored = NewDot(e.numberLevel, x, j, CellCentre(undoDotTarget.CellX, undoDotTarget.CellY));
                    restored.LowSiblingIndex();
                    restored.UpdatePos(delay, null, false);
                }
                else
                {
                    restored = NewDot(e.numberLevel, x, j, CellCentre(x, j));
                    restored.PlayBornScale(delay);
                }
                column[j] = restored;
                changed = true;
            }
            if (changed) delay += UndoColumnStep;
        }

        RewardScriptableObject? counters = RewardScriptableObject.instance;
        if (counters != null) counters.tipUndoCount -= 1;
        gamePanel?.AddScore(undoScore);
        ClearUndo();
    }

    private SimpleDot? FindUndoEntry(int x, int y)
    {
        List<SimpleDot> list = undoDotList!;
        for (int i = 0; i < list.Count; i++)
            if (list[i].CellX == x && list[i].CellY == y) return list[i];
        return null;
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
