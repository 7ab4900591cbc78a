using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// Writes raylib's mouse and keys into the engine's input state once per frame. The mouse is the
/// pointer, in render pixels like everything else; Escape is the back key.
/// </summary>
public static class RaylibInput
{
    private static readonly (KeyboardKey from, Key to)[] keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.F11, Key.F11), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.L, Key.L), (KeyboardKey.R, Key.R), (KeyboardKey.U, Key.U), (KeyboardKey.Z, Key.Z), (KeyboardKey.P, Key.P), (KeyboardKey.F1, Key.F1),
    ];
    private static bool handShown;

    public static void Poll(CanvasView view)
    {
        Input.BeginFrame();
        Input.mousePosition = view.WindowToRender(Raylib.GetMousePosition());
        Input.mousePresent = Raylib.IsCursorOnScreen();
        Input.mouseDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        Input.mouseUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        Input.mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        Input.scrollDelta = Raylib.GetMouseWheelMove();
        Input.touchSupported = false;
        Input.ctrlHeld = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (int i = 0; i < keys.Length; i++)
            if (Raylib.IsKeyPressed(keys[i].from)) Input.SetKeyPressed(keys[i].to, true);
        // "?" by the character typed, whatever the keyboard's layout puts it on.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c == '?') Input.SetKeyPressed(Key.Help, true);
        // Alt+Enter is the fullscreen switch, not the screen's main button.
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) Input.SetKeyPressed(Key.Enter, false);
    }

    /// <summary>A pointing hand over a button that can be pressed, the arrow elsewhere; changed only when it differs.</summary>
    public static void UpdateCursor()
    {
        bool hand = Input.overEnabledButton && Input.mousePresent;
        if (hand == handShown) return;
        handShown = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>F11, or Alt+Enter, asks for fullscreen on or off.</summary>
    public static bool FullscreenToggleRequested() =>
        Raylib.IsKeyPressed(KeyboardKey.F11) ||
        ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) &&
         (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));
}
