using System.Reflection;
using System.Text;

namespace Quorble.Desktop;

/// <summary>
/// The command line: one list of options, read by one small parser, and the help printed from the
/// same list. A general parser's first use cost some 20-30 ms of every start, before the window.
/// Values come as "--name value", "--name=value" or "--name:value"; each option at most once.
/// </summary>
public static class CommandLine
{
    public enum Outcome { Run, Help, Version, Bad }

    private delegate bool Reader(DesktopOptions options, string name, string value, out string error);

    /// <summary>One option: a flag when <see cref="valueName"/> is null, hidden from the help when <see cref="description"/> is.</summary>
    private sealed record Option(string name, string? valueName, string? description, Reader? read, Action<DesktopOptions>? set);

    private static Option Valued(string name, string valueName, string? description, Reader read) => new(name, valueName, description, read, null);
    private static Option Flag(string name, string? description, Action<DesktopOptions> set) => new(name, null, description, null, set);

    private static readonly Option[] Options =
    [
        Valued("--data-dir", "DIR", "Directory for the player's data (default: the usual per-user place)",
            (DesktopOptions o, string _, string v, out string e) => { bool ok = OptionValues.Directory(v, out string d, out e); o.dataDir = d; return ok; }),
        Valued("--seed", "N", "Fixed random seed (no periodic re-seed)",
            (DesktopOptions o, string n, string v, out string e) => { bool ok = OptionValues.Int(n, v, int.MinValue, "a whole number", out int s, out e); o.seed = s; return ok; }),
        Valued("--lang", "CODE", "Language code, for example en, fr, ja, zh_CN",
            (DesktopOptions o, string _, string v, out string e) => { bool ok = OptionValues.Language(v, out string c, out e); o.lang = c; return ok; }),
        Valued("--window", "WxH", "Window size in pixels, for example 540x960",
            (DesktopOptions o, string _, string v, out string e) => { bool ok = OptionValues.Window(v, out (int, int) s, out e); o.window = s; return ok; }),
        Valued("--frames", "N", "Quit as if closed after N frames",
            (DesktopOptions o, string n, string v, out string e) => { bool ok = OptionValues.Int(n, v, 1, "a whole number of at least 1", out int f, out e); o.frames = f; return ok; }),
        Valued("--videos", "on|off", "Rewarded videos on or off (off: none is ever offered)",
            (DesktopOptions o, string n, string v, out string e) => { bool ok = OptionValues.OnOff(n, v, out bool on, out e); o.videos = on; return ok; }),
        Valued("--replay", "FILE", "Watch a replay file (a game's moves, saved from the replay screen)",
            (DesktopOptions o, string _, string v, out string e) => { e = ""; o.replay = v; return true; }),
        Valued("--server", "URL", "Score server for this run (https, or http to this computer)",
            (DesktopOptions o, string n, string v, out string e) => { bool ok = OptionValues.Server(n, v, out string u, out e); o.server = u; return ok; }),
        Flag("--verbose", "Print the log's lines too (they always go to quorble.log in the data directory)", o => o.verbose = true),
        Flag("--showcase", null, o => o.showcase = true),
        Valued("--screenshot", "FILE", null, (DesktopOptions o, string _, string v, out string e) => { e = ""; o.screenshot = v; return true; }),
        Flag("--report-memory", null, o => o.reportMemory = true),
        Flag("--report-frames", null, o => o.reportFrames = true),
        Flag("--report-first-frame", null, o => o.reportFirstFrame = true),
        Flag("--autoplay", null, o => o.autoplay = true),
    ];

    private static readonly string[] HelpNames = ["-?", "-h", "--help", "/?", "/h"];
    private const string VersionName = "--version";

    /// <summary>
    /// Reads <paramref name="args"/>. Help or the version, whichever comes later, answers instead of a
    /// game (the version only alone); a fault is <paramref name="error"/>, one line without the program's name.
    /// </summary>
    public static Outcome Read(string[] args, out DesktopOptions options, out string error)
    {
        Outcome outcome = ReadAll(args, out options, out error);
        // The fault quotes what was typed, and goes to a terminal.
        if (outcome == Outcome.Bad) error = VisibleText.Of(error);
        return outcome;
    }

    private static Outcome ReadAll(string[] args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        // Of help and version, the later one decides.
        for (int i = args.Length - 1; i >= 0; i--)
        {
            if (Array.IndexOf(HelpNames, args[i]) >= 0) return Outcome.Help;
            if (args[i] != VersionName) continue;
            if (args.Length == 1) return Outcome.Version;
            error = VersionName + " option cannot be combined with other arguments.";
            return Outcome.Bad;
        }

        var seen = new bool[Options.Length];
        string? badValue = null;
        for (int i = 0; i < args.Length; i++)
        {
            string token = args[i];
            // Past "--" there are only words, and the game takes none.
            if (token == "--")
            {
                if (i + 1 == args.Length) break;
                error = $"Unrecognized command or argument '{args[i + 1]}'.";
                return Outcome.Bad;
            }
            int cut = token.StartsWith("--", StringComparison.Ordinal) ? token.AsSpan(2).IndexOfAny('=', ':') : -1;
            string name = cut < 0 ? token : token[..(cut + 2)];
            int index = Find(name);
            if (index < 0)
            {
                error = $"Unrecognized command or argument '{token}'.";
                return Outcome.Bad;
            }
            Option option = Options[index];
            string? value = cut < 0 ? null : token[(cut + 3)..];
            if (option.valueName == null)
            {
                // A flag may be spelled out as true or false.
                if (value == null && i + 1 < args.Length && args[i + 1] is "true" or "false") value = args[++i];
                if (value is not (null or "true" or "false"))
                {
                    error = $"Unrecognized command or argument '{value}'.";
                    return Outcome.Bad;
                }
                if (value != "false") option.set!(options);
                seen[index] = true;
                continue;
            }
            if (value == null)
            {
                // The next word is the value unless it is itself an option.
                if (i + 1 >= args.Length || IsOptionName(args[i + 1]))
                {
                    error = $"Required argument missing for option: '{name}'.";
                    return Outcome.Bad;
                }
                value = args[++i];
            }
            if (seen[index])
            {
                error = $"Option '{name}' expects a single argument but 2 were provided.";
                return Outcome.Bad;
            }
            seen[index] = true;
            // A word nobody knows is the first thing to tell, so a bad value waits for the end.
            if (!option.read!(options, name, value, out string fault)) badValue ??= fault;
        }
        if (badValue == null) return Outcome.Run;
        error = badValue;
        return Outcome.Bad;
    }

    private static int Find(string name)
    {
        for (int i = 0; i < Options.Length; i++)
            if (Options[i].name == name) return i;
        return -1;
    }

    private static bool IsOptionName(string token) =>
        Find(token) >= 0 || token == VersionName || Array.IndexOf(HelpNames, token) >= 0;

    /// <summary>The help: the visible options in the list's order, their descriptions in one column.</summary>
    public static string Help()
    {
        var rows = new List<(string left, string right)>();
        foreach (Option o in Options)
            if (o.description != null) rows.Add((o.valueName == null ? o.name : $"{o.name} <{o.valueName}>", o.description));
        rows.Add(("-?, -h, --help", "Show help and usage information"));
        rows.Add((VersionName, "Show version information"));
        int width = 0;
        foreach (var (left, _) in rows) width = Math.Max(width, left.Length);
        var sb = new StringBuilder();
        sb.Append("Description:\n  Quorble, a number puzzle on a hex grid\n\nUsage:\n  quorble [options]\n\nOptions:\n");
        foreach (var (left, right) in rows) sb.Append("  ").Append(left.PadRight(width + 2)).Append(right).Append('\n');
        return sb.Append('\n').ToString();
    }

    /// <summary>The product's version, as the build stamped it.</summary>
    public static string Version() =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
}
