namespace Quorble.Platform;

public static partial class Engine
{
    /// <summary>Longest frame time passed to the game: after a stall the game moves on, it does not jump.</summary>
    public const float MaxFrameTime = 0.1f;

    internal sealed class LoopState
    {
        public readonly List<Component> frameList = new();
        public readonly List<Component> noticeList = new();
        public bool paused, pauseChanged, quitting;
    }

    private static readonly Action<string, string, string> deliverNative = DeliverNative;
    // Cached once: the notices reach every component without a closure, in the frame loop too.
    private static readonly Action<Component, bool> pauseNotice = static (c, on) => c.OnApplicationPause(on);
    private static readonly Action<Component, bool> quitNotice = static (c, _) => c.OnApplicationQuit();

    public static bool isPaused => EngineRun.Current.loop.paused;

    /// <summary>The application went to the background (or came back); noticed at the next frame start.</summary>
    public static void SetPaused(bool on)
    {
        LoopState s = EngineRun.Current.loop;
        if (s.paused == on) return;
        s.paused = on;
        s.pauseChanged = true;
    }

    /// <summary>Sends the pause notice at once, for a host that is about to stop stepping frames.</summary>
    public static void NotifyPauseNow(bool on)
    {
        LoopState s = EngineRun.Current.loop;
        s.paused = on;
        s.pauseChanged = false;
        Broadcast(pauseNotice, on);
    }

    /// <summary>One frame step: notices, Start, UI events, Update, delayed calls and routines, LateUpdate, tweens.</summary>
    public static void Frame(float dt)
    {
        if (dt < 0) dt = 0;
        if (dt > MaxFrameTime) dt = MaxFrameTime;
        EngineRun run = EngineRun.Current;
        LoopState s = run.loop;
        List<Component> frameList = s.frameList;
        Time.Advance(dt);
        float sdt = Time.deltaTime;
        Pad.Poll();

        if (s.pauseChanged)
        {
            s.pauseChanged = false;
            Broadcast(pauseNotice, s.paused);
        }
        NativeCallbacks.Deliver(deliverNative);
        run.app.DeliverOpenFailures();

        CollectLive(frameList);
        for (int i = 0; i < frameList.Count; i++)
        {
            Component c = frameList[i];
            if (c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            c.Start();
        }
        UiEvents.Process();
        for (int i = 0; i < frameList.Count; i++)
        {
            Component c = frameList[i];
            if (c.started && c.isActiveAndEnabled) c.Update(sdt);
        }
        DelayedCalls.RunDue(sdt);
        Routines.RunDue(sdt);
        for (int i = 0; i < frameList.Count; i++)
        {
            Component c = frameList[i];
            if (c.started && c.isActiveAndEnabled) c.LateUpdate(sdt);
        }
        Tweens.Update(sdt);
        frameList.Clear();
    }

    /// <summary>After the host drew the frame: end-of-frame routines, then the store reaches the disk.</summary>
    public static void EndOfFrame()
    {
        Routines.RunEndOfFrame();
        Prefs.FlushIfDirty();
        SaveProblems.RetryWhenDue();
    }

    /// <summary>The player closed the game: pause notice, quit notice, store written.</summary>
    public static void Quit()
    {
        LoopState s = EngineRun.Current.loop;
        if (s.quitting) return;
        s.quitting = true;
        if (!s.paused) NotifyPauseNow(true);
        Broadcast(quitNotice, false);
        // What could not be written so far gets one more try before the process goes.
        SaveProblems.RetryNow();
        Prefs.Save();
    }

    // Over a snapshot of the live components; one that a notice hides meanwhile is skipped.
    private static void Broadcast(Action<Component, bool> call, bool on)
    {
        List<Component> noticeList = EngineRun.Current.loop.noticeList;
        CollectLive(noticeList);
        for (int i = 0; i < noticeList.Count; i++)
            if (noticeList[i].isActiveAndEnabled) call(noticeList[i], on);
        noticeList.Clear();
    }

    /// <summary>Active, enabled components in hierarchy order (a snapshot for one pass).</summary>
    private static void CollectLive(List<Component> into)
    {
        into.Clear();
        Collect(Scene.root, into);
    }

    private static void Collect(SceneObject o, List<Component> into)
    {
        if (!o.activeSelf) return;
        List<Component> comps = o.componentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].isActiveAndEnabled) into.Add(comps[i]);
        List<SceneObject> kids = o.childList;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], into);
    }

    private static void DeliverNative(string objectName, string method, string message)
    {
        SceneObject? target = Scene.root.Find(objectName);
        if (target == null) { Log.Debug($"native callback for missing object {objectName}"); return; }
        for (int i = 0; i < target.componentList.Count; i++) target.componentList[i].OnNativeMessage(method, message);
    }
}
