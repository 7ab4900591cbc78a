/*
 * Polls the pointer on each Update and raises the three actions, with held tying a release to a
 * press that began on this object.
 */
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>Forwards pointer down, pointer up and click on its object to actions set in the layout.</summary>
public sealed class InheritClickEventTrigger : Component
{
    public event Action? onPointDown;
    public event Action? onPointUp;
    public event Action? onClick;

    private bool held;

    protected internal override void Update(float dt)
    {
        bool over = Input.mousePresent && gameObject.HitsPointer();
        if (Input.mouseDown && over)
        {
            held = true;
            onPointDown?.Invoke();
        }
        if (Input.mouseUp && held)
        {
            held = false;
            onPointUp?.Invoke();
            // Releasing after dragging off still raises onPointUp, but a click also needs the
            // pointer over the object.
            if (over) onClick?.Invoke();
        }
    }

    protected internal override void OnDisable() => held = false;

    protected override void AfterClone()
    {
        onPointDown = null;
        onPointUp = null;
        onClick = null;
        held = false;
    }
}
