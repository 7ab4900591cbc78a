/*
 * Makes calls for components once a delay has run out. Add puts an entry in pending; RunDue,
 * called once in Engine.Frame, counts the entries down, moves the ripe ones to due, sorts them and
 * calls them in turn. The lists and the cursor belong to the current EngineRun, so a running call
 * may add or cancel others: a new entry waits in pending for a later frame, and a cancelled one is
 * blanked in due.
 */
namespace Quorble.Platform;

/// <summary>
/// Named delayed calls of components (scaled time). They keep counting while the object is hidden
/// and are dropped when it is destroyed or when cancelled by name.
/// </summary>
internal static class DelayedCalls
{
    /// <summary>
    /// Float subtraction may leave a tiny rest; without this tolerance such a call would come a
    /// frame late.
    /// </summary>
    private const float Epsilon = 1e-5f;

    internal struct Entry
    {
        public Component owner;
        public string name;
        public Action call;
        public float remaining;
        public int addedFrame;
    }

    internal sealed class State
    {
        public readonly List<Entry> pending = new();
        public readonly List<Entry> due = new();
        public int dueCursor;
    }

    private static List<Entry> pending => EngineRun.Current.delayed.pending;
    private static List<Entry> due => EngineRun.Current.delayed.due;
    private static int dueCursor { get => EngineRun.Current.delayed.dueCursor; set => EngineRun.Current.delayed.dueCursor = value; }

    public static void Add(Component owner, string name, Action call, float delay)
    {
        pending.Add(new Entry { owner = owner, name = name, call = call, remaining = delay, addedFrame = Time.frameCount });
    }

    public static void Cancel(Component owner, string name)
    {
        RemoveWhere(owner, name);
        // Blanked, not removed, because RunDue may be walking this list by index; it skips entries
        // without an owner.
        for (int i = dueCursor; i < due.Count; i++)
            if (ReferenceEquals(due[i].owner, owner) && due[i].name == name)
                due[i] = default;
    }

    public static void CancelAll(Component owner)
    {
        RemoveWhere(owner, null);
        for (int i = dueCursor; i < due.Count; i++)
            if (ReferenceEquals(due[i].owner, owner))
                due[i] = default;
    }

    private static void RemoveWhere(Component owner, string? name)
    {
        int w = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            Entry e = pending[i];
            if (ReferenceEquals(e.owner, owner) && (name == null || e.name == name)) continue;
            pending[w++] = e;
        }
        if (w < pending.Count) pending.RemoveRange(w, pending.Count - w);
    }

    /// <summary>
    /// Entries already moved to due do not count, so a call asking about its own name gets false
    /// unless pending holds another of that name.
    /// </summary>
    public static bool IsPending(Component owner, string name)
    {
        for (int i = 0; i < pending.Count; i++)
            if (ReferenceEquals(pending[i].owner, owner) && pending[i].name == name) return true;
        return false;
    }

    /// <summary>Counts every call down and runs those that are due, earliest first.</summary>
    public static void RunDue(float dt)
    {
        List<Entry> pending = DelayedCalls.pending, due = DelayedCalls.due;
        int frame = Time.frameCount;
        due.Clear();
        int w = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            Entry e = pending[i];
            // The frame in which a call was added does not count. A delay of 0.25 with steps of
            // 0.1 leaves 0.15, 0.05 and -0.05, so it runs in the third frame after.
            if (e.addedFrame < frame) e.remaining -= dt;
            if (e.addedFrame < frame && e.remaining <= Epsilon) due.Add(e);
            else pending[w++] = e;
        }
        if (w < pending.Count) pending.RemoveRange(w, pending.Count - w);
        if (due.Count == 0) return;
        // Stable insertion sort: a handful of entries at most, and List.Sort would allocate a comparer.
        for (int i = 1; i < due.Count; i++)
        {
            Entry x = due[i];
            int j = i - 1;
            // The most negative rest was due first; the strict comparison keeps equal ones in the
            // order they were added.
            while (j >= 0 && due[j].remaining > x.remaining) { due[j + 1] = due[j]; j--; }
            due[j + 1] = x;
        }
        for (dueCursor = 0; dueCursor < due.Count; dueCursor++)
        {
            Entry e = due[dueCursor];
            if (e.owner == null || e.owner.destroyed) continue;
            e.call();
        }
        due.Clear();
        dueCursor = 0;
    }

    public static void Reset()
    {
        pending.Clear();
        due.Clear();
        dueCursor = 0;
    }
}
