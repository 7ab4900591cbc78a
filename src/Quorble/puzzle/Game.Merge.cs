/*
 * Turns a pointer release into a tile removal, a merge of the drawn chain, or nothing when the
 * chain is too short. MergeChain applies a merge to the model and the tiles together, and a replay
 * reaches it through MergeDrawnChain. It leaves linkLines in place, so its callers clear the chain
 * afterwards. During the guide, GuideMerged either schedules the next fill or ends the guide.
 */
using System.Numerics;
using Quorble.Content;
using Quorble.Data;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    public const float MergeLock = 0.1f;
    public const float NewMaxPulse = 1.5f;

    /// <summary>A release: the remove tap in remove mode, otherwise the merge of the chain.</summary>
    public void EndTouch(Vector2 pos)
    {
        chainStands = false;
        if (tipStatus == TIPSTATUS.REMOVE)
        {
            RemoveTap(pos);
            return;
        }
        if (linkLines.Count < 2)
        {
            needGuideHand = true;
            ClearLine(false, -1);
            return;
        }
        MergeChain();
        ClearLine(false, -1);
    }

    private void MergeChain()
    {
        // Adds to any lock still running; OnTouched drops input while the total is above zero.
        holdTouchTim += MergeLock;
        int n = linkLines.Count;
        Dot target = ChainDot(n - 1);
        // Kept because GuideMerged may clear isGuide: true here but false afterwards marks the
        // guide's last merge.
        bool inGuide = isGuide;
        bool recordUndo = !inGuide;
        // The buffer only grows, so entries from n on may be stale; a chain of 3 records cells 0
        // to 2.
        if (chainCells.Length < n) chainCells = new Cell[Math.Max(n, cellSizeX * cellSizeY)];
        for (int k = 0; k < n; k++) chainCells[k] = new Cell(ChainDot(k).CellX, ChainDot(k).CellY);
        model.BeginMerge(target.CellX, target.CellY, recordUndo);

        AudioSystem.playEffect(Res.SFX_PAGE_FLIP);
        Dot?[][] grid = dots!;
        for (int k = 0; k < n - 1; k++)
        {
            Dot t = ChainDot(k);
            model.MergeIn(t.CellX, t.CellY, recordUndo);
            // The old cell is emptied before mPos takes the target's place.
            grid[t.CellX][t.CellY] = null;
            t.mPos = target.mPos;
            t.UpdatePos(0, target.gameObject, false);
        }

        long sum = model.EndMerge(scored: !inGuide, out int newLevel, out bool newMax);
        target.UpdateNumLevel(newLevel);
        if (newMax)
        {
            target.PlayTipScale(0, false, NewMaxPulse);
            AudioSystem.playEffect(Res.SFX_NEW_LEVEL);
        }

        if (inGuide) GuideMerged();
        if (isGuide) return;

        if (inGuide)
        {
            // The guide's last merge scores and opens the game proper, which starts from the guide's board.
            model.score = DotLevels.AddSaturating(model.score, sum);
            BeginLog(fromBoard: true);
        }
        else
        {
            Record(MoveKind.Chain, chainCells.AsSpan(0, n));
        }
        FillDots();
        if (tipStatus == TIPSTATUS.LIGHT) ClearTipStatus();
        // Comes after the record and the refill, so the saved log and board include both.
        SaveAfterMove();
    }

    /// <summary>A merge of the guide moves it on a step; the fourth one ends it and plays on as a normal game.</summary>
    private void GuideMerged()
    {
        GameUser user = GameUser.Instance;
        user.guideStep++;
        if (user.guideStep >= GuideSteps)
        {
            needGuideHand = false;
            isGuide = false;
            gamePanel?.UpdateGuideHand(false, Vector2.Zero);
            GameUser.Save();
            AudioSystem.playEffect(Res.SFX_PAGE_FLIP_MORE);
            return;
        }
        Invoke(GuideFillName, guideFillCall!, GuideNextDelay);
    }
}
