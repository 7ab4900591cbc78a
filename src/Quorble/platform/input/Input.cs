using System.Numerics;

namespace Quorble.Platform;

public enum Key
{
    None, Escape, Enter, Space, F11, Backspace, Left, Right, Up, Down, L, R, U, Z, P, F1, Help, Q,
    // The board's six neighbours on the letters and on the numeric keypad.
    W, E, A, S, D, Kp1, Kp2, Kp3, Kp4, Kp6, Kp7, Kp8, Kp9,
    Tab,
    // With Control: the interface scale up, down and back to 100 %.
    Plus, Minus, Zero,
    // Editing keys of a text field.
    Home, End, Delete, C, X, V,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vector2 position;
    public TouchPhase phase;
}

/// <summary>Input of this frame, written by the host before the frame step.</summary>
public static class Input
{
    internal sealed class State
    {
        public Vector2 mousePosition;
        public bool mouseDown, mouseHeld, mouseUp;
        public bool secondaryDown;
        public bool mousePresent = true;
        public float scrollDelta;
        public int touchCount;
        public Touch firstTouch;
        public bool touchSupported;
        public bool multiTouchEnabled = true;
        public bool ctrlHeld;
        public bool shiftHeld;
        public bool overEnabledButton;
        public int typed;
        public readonly bool[] pressed = new bool[64];
    }

    private static State S => EngineRun.Current.input;

    /// <summary>Pointer in screen pixels (origin top-left, y down).</summary>
    public static Vector2 mousePosition { get => S.mousePosition; set => S.mousePosition = value; }
    /// <summary>Primary button went down this frame.</summary>
    public static bool mouseDown { get => S.mouseDown; set => S.mouseDown = value; }
    public static bool mouseHeld { get => S.mouseHeld; set => S.mouseHeld = value; }
    /// <summary>Primary button went up this frame.</summary>
    public static bool mouseUp { get => S.mouseUp; set => S.mouseUp = value; }
    /// <summary>The secondary (right) button went down this frame.</summary>
    public static bool secondaryDown { get => S.secondaryDown; set => S.secondaryDown = value; }
    /// <summary>Whether the pointer is inside the window at all (a desktop mouse can leave it).</summary>
    public static bool mousePresent { get => S.mousePresent; set => S.mousePresent = value; }
    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public static float scrollDelta { get => S.scrollDelta; set => S.scrollDelta = value; }
    public static int touchCount { get => S.touchCount; set => S.touchCount = value; }
    public static Touch firstTouch { get => S.firstTouch; set => S.firstTouch = value; }
    public static bool touchSupported { get => S.touchSupported; set => S.touchSupported = value; }
    public static bool multiTouchEnabled { get => S.multiTouchEnabled; set => S.multiTouchEnabled = value; }
    /// <summary>A Control key is held, or was with a key pressed this frame (Ctrl+Z).</summary>
    public static bool ctrlHeld { get => S.ctrlHeld; set => S.ctrlHeld = value; }
    /// <summary>A Shift key was held with the key pressed this frame (Shift+Tab).</summary>
    public static bool shiftHeld { get => S.shiftHeld; set => S.shiftHeld = value; }
    /// <summary>The pointer rests on a button that can be pressed (the host shows a pointing hand).</summary>
    public static bool overEnabledButton { get => S.overEnabledButton; internal set => S.overEnabledButton = value; }

    /// <summary>The character typed this frame (a Unicode code point, after the keyboard's layout and input method); 0 for none.</summary>
    public static int typed { get => S.typed; set => S.typed = value; }

    public static Touch GetTouch(int index) => S.firstTouch;

    public static bool KeyPressed(Key key) => S.pressed[(int)key];

    public static void SetKeyPressed(Key key, bool on) => S.pressed[(int)key] = on;

    /// <summary>Some key was pressed this frame.</summary>
    public static bool AnyKeyPressed()
    {
        bool[] p = S.pressed;
        for (int i = 1; i < p.Length; i++)
            if (p[i]) return true;
        return false;
    }

    /// <summary>Clears the one-frame flags; the host calls it before writing the next frame's input.</summary>
    public static void BeginFrame()
    {
        State s = S;
        s.mouseDown = false;
        s.mouseUp = false;
        s.secondaryDown = false;
        s.scrollDelta = 0;
        s.ctrlHeld = false;
        s.shiftHeld = false;
        s.typed = 0;
        Array.Clear(s.pressed);
        if (s.firstTouch.phase == TouchPhase.Ended || s.firstTouch.phase == TouchPhase.Canceled) s.touchCount = 0;
    }

    /// <summary>
    /// The pointer is over an active raycast-target image or a button; a button that cannot be
    /// pressed still covers what lies beneath it.
    /// </summary>
    public static bool IsPointerOverUI() => mousePresent && UiRaycaster.HitAt(mousePosition) != null;
}
