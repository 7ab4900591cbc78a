using Quorble.Content;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    /// <summary>This board shows a replay: it takes no input, and nothing it does is saved, spent or recorded.</summary>
    public bool isViewer { get; internal set; }

    /// <summary>How fast a replay's board runs: its glides and its input lock (x1, x2, x4).</summary>
    public float viewerPace = 1f;

    /// <summary>An empty board of the replayed game's own size, ready for <see cref="ShowModelBoard"/>.</summary>
    public void BeginReplay(int columns, int rows)
    {
        GameClear(false);
        recording = false;
        isGuide = false;
        needGuideHand = false;
        grid.LayoutCells(columns, rows, cellHeight, offset);
        gameObject.size = grid.boardSize;
        if (dots == null || dots.Length != cellSizeX || dots[0].Length != cellSizeY)
        {
            dots = new Dot?[cellSizeX][];
            for (int x = 0; x < cellSizeX; x++) dots[x] = new Dot?[cellSizeY];
        }
        ShowModelBoard();
    }

    /// <summary>
    /// Shows what the model holds at once: every tile standing in its cell, nothing moving, no chain,
    /// no hint and no end sweep under way (a replay jumped to another move).
    /// </summary>
    public void ShowModelBoard()
    {
        GameClear(false);
        CancelInvoke(GameFinishName);
        holdTouchTim = 0;
        status = PLAYSTATUS.RUN;
        tipStatus = TIPSTATUS.NONE;
        Session.Dealt();
        for (int x = 0; x < cellSizeX; x++)
            for (int y = 0; y < cellSizeY; y++)
            {
                int level = model.LevelAt(x, y);
                dots![x][y] = level == BoardModel.Empty ? null : NewDot(level, x, y, CellCentre(x, y));
            }
    }

    /// <summary>
    /// Draws a logged chain over its tiles as the player drew it, links and ripples; the merge
    /// follows with <see cref="MergeDrawnChain"/>. The chain must be legal on the board shown.
    /// </summary>
    public void DrawChain(ReadOnlySpan<Cell> cells)
    {
        ClearLine(false, -1);
        for (int i = 0; i < cells.Length; i++)
        {
            Dot t = dots![cells[i].x][cells[i].y]!;
            t.PlayWave(0);
            if (i > 0) linkLines[^1].linkDots.Add(t.gameObject);
            linkLines.Add(NewLine(t));
        }
        // The last link ends on its own tile: there is no finger to follow.
        Line last = linkLines[^1];
        last.targetPos = last.linkDots[0].anchoredPosition;
        AudioSystem.playEffect(Res.DotSound(linkLines.Count));
    }

    /// <summary>Merges the chain <see cref="DrawChain"/> drew, exactly as the player's release did; false when none is drawn.</summary>
    public bool MergeDrawnChain()
    {
        if (linkLines.Count < 2)
        {
            ClearLine(false, -1);
            return false;
        }
        MergeChain();
        ClearLine(false, -1);
        return true;
    }

    /// <summary>Plays a logged move that is not a chain on the tiles, as the game did when it was made.</summary>
    public void PlayLoggedMove(MoveKind kind, ReadOnlySpan<Cell> cells)
    {
        switch (kind)
        {
            case MoveKind.Remove:
                if (cells.Length == 1 && DotAt(cells[0].x, cells[0].y) != null) RemoveCell(cells[0].x, cells[0].y);
                break;
            case MoveKind.Undo:
                TipUndo();
                break;
            case MoveKind.Hint:
                TipLight();
                break;
            case MoveKind.Revive:
                CancelInvoke(GameFinishName);
                Revive();
                break;
            case MoveKind.Resume:
                model.Resumed();
                break;
        }
    }
}
