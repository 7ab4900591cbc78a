namespace Quorble.Platform;

/// <summary>
/// Something covers the play (a video, the reward it pays): the game's own clocks and timers
/// stand still until the last cover is gone, as a phone pauses the game under a video.
/// </summary>
public static class PlayHold
{
    internal sealed class State
    {
        public readonly List<object> covers = new();
    }

    private static List<object> covers => EngineRun.Current.hold.covers;

    public static bool active => covers.Count > 0;

    /// <summary>Covering twice with the same object is one cover.</summary>
    public static void Cover(object by)
    {
        if (!covers.Contains(by)) covers.Add(by);
    }

    public static void Uncover(object by) => covers.Remove(by);
}
