/*
 * Runs the built game as a separate process and checks its exit code, its output, the files it
 * writes and, for the showcase, pixels of a screenshot. Tests that need a window go through
 * InWindow, which finds the executable and a display, lends a temporary folder and deletes it
 * afterwards. The command-line tests start the game without a display and need only the
 * executable. Colours are compared with a tolerance through Distance, and text is detected by
 * counting bright pixels in a horizontal band.
 */
using Quorble.Content;
using Xunit.Abstractions;

namespace Quorble.Tests.Desktop;

/// <summary>
/// Starts the real window and looks at what it drew. Needs the desktop project built and a display
/// (the current one, or Xvfb through xvfb-run); where neither can be had they are reported as skipped.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private static string Executable()
    {
        // SkipIf ends the test when there is no executable, so callers always get a path.
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built (dotnet build src/Quorble.Desktop)");
        return exe;
    }

    /// <summary>Runs a window test with the executable, how to get a display, and a temporary folder; says why when it cannot.</summary>
    private void InWindow(Action<string, string, string> test)
    {
        string exe = Executable();
        string? display = DesktopProcess.DisplayMode();
        DesktopProcess.SkipIf(display == null, "no display reachable and no xvfb-run (apt-get install xvfb xauth)");
        // Made only after both skip checks, so a skipped test leaves no folder behind.
        string dir = TempDir();
        try
        {
            test(exe, display, dir);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quorble-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [SkippableFact]
    public void Showcase_draws_every_picture_kind_where_it_belongs()
    {
        InWindow((exe, display, dir) =>
        {
            // The screenshot goes beside the test binaries, not into the temporary folder, so it
            // can still be looked at after the run.
            string shot = Path.Combine(AppContext.BaseDirectory, "showcase.png");
            var r = DesktopProcess.RunGame(exe,
                ["--showcase", "--frames", "30", "--window", "540x960", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot],
                withDisplay: true, display, Timeout);
            output.WriteLine(r.stderr);
            Assert.Equal(0, r.exitCode);
            output.WriteLine("screenshot: " + shot);

            var png = PngReader.Load(shot);
            Assert.Equal((540, 960), (png.width, png.height));
            // The showcase is laid out 720 units wide with the origin in the centre and y pointing
            // up, while the picture is 540 pixels wide with y pointing down. One unit is therefore
            // 0.75 pixel, and (-264, 394) lands on pixel (72, 184).
            const float s = 540f / 720f;
            (byte, byte, byte) At(float cx, float cy) => png.Pixel((int)(270 + cx * s), (int)(480 - cy * s));

            AssertNear(Rgb(Res.LevelColor[0]), At(-264, 394), "first tile face, below its label");
            AssertNear(Rgb(Res.LevelColor[2]), At(-40, 156), "circle");
            AssertNear(0xF4F1EA, At(-230, 110), "card, below its label");
            AssertNear(0xFFB627, At(100, 122), "pill button");
            // This point and the next lie at the same height of the bar, at pixel columns 345 and
            // 495, so together they show that the fill stops somewhere between them.
            AssertNear(Rgb(Res.LevelColor[3]), At(100, 186), "filled part of the bar");
            AssertNotNear(Rgb(Res.LevelColor[3]), At(300, 186), "unfilled part of the bar");

            // Text: the title row and each script row hold bright ink on the dark page.
            Assert.True(BrightPixels(png, 60, 40) > 400, "title text is drawn");
            // Rows are 66 units apart, which is 49.5 pixels: row 0 is centred on pixel row 487 and
            // row 4 on 685. Bands reach 14 pixels each way, so neighbours do not overlap and a
            // missing row cannot be hidden by the next one.
            for (int row = 0; row < 5; row++)
                Assert.True(BrightPixels(png, (int)(480 - (-10 - row * 66) * s), 14) > 150, $"script row {row} is drawn");
        });
    }

    [SkippableFact]
    public void The_window_remembers_its_size_in_its_own_file()
    {
        InWindow((exe, display, dir) =>
        {
            var r = DesktopProcess.RunGame(exe, ["--showcase", "--frames", "2", "--window", "600x800", "--data-dir", dir], true, display, Timeout);
            Assert.Equal(0, r.exitCode);
            string json = File.ReadAllText(Path.Combine(dir, "window.json"));
            // Matched as raw text, so the game must write the member without a space after the
            // colon.
            Assert.Contains("\"width\":600", json);
            Assert.Contains("\"height\":800", json);
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json")), "the store is written when the window closes");
        });
    }

    [SkippableFact]
    public void A_data_directory_that_cannot_be_written_is_said_once_and_the_game_runs()
    {
        InWindow((exe, display, dir) =>
        {
            // A directory below a regular file can never be made, not even by root.
            string blocker = Path.Combine(dir, "file");
            File.WriteAllText(blocker, "");
            string dataDir = Path.Combine(blocker, "data");
            var r = DesktopProcess.RunGame(exe, ["--frames", "20", "--data-dir", dataDir], true, display, Timeout);
            output.WriteLine(r.stderr);
            Assert.Equal(0, r.exitCode);
            // Only lines that name the folder are counted; other messages on stderr do not fail
            // the test.
            string[] about = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Where(l => l.Contains(dataDir, StringComparison.Ordinal)).ToArray();
            Assert.Single(about);
        });
    }

    [SkippableTheory]
    [InlineData("--window", "12x")]
    [InlineData("--window", "banana")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seed", "1.5")]
    [InlineData("--lang", "!!")]
    [InlineData("--no-such-option", "1")]
    public void A_bad_command_line_exits_2_with_one_line(string option, string value)
    {
        string exe = Executable();
        // No display is given, so the options must be refused before a window is attempted;
        // otherwise the error would be about the display.
        var r = DesktopProcess.RunGame(exe, [option, value], withDisplay: false, null, Timeout);
        Assert.Equal(2, r.exitCode);
        string[] lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("quorble: ", lines[0]);
    }

    [SkippableFact]
    public void Without_a_display_it_exits_with_one_line_instead_of_crashing()
    {
        string exe = Executable();
        var r = DesktopProcess.RunGame(exe, ["--frames", "1"], withDisplay: false, null, Timeout);
        Assert.NotEqual(0, r.exitCode);
        // A process ended by a signal reports 128 plus the signal number, for example 134 for an
        // abort or 139 for a segmentation fault. A smaller code means the game chose to exit.
        Assert.True(r.exitCode < 128, $"exit code {r.exitCode} looks like a crash");
        string[] lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0]);
    }

    [SkippableFact]
    public void Help_and_version_exit_0()
    {
        string exe = Executable();
        var help = DesktopProcess.RunGame(exe, ["--help"], withDisplay: false, null, Timeout);
        Assert.Equal(0, help.exitCode);
        foreach (string option in new[] { "--data-dir", "--seed", "--lang", "--window", "--frames" })
            Assert.Contains(option, help.stdout);
        // The showcase switch works, as the tests above use it, but must stay out of the help
        // text.
        Assert.DoesNotContain("--showcase", help.stdout);
        var version = DesktopProcess.RunGame(exe, ["--version"], withDisplay: false, null, Timeout);
        Assert.Equal(0, version.exitCode);
        Assert.False(string.IsNullOrWhiteSpace(version.stdout));
    }

    private static int BrightPixels(PngReader png, int y, int halfBand)
    {
        int n = 0;
        // The band is clipped to the picture and leaves out its lower edge, so a centre near the
        // border is allowed.
        for (int yy = Math.Max(0, y - halfBand); yy < Math.Min(png.height, y + halfBand); yy++)
            for (int x = 0; x < png.width; x++)
            {
                var (r, g, b) = png.Pixel(x, yy);
                // The sum runs up to 765, so a pixel counts when its channels average more than
                // 200.
                if (r + g + b > 600) n++;
            }
        return n;
    }

    /// <summary>
    /// Adds up the differences of the three channels, from 0 for equal colours to 765 for black
    /// against white.
    /// </summary>
    private static int Distance(int rgb, (byte r, byte g, byte b) p) =>
        Math.Abs(((rgb >> 16) & 0xFF) - p.r) + Math.Abs(((rgb >> 8) & 0xFF) - p.g) + Math.Abs((rgb & 0xFF) - p.b);

    /// <summary>
    /// Packs channels from 0 to 1 into 0xRRGGBB: (1, 0.5, 0) gives 0xFF8000. A channel above 1
    /// would spill into the bits of its neighbour.
    /// </summary>
    private static int Rgb(Quorble.Platform.Color c) =>
        (int)MathF.Round(c.r * 255) << 16 | (int)MathF.Round(c.g * 255) << 8 | (int)MathF.Round(c.b * 255);

    /// <summary>
    /// The limit is on the sum, so 12 levels off in each channel is already too far. AssertNotNear
    /// uses the same limit, which makes the two exact opposites.
    /// </summary>
    private static void AssertNear(int rgb, (byte, byte, byte) p, string what) =>
        Assert.True(Distance(rgb, p) < 36, $"{what}: expected #{rgb:X6}, found {p}");

    private static void AssertNotNear(int rgb, (byte, byte, byte) p, string what) =>
        Assert.True(Distance(rgb, p) >= 36, $"{what}: did not expect #{rgb:X6}, found {p}");
}
