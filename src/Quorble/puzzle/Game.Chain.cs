using System.Numerics;
using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    /// <summary>How close (squared, in cell widths) a drag must come to a tile's centre to touch it.</summary>
    public const float DragReachSq = 0.2f;

    /// <summary>A press: starts a one-tile chain on the tile under the point.</summary>
    public void StartTouch(Vector2 pos)
    {
        touchTime = Time.unscaledTime;
        gamePanel?.ResetIdleClock();
        if (tipStatus == TIPSTATUS.REMOVE) return;

        ClearLine(false, -1);
        chainStands = false;
        if (!grid.TryCellAt(pos, out int x, out int y)) return;
        Dot? t = dots![x][y];
        if (t == null) return;

        needGuideHand = false;
        t.PlayWave(0);
        Line line = NewLine(t);
        line.targetPos = pos;
        linkLines.Add(line);
        model.StartChain(model.levels[x][y]);
        AudioSystem.playEffect(Res.DotSound(0));
    }

    /// <summary>A drag: extends the chain to a neighbour of an allowed level, or cuts it back to an earlier tile.</summary>
    public void HoldTouch(Vector2 pos)
    {
        if (tipStatus == TIPSTATUS.REMOVE || linkLines.Count == 0) return;

        if (grid.TryCellAt(pos, out int x, out int y))
        {
            Dot? t = dots![x][y];
            if (t != null && Vector2.DistanceSquared(pos, t.gameObject.anchoredPosition) <= DragReachSq * cellWidth * cellWidth)
            {
                if (!StepBack(t)) TryExtend(t, x, y);
            }
        }
        linkLines[^1].targetPos = pos;
    }

    private bool StepBack(Dot t)
    {
        int n = linkLines.Count;
        for (int k = 0; k <= n - 2; k++)
        {
            if (!ReferenceEquals(linkLines[k].linkDots[0], t.gameObject)) continue;
            ClearLine(false, n - k - 1);
            Line last = linkLines[^1];
            if (last.linkDots.Count > 1) last.linkDots.RemoveAt(1);
            model.CutBack(last.numberLevel, linkLines.Count);
            AudioSystem.playEffect(Res.DotSound(linkLines.Count));
            return true;
        }
        return false;
    }

    private void TryExtend(Dot t, int x, int y)
    {
        Line last = linkLines[^1];
        SceneObject endObject = last.linkDots[0];
        if (ReferenceEquals(endObject, t.gameObject)) return;

        Dot end = endObject.GetComponent<Dot>()!;
        int level = model.levels[x][y];
        if (!model.MayLink(end.CellX, end.CellY, x, y, level)) return;
        t.PlayWave(0);
        last.linkDots.Add(t.gameObject);
        linkLines.Add(NewLine(t));
        model.Linked(level);
        AudioSystem.playEffect(Res.DotSound(linkLines.Count));
    }

    /// <summary>The tiles of the chain, in the order they joined (for tests and the guide).</summary>
    public Dot ChainDot(int index) => linkLines[index].linkDots[0].GetComponent<Dot>()!;
}
