using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    /// <summary>The plain preference: 1 builds chains by clicks as well as by dragging, 0 (the default) by dragging only.</summary>
    public const string ChainByClicksKey = "chainByClicks";

    /// <summary>Any stored value but 1 means off: a damaged preference leaves the game as it always played.</summary>
    public static bool ChainByClicks => Prefs.GetInt(ChainByClicksKey, 0) == 1;

    /// <summary>A chain that stays on the board with no button held (built by clicks, keys or a pad).</summary>
    public bool chainStands { get; private set; }


    // The press in hand has not moved yet: released so, it is a click.
    private bool clickPress;
    // The press came onto a standing chain, which it leaves alone until it knows whether it is a click.
    private bool pressOnStanding;
    private Vector2 clickPressAt;

    /// <summary>
    /// Click mode's share of a pointer report; false hands the report to the drag code as it stands.
    /// A press that moves off its tile is a drag, whatever the mode.
    /// </summary>
    private bool ClickTouch(TouchBaseType type, Vector2 p)
    {
        switch (type)
        {
            case TouchBaseType.TouchBegan:
                clickPress = true;
                clickPressAt = p;
                pressOnStanding = chainStands && linkLines.Count > 0;
                if (!pressOnStanding) return false;
                touchTime = Time.unscaledTime;
                gamePanel?.ResetIdleClock();
                return true;
            case TouchBaseType.TouchMove:
                if (!clickPress) return false;
                if (Vector2.DistanceSquared(p, clickPressAt) <= DragReachSq * cellWidth * cellWidth)
                    return pressOnStanding;
                // It moved: from here on a drag, drawn from where the press went down.
                clickPress = false;
                if (pressOnStanding) StartTouch(clickPressAt);
                return false;
            default:
                // A press that drew links on its way is a drag, and its release merges them.
                if (!clickPress || (!pressOnStanding && linkLines.Count != 1))
                {
                    clickPress = false;
                    return false;
                }
                clickPress = false;
                if (pressOnStanding) ClickOn(clickPressAt);
                else if (linkLines.Count == 1) Stand();
                return true;
        }
    }

    /// <summary>
    /// A click or a key on a tile while a chain stands: the chain's end merges it, an earlier tile
    /// cuts back to there, a neighbour that may join extends it; any other tile starts a new chain.
    /// </summary>
    private void ClickOn(Vector2 pos)
    {
        if (!grid.TryCellAt(pos, out int x, out int y)) return;
        ChainStep(x, y, mergeOnEnd: true);
    }

    /// <summary>One step of a standing chain at cell (x, y); false when the cell holds no tile.</summary>
    private bool ChainStep(int x, int y, bool mergeOnEnd)
    {
        Dot? t = DotAt(x, y);
        if (t == null) return false;
        if (linkLines.Count == 0 || !chainStands)
        {
            StartAt(t);
            return true;
        }
        if (ReferenceEquals(linkLines[^1].linkDots[0], t.gameObject))
        {
            if (mergeOnEnd) MergeStanding();
            return true;
        }
        int before = linkLines.Count;
        if (StepBack(t) || TryExtendCounted(t, x, y, before))
        {
            Stand();
            return true;
        }
        StartAt(t);
        return true;
    }

    private bool TryExtendCounted(Dot t, int x, int y, int before)
    {
        TryExtend(t, x, y);
        return linkLines.Count != before;
    }

    private void StartAt(Dot t)
    {
        StartTouch(t.gameObject.anchoredPosition);
        if (linkLines.Count > 0) Stand();
    }

    /// <summary>The chain stays without a held button; its free end rests on its last tile.</summary>
    private void Stand()
    {
        chainStands = true;
        Line last = linkLines[^1];
        last.targetPos = last.linkDots[0].anchoredPosition;
    }

    /// <summary>Merges the standing chain as a release would; a one-tile chain just goes.</summary>
    public bool MergeStanding()
    {
        if (!chainStands || linkLines.Count == 0 || holdTouchTim > 0 || status != PLAYSTATUS.RUN) return false;
        chainStands = false;
        EndTouch(linkLines[^1].linkDots[0].anchoredPosition);
        return true;
    }

    /// <summary>Takes the last link off a standing chain; the last tile alone goes with it.</summary>
    public bool DropLastLink()
    {
        if (!chainStands || linkLines.Count == 0) return false;
        if (linkLines.Count == 1)
        {
            ForgetStanding();
            ClearLine(false, -1);
            needGuideHand = true;
            return true;
        }
        StepBack(ChainDot(linkLines.Count - 2));
        Stand();
        return true;
    }

    /// <summary>A standing chain goes without a trace; a chain being dragged is the pointer's to end.</summary>
    private void DropStanding()
    {
        if (!chainStands) return;
        ClearLine(false, -1);
        needGuideHand = true;
    }

    private void ForgetStanding()
    {
        chainStands = false;
        clickPress = false;
        pressOnStanding = false;
    }
}
