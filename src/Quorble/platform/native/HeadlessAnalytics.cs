/*
 * Stands in for an analytics service by appending a text line to one list for most calls, which a
 * caller then reads or counts.
 */
namespace Quorble.Platform;

/// <summary>Records the reports as short lines ("start:key:channel", "level:Game:Start", "pause", ...).</summary>
public sealed class HeadlessAnalytics : IAnalytics
{
    public readonly List<string> events = new();
    public bool started { get; private set; }
    public bool logEnabled { get; private set; }

    public void Start(string appKey, string channel)
    {
        started = true;
        events.Add("start:" + appKey + ":" + channel);
    }

    /// <summary>
    /// Only the flag changes; no line is added, so CountOf can't see this call.
    /// </summary>
    public void SetLogEnabled(bool on) => logEnabled = on;
    public void LevelEvent(string level, LevelEventKind kind = LevelEventKind.Start) => events.Add("level:" + level + ":" + kind);
    public void OnPause() => events.Add("pause");
    public void OnResume() => events.Add("resume");
    public void OnQuit() => events.Add("quit");

    /// <summary>
    /// Matches whole lines exactly: "level:Game" does not count "level:Game:Start".
    /// </summary>
    public int CountOf(string line)
    {
        int n = 0;
        foreach (var e in events) if (e == line) n++;
        return n;
    }
}
