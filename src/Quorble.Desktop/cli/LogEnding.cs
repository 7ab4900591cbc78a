using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// Puts what the log still buffers on the disk however the game ends: a crash, an ordinary exit.
/// (The quitting signals go through the game's own end, <see cref="QuitSignals"/>.)
/// </summary>
public static class LogEnding
{
    private static bool watching;

    public static void Watch()
    {
        if (watching) return;
        watching = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            LogFile.Write("crash: " + e.ExceptionObject);
            LogFile.Flush();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => LogFile.Close();
    }
}
