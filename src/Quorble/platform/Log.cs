namespace Quorble.Platform;

/// <summary>
/// Debug lines go to the log file (<see cref="LogFile"/>) and carry no behaviour; the terminal sees
/// them only when asked (<see cref="printDebug"/>, the desktop's --verbose). Notices are the few
/// things a player must know (no sound device, a file set aside, an unwritable data directory):
/// they go to stderr, once each where keyed, and into the log, which is then written out.
/// </summary>
public static class Log
{
    internal sealed class State
    {
        public readonly HashSet<string> noticed = new();
        public TextWriter? debugWriter, noticeWriter;
        public bool printDebug = true;
    }

    private static State S => EngineRun.Current.log;
    // Taken when first used: setting up the console costs the start several milliseconds.
    public static TextWriter debugOut { get => S.debugWriter ??= Console.Out; set => S.debugWriter = value; }
    public static TextWriter noticeOut { get => S.noticeWriter ??= Console.Error; set => S.noticeWriter = value; }
    /// <summary>Debug lines are printed on <see cref="debugOut"/> as well; the desktop turns it off unless --verbose.</summary>
    public static bool printDebug { get => S.printDebug; set => S.printDebug = value; }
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
        HashSet<string> noticed = S.noticed;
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
}
