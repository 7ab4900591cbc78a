/*
 * Checks how the desktop's arguments become a DesktopOptions or one of the outcomes Bad, Help and
 * Version. The Read helper is for lines that must be accepted and fails with the reported error
 * otherwise; the fault, help and version tests call CommandLine.Read directly, because there the
 * outcome itself is tested. Cases written as one string are split at spaces, so values that hold
 * spaces or control characters come as arrays. The last test takes the printed help apart as text
 * and checks its rows and their alignment.
 */
using Quorble.Desktop;

namespace Quorble.Tests.Desktop;

/// <summary>The one option list: what each spelling sets, the faults it names, and the help printed from it.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Puts the arguments, the outcome and the error into the failure message, so a refused
    /// spelling can be told from the others in a test that reads several.
    /// </summary>
    private static DesktopOptions Read(params string[] args)
    {
        var outcome = CommandLine.Read(args, out DesktopOptions options, out string error);
        Assert.True(outcome == CommandLine.Outcome.Run, $"{string.Join(' ', args)}: {outcome} {error}");
        return options;
    }

    [Fact]
    public void Every_option_reaches_its_own_setting_in_every_spelling()
    {
        // Mixes the three ways to attach a value: "=", ":" and a following argument. Values that
        // begin with a dash, such as -4, -shot.png and "-my game.txt", must be taken as values and
        // not as options.
        DesktopOptions o = Read("--data-dir=/tmp/q", "--seed:-4", "--lang", "de_DE", "--window", "720x1280", "--frames", "30",
            "--videos", "off", "--verbose", "--showcase", "--screenshot", "-shot.png", "--report-memory", "--report-frames",
            "--report-first-frame", "--autoplay", "--replay", "-my game.txt");
        // The folder is stored as a full path, so the expected side goes through GetFullPath too;
        // on Windows that adds a drive.
        Assert.Equal(Path.GetFullPath("/tmp/q"), o.dataDir);
        Assert.Equal(-4, o.seed);
        Assert.Equal("de_DE", o.lang);
        Assert.Equal((720, 1280), o.window);
        Assert.Equal(30, o.frames);
        Assert.False(o.videos);
        Assert.True(o.verbose && o.showcase && o.reportMemory && o.reportFrames && o.reportFirstFrame && o.autoplay);
        Assert.Equal("-shot.png", o.screenshot);
        // Kept as typed: the file is only read, once the game has started.
        Assert.Equal("-my game.txt", o.replay);

        // Null means not given. Frames uses 0 for that, a value --frames itself refuses, so the
        // two cannot be confused.
        DesktopOptions none = Read();
        Assert.Null(none.dataDir);
        Assert.Null(none.seed);
        Assert.Null(none.window);
        Assert.Null(none.replay);
        Assert.Equal(0, none.frames);
        Assert.True(none.videos);
        Assert.False(none.verbose || none.showcase || none.autoplay);
        // A switch also takes an explicit false, and repeating a switch is allowed, while an
        // option with a value may be given only once.
        Assert.False(Read("--verbose", "false", "--autoplay=false").verbose);
        Assert.True(Read("--verbose", "--verbose").verbose);
    }

    /// <summary>
    /// With two faults on a line the unknown argument is named ahead of the bad value, as "--seed x
    /// --bogus" shows. Names are matched by case, so --SEED is unknown. A switch takes no "yes",
    /// which is then left over as a stray argument.
    /// </summary>
    [Theory]
    [InlineData("--seed x", "--seed needs a whole number, not 'x'")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--videos=maybe", "--videos needs on or off, not 'maybe'")]
    [InlineData("--seed", "Required argument missing for option: '--seed'.")]
    [InlineData("--data-dir --verbose", "Required argument missing for option: '--data-dir'.")]
    [InlineData("--seed 1 --seed=2", "Option '--seed' expects a single argument but 2 were provided.")]
    [InlineData("--seed x --bogus", "Unrecognized command or argument '--bogus'.")]
    [InlineData("--SEED 3", "Unrecognized command or argument '--SEED'.")]
    [InlineData("--verbose=yes", "Unrecognized command or argument 'yes'.")]
    [InlineData("--frames 1 -- x", "Unrecognized command or argument 'x'.")]
    [InlineData("--seed 3 --version", "--version option cannot be combined with other arguments.")]
    public void A_bad_command_line_names_its_first_fault(string line, string expected)
    {
        // Splits at every single space, so a row here cannot hold a value with a space in it.
        var outcome = CommandLine.Read(line.Split(' '), out _, out string error);
        Assert.Equal(CommandLine.Outcome.Bad, outcome);
        Assert.Equal(expected, error);
    }

    /// <summary>A fault quotes the value, and the terminal must show it, not obey it.</summary>
    public static TheoryData<string[], string> TerminalTricks => new()
    {
        { ["--seed", "\u001b[2J\u001b]0;owned\u0007"], "--seed needs a whole number, not '\\e[2J\\e]0;owned\\x07'" },
        { ["--lang", "fr\u202Egnp"], "--lang needs a language code such as en, fr, ja or zh_CN, not 'fr\\u202Egnp'" },
        { ["--window", "9\r\n10\tx\u007f\u009b"], "--window needs WIDTHxHEIGHT between 200 and 16384 pixels, not '9\\r\\n10\\tx\\x7F\\u009B'" },
        { ["--videos", "{half}é 日本 ✓ \U000E0041"], "--videos needs on or off, not '\\uD800é 日本 ✓ \\U000E0041'" },
        { ["--bogus\u2028\u200b"], "Unrecognized command or argument '--bogus\\u2028\\u200B'." },
    };

    [Theory]
    [MemberData(nameof(TerminalTricks))]
    public void A_quoted_value_shows_its_control_characters_as_escapes(string[] args, string expected)
    {
        // Half a surrogate pair does not survive the test runner's own passing of the row.
        args = Array.ConvertAll(args, a => a.Replace("{half}", "\ud800"));
        Assert.Equal(CommandLine.Outcome.Bad, CommandLine.Read(args, out _, out string error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Help wins over a fault and over --version. Version has no such rank: beside another argument
    /// it is a fault, as the rows above show.
    /// </summary>
    [Theory]
    [InlineData("--help", CommandLine.Outcome.Help)]
    [InlineData("--bogus -h", CommandLine.Outcome.Help)]
    [InlineData("--version --help", CommandLine.Outcome.Help)]
    [InlineData("/?", CommandLine.Outcome.Help)]
    [InlineData("--version", CommandLine.Outcome.Version)]
    public void Help_and_version_answer_instead_of_a_game(string line, CommandLine.Outcome expected)
    {
        Assert.Equal(expected, CommandLine.Read(line.Split(' '), out _, out _));
    }

    [Fact]
    public void The_help_lists_the_visible_options_in_one_column_under_Options()
    {
        string[] lines = CommandLine.Help().Split('\n');
        int start = Array.IndexOf(lines, "Options:");
        Assert.True(start > 0, "no Options: section");
        // The help ends in an empty line and a line break, so the split leaves two empty strings
        // at the end, which are cut off here.
        string[] rows = lines[(start + 1)..^2];
        Assert.Equal("", lines[^2]);
        // Takes the first word of each row. The help option's row begins with a short spelling and
        // its comma, hence "-?,".
        Assert.Equal(["--data-dir", "--seed", "--lang", "--window", "--frames", "--videos", "--replay", "--server", "--verbose", "-?,", "--version"],
            rows.Select(r => r.TrimStart().Split(' ')[0]));
        Assert.Contains(rows, r => r.StartsWith("  --videos <on|off>  Rewarded videos", StringComparison.Ordinal));
        // The first row's description sets the column; each row must then have a blank just before
        // it and text starting exactly on it.
        int column = rows[0].IndexOf("Directory", StringComparison.Ordinal);
        Assert.All(rows, r => Assert.True(r.StartsWith("  -", StringComparison.Ordinal) && r[column - 1] == ' ' && r[column] != ' ', r));
        Assert.DoesNotContain("--showcase", CommandLine.Help());
    }
}
