using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    // The chain of the press still held was dropped: its drags and its release do nothing.
    private bool pressDropped;

    /// <summary>
    /// Lets go of the chain being drawn (Escape, a right click, a pause): no merge, no score, the
    /// links gone, and the press does nothing more until it is released. False when there was none.
    /// </summary>
    public bool DropChain()
    {
        if (linkLines.Count == 0) return false;
        ForgetStanding();
        ClearLine(false, -1);
        pressDropped = true;
        needGuideHand = true;
        return true;
    }

    /// <summary>Receives pointer reports; drops them while the board is locked or not in play.</summary>
    public void OnTouched(int index, TouchBaseType touchType, Vector3 touchPos)
    {
        if (holdTouchTim > 0 || status != PLAYSTATUS.RUN) return;
        if (pressDropped)
        {
            // A new press means the old release never came: it starts afresh.
            if (touchType != TouchBaseType.TouchBegan)
            {
                if (touchType == TouchBaseType.TouchFinished) pressDropped = false;
                return;
            }
            pressDropped = false;
        }
        if (touchType == TouchBaseType.TouchBegan) PointerPlays();
        Vector2 p = gameObject.ScreenPointToLocal(new Vector2(touchPos.X, touchPos.Y));
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) p = Vector2.Zero;
        if (tipStatus != TIPSTATUS.REMOVE && ChainByClicks && ClickTouch(touchType, p)) return;
        switch (touchType)
        {
            case TouchBaseType.TouchMove: HoldTouch(p); break;
            case TouchBaseType.TouchBegan: StartTouch(p); break;
            default: EndTouch(p); break;
        }
    }
}
