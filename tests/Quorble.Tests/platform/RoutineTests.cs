/*
 * Checks the routines and delayed calls that a component runs on the headless host's frame loop.
 * The iterators write a tag and the frame number to the Runner's log whenever they resume, so a
 * test steps the host a known number of frames and reads from the log what ran and when. A fixed
 * frameTime of 0.1 turns seconds into whole frames in the tests that count them. Stopping,
 * replacing, hiding and destroying are judged by which entries are missing.
 */
using System.Collections;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Platform;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> log = new();
    }

    /// <summary>
    /// Goes through the kinds of wait in turn: a frame, half a second, a nested routine and the end
    /// of the frame. An entry such as "a1@2" means tag a, first resume, frame 2.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string tag)
    {
        log.Add(tag + "0@" + Time.frameCount);
        yield return null;
        log.Add(tag + "1@" + Time.frameCount);
        yield return Wait.Seconds(0.5f);
        log.Add(tag + "2@" + Time.frameCount);
        yield return Inner(log);
        log.Add(tag + "3@" + Time.frameCount);
        yield return Wait.EndOfFrame;
        log.Add(tag + "end@" + Time.frameCount);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner@" + Time.frameCount);
        yield return null;
    }

    [Fact]
    public void Waits_for_frames_seconds_nested_routines_and_the_end_of_frame()
    {
        using var host = new HeadlessHost { frameTime = 0.1f };
        var r = new SceneObject("r").AddComponent<Runner>();
        host.Step(); // frame 1
        r.StartRoutine("s", Steps(r.log, ""));
        // Starting runs the routine up to its first yield at once, without waiting for the next
        // frame.
        Assert.Equal(new[] { "0@1" }, r.log);
        host.Step(); // frame 2: after the yield null
        Assert.Equal("1@2", r.log[^1]);
        host.Step(4); // frames 3..6: 0.4 s of the 0.5 s wait
        Assert.Equal("1@2", r.log[^1]);
        host.Step(); // frame 7: wait done, nested starts at once
        Assert.Equal(new[] { "0@1", "1@2", "2@7", "inner@7" }, r.log);
        host.Step(); // frame 8: nested resumes and finishes, outer goes on to the end-of-frame wait
        Assert.Equal(new[] { "0@1", "1@2", "2@7", "inner@7", "3@8", "end@8" }, r.log);
        // A routine that has run to its end no longer counts as running under its name.
        Assert.False(r.IsRoutineRunning("s"));
    }

    [Fact]
    public void Starting_by_name_replaces_the_running_one_and_stop_ends_it()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartRoutine("s", Steps(r.log, "a"));
        r.StartRoutine("s", Steps(r.log, "b"));
        host.Step();
        // Both "a0" and "b0" are in the log, since a start runs the first part at once; the
        // replaced routine just never resumes.
        Assert.DoesNotContain(r.log, l => l.StartsWith("a1"));
        Assert.Contains(r.log, l => l.StartsWith("b1"));
        r.StopRoutine("s");
        // Two seconds is well past the 0.5 s wait, so "b2" would be there if the routine still
        // lived.
        host.StepSeconds(2);
        Assert.DoesNotContain(r.log, l => l.StartsWith("b2"));
    }

    [Fact]
    public void A_routine_pauses_while_its_object_is_hidden_and_ends_when_it_is_destroyed()
    {
        using var host = new HeadlessHost { frameTime = 0.1f };
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartRoutine("s", Steps(r.log, ""));
        host.Step(); // "1"
        r.gameObject.SetActive(false);
        host.Step(20);
        // The two entries are "0" and "1"; two seconds went by while the object was hidden.
        Assert.Equal(2, r.log.Count);
        r.gameObject.SetActive(true);
        host.Step(4);
        Assert.Equal(2, r.log.Count); // the wait itself was paused too
        host.Step();
        // The fifth visible frame completes the 0.5 s and adds "2" and "inner", which makes four.
        Assert.Equal(4, r.log.Count);
        SceneObject.Destroy(r.gameObject);
        host.Step(5);
        Assert.Equal(4, r.log.Count);
    }

    /// <summary>
    /// Acts on its own routine from inside and then ends without another yield. The host must cope
    /// with the entry being stopped or replaced while it is still being advanced, and the end of
    /// the old routine must not take away the new one of the same name.
    /// </summary>
    private static IEnumerator EndsRightAfter(Runner r, string how)
    {
        yield return null;
        r.log.Add("ran@" + Time.frameCount);
        switch (how)
        {
            case "stop": r.StopRoutine("s"); break;
            case "stopAll": r.StopAllRoutines(); break;
            case "replace": r.StartRoutine("s", Steps(r.log, "next")); break;
            case "destroy": SceneObject.Destroy(r.gameObject); break;
        }
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("stopAll")]
    [InlineData("replace")]
    [InlineData("destroy")]
    public void A_routine_may_end_right_after_stopping_itself_replacing_itself_or_destroying_its_object(string how)
    {
        using var host = new HeadlessHost { frameTime = 0.1f };
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartRoutine("s", EndsRightAfter(r, how));
        host.Step(2);
        Assert.Equal("ran@1", r.log[0]);
        if (how == "replace")
        {
            // The replacement runs on as any routine would.
            Assert.True(r.IsRoutineRunning("s"));
            // This third frame falls in the replacement's 0.5 s wait, so the log gains nothing.
            host.Step();
            Assert.Equal(new[] { "ran@1", "next0@1", "next1@2" }, r.log);
        }
        else Assert.False(r.IsRoutineRunning("s"));
    }

    [Fact]
    public void Delayed_calls_run_once_when_due_in_due_order_and_cancel_by_name()
    {
        using var host = new HeadlessHost { frameTime = 0.1f };
        var r = new SceneObject("r").AddComponent<Runner>();
        // At 0.1 s a frame the delay of 0.3 s falls due in frame 3 and the one of 0.1 s in frame
        // 1, so the order of registration does not matter.
        r.Invoke("late", () => r.log.Add("late@" + Time.frameCount), 0.3f);
        r.Invoke("early", () => r.log.Add("early@" + Time.frameCount), 0.1f);
        r.Invoke("gone", () => r.log.Add("gone"), 0.2f);
        // A second call under the same name does not replace the first; both wait, and one
        // CancelInvoke removes both.
        r.Invoke("gone", () => r.log.Add("gone2"), 0.2f);
        Assert.True(r.IsInvoking("gone"));
        r.CancelInvoke("gone");
        Assert.False(r.IsInvoking("gone"));
        r.gameObject.SetActive(false); // delayed calls keep counting on a hidden object
        host.Step(5);
        Assert.Equal(new[] { "early@1", "late@3" }, r.log);
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_call_of_the_same_frame_does_not_run()
    {
        using var host = new HeadlessHost { frameTime = 0.1f };
        var r = new SceneObject("r").AddComponent<Runner>();
        // Delays of 0.05 s and 0.1 s both fall due in the first frame. The earlier one runs first,
        // so its cancel must still reach a call that is already due.
        r.Invoke("first", () => r.CancelInvoke("second"), 0.05f);
        r.Invoke("second", () => r.log.Add("second"), 0.1f);
        host.Step(3);
        Assert.Empty(r.log);
    }
}
