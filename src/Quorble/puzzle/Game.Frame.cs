using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

public sealed partial class Game
{
    public const float GuideHandPass = 1.6f;

    /// <summary>The board's frame step: input lock and end check, pointer, tiles and links, guide hand.</summary>
    protected internal override void Update(float dt)
    {
        // Under a video the board waits exactly as it stands: lock, glides, hand.
        // A replay's board is no game in play: it goes on under the cover it is itself part of, at its own pace.
        if (isViewer) dt *= viewerPace;
        else if (PlayHold.active) return;
        if (holdTouchTim > 0)
        {
            holdTouchTim -= dt;
            if (holdTouchTim <= 0)
            {
                holdTouchTim = 0;
                if (!isGuide) CheckEnd();
            }
        }

        // The other mouse button lets go of the chain being drawn.
        if (Input.secondaryDown) DropChain();
        touchBase?.InvokeUpdate(dt);
        onInvokeScaleUpdate.Invoke(dt);
        ShowOverlay();
        if (isGuide) GuideHandStep(dt);
    }

    private void GuideHandStep(float d)
    {
        if (!needGuideHand)
        {
            gamePanel?.UpdateGuideHand(false, Vector2.Zero);
            return;
        }
        guideMvTime = MathF.Min(guideMvTime, GuideHandPass);
        int n = guideDot.Count;
        float seg = GuideHandPass / n;
        int i = Math.Max(1, (int)MathF.Ceiling(guideMvTime / seg));
        if (i >= n)
        {
            guideMvTime = 0;
        }
        else
        {
            Vector2 a = guideDot[i - 1].gameObject.anchoredPosition;
            Vector2 b = guideDot[i].gameObject.anchoredPosition;
            float f = Math.Clamp(guideMvTime / seg - i + 1, 0f, 1f);
            gamePanel?.UpdateGuideHand(true, a + (b - a) * f);
        }
        guideMvTime += d;
    }
}
