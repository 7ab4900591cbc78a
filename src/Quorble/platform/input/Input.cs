using System.Numerics;

namespace Quorble.Platform;

public enum Key { None, Escape, Enter, Space, F11, Backspace, Left, Right, Up, Down, L, R, U, Z, P, F1, Help }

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
    /// <summary>Pointer in screen pixels (origin top-left, y down).</summary>
    public static Vector2 mousePosition;
    /// <summary>Primary button went down this frame.</summary>
    public static bool mouseDown;
    public static bool mouseHeld;
    /// <summary>Primary button went up this frame.</summary>
    public static bool mouseUp;
    /// <summary>Whether the pointer is inside the window at all (a desktop mouse can leave it).</summary>
    public static bool mousePresent = true;
    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public static float scrollDelta;
    public static int touchCount;
    public static Touch firstTouch;
    public static bool touchSupported;
    public static bool multiTouchEnabled = true;
    /// <summary>A Control key is held, or was with a key pressed this frame (Ctrl+Z).</summary>
    public static bool ctrlHeld;
    /// <summary>The pointer rests on a button that can be pressed (the host shows a pointing hand).</summary>
    public static bool overEnabledButton { get; internal set; }
    private static readonly bool[] pressed = new bool[32];

    public static Touch GetTouch(int index) => firstTouch;

    public static bool KeyPressed(Key key) => pressed[(int)key];

    public static void SetKeyPressed(Key key, bool on) => pressed[(int)key] = on;

    /// <summary>Clears the one-frame flags; the host calls it before writing the next frame's input.</summary>
    public static void BeginFrame()
    {
        mouseDown = false;
        mouseUp = false;
        scrollDelta = 0;
        ctrlHeld = false;
        Array.Clear(pressed);
        if (firstTouch.phase == TouchPhase.Ended || firstTouch.phase == TouchPhase.Canceled) touchCount = 0;
    }

    /// <summary>
    /// The pointer is over an active raycast-target image or a button; a button that cannot be
    /// pressed still covers what lies beneath it.
    /// </summary>
    public static bool IsPointerOverUI() => mousePresent && UiRaycaster.HitAt(mousePosition) != null;

    internal static void Reset()
    {
        mousePosition = default;
        mouseDown = mouseHeld = mouseUp = false;
        mousePresent = true;
        ctrlHeld = false;
        overEnabledButton = false;
        touchCount = 0;
        firstTouch = default;
        Array.Clear(pressed);
        InputQueue.Clear();
    }
}
