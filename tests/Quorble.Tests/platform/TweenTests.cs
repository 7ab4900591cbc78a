/*
 * Pins the timing and callback rules of the tween engine by stepping a headless host frame by
 * frame. Tweens are started through the static Tweens class and move only when the host steps, so
 * each expected value follows from the number of frames stepped. The easing curves are checked
 * directly, without a host.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Platform;

public class TweenTests
{
    // A frame time exact in binary, so that sums of frames land exactly on tween boundaries.
    private const float Dt = 1f / 64f;

    /// <summary>
    /// The back curves are pinned at an end, where they must meet the target or the start exactly.
    /// SineOut at 0.5 is sin(π/4), and the default curve's 0.75 fits 1 - (1 - 0.5)².
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.SineOut, 0.5f, 0.70710677f)]
    [InlineData(Ease.BackOut, 1f, 1f)]
    [InlineData(Ease.BackIn, 0f, 0f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    public void Ease_curves_at_chosen_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_out_overshoots_and_back_in_dips_below_the_start()
    {
        Assert.True(Easing.Evaluate(Ease.BackOut, 0.6f) > 1f);
        Assert.True(Easing.Evaluate(Ease.BackIn, 0.3f) < 0f);
    }

    [Fact]
    public void Scale_tween_with_delay_starts_from_the_value_it_finds_and_completes_once()
    {
        // The whole run is 8 frames of delay plus 16 of tweening, so completion is due on frame
        // 24.
        using var host = new HeadlessHost { frameTime = Dt };
        var o = new SceneObject("o");
        int completed = 0;
        Tweens.Scale(o, new Vector2(2, 2), 16 * Dt).SetDelay(8 * Dt).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Step(5); // still in the delay
        o.scale = new Vector2(3, 3); // changed during the delay: the tween starts from here
        host.Step(11); // halfway through the tween
        // Frame 16 is 8 of 16 frames into the tween: halfway from 3 to 2 is 2.5. A start captured
        // at creation would give 1.5.
        Assert.Equal(2.5f, o.scale.X, 4);
        // This reaches frame 23, one short of the end, so a completion that comes a frame early is
        // caught.
        host.Step(7);
        Assert.Equal(0, completed);
        host.Step();
        Assert.Equal(2f, o.scale.X, 4);
        Assert.Equal(1, completed);
        host.Step(10);
        Assert.Equal(1, completed);
        Assert.False(Tweens.IsTweening(o));
    }

    [Fact]
    public void Ping_pong_retraces_the_way_out_and_never_completes()
    {
        using var host = new HeadlessHost { frameTime = Dt };
        var o = new SceneObject("o");
        var samples = new List<float>();
        bool completed = false;
        Tweens.Scale(o, 2f, 8 * Dt).SetEase(Ease.SineOut).SetLoop(LoopType.PingPong).OnComplete(() => completed = true);
        // One leg lasts 8 frames, so samples[7] is the turn and samples[15] the return to the
        // start.
        for (int i = 0; i < 40; i++) { host.Step(); samples.Add(o.scale.X); } // samples[i] at (i + 1) frames
        // Two frames out and two frames before the end of the way back are the same point of the curve.
        Assert.Equal(samples[1], samples[13], 4);
        // Two of eight frames out gives 1 + sin(π/8), about 1.383.
        Assert.Equal(1f + MathF.Sin(2f / 8f * MathF.PI / 2), samples[1], 4);
        Assert.Equal(2f, samples[7], 4);
        Assert.Equal(1f, samples[15], 4); // back at the start after two legs
        Assert.Equal(samples[3], samples[19], 4); // and out again the same way
        Assert.False(completed);
        Assert.True(Tweens.IsTweening(o));
    }

    [Fact]
    public void Value_tween_reports_each_step_and_kill_stops_without_completion()
    {
        using var host = new HeadlessHost { frameTime = Dt };
        var o = new SceneObject("o");
        var values = new List<float>();
        bool completed = false;
        Tweens.Value(o, 10, 20, 8 * Dt).SetEase(Ease.Linear).OnUpdate(values.Add).OnComplete(() => completed = true);
        host.Step(4);
        Assert.Equal(15f, values[^1], 3);
        Tweens.Kill(o);
        // Twenty more frames run well past the tween's 8, so a tween that survived the kill would
        // have reported 20 and completed.
        host.Step(20);
        Assert.Equal(15f, values[^1], 3);
        Assert.False(completed);
    }

    [Fact]
    public void Complete_jumps_to_the_end_without_the_completion()
    {
        using var host = new HeadlessHost { frameTime = Dt };
        var o = new SceneObject("o");
        bool completed = false;
        // One second is 64 frames, so the three stepped below leave the tween far from its end and
        // the 90 can only come from Complete.
        Tweens.Rotation(o, 90, 1f).OnComplete(() => completed = true);
        host.Step(3);
        Tweens.Complete(o);
        Assert.Equal(90f, o.rotation, 4);
        host.Step(3);
        Assert.False(completed);
        Assert.False(Tweens.IsTweening(o));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_stopped_or_finished_from_its_own_last_step_does_not_complete(bool finish)
    {
        using var host = new HeadlessHost { frameTime = Dt };
        var o = new SceneObject("o");
        bool completed = false;
        // The callback must see p reach 1 only on the second frame; a kill on the first would
        // leave the scale at 1.5. The scale of 2 also shows that the value is written before the
        // callback runs.
        Tweens.Scale(o, 2f, 2 * Dt).SetEase(Ease.Linear)
            .OnUpdate(p => { if (p >= 1f) { if (finish) Tweens.Complete(o); else Tweens.Kill(o); } })
            .OnComplete(() => completed = true);
        host.Step(4);
        Assert.Equal(2f, o.scale.X);
        Assert.False(completed);
        Assert.False(Tweens.IsTweening(o));
    }

    [Fact]
    public void A_scale_tween_can_start_from_a_uniform_value()
    {
        using var host = new HeadlessHost { frameTime = Dt };
        var warmUp = new SceneObject("w") { scale = new Vector2(3, 3) };
        Tweens.Scale(warmUp, 3f, Dt); // leaves a used tween in the pool
        host.Step(2);
        var o = new SceneObject("o");
        // Halfway from 0 to 1 is 0.5 on both axes. Ignoring From would give 1, and a start of 3
        // left over from the pooled tween would give 2.
        Tweens.Scale(o, 1f, 4 * Dt).From(0f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal(new Vector2(0.5f, 0.5f), o.scale);
    }

    [Fact]
    public void A_completion_may_start_the_next_tween_on_the_same_object()
    {
        using var host = new HeadlessHost { frameTime = Dt };
        var o = new SceneObject("o");
        Tweens.Scale(o, 1.5f, 4 * Dt).OnComplete(() => Tweens.Scale(o, 1f, 4 * Dt));
        host.Step(4);
        Assert.Equal(1.5f, o.scale.X, 4);
        host.Step(3); // the second tween counts from the frame after the one it was made in
        Assert.NotEqual(1f, o.scale.X);
        host.Step();
        Assert.Equal(1f, o.scale.X, 3);
        // Both tweens must have left the engine's list, the one replaced inside its own completion
        // included.
        Assert.Equal(0, Tweens.Count);
    }
}
