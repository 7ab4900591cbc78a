namespace Quorble.Platform;

/// <summary>
/// Something covers the play (a video, the reward it pays): the game's own clocks and timers
/// stand still until the last cover is gone, as a phone pauses the game under a video.
/// </summary>
public static class PlayHold
{
    private static readonly List<object> covers = new();

    public static bool active => covers.Count > 0;

    /// <summary>Covering twice with the same object is one cover.</summary>
    public static void Cover(object by)
    {
        if (!covers.Contains(by)) covers.Add(by);
    }

    public static void Uncover(object by) => covers.Remove(by);

    internal static void Reset() => covers.Clear();
}
