using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Quorble.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks in this order: Awake when the
/// object first becomes active, OnEnable each time it is shown, Start on its first frame, then Update
/// and LateUpdate every frame, OnDisable when hidden, OnDestroy once at the end.
/// </summary>
// Clones copy every field of a component by reflection, so a trimmed build keeps them all.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.AllFields | DynamicallyAccessedMemberTypes.AllEvents)]
public abstract class Component
{
    public SceneObject gameObject = null!;
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool live;        // between OnEnable and OnDisable
    internal bool started;
    internal bool destroyed;

    public string name => gameObject.name;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (gameObject == null || !gameObject.activeInHierarchy) return;
            // Through the same steps as showing the object: Awake first if it has not run yet.
            if (value) HandleActivated();
            else HandleDeactivated();
        }
    }

    /// <summary>Active in the scene and enabled: the state in which Update runs.</summary>
    public bool isActiveAndEnabled => live && !destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update(float dt) { }
    protected internal virtual void LateUpdate(float dt) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Receives a callback string from the native layer sent to this object by method name.</summary>
    protected internal virtual void OnNativeMessage(string method, string message) { }

    internal void HandleActivated()
    {
        if (destroyed) return;
        if (!awoken)
        {
            awoken = true;
            Awake();
            // Awake may have hidden or destroyed the object again.
            if (destroyed || !gameObject.activeInHierarchy) return;
        }
        if (enabledFlag && !live)
        {
            live = true;
            OnEnable();
        }
    }

    internal void HandleDeactivated()
    {
        if (!live) return;
        live = false;
        OnDisable();
    }

    /// <summary>A field-by-field copy in the never-run state, for cloning templates.</summary>
    internal Component CloneUnstarted()
    {
        var c = (Component)MemberwiseClone();
        c.awoken = false;
        c.live = false;
        c.started = false;
        c.destroyed = false;
        c.gameObject = null!;
        c.AfterClone();
        return c;
    }

    /// <summary>Lets a component give its clone fresh copies of private runtime state.</summary>
    protected virtual void AfterClone() { }

    // ---- routines and delayed calls ----

    /// <summary>Starts a routine under a name, stopping one already running under that name.</summary>
    public void StartRoutine(string routineName, IEnumerator routine) => Routines.Start(this, routineName, routine);
    public void StopRoutine(string routineName) => Routines.Stop(this, routineName);
    public void StopAllRoutines() => Routines.StopAll(this);
    public bool IsRoutineRunning(string routineName) => Routines.IsRunning(this, routineName);

    /// <summary>Calls <paramref name="call"/> after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(string callName, Action call, float delaySeconds) => DelayedCalls.Add(this, callName, call, delaySeconds);
    public void CancelInvoke(string callName) => DelayedCalls.Cancel(this, callName);
    public void CancelInvoke() => DelayedCalls.CancelAll(this);
    public bool IsInvoking(string callName) => DelayedCalls.IsPending(this, callName);
}
