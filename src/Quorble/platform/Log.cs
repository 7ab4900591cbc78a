namespace Quorble.Platform;

/// <summary>
/// Debug lines go to the log file (<see cref="LogFile"/>) and carry no behaviour; the terminal sees
/// them only when asked (<see cref="printDebug"/>, the desktop's --verbose). Notices are the few
/// things a player must know (no sound device, a file set aside, an unwritable data directory):
/// they go to stderr, once each where keyed, and into the log, which is then written out.
/// </summary>
public static class Log
{
    private static readonly HashSet<string> noticed = new();
    private static TextWriter? debugWriter, noticeWriter;
    // Taken when first used: setting up the console costs the start several milliseconds.
    public static TextWriter debugOut { get => debugWriter ??= Console.Out; set => debugWriter = value; }
    public static TextWriter noticeOut { get => noticeWriter ??= Console.Error; set => noticeWriter = value; }
    /// <summary>Debug lines are printed on <see cref="debugOut"/> as well; the desktop turns it off unless --verbose.</summary>
    public static bool printDebug = true;
    /// <summary>One key for every "cannot write the data directory" notice, so the player reads it once.</summary>
    public const string DataDirNotice = "data-dir";

    /// <summary>Someone reads debug lines: callers that build a costly line ask first.</summary>
    public static bool DebugWanted => printDebug || LogFile.Wanted;

    public static void Debug(string line)
    {
        LogFile.Write(line);
        if (printDebug) debugOut.WriteLine(line);
    }

    /// <summary>Writes a one-line notice to stderr, once per distinct key.</summary>
    public static void NoticeOnce(string key, string line)
    {
        lock (noticed)
        {
            if (!noticed.Add(key)) return;
        }
        Notice(line);
    }

    public static void Notice(string line)
    {
        string text = "quorble: " + line;
        noticeOut.WriteLine(text);
        LogFile.Write(text);
        LogFile.Flush();
    }

    internal static void ResetForTests()
    {
        lock (noticed) noticed.Clear();
    }
}
