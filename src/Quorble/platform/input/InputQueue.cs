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

    private struct PointerEvent
    {
        public bool down;
        public Vector2 position;
    }

    private struct KeyEvent
    {
        public Key key;
        public bool ctrl;
    }

    private static readonly PointerEvent[] pointer = new PointerEvent[Capacity];
    private static int pointerHead, pointerCount;
    private static readonly KeyEvent[] keys = new KeyEvent[Capacity];
    private static int keyHead, keyCount;

    public static int PendingPointer => pointerCount;
    public static int PendingKeys => keyCount;

    /// <summary>The primary button went down (or up) at this position, in the host's pixels.</summary>
    public static void Pointer(bool down, Vector2 position)
    {
        // When full the oldest goes: the frames then follow the button's state as it is now.
        if (pointerCount == Capacity) { pointerHead = (pointerHead + 1) % Capacity; pointerCount--; }
        pointer[(pointerHead + pointerCount) % Capacity] = new PointerEvent { down = down, position = position };
        pointerCount++;
    }

    /// <summary>A key went down; <paramref name="ctrl"/> says whether a Control key was held with it.</summary>
    public static void KeyDown(Key key, bool ctrl = false)
    {
        if (key == Key.None || keyCount == Capacity) return;
        keys[(keyHead + keyCount) % Capacity] = new KeyEvent { key = key, ctrl = ctrl };
        keyCount++;
    }

    /// <summary>Forgets what is waiting: input that arrived while the game was paused is not the player's next move.</summary>
    public static void Clear()
    {
        pointerHead = pointerCount = 0;
        keyHead = keyCount = 0;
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
        if (pointerCount == 0)
        {
            if (buttonDownNow == Input.mouseHeld) return;
            Deliver(buttonDownNow);
            return;
        }
        while (pointerCount > 0)
        {
            PointerEvent e = pointer[pointerHead];
            pointerHead = (pointerHead + 1) % Capacity;
            pointerCount--;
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
        if (keyCount == 0) return;
        // One a frame: the screens look at keys in their own order, which need not be the player's.
        KeyEvent e = keys[keyHead];
        keyHead = (keyHead + 1) % Capacity;
        keyCount--;
        Input.SetKeyPressed(e.key, true);
        if (e.ctrl) Input.ctrlHeld = true;
    }
}
