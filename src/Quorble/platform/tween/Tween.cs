using System.Numerics;

namespace Quorble.Platform;

public enum TweenKind { Scale, Rotation, Value }

/// <summary>
/// One running tween. Instances are pooled: keep a reference only while it runs (check
/// <see cref="IsRunning"/> with the id you got at start if you hold one longer).
/// </summary>
public sealed class Tween
{
    internal SceneObject target = null!;
    internal TweenKind kind;
    internal Vector2 fromScale, toScale;
    internal float fromValue, toValue;
    internal bool fromSet;
    internal float duration, delay, elapsed;
    internal Ease ease = Ease.Default;
    internal LoopType loop;
    internal Action<float>? onUpdate;
    internal Action? onComplete;
    internal bool active;
    internal int createdFrame;
    public int id { get; internal set; }

    public SceneObject Target => target;
    public bool IsRunning(int withId) => active && id == withId;

    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetLoop(LoopType l) { loop = l; return this; }
    /// <summary>Per-step callback: the current value for value tweens, the eased progress otherwise.</summary>
    public Tween OnUpdate(Action<float> callback) { onUpdate = callback; return this; }
    public Tween OnComplete(Action callback) { onComplete = callback; return this; }
    /// <summary>Start from this value instead of the property's value when the tween begins.</summary>
    public Tween From(float value) { fromValue = value; fromScale = new Vector2(value, value); fromSet = true; return this; }
    public Tween From(Vector2 value) { fromScale = value; fromValue = value.X; fromSet = true; return this; }

    internal void Reset()
    {
        target = null!;
        onUpdate = null;
        onComplete = null;
        fromSet = false;
        delay = elapsed = 0;
        ease = Ease.Default;
        loop = LoopType.None;
        active = false;
    }

    /// <summary>Advances by dt; returns true when finished (the caller runs the completion).</summary>
    internal bool Advance(float dt)
    {
        if (createdFrame == Time.frameCount) return false;
        elapsed += dt;
        if (elapsed < delay) return false;
        CaptureStart();
        float t = elapsed - delay;
        if (loop == LoopType.PingPong)
        {
            if (duration <= 0) { Apply(1f); return false; }
            float legs = t / duration;
            int leg = (int)legs;
            float local = legs - leg;
            // The way back retraces the way out in reverse time.
            float p = (leg & 1) == 0 ? Easing.Evaluate(ease, local) : Easing.Evaluate(ease, 1f - local);
            Apply(p);
            return false;
        }
        if (duration <= 0 || t >= duration)
        {
            Apply(1f);
            return true;
        }
        Apply(Easing.Evaluate(ease, t / duration));
        return false;
    }

    private bool started;

    internal void CaptureStart()
    {
        if (started) return;
        started = true;
        if (fromSet) return;
        switch (kind)
        {
            case TweenKind.Scale: fromScale = target.scale; break;
            case TweenKind.Rotation: fromValue = target.rotation; break;
        }
    }

    internal void Begin() => started = false;

    internal void Apply(float p)
    {
        switch (kind)
        {
            case TweenKind.Scale:
                target.scale = fromScale + (toScale - fromScale) * p;
                onUpdate?.Invoke(p);
                break;
            case TweenKind.Rotation:
                target.rotation = fromValue + (toValue - fromValue) * p;
                onUpdate?.Invoke(p);
                break;
            default:
                onUpdate?.Invoke(fromValue + (toValue - fromValue) * p);
                break;
        }
    }

    /// <summary>Jumps to the resting value: the end, or for an endless ping-pong its start.</summary>
    internal void Finish()
    {
        CaptureStart();
        Apply(loop == LoopType.PingPong ? 0f : 1f);
    }
}
