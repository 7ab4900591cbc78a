using Xunit.Abstractions;

namespace Quorble.Tests.Desktop;

/// <summary>
/// A window asked for smaller than its texts can be drawn in opens at the smallest size that keeps
/// them whole: the canvas at half a unit per pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SmallWindowTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData("1200x400", 1200, 640)]
    [InlineData("300x900", 360, 900)]
    [InlineData("200x200", 360, 640)]
    public void A_window_too_small_for_whole_texts_opens_at_the_smallest_that_keeps_them(string asked, int width, int height)
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built (dotnet build src/Quorble.Desktop)");
        string? display = DesktopProcess.DisplayMode();
        DesktopProcess.SkipIf(display == null, "no display reachable and no xvfb-run (apt-get install xvfb xauth)");
        using var dir = new TempDir();
        string shot = dir.File("small.png");
        var r = DesktopProcess.RunGame(exe, ["--frames", "20", "--window", asked, "--data-dir", dir.File("data"), "--screenshot", shot],
            withDisplay: true, display, TimeSpan.FromSeconds(60));
        output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        var png = PngReader.Load(shot);
        Assert.Equal((width, height), (png.width, png.height));
    }
}
