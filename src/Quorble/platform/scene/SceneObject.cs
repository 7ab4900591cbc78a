using System.Numerics;

namespace Quorble.Platform;

/// <summary>
/// A node of the one UI scene: a rectangle placed relative to its parent's centre (y up, degrees
/// counter-clockwise), its children in drawing order (first is beneath) and its components.
/// </summary>
public sealed partial class SceneObject
{
    public string name;
    public Vector2 anchoredPosition;
    public Vector2 size;
    public Vector2 scale = Vector2.One;
    /// <summary>
    /// A further uniform scale the layout gives this object so that its content fits the window
    /// (<see cref="FitToWindow"/>); kept apart from <see cref="scale"/>, which animations own.
    /// </summary>
    public float fit = 1f;
    /// <summary>Degrees about the screen normal, counter-clockwise.</summary>
    public float rotation;
    /// <summary>Group opacity; multiplies into every child.</summary>
    public float alpha = 1f;
    /// <summary>
    /// Inside this object every label is drawn after every picture, so texts stay readable under
    /// pictures that come later in the subtree (the chain drawn over the tiles).
    /// </summary>
    public bool labelsOnTop;
    /// <summary>Survives scene changes; the game has one scene, so this is only a mark.</summary>
    public bool dontDestroyOnLoad;

    internal SceneObject? parentObject;
    internal readonly List<SceneObject> childList = new();
    internal readonly List<Component> componentList = new();
    private bool activeSelfFlag = true;
    internal bool destroyed;
    internal bool isTemplate;

    public SceneObject(string name, SceneObject? parent = null) : this(name, parent, false) { }

    private SceneObject(string name, SceneObject? parent, bool detached)
    {
        this.name = name;
        if (detached) return;
        SceneObject p = parent ?? Scene.root;
        if (!ReferenceEquals(p, this)) p.AttachChild(this, -1);
    }

    /// <summary>An object outside the scene: a template that <see cref="Instantiate"/> clones. It never runs.</summary>
    public static SceneObject CreateTemplate(string name)
    {
        var o = new SceneObject(name, null, true) { isTemplate = true };
        return o;
    }

    internal static SceneObject CreateRoot(string name) => new(name, null, true);

    public SceneObject? parent => parentObject;
    public IReadOnlyList<SceneObject> children => childList;
    public int childCount => childList.Count;
    public SceneObject GetChild(int i) => childList[i];
    public IReadOnlyList<Component> components => componentList;
    public bool activeSelf => activeSelfFlag;
    public bool isDestroyed => destroyed;

    /// <summary>True when this object and all its ancestors are active and it lives in the scene.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (SceneObject? o = this; o != null; o = o.parentObject)
            {
                if (!o.activeSelfFlag || o.destroyed || o.isTemplate) return false;
                if (o.parentObject == null) return ReferenceEquals(o, Scene.root);
            }
            return false;
        }
    }

    public void SetActive(bool on)
    {
        if (activeSelfFlag == on || destroyed) return;
        bool wasActive = activeInHierarchy;
        activeSelfFlag = on;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) PropagateActivation(nowActive);
    }

    /// <summary>Awake/OnEnable or OnDisable for this subtree after its effective activity changed.</summary>
    internal void PropagateActivation(bool nowActive)
    {
        if (nowActive)
        {
            // A hook may hide or destroy this object again; what is left then stays asleep.
            for (int i = 0; i < componentList.Count && activeInHierarchy; i++) componentList[i].HandleActivated();
            for (int i = 0; i < childList.Count && activeInHierarchy; i++)
            {
                SceneObject child = childList[i];
                if (child.activeSelfFlag) child.PropagateActivation(true);
                i = IndexAfterHook(child, i);
            }
        }
        else
        {
            for (int i = 0; i < childList.Count; i++)
            {
                SceneObject child = childList[i];
                if (child.activeSelfFlag) child.PropagateActivation(false);
                i = IndexAfterHook(child, i);
            }
            for (int i = 0; i < componentList.Count; i++) componentList[i].HandleDeactivated();
        }
    }

    /// <summary>
    /// Where a walk over the children goes on after <paramref name="child"/>'s hooks ran: they may have
    /// destroyed or moved it or a sibling. No sibling may be skipped; visiting one twice is harmless.
    /// </summary>
    private int IndexAfterHook(SceneObject child, int i)
    {
        if (i < childList.Count && ReferenceEquals(childList[i], child)) return i;
        int now = childList.IndexOf(child);
        return now >= 0 && now < i ? now : i - 1;
    }

    // ---- hierarchy ----

    public void SetParent(SceneObject newParent, int index = -1)
    {
        if (ReferenceEquals(newParent, parentObject) && index < 0) { SetAsLastSibling(); return; }
        for (SceneObject? p = newParent; p != null; p = p.parentObject)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"{name} cannot be its own ancestor");
        bool wasActive = activeInHierarchy;
        parentObject?.childList.Remove(this);
        parentObject = null;
        newParent.AttachChild(this, index);
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) PropagateActivation(nowActive);
    }

    private void AttachChild(SceneObject child, int index)
    {
        child.parentObject = this;
        if (index < 0 || index > childList.Count) childList.Add(child);
        else childList.Insert(index, child);
    }

    public int GetSiblingIndex() => parentObject == null ? 0 : parentObject.childList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentObject == null) return;
        var list = parentObject.childList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name, depth first ("a/b" walks a path).</summary>
    public SceneObject? Find(string childName)
    {
        int slash = childName.IndexOf('/');
        if (slash >= 0)
        {
            SceneObject? first = Find(childName[..slash]);
            return first?.Find(childName[(slash + 1)..]);
        }
        for (int i = 0; i < childList.Count; i++)
            if (childList[i].name == childName) return childList[i];
        for (int i = 0; i < childList.Count; i++)
        {
            SceneObject? found = childList[i].Find(childName);
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => name;
}
