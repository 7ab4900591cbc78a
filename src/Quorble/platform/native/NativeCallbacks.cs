namespace Quorble.Platform;

/// <summary>
/// Callbacks from the native layer to a named scene object. The native side may post from any
/// thread; the engine delivers them early in each frame on the frame thread, in posting order.
/// </summary>
public static class NativeCallbacks
{
    internal readonly struct Pending
    {
        public readonly string objectName, method, message;
        public Pending(string objectName, string method, string message)
        {
            this.objectName = objectName; this.method = method; this.message = message;
        }
    }

    internal sealed class State
    {
        public readonly object gate = new();
        public List<Pending> queued = new();
        public List<Pending> delivering = new();
        public bool inDelivery;
    }

    public static void Post(string objectName, string method, string message) => Post(EngineRun.Current, objectName, method, message);

    /// <summary>Posts to the given run's queue, from any thread.</summary>
    public static void Post(EngineRun run, string objectName, string method, string message)
    {
        var p = new Pending(objectName ?? "", method ?? "", message ?? "");
        State s = run.callbacks;
        lock (s.gate) s.queued.Add(p);
    }

    public static int PendingCount
    {
        get { State s = EngineRun.Current.callbacks; lock (s.gate) return s.queued.Count; }
    }

    /// <summary>
    /// Hands every callback posted so far to <paramref name="sink"/> (object name, method, message).
    /// Callbacks posted meanwhile wait for the next call. Allocates nothing when the queue is empty.
    /// </summary>
    public static void Deliver(Action<string, string, string> sink)
    {
        State s = EngineRun.Current.callbacks;
        if (s.inDelivery) return; // a sink that delivers again would walk the list being walked
        lock (s.gate)
        {
            if (s.queued.Count == 0) return;
            (s.queued, s.delivering) = (s.delivering, s.queued);
        }
        s.inDelivery = true;
        List<Pending> delivering = s.delivering;
        int i = 0;
        try
        {
            for (; i < delivering.Count; i++)
            {
                var p = delivering[i];
                sink(p.objectName, p.method, p.message);
            }
        }
        finally
        {
            // A sink that threw keeps the rest of the batch for the next frame, ahead of newer posts.
            if (i + 1 < delivering.Count)
            {
                lock (s.gate) s.queued.InsertRange(0, delivering.GetRange(i + 1, delivering.Count - i - 1));
            }
            delivering.Clear();
            s.inDelivery = false;
        }
    }

    /// <summary>Drops everything queued.</summary>
    public static void Clear()
    {
        State s = EngineRun.Current.callbacks;
        lock (s.gate) s.queued.Clear();
    }
}
