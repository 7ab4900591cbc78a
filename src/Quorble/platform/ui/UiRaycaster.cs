using System.Numerics;

namespace Quorble.Platform;

/// <summary>Finds the topmost UI object under a screen point: raycast-target images and buttons.</summary>
internal static class UiRaycaster
{
    public static SceneObject? HitAt(Vector2 screenPx) => Hit(Scene.root, Screen.ScreenToCanvas(screenPx));

    private static SceneObject? Hit(SceneObject o, Vector2 canvasPoint)
    {
        if (!o.activeSelf) return null;
        // Children draw above their parent, later siblings above earlier ones.
        for (int i = o.childList.Count - 1; i >= 0; i--)
        {
            SceneObject? h = Hit(o.childList[i], canvasPoint);
            if (h != null) return h;
        }
        if (o.parentObject == null) return null;
        return IsTarget(o) && o.ContainsWorldPoint(canvasPoint) ? o : null;
    }

    private static bool IsTarget(SceneObject o)
    {
        for (int i = 0; i < o.componentList.Count; i++)
        {
            switch (o.componentList[i])
            {
                case Image img when img.raycastTarget && img.enabled: return true;
                case Button b when b.enabled: return true;
            }
        }
        return false;
    }

    /// <summary>Whether the topmost UI object under the point is <paramref name="o"/> or lies inside it.</summary>
    public static bool HitsWithin(SceneObject o, Vector2 screenPx)
    {
        for (SceneObject? h = HitAt(screenPx); h != null; h = h.parentObject)
            if (ReferenceEquals(h, o)) return true;
        return false;
    }

    /// <summary>The button that would take a click at the hit object: itself or its nearest ancestor.</summary>
    public static Button? ButtonOf(SceneObject? hit)
    {
        for (SceneObject? o = hit; o != null; o = o.parentObject)
        {
            Button? b = o.GetComponent<Button>();
            if (b != null && b.enabled) return b;
        }
        return null;
    }
}
