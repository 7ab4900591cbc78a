using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Screens;

/// <summary>
/// Turns a game controller into the game's actions, for the screen in front alone. On the board in
/// play: the stick and the d-pad move the focus in the six directions (repeating while held), A
/// starts, extends and merges, B takes back the last link or goes back, X hint, Y undo, either
/// shoulder remove, Start pause. Elsewhere the stick and the d-pad move the focus ring, A presses,
/// B goes back. The view (select) button opens the controls card everywhere.
/// </summary>
public sealed class PadListener : Component
{
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    private const int NoStep = -1;

    private int heldStep = NoStep;
    private float heldFor;

    protected internal override void Update(float dt)
    {
        if (!Pad.connected)
        {
            heldStep = NoStep;
            return;
        }
        if (Pad.Pressed(PadButton.Select)) KeyBoardListener.ToggleControls();
        Directions();
        Buttons();
    }

    private void Directions()
    {
        int step = StepNow();
        if (step != heldStep)
        {
            heldStep = step;
            heldFor = 0;
            if (step != NoStep) Go((FocusStep)step);
            return;
        }
        if (step == NoStep) return;
        float before = heldFor;
        heldFor += Time.unscaledDeltaTime;
        // After the first pause, one step every RepeatEvery; a long frame takes the steps it covered.
        if (heldFor < RepeatDelay) return;
        int had = before < RepeatDelay ? -1 : (int)((before - RepeatDelay) / RepeatEvery);
        int now = (int)((heldFor - RepeatDelay) / RepeatEvery);
        for (int i = had; i < now && i < had + 4; i++) Go((FocusStep)step);
    }

    /// <summary>The d-pad first (diagonals from two arrows), else the stick by its angle in six sectors.</summary>
    private static int StepNow()
    {
        bool up = Pad.Held(PadButton.Up), down = Pad.Held(PadButton.Down);
        bool left = Pad.Held(PadButton.Left), right = Pad.Held(PadButton.Right);
        if (up && !down)
            return (int)(right && !left ? FocusStep.UpRight : left && !right ? FocusStep.UpLeft : FocusStep.Up);
        if (down && !up)
            return (int)(right && !left ? FocusStep.DownRight : left && !right ? FocusStep.DownLeft : FocusStep.Down);
        if (left != right) return (int)(left ? FocusStep.Left : FocusStep.Right);
        Vector2 s = Pad.stick;
        if (s.LengthSquared() < Pad.StickDeadZone * Pad.StickDeadZone) return NoStep;
        float deg = MathF.Atan2(s.Y, s.X) * (180f / MathF.PI);
        // The six neighbours lie at 90 (up), 30, −30, −90, −150 and 150 degrees.
        if (deg >= 60f && deg < 120f) return (int)FocusStep.Up;
        if (deg >= 0f && deg < 60f) return (int)FocusStep.UpRight;
        if (deg >= -60f && deg < 0f) return (int)FocusStep.DownRight;
        if (deg >= -120f && deg < -60f) return (int)FocusStep.Down;
        if (deg >= -180f && deg < -120f) return (int)FocusStep.DownLeft;
        return (int)FocusStep.UpLeft;
    }

    private static void Go(FocusStep step)
    {
        BasePanel? front = KeyBoardListener.FrontPanel();
        FocusRing? ring = FocusRing.instance;
        if (front is GamePanel game && ring is not { shown: true })
        {
            game.MovePadFocus(step);
            return;
        }
        ring?.Move(WayOf(step));
    }

    private static Vector2 WayOf(FocusStep step) => step switch
    {
        FocusStep.Up => new Vector2(0, 1),
        FocusStep.Down => new Vector2(0, -1),
        FocusStep.Left or FocusStep.UpLeft or FocusStep.DownLeft => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    private static void Buttons()
    {
        BasePanel? front = KeyBoardListener.FrontPanel();
        KeyBoardListener? keys = UIManager.selfInstance?.kbl;
        FocusRing? ring = FocusRing.instance;
        bool onBoard = front is GamePanel && ring is not { shown: true };
        if (onBoard && front is GamePanel game)
        {
            for (int b = 0; b <= (int)PadButton.Start; b++)
            {
                var button = (PadButton)b;
                if (!Pad.Pressed(button)) continue;
                if (!game.OnPadButton(button) && button == PadButton.B) keys?.Back();
            }
            return;
        }
        if (Pad.Pressed(PadButton.A)) KeyBoardListener.Primary();
        if (Pad.Pressed(PadButton.B)) keys?.Back();
        if (Pad.Pressed(PadButton.Start) && front != null && !ReferenceEquals(front, UIManager.selfInstance?.controlsPanel))
            KeyBoardListener.Primary();
    }
}
