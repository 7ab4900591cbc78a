using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>Phase code of a pointer report.</summary>
public enum TouchBaseType
{
    TouchBegan = 0,
    TouchMove = 1,
    TouchFinished = 2,
}

/// <summary>
/// Polls the one pointer the board listens to (first finger on a phone, primary mouse button on the
/// desktop) once per frame when the board asks, and reports at most one press, drag or release.
/// </summary>
public sealed class TouchBase : Component
{
    public delegate void OnTouchedHandler(int index, TouchBaseType touchType, Vector3 touchPos);

    /// <summary>The one receiver of the reports.</summary>
    public OnTouchedHandler? onTouched;

    /// <summary>Desktop: a held button was reported, so one release is still owed.</summary>
    public bool touchStarted;

    // Where a held pointer was last reported, and the window's size then.
    private Vector2 heldAt;
    private int heldVersion;

    /// <summary>Phones report the first touch; everything else is a desktop with a mouse.</summary>
    public static bool UsesTouchScreen => Engine.app.isPhone;

    public void InvokeUpdate(float timDelta)
    {
        if (UsesTouchScreen) PollTouch();
        else PollMouse();
    }

    private void PollTouch()
    {
        if (Input.touchCount <= 0) return;
        Touch touch = Input.firstTouch;
        var pos = new Vector3(touch.position, 0);
        switch (touch.phase)
        {
            case TouchPhase.Began: Report(TouchBaseType.TouchBegan, pos); break;
            case TouchPhase.Moved: Report(TouchBaseType.TouchMove, pos); break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled: Report(TouchBaseType.TouchFinished, pos); break;
        }
    }

    private void PollMouse()
    {
        if (Input.IsPointerOverUI()) return;
        var pos = new Vector3(Input.mousePosition, 0);
        if (Input.mouseHeld)
        {
            // The window changed shape under a pointer that stayed put: the board moved, not the hand,
            // so the chain waits for the pointer to move before it goes anywhere.
            if (!Input.mouseDown && Screen.version != heldVersion && Input.mousePosition == heldAt) return;
            heldAt = Input.mousePosition;
            heldVersion = Screen.version;
            touchStarted = true;
            Report(Input.mouseDown ? TouchBaseType.TouchBegan : TouchBaseType.TouchMove, pos);
        }
        else if (touchStarted)
        {
            touchStarted = false;
            Report(TouchBaseType.TouchFinished, pos);
        }
    }

    private void Report(TouchBaseType type, Vector3 pos) => onTouched?.Invoke(0, type, pos);
}
