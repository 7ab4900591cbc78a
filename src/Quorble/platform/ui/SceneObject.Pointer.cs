namespace Quorble.Platform;

public sealed partial class SceneObject
{
    /// <summary>The pointer is over this object (or something inside it) and nothing covers it there.</summary>
    public bool HitsPointer() => UiRaycaster.HitsWithin(this, Input.mousePosition);
}
