using System.Diagnostics;

namespace Quorble.Desktop;

/// <summary>
/// The loop's own beat: steps at a fixed rate whether or not a frame is drawn, so the frame time
/// comes from here and not from raylib (which counts from the last drawn frame). Waiting sleeps
/// instead of spinning: an idle window has to cost next to nothing. QUORBLE_FIXED_STEP=1 makes
/// every step one period long, however long it really took, so a run's frames do not depend on
/// how busy the machine is (window tests compare pictures and frame counts of whole runs).
/// </summary>
public sealed class FrameClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly long period;
    private long nextTick;
    private long lastStep;
    private readonly bool fixedStep = Environment.GetEnvironmentVariable("QUORBLE_FIXED_STEP") == "1";

    public FrameClock(int rate)
    {
        period = Stopwatch.Frequency / Math.Max(1, rate);
        nextTick = watch.ElapsedTicks + period;
        lastStep = watch.ElapsedTicks;
    }

    /// <summary>Seconds since the previous step (the first step counts one period).</summary>
    public float Step()
    {
        long now = watch.ElapsedTicks;
        long elapsed = fixedStep ? period : now - lastStep;
        lastStep = now;
        return (float)((double)elapsed / Stopwatch.Frequency);
    }

    /// <summary>Sleeps until the next beat. After a stall the beat restarts from now instead of racing to catch up.</summary>
    public void WaitForNextTick()
    {
        long now = watch.ElapsedTicks;
        if (now < nextTick)
        {
            double ms = (nextTick - now) * 1000.0 / Stopwatch.Frequency;
            if (ms >= 1.0) Thread.Sleep((int)ms);
            // The last fraction of a millisecond is given up rather than spun away.
        }
        nextTick = now > nextTick + period ? now + period : nextTick + period;
    }

    /// <summary>Sleeps for a while outside the beat (a minimised window), then resumes it from now.</summary>
    public void Rest(int milliseconds)
    {
        Thread.Sleep(milliseconds);
        nextTick = watch.ElapsedTicks + period;
    }
}
