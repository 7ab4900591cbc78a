
/*
 * Runs the built executable as a separate process, without a display, and judges the --videos
 * switch by exit code and output alone. A refused value must end with code 2 and one line on
 * stderr; the help must list the switch. Both tests are skipped when the executable has not been
 * built.
 */
namespace Quorble.Tests.Desktop;

/// <summary>The command line's switch for the desktop's rewarded videos.</summary>
[Collection(WindowCollection.Name)]
public sealed class VideoOptionTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [SkippableTheory]
    [InlineData("maybe")]
    [InlineData("OFF")]
    [InlineData("")]
    public void AnythingButOnOrOffExits2WithOneLine(string value)
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built (dotnet build src/Quorble.Desktop)");
        var r = DesktopProcess.RunGame(exe, ["--videos", value], withDisplay: false, null, Timeout);
        Assert.Equal(2, r.exitCode);
        // Dropping empty entries removes the piece after the final newline, so the count below is
        // of lines with text.
        string[] lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("quorble: --videos needs on or off", lines[0]);
    }

    [SkippableFact]
    public void HelpNamesTheSwitch()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built (dotnet build src/Quorble.Desktop)");
        var help = DesktopProcess.RunGame(exe, ["--help"], withDisplay: false, null, Timeout);
        Assert.Equal(0, help.exitCode);
        Assert.Contains("--videos <on|off>", help.stdout);
    }
}
