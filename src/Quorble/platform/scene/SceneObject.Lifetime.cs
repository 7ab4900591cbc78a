/*
 * Copies and destroys subtrees of scene objects. Instantiate works in passes over two maps from
 * template to copy: CloneTree builds the new objects and components and fills the maps, Remap
 * redirects the references their fields still hold, and only then is the copy attached and, if
 * active, activated. The fields to redirect are found by reflection and cached per component type.
 * Destroy hides the subtree, tears it down from the leaves up and detaches it from its parent.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quorble.Platform;

public sealed partial class SceneObject
{
    /// <summary>Clones a template (or a live object) with its subtree and components under a parent.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var objectMap = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var componentMap = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CloneTree(template, objectMap, componentMap);
        // Waits until the whole tree is copied, because a component may refer to an object or
        // component that is cloned after it.
        foreach (Component c in componentMap.Values) Remap(c, objectMap, componentMap);
        copy.name = template.name;
        SceneObject p = parent ?? Scene.root;
        p.AttachChild(copy, -1);
        // Activation comes last, so that Awake finds fields that already point at the copies, and
        // an object that has its parent.
        if (copy.activeInHierarchy) copy.PropagateActivation(true);
        return copy;
    }

    /// <summary>
    /// Finds the copied component by position: CloneTree adds components in the template's order,
    /// so index 2 there is index 2 here. An active copy has already been activated when this
    /// returns.
    /// </summary>
    public static T Instantiate<T>(T templateComponent, SceneObject? parent = null) where T : Component
    {
        SceneObject copy = Instantiate(templateComponent.gameObject, parent);
        int index = templateComponent.gameObject.componentList.IndexOf(templateComponent);
        return (T)copy.componentList[index];
    }

    private static SceneObject CloneTree(SceneObject src, Dictionary<SceneObject, SceneObject> objectMap,
        Dictionary<Component, Component> componentMap)
    {
        // State is set directly and children are linked by hand below, so nothing is activated
        // while the tree is half built.
        var dst = new SceneObject(src.name, null, true)
        {
            anchoredPosition = src.anchoredPosition,
            size = src.size,
            scale = src.scale,
            fit = src.fit,
            rotation = src.rotation,
            alpha = src.alpha,
            labelsOnTop = src.labelsOnTop,
            clipChildren = src.clipChildren,
            activeSelfFlag = src.activeSelfFlag,
        };
        objectMap[src] = dst;
        for (int i = 0; i < src.componentList.Count; i++)
        {
            // A shallow copy: until Remap runs, its collections and references are the template's
            // own, except what AfterClone has replaced.
            Component c = src.componentList[i].CloneUnstarted();
            c.gameObject = dst;
            dst.componentList.Add(c);
            componentMap[src.componentList[i]] = c;
        }
        for (int i = 0; i < src.childList.Count; i++)
        {
            SceneObject child = CloneTree(src.childList[i], objectMap, componentMap);
            child.parentObject = dst;
            dst.childList.Add(child);
        }
        return dst;
    }

    /// <summary>A reference-holding field of a component; events are listed so that clones start without listeners.</summary>
    private readonly record struct CloneField(FieldInfo field, bool isEvent);

    /// <summary>
    /// Static and so shared by all runs; FieldsOf reads and fills it under a lock.
    /// </summary>
    private static readonly Dictionary<Type, CloneField[]> fieldCache = new();

    /// <summary>
    /// References into the cloned subtree point at the copies; collections get their own copies; events
    /// start empty, since their listeners subscribed to the original.
    /// </summary>
    private static void Remap(Component c, Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        foreach ((FieldInfo f, bool isEvent) in FieldsOf(c.GetType()))
        {
            object? value = f.GetValue(c);
            if (value == null) continue;
            if (isEvent) { f.SetValue(c, null); continue; }
            object? mapped = MapValue(value, objectMap, componentMap);
            // MapValue hands back the same instance when nothing has to change, and the reflective
            // write is skipped.
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    // A collection is copied as a new one of its own type, which the trimmer cannot see from here:
    // the kinds the components hold keep their empty constructors by name.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(Dictionary<,>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(HashSet<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(Queue<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(Stack<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072",
        Justification = "Only generic collections reach Activator.CreateInstance; their empty constructors are kept above.")]
    private static object? MapValue(object value, Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        switch (value)
        {
            case SceneObject o:
                // What lies outside the cloned subtree is not in the map and stays shared with the
                // template.
                return objectMap.TryGetValue(o, out SceneObject? mo) ? mo : o;
            case Component k:
                return componentMap.TryGetValue(k, out Component? mk) ? mk : k;
            case string:
            case Delegate:
                return value;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    object? e = copy.GetValue(i);
                    // Value elements came over with the array's own clone. An array of a cloned
                    // child, null and an outside object becomes the child's copy, null and the
                    // same outside object.
                    if (e != null && !e.GetType().IsValueType) copy.SetValue(MapValue(e, objectMap, componentMap), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType:
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                // Elements are mapped recursively, so a list of lists gets new inner lists too.
                foreach (object? e in list) copy.Add(e == null ? null : MapValue(e, objectMap, componentMap));
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType:
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                // Keys and values go over as they are, without mapping.
                foreach (DictionaryEntry e in dict) copy[e.Key] = e.Value;
                return copy;
            }
            // Queue and Stack match as ICollection; HashSet implements only the generic form of
            // it, so the next case knows it by its namespace.
            case ICollection when value.GetType().IsGenericType:
            case IEnumerable when value.GetType().IsGenericType && value.GetType().Namespace == "System.Collections.Generic":
                // Queues, sets and maps are runtime state: a clone starts with an empty one.
                return Activator.CreateInstance(value.GetType());
            // Any other object is shared by template and clone; a component that needs its own
            // replaces it in AfterClone.
            default:
                return value;
        }
    }

    private static CloneField[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.AllFields | DynamicallyAccessedMemberTypes.AllEvents)] Type t)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out CloneField[]? cached)) return cached;
            var list = new List<CloneField>();
            // Walks up the base types because reflection on a derived type leaves out its bases'
            // private fields. It stops before Component, whose fields CloneUnstarted and CloneTree
            // set.
            for (Type? k = t; k != null && k != typeof(Component); k = k.BaseType)
            {
                foreach (FieldInfo f in k.GetFields(declared))
                {
                    // The shallow copy already duplicated plain values. Generic ones such as int?
                    // stay listed, but MapValue returns them unchanged.
                    if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                    // A field-like event is stored in a field of its own name.
                    bool isEvent = typeof(Delegate).IsAssignableFrom(f.FieldType) && k.GetEvent(f.Name, declared) != null;
                    list.Add(new CloneField(f, isEvent));
                }
            }
            CloneField[] arr = list.ToArray();
            fieldCache[t] = arr;
            return arr;
        }
    }

    /// <summary>Hides, then destroys an object with its subtree: OnDisable, OnDestroy, routines and tweens stop.</summary>
    public static void Destroy(SceneObject o)
    {
        if (o.destroyed) return;
        // Hiding comes first, while the subtree is still whole and attached.
        if (o.activeInHierarchy) o.PropagateActivation(false);
        o.DestroyTree();
        o.parentObject?.childList.Remove(o);
        o.parentObject = null;
    }

    private void DestroyTree()
    {
        // Children go first, so their OnDestroy runs before their parent's.
        for (int i = 0; i < childList.Count; i++) childList[i].DestroyTree();
        destroyed = true;
        Tweens.Kill(this);
        for (int i = 0; i < componentList.Count; i++)
        {
            Component c = componentList[i];
            // Stopped before OnDestroy, and also for components that never woke.
            Routines.StopAll(c);
            DelayedCalls.CancelAll(c);
            // A component whose Awake never ran gets no OnDestroy. The flag is set before the
            // hook, so a second walk over the tree cannot call it again.
            if (c.awoken && !c.destroyed)
            {
                c.destroyed = true;
                c.OnDestroy();
            }
            // Marks the never-woken ones too, so that HandleActivated ignores them from now on.
            c.destroyed = true;
        }
    }
}
