using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Quorble.Tests.Desktop;

/// <summary>
/// A window whose picture does not change is not drawn again, while the game keeps its steps; a
/// window that was covered gets its picture back when it is uncovered.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class StillWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [SkippableTheory]
    // Nothing in the showcase moves: its first frame is the only one that needs drawing.
    [InlineData(true, 120, 1, 4, 0)]
    // A returning player's first screen (the menu): it comes in, then rests. Now and then the game
    // itself allocates (a poll of its services), never every frame.
    [InlineData(false, 360, 20, 200, 4096)]
    public void Only_frames_that_change_the_picture_are_drawn_every_step_still_runs_and_nothing_is_allocated(
        bool showcase, int frames, int minDrawn, int maxDrawn, int maxAllocated)
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        string? display = DesktopProcess.DisplayMode();
        DesktopProcess.SkipIf(display == null, "no display reachable and no xvfb-run");
        string dir = Directory.CreateTempSubdirectory("quorble-still-").FullName;
        try
        {
            ReturningPlayer.Prepare(dir);
            var args = new List<string> { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--seed", "7", "--report-frames" };
            if (showcase) args.Add("--showcase");
            // Steps of one period each, so a busy machine does not change which frames have something new.
            var r = DesktopProcess.RunGame(exe, args, withDisplay: true, display, Timeout,
                new Dictionary<string, string> { ["QUORBLE_FIXED_STEP"] = "1" });
            output.WriteLine(r.stdout);
            Assert.Equal(0, r.exitCode);
            Match m = FramesLine().Match(r.stdout);
            Assert.True(m.Success, "the frame report is missing");
            Assert.Equal(frames, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            int drawn = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            Assert.InRange(drawn, minDrawn, maxDrawn);
            // The second half of the run is still: stepping, recording and comparing allocate nothing.
            Assert.InRange(long.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), 0, maxAllocated);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void Frames_drawn_in_part_give_the_same_picture_as_frames_drawn_whole()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        string? display = DesktopProcess.DisplayMode();
        DesktopProcess.SkipIf(display == null, "no display reachable and no xvfb-run");
        string dir = Directory.CreateTempSubdirectory("quorble-part-").FullName;
        try
        {
            // Two equal starts of the menu coming in, drawn in part once, whole once.
            string[] shots = new string[2];
            for (int run = 0; run < 2; run++)
            {
                string data = Path.Combine(dir, "data" + run);
                ReturningPlayer.Prepare(data);
                shots[run] = Path.Combine(dir, $"shot{run}.png");
                var args = new List<string> { "--frames", "150", "--data-dir", data, "--seed", "7", "--window", "540x960", "--report-frames", "--screenshot", shots[run] };
                // Steps of one period each: on a busy machine the menu would come in over fewer frames.
                var env = new Dictionary<string, string> { ["QUORBLE_FIXED_STEP"] = "1" };
                if (run == 1) env["QUORBLE_FULL_REDRAW"] = "1";
                var r = DesktopProcess.RunGame(exe, args, withDisplay: true, display, Timeout, env);
                output.WriteLine(r.stdout);
                Assert.Equal(0, r.exitCode);
                Match m = FramesLine().Match(r.stdout);
                Assert.True(m.Success, "the frame report is missing");
                int inPart = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
                if (run == 0) Assert.True(inPart > 10, $"only {inPart} frames were drawn in part");
                else Assert.Equal(0, inPart);
            }
            PngReader a = PngReader.Load(shots[0]), b = PngReader.Load(shots[1]);
            Assert.Equal((a.width, a.height), (b.width, b.height));
            int differing = 0;
            for (int y = 0; y < a.height; y++)
                for (int x = 0; x < a.width; x++)
                    if (a.Pixel(x, y) != b.Pixel(x, y)) differing++;
            Assert.True(differing == 0, $"{differing} pixels differ between the frame drawn in part and the one drawn whole");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void A_covered_window_shows_its_picture_again_once_uncovered()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        DesktopProcess.SkipIf(DesktopProcess.DisplayMode() != "display", "needs a display shared with the test (run under xvfb-run)");
        foreach (string tool in new[] { "xdotool", "xmessage" })
            DesktopProcess.SkipIf(!WindowTools.Installed(tool), tool + " is not installed");

        string dir = Directory.CreateTempSubdirectory("quorble-cover-").FullName;
        Process? game = null;
        try
        {
            // The showcase never changes by itself, so nothing but the uncovering can make it draw.
            game = WindowTools.StartLogged("dotnet", out StringBuilder log, exe, "--showcase", "--data-dir", dir, "--window", "540x960");
            ulong wid = ulong.Parse(WindowTools.WaitForGameWindow(game, log), CultureInfo.InvariantCulture);
            Thread.Sleep(1500);
            int[]? before = ScreenGrab.Window(wid, 540, 960);
            Assert.NotNull(before);

            string geometry = WindowTools.Tool("xdotool", "getwindowgeometry", wid.ToString(CultureInfo.InvariantCulture));
            Match pos = Position().Match(geometry);
            Assert.True(pos.Success, "no window position in: " + geometry);
            int x = int.Parse(pos.Groups[1].Value, CultureInfo.InvariantCulture), y = int.Parse(pos.Groups[2].Value, CultureInfo.InvariantCulture);
            using (Process cover = WindowTools.StartLogged("/usr/bin/xmessage", out _, "-geometry", $"400x500+{x + 40}+{y + 60}", "-timeout", "1", "covering"))
            {
                Assert.True(cover.WaitForExit(10000), "the covering window did not go away");
            }
            Thread.Sleep(800);
            int[]? after = ScreenGrab.Window(wid, 540, 960);
            Assert.NotNull(after);
            int differing = 0;
            for (int i = 0; i < before!.Length; i++) if (before[i] != after![i]) differing++;
            Assert.True(differing == 0, $"{differing} pixels still differ after the window was uncovered");
            Assert.False(game.HasExited, "the game ended: " + log);
        }
        finally
        {
            if (game != null && !game.HasExited) game.Kill(true);
            game?.WaitForExit();
            game?.Dispose();
            Directory.Delete(dir, true);
        }
    }

    [GeneratedRegex(@"frames: (\d+) stepped, (\d+) drawn \((\d+) in part\), (\d+) bytes allocated")]
    private static partial Regex FramesLine();

    [GeneratedRegex(@"Position: (-?\d+),(-?\d+)")]
    private static partial Regex Position();
}
