using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>Entry point: reads the command line, checks the display, runs the window.</summary>
public static class Program
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int ExitUsage = 2;
    /// <summary>Exit code when the game cannot start on this machine (no display, missing assets).</summary>
    public const int ExitNoStart = 3;
    /// <summary>Exit code when another copy of the game runs on the same data directory.</summary>
    public const int ExitAlreadyRunning = 4;

    public static int Main(string[] args)
    {
        StartTrace.Mark("main");
        NativeHeap.KeepLargeBlocksApart();
        string? localeNote = Locale.SettleCulture();
        int code;
        switch (CommandLine.Read(args, out DesktopOptions options, out string error))
        {
            case CommandLine.Outcome.Help:
                Console.Out.Write(CommandLine.Help());
                code = 0;
                break;
            case CommandLine.Outcome.Version:
                Console.Out.WriteLine(CommandLine.Version());
                code = 0;
                break;
            case CommandLine.Outcome.Bad:
                Console.Error.WriteLine("quorble: " + OneLine(error) + " (see --help)");
                code = ExitUsage;
                break;
            default:
                code = Run(options, localeNote);
                break;
        }
        StartTrace.Mark("main returns");
        StartTrace.Print();
        return code;
    }

    private static int Run(DesktopOptions options, string? localeNote)
    {
        StartTrace.Mark("command line read");
        Log.printDebug = options.verbose;
        if (localeNote != null) Log.Debug(localeNote);
        string dataDir = options.dataDir ?? ApplicationFacts.DefaultDataDir();
        // Before anything is written there (the log's rotation first of all).
        bool otherCopy = DataDirLock.Take(dataDir, out DataDirLock? folder, out int runningPid) == DataDirLock.Outcome.Busy;
        StartTrace.Mark("data directory locked");
        try
        {
            string? problem = DisplayCheck.Problem();
            if (problem != null)
            {
                Log.Notice(problem);
                if (!otherCopy)
                {
                    LogFile.Open(dataDir);
                    LogFile.Close();
                }
                return ExitNoStart;
            }
            if (otherCopy)
            {
                DisplayCheck.Release();
                bool forward = RunningWindow.BringForward(runningPid);
                Console.Error.WriteLine("quorble: " + OneLine(AlreadyRunning(dataDir, forward)));
                return ExitAlreadyRunning;
            }
            // Asked for here, answered by the frame loop, as a closed window is.
            QuitSignals.Watch(Engine.app);
            try
            {
                StartTrace.Mark("display checked");
                using var host = new DesktopHost(options);
                return host.Run();
            }
            catch (StartupException e)
            {
                Log.Notice(OneLine(e.Message));
                return ExitNoStart;
            }
            finally
            {
                DisplayCheck.Release();
                LogFile.Close();
            }
        }
        finally
        {
            folder?.Dispose();
        }
    }

    /// <summary>What a second start on a data directory in use says, before it leaves without touching it.</summary>
    public static string AlreadyRunning(string dataDir, bool broughtForward) =>
        $"Quorble is already running with the data directory {VisibleText.Of(dataDir)}"
        + (broughtForward ? "; its window is brought to the front" : "; switch to its window");

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}

/// <summary>The game cannot start here (a missing asset, a window that cannot open); the message is for the player.</summary>
public sealed class StartupException(string message) : Exception(message);
