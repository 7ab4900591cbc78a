using System.Numerics;

namespace Quorble.Platform;

/// <summary>
/// Presses, releases and keys in the order they reached the window, kept until the frames take
/// them. A window reports its state once per frame, so a tap that goes down and up between two
/// frames would otherwise never be seen; here it becomes a press in one frame and a release in the
/// next. Fixed rings: queuing and taking allocate nothing. One thread only: the window's, which
/// fills it from inside its poll between frames.
/// </summary>
public static class InputQueue
{
    private const int Capacity = 64;

    internal struct PointerEvent
    {
        public bool down;
        public Vector2 position;
    }

    internal struct KeyEvent
    {
        public Key key;
        public bool ctrl;
        public bool shift;
        /// <summary>A typed character instead of a key, when not 0.</summary>
        public int typed;
    }

    internal sealed class State
    {
        public readonly PointerEvent[] pointer = new PointerEvent[Capacity];
        public int pointerHead, pointerCount;
        public readonly KeyEvent[] keys = new KeyEvent[Capacity];
        public int keyHead, keyCount;
    }

    private static State S => EngineRun.Current.inputQueue;

    public static int PendingPointer => S.pointerCount;
    public static int PendingKeys => S.keyCount;

    /// <summary>The primary button went down (or up) at this position, in the host's pixels.</summary>
    public static void Pointer(bool down, Vector2 position)
    {
        State s = S;
        // When full the oldest goes: the frames then follow the button's state as it is now.
        if (s.pointerCount == Capacity) { s.pointerHead = (s.pointerHead + 1) % Capacity; s.pointerCount--; }
        s.pointer[(s.pointerHead + s.pointerCount) % Capacity] = new PointerEvent { down = down, position = position };
        s.pointerCount++;
    }

    /// <summary>A key went down; <paramref name="ctrl"/> says whether a Control key was held with it.</summary>
    public static void KeyDown(Key key, bool ctrl = false, bool shift = false)
    {
        State s = S;
        if (key == Key.None || s.keyCount == Capacity) return;
        s.keys[(s.keyHead + s.keyCount) % Capacity] = new KeyEvent { key = key, ctrl = ctrl, shift = shift };
        s.keyCount++;
    }

    /// <summary>
    /// A character was typed (after the keyboard's layout and input method). It waits in line with the
    /// keys, so "a", Backspace, "b" arrive in the order they were typed, one a frame.
    /// </summary>
    public static void Typed(int codepoint)
    {
        State s = S;
        if (codepoint <= 0 || codepoint > 0x10FFFF || s.keyCount == Capacity) return;
        s.keys[(s.keyHead + s.keyCount) % Capacity] = new KeyEvent { typed = codepoint };
        s.keyCount++;
    }

    /// <summary>Forgets what is waiting: input that arrived while the game was paused is not the player's next move.</summary>
    public static void Clear()
    {
        State s = S;
        s.pointerHead = s.pointerCount = 0;
        s.keyHead = s.keyCount = 0;
    }

    /// <summary>
    /// Writes this frame's share of the queue into <see cref="Input"/>, after
    /// <see cref="Input.BeginFrame"/> and after the host set the pointer's current position: at
    /// most one press or release (at the place it happened) and at most one key. With nothing queued, <paramref name="buttonDownNow"/> (the
    /// button as the window sees it) is followed, so a host without a queue of its own still works
    /// and a lost event cannot leave the button stuck.
    /// </summary>
    public static void TakeFrame(bool buttonDownNow)
    {
        TakePointer(buttonDownNow);
        TakeKeys();
    }

    private static void TakePointer(bool buttonDownNow)
    {
        State s = S;
        if (s.pointerCount == 0)
        {
            if (buttonDownNow == Input.mouseHeld) return;
            Deliver(buttonDownNow);
            return;
        }
        while (s.pointerCount > 0)
        {
            PointerEvent e = s.pointer[s.pointerHead];
            s.pointerHead = (s.pointerHead + 1) % Capacity;
            s.pointerCount--;
            if (e.down == Input.mouseHeld) continue; // a repeat changes nothing
            Input.mousePosition = e.position;
            Deliver(e.down);
            return;
        }
    }

    private static void Deliver(bool down)
    {
        if (down) Input.mouseDown = true;
        else Input.mouseUp = true;
        Input.mouseHeld = down;
    }

    private static void TakeKeys()
    {
        State s = S;
        if (s.keyCount == 0) return;
        // One a frame: the screens look at keys in their own order, which need not be the player's.
        KeyEvent e = s.keys[s.keyHead];
        s.keyHead = (s.keyHead + 1) % Capacity;
        s.keyCount--;
        if (e.typed != 0)
        {
            Input.typed = e.typed;
            return;
        }
        Input.SetKeyPressed(e.key, true);
        if (e.ctrl) Input.ctrlHeld = true;
        if (e.shift) Input.shiftHeld = true;
    }
}
