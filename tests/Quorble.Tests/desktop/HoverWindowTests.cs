using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Quorble.Screens;
using Xunit.Abstractions;

namespace Quorble.Tests.Desktop;

/// <summary>A button under the pointer looks different on screen, and a pointer resting on it does not keep the window drawing.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class HoverWindowTests(ITestOutputHelper output)
{
    private const int Frames = 720;

    [SkippableFact]
    public void A_hovered_button_changes_on_screen_and_a_still_hovered_window_stays_still()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        DesktopProcess.SkipIf(DesktopProcess.DisplayMode() != "display", "needs a display shared with the test (run under xvfb-run)");
        DesktopProcess.SkipIf(!WindowTools.Installed("xdotool"), "xdotool is not installed");

        // The same run twice, with the pointer resting on the start button and away from every button.
        (int drawnAway, _) = Run(exe, hover: false);
        (int drawnHovering, int changed) = Run(exe, hover: true);
        Assert.True(changed > 500, $"only {changed} pixels of the start button changed under the pointer");
        // Coming under the pointer redraws for a moment (the lift, the tip fading in), then the window rests again.
        Assert.True(drawnHovering - drawnAway <= 40, $"{drawnHovering} frames drawn while hovering, {drawnAway} without");
    }

    private (int drawn, int changed) Run(string exe, bool hover)
    {
        string dir = Directory.CreateTempSubdirectory("quorble-hover-").FullName;
        Process? game = null;
        try
        {
            ReturningPlayer.Prepare(dir);
            game = WindowTools.StartLogged("dotnet", out StringBuilder log, exe, "--data-dir", dir, "--seed", "7", "--window", "540x960",
                "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--report-frames");
            ulong wid = ulong.Parse(WindowTools.WaitForGameWindow(), CultureInfo.InvariantCulture);
            string w = wid.ToString(CultureInfo.InvariantCulture);
            Thread.Sleep(1200); // raylib recentres the mouse in the first frames
            WindowTools.Tool("xdotool", "mousemove", "--window", w, "8", "8");
            Thread.Sleep(1500); // the menu has come in
            int changed = 0;
            if (hover)
            {
                int[]? before = ScreenGrab.Window(wid, 540, 960);
                var start = new Vector2(270, 480 - MenuPanel.StartY * 0.75f);
                WindowTools.Tool("xdotool", "mousemove", "--window", w, Px(start.X + 60), Px(start.Y));
                Thread.Sleep(600);
                int[]? after = ScreenGrab.Window(wid, 540, 960);
                Assert.NotNull(before);
                Assert.NotNull(after);
                // The button is 440x124 units, 330x93 pixels here.
                for (int y = (int)start.Y - 46; y <= (int)start.Y + 46; y++)
                    for (int x = (int)start.X - 165; x <= (int)start.X + 165; x++)
                        if (before![y * 540 + x] != after![y * 540 + x]) changed++;
            }
            Assert.True(game.WaitForExit(60000), "the game did not end");
            string text;
            lock (log) text = log.ToString();
            output.WriteLine(text);
            Match m = FramesLine().Match(text);
            Assert.True(m.Success, "the frame report is missing");
            return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), changed);
        }
        finally
        {
            if (game != null && !game.HasExited) game.Kill(true);
            game?.WaitForExit();
            game?.Dispose();
            Directory.Delete(dir, true);
        }
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"frames: \d+ stepped, (\d+) drawn")]
    private static partial Regex FramesLine();
}
