namespace Quorble.Platform;

/// <summary>Yield values a routine can wait on. `yield return null` waits one frame.</summary>
public static class Wait
{
    /// <summary>Resumes after the host has drawn the frame (screen capture happens then).</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    /// <summary>Waits the given scaled seconds. Cache the object in hot routines to avoid allocating.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    private sealed class EndOfFrameMarker { }
}

public sealed class WaitSeconds
{
    public float seconds;
    public WaitSeconds(float seconds) => this.seconds = seconds;
}
