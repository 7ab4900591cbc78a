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
    ];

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
        for (int i = 0; i < keys.Length; i++)
            if (Raylib.IsKeyPressed(keys[i].from)) Input.SetKeyPressed(keys[i].to, true);
    }

    /// <summary>F11, or Alt+Enter, asks for fullscreen on or off.</summary>
    public static bool FullscreenToggleRequested() =>
        Raylib.IsKeyPressed(KeyboardKey.F11) ||
        ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) &&
         (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));
}
