/*
 * Plays clips and drags a scroll view frame by frame inside a HeadlessHost, then checks object
 * positions, scales and the events raised. The host is created first in each test, and with its
 * frame time set to 0.1 s the expected values follow from the number of steps. The animator tests
 * build their clips with one helper and start them through the state parameter, whose value picks
 * the clip. Components on the animated object receive the clip's events, and one of them changes
 * the state from inside such a call.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Platform;

public class AnimatorAndScrollTests
{
    /// <summary>
    /// The frame number is stored with the name, so a test can check when an event fired as well as
    /// that it fired.
    /// </summary>
    private sealed class EventSink : Component, IAnimationEventReceiver
    {
        public readonly List<string> events = new();
        public void OnAnimationEvent(string eventName) => events.Add(eventName + "@" + Time.frameCount);
    }

    /// <summary>
    /// The single scale track has one key at time 0 and one at the clip's end, so the expected
    /// scale is a straight blend: from 0 to 1 over 0.4 s gives 0.5 at 0.2 s.
    /// </summary>
    private static AnimationClip Clip(string name, float from, float to, float length, params AnimationEvent[] events)
    {
        var clip = new AnimationClip { name = name, length = length };
        clip.tracks.Add(new AnimationTrack { property = AnimProperty.Scale, keys = new[] { new Keyframe(0, from), new Keyframe(length, to) } });
        clip.events.AddRange(events);
        return clip;
    }

    [Fact]
    public void AnimState_picks_the_clip_plays_it_from_the_start_and_fires_its_events_once()
    {
        using var host = new HeadlessHost { frameTime = 0.1f };
        var panel = new SceneObject("panel");
        var sink = panel.AddComponent<EventSink>();
        var animator = panel.AddComponent<Animator>();
        animator.clips[1] = Clip("enter", 0, 1, 0.4f, new AnimationEvent(0.2f, "half"), new AnimationEvent(0.4f, "entered"));
        animator.clips[2] = Clip("exit", 1, 0, 0.3f, new AnimationEvent(0.3f, "exited"));

        animator.SetInteger(Animator.StateParameter, 1);
        Assert.Equal(0.4f, animator.CurrentClipLength);
        // No frame has run yet: setting the state must apply the first key at once, or the panel
        // would show its old scale for a frame.
        Assert.Equal(0f, panel.scale.X);
        host.Step(2);
        Assert.Equal(0.5f, panel.scale.X, 3);
        host.Step(5);
        Assert.Equal(1f, panel.scale.X, 3);
        // At 0.1 s a frame, 0.2 s is reached on frame 2 and 0.4 s on frame 4. Frames 5 to 7 run
        // past the end and must not fire either event again.
        Assert.Equal(new[] { "half@2", "entered@4" }, sink.events);

        animator.SetInteger(Animator.StateParameter, 1); // same value: nothing restarts
        host.Step();
        Assert.Equal(2, sink.events.Count);
        animator.SetInteger(Animator.StateParameter, 2);
        Assert.Equal(0.3f, animator.CurrentClipLength);
        host.Step(3);
        Assert.Equal(0f, panel.scale.X, 3);
        // The exit clip starts after 2 + 5 + 1 = 8 frames, so its event at 0.3 s falls on frame
        // 11.
        Assert.Equal("exited@11", sink.events[^1]);
    }

    [Fact]
    public void Animators_sharing_a_clip_each_move_their_own_object()
    {
        using var host = new HeadlessHost { frameTime = 0.1f };
        // Both animators hold this same instance, so playing time and target must belong to the
        // animator: a has run 6 frames (0.6) when b has run 1 (0.1).
        AnimationClip enter = Clip("enter", 0, 1, 1f);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var animA = a.AddComponent<Animator>();
        var animB = b.AddComponent<Animator>();
        animA.clips[1] = enter;
        animB.clips[1] = enter;
        animA.SetInteger(Animator.StateParameter, 1);
        host.Step(5);
        animB.SetInteger(Animator.StateParameter, 1);
        host.Step();
        Assert.Equal(0.6f, a.scale.X, 3);
        Assert.Equal(0.1f, b.scale.X, 3);
    }

    private sealed class Switcher : Component, IAnimationEventReceiver
    {
        public Animator animator = null!;
        public readonly List<string> events = new();
        public void OnAnimationEvent(string eventName)
        {
            events.Add(eventName);
            if (eventName == "lap") animator.SetInteger(Animator.StateParameter, 0); // no clip for 0
        }
    }

    [Fact]
    public void An_event_that_switches_the_state_ends_the_old_clip_there()
    {
        using var host = new HeadlessHost { frameTime = 0.1f };
        var o = new SceneObject("o");
        var sink = o.AddComponent<Switcher>();
        sink.animator = o.AddComponent<Animator>();
        // Both events sit at 0.25 s and are passed in frame 3. The first switches to a state
        // without a clip, so the second must be dropped, and the loop must not bring "lap" round
        // again in frames 4 and 5.
        AnimationClip spin = Clip("spin", 0, 1, 0.25f, new AnimationEvent(0.25f, "lap"), new AnimationEvent(0.25f, "after"));
        spin.loop = true;
        sink.animator.clips[1] = spin;
        sink.animator.SetInteger(Animator.StateParameter, 1);
        host.Step(5);
        Assert.Equal(new[] { "lap" }, sink.events);
        Assert.Null(sink.animator.currentClip);
    }

    [Fact]
    public void Scroll_view_drags_its_content_and_reports_the_position()
    {
        using var host = new HeadlessHost(720, 1280);
        var view = new SceneObject("view") { size = new Vector2(400, 400) };
        var content = new SceneObject("content", view) { size = new Vector2(400, 1200) };
        var scroll = view.AddComponent<ScrollView>();
        scroll.content = content;
        var reported = new List<float>();
        scroll.onValueChanged += reported.Add;
        host.Step();
        // The overflow is 1200 - 400 = 800, so the content's Y runs from -400 (top showing) to 400
        // (bottom showing).
        Assert.Equal(-400f, content.anchoredPosition.Y); // top of the content at the top of the view

        // Dragging up by 400 of the 800 units of overflow shows the middle.
        host.PressCanvas(new Vector2(0, -100));
        host.MoveCanvas(new Vector2(0, 300));
        host.ReleaseCanvas(new Vector2(0, 300));
        Assert.Equal(0.5f, scroll.normalizedPosition, 3);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        Assert.Equal(0.5f, reported[^1], 3);

        // Position 0 is the bottom end, so a value below the range must stop at Y = 400.
        scroll.normalizedPosition = -3; // clamped
        Assert.Equal(0f, scroll.normalizedPosition);
        Assert.Equal(400f, content.anchoredPosition.Y, 2);
    }
}
