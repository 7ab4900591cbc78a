/*
 * Advances iterator routines, each kept as a stack of nested iterators plus what its latest yield
 * waits for. Start takes a routine to its first yield; after that Engine.Frame calls RunDue and
 * Engine.EndOfFrame calls RunEndOfFrame, and both resume it through Step. Stopping only marks a
 * routine as done, and Compact takes it out and pools it when the pass is over, so a routine can
 * stop itself or others without shifting the list being walked. The state belongs to the current
 * EngineRun.
 */
using System.Collections;

namespace Quorble.Platform;

/// <summary>
/// Runs iterator routines owned by components. A routine runs to its first yield when started, then
/// resumes in the routine phase of later frames; it is paused while its object is inactive and ends
/// when the object is destroyed.
/// </summary>
internal static class Routines
{
    private const float Epsilon = 1e-5f;
    internal sealed class State
    {
        public readonly List<Routine> running = new();
        public readonly Pool<Routine> pool = new(newestFirst: true);
        public bool inEndPhase;
    }

    private static List<Routine> running => EngineRun.Current.routines.running;
    private static Pool<Routine> pool => EngineRun.Current.routines.pool;
    private static bool inEndPhase { get => EngineRun.Current.routines.inEndPhase; set => EngineRun.Current.routines.inEndPhase = value; }

    internal sealed class Routine
    {
        public Component owner = null!;
        public string name = "";
        /// <summary>
        /// The started iterator is at 0, those it yielded lie above it, and the one at depth - 1
        /// runs.
        /// </summary>
        public IEnumerator[] stack = new IEnumerator[4];
        public int depth;
        public int yieldFrame;
        public float waitRemaining;
        public bool waitingEnd;
        public int endFrame;
        public bool done;
    }

    /// <summary>
    /// Replaces a running routine of the same owner and name.
    /// </summary>
    public static void Start(Component owner, string name, IEnumerator routine)
    {
        Stop(owner, name);
        Routine r = pool.Take(static () => new Routine());
        r.owner = owner;
        r.name = name;
        r.stack[0] = routine;
        r.depth = 1;
        r.done = false;
        r.waitRemaining = 0;
        r.waitingEnd = false;
        // Set to the past so that RunDue may take the first step even in this frame, if the owner
        // was inactive here.
        r.yieldFrame = Time.frameCount - 1;
        // Listed before its first step, so that a Stop from inside the routine finds it.
        running.Add(r);
        if (owner.gameObject != null && owner.gameObject.activeInHierarchy) Step(r);
    }

    public static void Stop(Component owner, string name)
    {
        List<Routine> running = Routines.running;
        for (int i = 0; i < running.Count; i++)
        {
            Routine r = running[i];
            if (!r.done && ReferenceEquals(r.owner, owner) && r.name == name) Finish(r);
        }
    }

    public static void StopAll(Component owner)
    {
        List<Routine> running = Routines.running;
        for (int i = 0; i < running.Count; i++)
        {
            Routine r = running[i];
            if (!r.done && ReferenceEquals(r.owner, owner)) Finish(r);
        }
    }

    public static bool IsRunning(Component owner, string name)
    {
        List<Routine> running = Routines.running;
        for (int i = 0; i < running.Count; i++)
        {
            Routine r = running[i];
            if (!r.done && ReferenceEquals(r.owner, owner) && r.name == name) return true;
        }
        return false;
    }

    /// <summary>The routine phase of the frame: resumes every routine whose wait is over.</summary>
    public static void RunDue(float dt)
    {
        List<Routine> running = Routines.running;
        // Routines started during this pass land beyond count and wait for a later pass.
        int count = running.Count;
        int frame = Time.frameCount;
        for (int i = 0; i < count; i++)
        {
            Routine r = running[i];
            if (r.done || r.waitingEnd || r.yieldFrame >= frame) continue;
            // Tested before the countdown, so a wait stands still while the object is inactive.
            if (!r.owner.gameObject.activeInHierarchy) continue;
            if (r.waitRemaining > 0)
            {
                // A wait of 0.05 with steps of 0.02 leaves 0.03, 0.01 and -0.01 and ends in the
                // third frame; the overshoot is not carried into the next wait.
                r.waitRemaining -= dt;
                if (r.waitRemaining > Epsilon) continue;
            }
            Step(r);
        }
        Compact();
    }

    /// <summary>After the host drew the frame: resumes routines waiting for the end of the frame.</summary>
    public static void RunEndOfFrame()
    {
        List<Routine> running = Routines.running;
        inEndPhase = true;
        int count = running.Count;
        int frame = Time.frameCount;
        for (int i = 0; i < count; i++)
        {
            Routine r = running[i];
            if (r.done || !r.waitingEnd || r.endFrame > frame) continue;
            if (!r.owner.gameObject.activeInHierarchy) continue;
            r.waitingEnd = false;
            Step(r);
        }
        inEndPhase = false;
        Compact();
    }

    /// <summary>
    /// Runs the top iterator until it yields something to wait for, finishes or is stopped. A
    /// nested iterator starts, and its parent goes on after it, within the same step, without
    /// losing a frame.
    /// </summary>
    private static void Step(Routine r)
    {
        while (!r.done)
        {
            IEnumerator top = r.stack[r.depth - 1];
            bool more = top.MoveNext();
            // It may have stopped itself, been replaced by a routine of its name or lost its object.
            if (r.done) return;
            if (!more)
            {
                r.stack[--r.depth] = null!;
                if (r.depth == 0) { Finish(r); return; }
                continue;
            }
            object? current = top.Current;
            r.yieldFrame = Time.frameCount;
            switch (current)
            {
                case null:
                    return;
                case WaitSeconds w:
                    r.waitRemaining = w.seconds;
                    return;
                case IEnumerator nested:
                    if (r.depth == r.stack.Length) Array.Resize(ref r.stack, r.depth * 2);
                    r.stack[r.depth++] = nested;
                    continue;
                // Any other value waits for a later frame, as null does.
                default:
                    if (ReferenceEquals(current, Wait.EndOfFrame))
                    {
                        r.waitingEnd = true;
                        // Asked for in the end phase of frame 7, it resumes at the end of frame 8;
                        // asked for earlier in frame 7, at the end of 7.
                        r.endFrame = inEndPhase ? Time.frameCount + 1 : Time.frameCount;
                    }
                    return;
            }
        }
    }

    /// <summary>
    /// Only marks and empties; the record stays listed until Compact. Step must test done right
    /// after MoveNext, since depth is then 0 and no top iterator is left.
    /// </summary>
    private static void Finish(Routine r)
    {
        r.done = true;
        for (int i = 0; i < r.depth; i++) r.stack[i] = null!;
        r.depth = 0;
    }

    /// <summary>
    /// Runs after a pass, not during it: a record pooled earlier could be taken again by Start
    /// while Step still works on it.
    /// </summary>
    private static void Compact()
    {
        List<Routine> running = Routines.running;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            Routine r = running[i];
            if (r.done)
            {
                r.owner = null!;
                pool.Put(r);
            }
            else running[w++] = r;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    /// <summary>
    /// Finished routines may still be listed until the next Compact, so they are left out.
    /// </summary>
    public static int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (!running[i].done) n++;
            return n;
        }
    }

    public static void Reset()
    {
        for (int i = 0; i < running.Count; i++) Finish(running[i]);
        Compact();
    }
}
