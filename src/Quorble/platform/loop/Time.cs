/*
 * Keeps the frame clocks of the current EngineRun: Advance moves them all by one frame, and the
 * properties read them or set the scale for later frames.
 */
namespace Quorble.Platform;

/// <summary>Frame time as the engine advanced it; scaled time stops when timeScale is 0.</summary>
public static class Time
{
    internal sealed class State
    {
        public float deltaTime, unscaledDeltaTime, time, unscaledTime;
        public float timeScale = 1f;
        public int frameCount;
    }

    private static State S => EngineRun.Current.time;

    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.time;
    public static float unscaledTime => S.unscaledTime;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    public static int frameCount => S.frameCount;

    internal static void Advance(float unscaledDt)
    {
        State s = S;
        s.frameCount++;
        s.unscaledDeltaTime = unscaledDt;
        // Uses the scale in force now: with timeScale 0.5, a step of 0.02 adds 0.01 to time and
        // 0.02 to unscaledTime.
        s.deltaTime = unscaledDt * s.timeScale;
        s.unscaledTime += unscaledDt;
        s.time += s.deltaTime;
    }
}
