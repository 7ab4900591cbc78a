/*
 * Animates popupChild past full size and back to 1 on enabling, and on ClosePopup past full size,
 * down to half and then off, which lands in OnDisable.
 */
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>The pop-in and pop-out of a modal popup; its own object is the popup's root.</summary>
public class PopupController : Component
{
    public const float StepTime = 0.2f;
    public const float Overshoot = 1.1f;
    public const float ClosedScale = 0.5f;

    public SceneObject popupChild = null!;
    private Action? settle, shrink, deactivate;

    protected internal override void OnEnable()
    {
        settle ??= () => Tweens.Scale(popupChild, 1f, StepTime);
        Tweens.Scale(popupChild, Overshoot, StepTime).OnComplete(settle);
    }

    protected internal override void OnDisable()
    {
        // Stopped before the reset, or a tween still running could overwrite the closed scale the
        // next pop-in starts from.
        Tweens.Kill(popupChild);
        popupChild.scale = new Vector2(ClosedScale, ClosedScale);
    }

    public void ClosePopup()
    {
        deactivate ??= () => gameObject.SetActive(false);
        shrink ??= () => Tweens.Scale(popupChild, ClosedScale, StepTime).OnComplete(deactivate);
        Tweens.Scale(popupChild, Overshoot, StepTime).OnComplete(shrink);
    }

    /// <summary>
    /// The cached lambdas capture this instance; a clone keeping them would scale and deactivate
    /// the object it was copied from.
    /// </summary>
    protected override void AfterClone() { settle = shrink = deactivate = null; }
}
