using System.Numerics;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    /// <summary>Receives pointer reports; drops them while the board is locked or not in play.</summary>
    public void OnTouched(int index, TouchBaseType touchType, Vector3 touchPos)
    {
        if (holdTouchTim > 0 || status != PLAYSTATUS.RUN) return;
        Vector2 p = gameObject.ScreenPointToLocal(new Vector2(touchPos.X, touchPos.Y));
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) p = Vector2.Zero;
        switch (touchType)
        {
            case TouchBaseType.TouchMove: HoldTouch(p); break;
            case TouchBaseType.TouchBegan: StartTouch(p); break;
            default: EndTouch(p); break;
        }
    }
}
