using System.Runtime.InteropServices;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>Puts what the log still buffers on the disk however the game ends: a crash, SIGTERM, an ordinary exit.</summary>
public static class LogEnding
{
    // Kept so that the registration stays alive.
    private static PosixSignalRegistration? terminate;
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
        // On SIGTERM the exit handlers did not get to the log; this runs first, and the process still ends.
        if (!OperatingSystem.IsWindows()) terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => LogFile.Close());
    }
}
