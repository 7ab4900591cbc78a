namespace Quorble.Platform;

/// <summary>What a track of a clip animates, on the animator's object or a named child.</summary>
public enum AnimProperty { Scale, ScaleX, ScaleY, Alpha, PositionX, PositionY, Rotation }

public struct Keyframe
{
    public float time;
    public float value;
    public Keyframe(float time, float value) { this.time = time; this.value = value; }
}

public sealed class AnimationTrack
{
    public AnimProperty property;
    /// <summary>Child path from the animator's object; empty for the object itself.</summary>
    public string path = "";
    public Keyframe[] keys = Array.Empty<Keyframe>();
    public Ease ease = Ease.Linear;
    /// <summary>Where the track holds still while motion is reduced (<see cref="Motion"/>); none: it always plays.</summary>
    public float? rest;

    /// <summary>Value at a time: eased between the surrounding keys, held past the ends.</summary>
    public float Sample(float t)
    {
        if (keys.Length == 0) return 0;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].time) continue;
            Keyframe a = keys[i - 1], b = keys[i];
            float span = b.time - a.time;
            float p = span <= 0 ? 1 : Easing.Evaluate(ease, (t - a.time) / span);
            return a.value + (b.value - a.value) * p;
        }
        return keys[^1].value;
    }
}

public struct AnimationEvent
{
    public float time;
    public string name;
    public AnimationEvent(float time, string name) { this.time = time; this.name = name; }
}

public sealed class AnimationClip
{
    public string name = "";
    public float length;
    public bool loop;
    public List<AnimationTrack> tracks = new();
    public List<AnimationEvent> events = new();
}

/// <summary>Receives clip events by name (the animator looks for it on its own object).</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string eventName);
}

/// <summary>
/// Plays small clips chosen by the integer parameter "AnimState": each value maps to one clip, which
/// starts from its beginning when the value changes.
/// </summary>
public class Animator : Component
{
    public const string StateParameter = "AnimState";
    public readonly Dictionary<int, AnimationClip> clips = new();
    private int state = int.MinValue;
    private AnimationClip? current;
    private float clipTime;
    // The objects the current clip's tracks move, found when it starts. Kept here, not on the tracks,
    // because one clip may serve many animators.
    private SceneObject?[] targets = Array.Empty<SceneObject?>();

    public int AnimState => state;
    public AnimationClip? currentClip => current;
    /// <summary>Length in seconds of the clip now playing; 0 when none.</summary>
    public float CurrentClipLength => current?.length ?? 0f;
    public float CurrentClipTime => clipTime;

    public void SetInteger(string parameter, int value)
    {
        if (parameter != StateParameter) throw new ArgumentException($"unknown animator parameter {parameter}");
        if (value == state) return;
        state = value;
        clipTime = 0;
        current = clips.TryGetValue(value, out AnimationClip? clip) ? clip : null;
        if (current == null) return;
        if (targets.Length < current.tracks.Count) targets = new SceneObject?[current.tracks.Count];
        for (int i = 0; i < current.tracks.Count; i++)
        {
            AnimationTrack tr = current.tracks[i];
            targets[i] = tr.path.Length == 0 ? gameObject : gameObject.Find(tr.path);
        }
        Apply();
        FireEvents(-1f, 0f);
    }

    protected override void AfterClone()
    {
        state = int.MinValue;
        current = null;
        targets = Array.Empty<SceneObject?>();
    }

    // Like a hidden object's animator everywhere: shown again, it starts from its first state.
    protected internal override void OnDisable()
    {
        state = int.MinValue;
        current = null;
    }

    protected internal override void Update(float dt)
    {
        if (current == null) return;
        AnimationClip playing = current;
        float before = clipTime;
        clipTime += dt;
        if (current.loop && current.length > 0 && clipTime > current.length)
        {
            FireEvents(before, current.length);
            if (!ReferenceEquals(current, playing)) return; // an event chose another state
            clipTime -= current.length;
            before = -1f;
        }
        else if (!current.loop && before >= current.length) return;
        Apply();
        FireEvents(before, MathF.Min(clipTime, current.length));
    }

    private void Apply()
    {
        AnimationClip clip = current!;
        float t = MathF.Min(clipTime, clip.length);
        for (int i = 0; i < clip.tracks.Count; i++)
        {
            AnimationTrack tr = clip.tracks[i];
            SceneObject? o = i < targets.Length ? targets[i] : null;
            if (o == null) continue;
            float v = tr.rest is float still && Motion.reduced ? still : tr.Sample(t);
            switch (tr.property)
            {
                case AnimProperty.Scale: o.scale = new(v, v); break;
                case AnimProperty.ScaleX: o.scale.X = v; break;
                case AnimProperty.ScaleY: o.scale.Y = v; break;
                case AnimProperty.Alpha: o.alpha = v; break;
                case AnimProperty.PositionX: o.anchoredPosition.X = v; break;
                case AnimProperty.PositionY: o.anchoredPosition.Y = v; break;
                case AnimProperty.Rotation: o.rotation = v; break;
            }
        }
    }

    /// <summary>Events with a time in (from, to].</summary>
    private void FireEvents(float from, float to)
    {
        AnimationClip clip = current!;
        List<AnimationEvent> evs = clip.events;
        for (int i = 0; i < evs.Count; i++)
        {
            // An event may switch the state: the old clip's later events are void then.
            if (!ReferenceEquals(current, clip)) return;
            float t = evs[i].time;
            if (t <= from || t > to) continue;
            for (int c = 0; c < gameObject.componentList.Count; c++)
                if (gameObject.componentList[c] is IAnimationEventReceiver r) r.OnAnimationEvent(evs[i].name);
        }
    }
}
