using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// Writes raylib's mouse and keys into the engine's input state once per frame. The mouse is the
/// pointer, in render pixels like everything else; Escape is the back key. Keys come from raylib's
/// queue of keys pressed since the last poll, so a key tapped between two frames still counts;
/// presses and releases of the button come from <see cref="GlfwMouseHook"/> where it could be had.
/// </summary>
public static class RaylibInput
{
    private static readonly (KeyboardKey from, Key to)[] keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.F11, Key.F11), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.L, Key.L), (KeyboardKey.R, Key.R), (KeyboardKey.U, Key.U), (KeyboardKey.Z, Key.Z), (KeyboardKey.P, Key.P), (KeyboardKey.F1, Key.F1),
        (KeyboardKey.Q, Key.Q), (KeyboardKey.W, Key.W), (KeyboardKey.E, Key.E), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D), (KeyboardKey.Kp1, Key.Kp1), (KeyboardKey.Kp2, Key.Kp2), (KeyboardKey.Kp3, Key.Kp3),
        (KeyboardKey.Kp4, Key.Kp4), (KeyboardKey.Kp6, Key.Kp6), (KeyboardKey.Kp7, Key.Kp7), (KeyboardKey.Kp8, Key.Kp8),
        (KeyboardKey.Kp9, Key.Kp9), (KeyboardKey.Tab, Key.Tab),
        // The key that carries "+" on a US keyboard; "+" itself needs Shift there.
        (KeyboardKey.Equal, Key.Plus), (KeyboardKey.KpAdd, Key.Plus), (KeyboardKey.Minus, Key.Minus),
        (KeyboardKey.KpSubtract, Key.Minus), (KeyboardKey.Zero, Key.Zero), (KeyboardKey.Kp0, Key.Zero),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.C, Key.C), (KeyboardKey.X, Key.X), (KeyboardKey.V, Key.V),
    ];
    // Held down in a text field, these repeat as the system repeats them.
    private static readonly (KeyboardKey from, Key to)[] repeating =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
    ];
    // On macOS the Command key does what Control does elsewhere (Cmd+Q, Cmd+Z).
    private static readonly bool commandIsControl = OperatingSystem.IsMacOS();
    private static MouseCursor cursorShown = MouseCursor.Default;
    private static bool ctrlAtLastPoll, altAtLastPoll;

    /// <summary>
    /// Takes the keys of the last poll into the game's queue; call once after every poll, paused or
    /// not, since raylib forgets them at the next. True when the player asked for fullscreen on or
    /// off (F11 or Alt+Enter; that Enter is not the screen's main button).
    /// </summary>
    public static bool CollectKeys()
    {
        bool ctrlNow = ControlDown();
        bool altNow = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // A modifier down at the last poll and let go by this one may have gone up after the key:
        // a quick Ctrl+Z can fall across two polls, with Ctrl already released when Z is read.
        bool ctrl = ctrlNow || ctrlAtLastPoll;
        bool alt = altNow || altAtLastPoll;
        ctrlAtLastPoll = ctrlNow;
        altAtLastPoll = altNow;
        bool fullscreen = false;
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)code;
            // A modifier tapped with its key inside one frame is already up again when it is read.
            if (key is KeyboardKey.LeftControl or KeyboardKey.RightControl) { ctrl = true; continue; }
            if (commandIsControl && key is KeyboardKey.LeftSuper or KeyboardKey.RightSuper) { ctrl = true; continue; }
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) { alt = true; continue; }
            if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift) continue;
            if (key == KeyboardKey.F11) fullscreen = true;
            Key mapped = Map(key);
            if (mapped == Key.Enter && alt) { fullscreen = true; continue; }
            InputQueue.KeyDown(mapped, ctrl, shift);
        }
        bool typing = TextField.focused != null;
        if (typing)
            for (int i = 0; i < repeating.Length; i++)
                if (Raylib.IsKeyPressedRepeat(repeating[i].from)) InputQueue.KeyDown(repeating[i].to, ctrl, shift);
        // A text field takes the characters typed; elsewhere only "?", by the character, whatever
        // the keyboard's layout puts it on.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (typing) InputQueue.Typed(c);
            else if (c == '?') InputQueue.KeyDown(Key.Help, false);
        }
        return fullscreen;
    }

    private static bool ControlDown() =>
        Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ||
        (commandIsControl && (Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)));

    private static Key Map(KeyboardKey key)
    {
        for (int i = 0; i < keys.Length; i++)
            if (keys[i].from == key) return keys[i].to;
        return Key.None;
    }

    public static void Poll(CanvasView view)
    {
        Input.BeginFrame();
        Input.mousePosition = view.WindowToRender(Raylib.GetMousePosition());
        Input.mousePresent = Raylib.IsCursorOnScreen();
        Input.scrollDelta = Raylib.GetMouseWheelMove();
        Input.secondaryDown = Raylib.IsMouseButtonPressed(MouseButton.Right);
        Input.touchSupported = false;
        Input.ctrlHeld = ControlDown();
        InputQueue.TakeFrame(Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    /// <summary>A pointing hand over a button that can be pressed, the text cursor over a text field, the arrow elsewhere; changed only when it differs.</summary>
    public static void UpdateCursor()
    {
        bool over = Input.overEnabledButton && Input.mousePresent;
        MouseCursor want = !over ? MouseCursor.Default
            : Button.underPointer?.gameObject.GetComponent<TextField>() != null ? MouseCursor.IBeam : MouseCursor.PointingHand;
        if (want == cursorShown) return;
        cursorShown = want;
        Raylib.SetMouseCursor(want);
    }
}
