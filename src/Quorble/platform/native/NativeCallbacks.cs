namespace Quorble.Platform;

/// <summary>
/// Callbacks from the native layer to a named scene object. The native side may post from any
/// thread; the engine delivers them early in each frame on the frame thread, in posting order.
/// </summary>
public static class NativeCallbacks
{
    private readonly struct Pending
    {
        public readonly string objectName, method, message;
        public Pending(string objectName, string method, string message)
        {
            this.objectName = objectName; this.method = method; this.message = message;
        }
    }

    private static readonly object gate = new();
    private static List<Pending> queued = new();
    private static List<Pending> delivering = new();
    private static bool inDelivery;

    public static void Post(string objectName, string method, string message)
    {
        var p = new Pending(objectName ?? "", method ?? "", message ?? "");
        lock (gate) queued.Add(p);
    }

    public static int PendingCount
    {
        get { lock (gate) return queued.Count; }
    }

    /// <summary>
    /// Hands every callback posted so far to <paramref name="sink"/> (object name, method, message).
    /// Callbacks posted meanwhile wait for the next call. Allocates nothing when the queue is empty.
    /// </summary>
    public static void Deliver(Action<string, string, string> sink)
    {
        if (inDelivery) return; // a sink that delivers again would walk the list being walked
        lock (gate)
        {
            if (queued.Count == 0) return;
            (queued, delivering) = (delivering, queued);
        }
        inDelivery = true;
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
                lock (gate) queued.InsertRange(0, delivering.GetRange(i + 1, delivering.Count - i - 1));
            }
            delivering.Clear();
            inDelivery = false;
        }
    }

    /// <summary>Drops everything queued (a fresh host).</summary>
    public static void Clear()
    {
        lock (gate) queued.Clear();
    }
}
