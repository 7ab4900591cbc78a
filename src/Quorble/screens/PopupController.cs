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
    private bool closing;

    protected internal override void OnEnable()
    {
        closing = false;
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

    /// <summary>Scales out and hides; a second close while it goes changes nothing.</summary>
    public void ClosePopup()
    {
        if (closing || !gameObject.activeSelf) return;
        closing = true;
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
