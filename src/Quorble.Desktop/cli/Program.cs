using System.CommandLine;
using System.CommandLine.Parsing;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>Entry point: reads the command line, checks the display, runs the window.</summary>
public static class Program
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int ExitUsage = 2;
    /// <summary>Exit code when the game cannot start on this machine (no display, missing assets).</summary>
    public const int ExitNoStart = 3;

    public static int Main(string[] args)
    {
        StartTrace.Mark("main");
        if (QuickArgs.TryRead(args, out DesktopOptions quick))
        {
            int code = Run(quick);
            StartTrace.Mark("main returns");
            StartTrace.Print();
            return code;
        }
        return FullCommandLine(args);
    }

    /// <summary>
    /// The full parser, for help, version, faults and the rarer spellings. A method of its own, so
    /// that its types are not prepared with Main on the ordinary start.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int FullCommandLine(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Directory for the player's data (default: the usual per-user place)",
            HelpName = "DIR",
            CustomParser = r => ParseDirectory(r),
        };
        var seed = new Option<int?>("--seed")
        {
            Description = "Fixed random seed (no periodic re-seed)",
            HelpName = "N",
            CustomParser = r => ParseInt(r, int.MinValue, "a whole number"),
        };
        var lang = new Option<string?>("--lang")
        {
            Description = "Language code, for example en, fr, ja, zh_CN",
            HelpName = "CODE",
            CustomParser = r => ParseLanguage(r),
        };
        var window = new Option<(int, int)?>("--window")
        {
            Description = "Window size in pixels, for example 540x960",
            HelpName = "WxH",
            CustomParser = r => ParseWindow(r),
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit as if closed after N frames",
            HelpName = "N",
            CustomParser = r => ParseInt(r, 1, "a whole number of at least 1"),
        };
        // A text, not a bool: a bool option would be a bare switch and refuse the words.
        var videos = new Option<string?>("--videos")
        {
            Description = "Rewarded videos on or off (off: none is ever offered)",
            HelpName = "on|off",
            CustomParser = r => ParseOnOff(r),
        };
        var verbose = new Option<bool>("--verbose") { Description = "Print the log's lines too (they always go to quorble.log in the data directory)" };
        var showcase = new Option<bool>("--showcase") { Hidden = true };
        var screenshot = new Option<string?>("--screenshot") { Hidden = true, HelpName = "FILE" };
        var reportMemory = new Option<bool>("--report-memory") { Hidden = true };
        var reportFrames = new Option<bool>("--report-frames") { Hidden = true };
        var reportFirstFrame = new Option<bool>("--report-first-frame") { Hidden = true };
        var autoplay = new Option<bool>("--autoplay") { Hidden = true };

        var root = new RootCommand("Quorble, a number puzzle on a hex grid")
        {
            dataDir, seed, lang, window, frames, videos, verbose, showcase, screenshot, reportMemory, reportFrames, reportFirstFrame, autoplay,
        };

        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine("quorble: " + OneLine(parsed.Errors[0].Message) + " (see --help)");
            return ExitUsage;
        }

        int exit = 0;
        root.SetAction(result =>
        {
            var options = new DesktopOptions
            {
                dataDir = result.GetValue(dataDir),
                seed = result.GetValue(seed),
                lang = result.GetValue(lang),
                window = result.GetValue(window),
                frames = result.GetValue(frames) ?? 0,
                videos = result.GetValue(videos) != "off",
                verbose = result.GetValue(verbose),
                showcase = result.GetValue(showcase),
                screenshot = result.GetValue(screenshot),
                reportMemory = result.GetValue(reportMemory),
                reportFrames = result.GetValue(reportFrames),
                reportFirstFrame = result.GetValue(reportFirstFrame),
                autoplay = result.GetValue(autoplay),
            };
            exit = Run(options);
        });
        int invoked = parsed.Invoke();
        StartTrace.Mark("main returns");
        StartTrace.Print();
        return invoked != 0 ? invoked : exit;
    }

    private static int Run(DesktopOptions options)
    {
        StartTrace.Mark("command line read");
        Log.printDebug = options.verbose;
        string? problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Log.Notice(problem);
            LogFile.Open(options.dataDir ?? ApplicationFacts.DefaultDataDir());
            LogFile.Close();
            return ExitNoStart;
        }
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

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    private static string? ParseDirectory(ArgumentResult r)
    {
        if (OptionValues.Directory(Token(r), out string full, out string error)) return full;
        r.AddError(error);
        return null;
    }

    private static int? ParseInt(ArgumentResult r, int min, string what)
    {
        string name = ((OptionResult)r.Parent!).Option.Name;
        if (OptionValues.Int(name, Token(r), min, what, out int n, out string error)) return n;
        r.AddError(error);
        return null;
    }

    private static (int, int)? ParseWindow(ArgumentResult r)
    {
        if (OptionValues.Window(Token(r), out (int, int) size, out string error)) return size;
        r.AddError(error);
        return null;
    }

    private static string? ParseOnOff(ArgumentResult r)
    {
        string name = ((OptionResult)r.Parent!).Option.Name;
        string value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (value is "on" or "off") return value;
        r.AddError($"{name} needs on or off, not '{value}'");
        return null;
    }

    private static string? ParseLanguage(ArgumentResult r)
    {
        if (OptionValues.Language(Token(r), out string code, out string error)) return code;
        r.AddError(error);
        return null;
    }
}

/// <summary>The game cannot start here (a missing asset, a window that cannot open); the message is for the player.</summary>
public sealed class StartupException(string message) : Exception(message);
