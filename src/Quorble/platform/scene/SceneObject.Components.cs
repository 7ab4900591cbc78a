/*
 * Attaches components to a scene object and finds them again by type, on the object itself or down
 * its subtree. Attaching on an active object starts the component's hooks at once. Lookups test
 * with a type pattern, so a base class or an interface finds its implementers too.
 */
namespace Quorble.Platform;

public sealed partial class SceneObject
{
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.gameObject = this;
        componentList.Add(c);
        // The component is already listed and linked here, so its Awake can use gameObject and
        // find itself. On an inactive object no hook runs yet.
        if (activeInHierarchy) c.HandleActivated();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < componentList.Count; i++)
            if (componentList[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Each level of the recursion repeats this test, so a hidden child ends the search of its
        // branch.
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < childList.Count; i++)
        {
            T? found = childList[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first in drawing order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills a caller's list (cleared first), so hot paths need not allocate.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        // A template is searched even while inactive; otherwise the result is an empty list.
        if (!includeInactive && !activeInHierarchy && !isTemplate) return;
        Collect(into, includeInactive);
    }

    private void Collect<T>(List<T> into, bool includeInactive) where T : class
    {
        for (int i = 0; i < componentList.Count; i++)
            if (componentList[i] is T t) into.Add(t);
        for (int i = 0; i < childList.Count; i++)
        {
            SceneObject c = childList[i];
            // Skipping a hidden child skips its whole subtree, including descendants whose own
            // flag is on.
            if (includeInactive || c.activeSelfFlag) c.Collect(into, includeInactive);
        }
    }
}
