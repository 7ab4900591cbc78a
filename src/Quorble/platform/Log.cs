namespace Quorble.Platform;

/// <summary>
/// Debug lines go to stdout and carry no behaviour; notices are the few things a player or
/// maintainer must know (no sound device, unwritable data directory) and go to stderr once each.
/// </summary>
public static class Log
{
    private static readonly HashSet<string> noticed = new();
    public static TextWriter debugOut = Console.Out;
    public static TextWriter noticeOut = Console.Error;
    public static bool debugEnabled = true;
    /// <summary>One key for every "cannot write the data directory" notice, so the player reads it once.</summary>
    public const string DataDirNotice = "data-dir";

    public static void Debug(string line)
    {
        if (debugEnabled) debugOut.WriteLine(line);
    }

    /// <summary>Writes a one-line notice to stderr, once per distinct key.</summary>
    public static void NoticeOnce(string key, string line)
    {
        lock (noticed)
        {
            if (!noticed.Add(key)) return;
        }
        noticeOut.WriteLine("quorble: " + line);
    }

    public static void Notice(string line) => noticeOut.WriteLine("quorble: " + line);

    internal static void ResetForTests()
    {
        lock (noticed) noticed.Clear();
    }
}
