using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Quorble.Tests.Desktop;

/// <summary>A large landscape window on the software renderer keeps the game's 60 Hz steps while it plays.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class LandscapeWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_full_hd_window_playing_by_itself_keeps_every_step_on_time()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        string? display = DesktopProcess.DisplayMode();
        DesktopProcess.SkipIf(display == null, "no display reachable and no xvfb-run");
        string dir = Directory.CreateTempSubdirectory("quorble-wide-").FullName;
        try
        {
            const int frames = 900;
            var args = new List<string> { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--seed", "7",
                "--window", "1920x1080", "--report-frames", "--autoplay" };
            var r = DesktopProcess.RunGame(exe, args, withDisplay: true, display, TimeSpan.FromSeconds(90));
            output.WriteLine(r.stdout);
            Assert.Equal(0, r.exitCode);
            Match m = TimeLine().Match(r.stdout);
            Assert.True(m.Success, "the time report is missing");
            double wall = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            // 15 s of 60 Hz steps while the software renderer draws a full HD window.
            Assert.InRange(wall, 15.0 * 0.97, 15.0 * 1.03);
            // It played: the guide's first merges are behind it.
            Assert.DoesNotContain("guideStep\\u0022:0", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [GeneratedRegex(@"time: ([0-9.]+) s on the wall")]
    private static partial Regex TimeLine();
}
