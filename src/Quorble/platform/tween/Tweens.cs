/*
 * Starts tweens and drives them once per frame from a list held by the current EngineRun. Each
 * starter rents a Tween, fills in its goal and returns it for the caller to chain settings on.
 * Kill, Complete and a normal finish only mark a tween inactive. Update advances the active ones,
 * runs completions, then sweeps inactive ones out of the list and back to the pool.
 */
using System.Numerics;

namespace Quorble.Platform;

/// <summary>Scale, rotation and value tweens, updated late in the frame, pooled.</summary>
public static class Tweens
{
    internal sealed class State
    {
        public readonly List<Tween> running = new();
        public readonly Pool<Tween> pool = new(newestFirst: true);
        public int nextId;
    }

    private static List<Tween> running => EngineRun.Current.tweens.running;
    private static Pool<Tween> pool => EngineRun.Current.tweens.pool;

    public static Tween Scale(SceneObject target, Vector2 to, float duration)
    {
        Tween t = Rent(target, TweenKind.Scale, duration);
        t.toScale = to;
        return t;
    }

    public static Tween Scale(SceneObject target, float to, float duration) => Scale(target, new Vector2(to, to), duration);

    public static Tween Rotation(SceneObject target, float toDegrees, float duration)
    {
        Tween t = Rent(target, TweenKind.Rotation, duration);
        t.toValue = toDegrees;
        return t;
    }

    /// <summary>A value from → to, reported through OnUpdate; owned by <paramref name="owner"/> for Kill.</summary>
    public static Tween Value(SceneObject owner, float from, float to, float duration)
    {
        Tween t = Rent(owner, TweenKind.Value, duration);
        t.fromValue = from;
        t.toValue = to;
        t.fromSet = true;
        return t;
    }

    private static Tween Rent(SceneObject target, TweenKind kind, float duration)
    {
        Tween t = pool.Take(static () => new Tween());
        t.Reset();
        // Reset leaves the started flag alone, so without this a reused tween would skip reading
        // its target's current value and begin from an old one.
        t.Begin();
        t.target = target;
        t.kind = kind;
        t.duration = duration;
        t.active = true;
        // Advance does nothing in this same frame, which leaves the caller time to chain delay,
        // ease and callbacks before the first step.
        t.createdFrame = Time.frameCount;
        // A fresh number on each rental lets a holder of an old reference find out, through
        // IsRunning, that the instance now serves another tween.
        t.id = ++EngineRun.Current.tweens.nextId;
        running.Add(t);
        return t;
    }

    /// <summary>Stops every tween of the object where it stands; no completion runs.</summary>
    public static void Kill(SceneObject target)
    {
        List<Tween> running = Tweens.running;
        for (int i = 0; i < running.Count; i++)
        {
            Tween t = running[i];
            // The entry stays in the list until the sweep in Update, so a callback may call this
            // mid-loop without shifting the indexes.
            if (t.active && ReferenceEquals(t.target, target)) t.active = false;
        }
    }

    /// <summary>Puts every tween of the object at its resting value at once, without completion.</summary>
    public static void Complete(SceneObject target)
    {
        List<Tween> running = Tweens.running;
        for (int i = 0; i < running.Count; i++)
        {
            Tween t = running[i];
            if (!t.active || !ReferenceEquals(t.target, target)) continue;
            // Cleared before Finish, which still calls onUpdate; a callback that completes the
            // same object again then skips this tween.
            t.active = false;
            t.Finish();
        }
    }

    public static bool IsTweening(SceneObject target)
    {
        List<Tween> running = Tweens.running;
        for (int i = 0; i < running.Count; i++)
            if (running[i].active && ReferenceEquals(running[i].target, target)) return true;
        return false;
    }

    public static int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].active) n++;
            return n;
        }
    }

    /// <summary>The tween phase of the frame (after LateUpdate). Tweens of hidden objects wait.</summary>
    internal static void Update(float dt)
    {
        List<Tween> running = Tweens.running;
        // Tweens started by callbacks land past this count, so they are first visited next frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = running[i];
            if (!t.active) continue;
            // Elapsed time stands still while waiting, including any delay.
            if (!t.target.activeInHierarchy) continue;
            // A step callback may have killed or finished it: then no completion runs.
            if (!t.Advance(dt) || !t.active) continue;
            // Inactive before the callback runs, so the completion does not see this tween as
            // running. The instance reaches the pool only in the sweep, so a tween started there
            // gets a different one.
            t.active = false;
            Action? done = t.onComplete;
            done?.Invoke();
        }
        // Packs active tweens to the front in their order: [A, dead, B] becomes [A, B, B] with w =
        // 2, and the last entry is cut. Bounded by the live count, so tweens added by callbacks
        // are kept.
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            Tween t = running[i];
            if (t.active) running[w++] = t;
            else
            {
                // Drops the target and callbacks, so a pooled tween does not keep them alive.
                t.Reset();
                pool.Put(t);
            }
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    /// <summary>
    /// Empties the list at once, with no step or completion callback and targets left as they
    /// stand.
    /// </summary>
    internal static void Reset()
    {
        for (int i = 0; i < running.Count; i++) { running[i].Reset(); pool.Put(running[i]); }
        running.Clear();
    }
}
