using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The one way screens move: every panel enters with a short fade and settle (0), the alternative
/// entrance slides in from the side (2), and a panel leaving for another scene fades out (1).
/// With motion reduced they only fade: the settle, the slide and the shrink hold still.
/// </summary>
public static class PanelMotion
{
    private static readonly AnimationClip enter = Clip("enter",
        Track(AnimProperty.Alpha, Ease.SineOut, (0f, 0f), (Theme.EnterTime, 1f)),
        Still(Track(AnimProperty.Scale, Ease.BackOut, (0f, 0.94f), (Theme.EnterTime, 1f)), 1f));

    private static readonly AnimationClip enterAlt = Clip("enterAlt",
        Track(AnimProperty.Alpha, Ease.SineOut, (0f, 0f), (Theme.EnterTime, 1f)),
        Still(Track(AnimProperty.PositionX, Ease.SineOut, (0f, 90f), (Theme.EnterTime, 0f)), 0f));

    private static readonly AnimationClip exit = Clip("exit",
        Track(AnimProperty.Alpha, Ease.SineOut, (0f, 1f), (Theme.EnterTime, 0f)),
        Still(Track(AnimProperty.Scale, Ease.SineOut, (0f, 1f), (Theme.EnterTime, 0.96f)), 1f));

    /// <summary>Adds the standard animator to a panel's root object.</summary>
    public static Animator Enter(SceneObject panelRoot)
    {
        Animator a = panelRoot.AddComponent<Animator>();
        a.clips[0] = enter;
        a.clips[1] = exit;
        a.clips[BasePanel.PANEL_IN_ALT] = enterAlt;
        return a;
    }

    /// <summary>The standard animator, its entrance ending with the clip event <paramref name="endEvent"/>.</summary>
    public static Animator Enter(SceneObject panelRoot, string endEvent)
    {
        Animator a = Enter(panelRoot);
        var clip = new AnimationClip { name = enter.name + "+" + endEvent, length = enter.length, tracks = enter.tracks };
        clip.events.Add(new AnimationEvent(enter.length, endEvent));
        a.clips[0] = clip;
        return a;
    }

    /// <summary>A clip with its length taken from its last key.</summary>
    public static AnimationClip Clip(string name, params AnimationTrack[] tracks)
    {
        var clip = new AnimationClip { name = name };
        foreach (AnimationTrack t in tracks)
        {
            clip.tracks.Add(t);
            if (t.keys.Length > 0) clip.length = MathF.Max(clip.length, t.keys[^1].time);
        }
        return clip;
    }

    /// <summary>The track holds <paramref name="rest"/> while motion is reduced.</summary>
    public static AnimationTrack Still(AnimationTrack track, float rest)
    {
        track.rest = rest;
        return track;
    }

    public static AnimationTrack Track(AnimProperty property, Ease ease, params (float time, float value)[] keys)
    {
        var track = new AnimationTrack { property = property, ease = ease, keys = new Keyframe[keys.Length] };
        for (int i = 0; i < keys.Length; i++) track.keys[i] = new Keyframe(keys[i].time, keys[i].value);
        return track;
    }
}
