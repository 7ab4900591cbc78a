using System.Text;
using Quorble.Desktop;
using Quorble.Platform;

namespace Quorble.Tests.Desktop;

/// <summary>window.json as a disk fault or a hand edit may leave it: the window always opens.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlacementTests : IDisposable
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorble-window-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter notices = new();
    /// <summary>
    /// A field initialiser runs before the constructor body, so the run has begun by the time the
    /// notice writer and the clock are set.
    /// </summary>
    private readonly EngineRun run = EngineRun.Begin();

    public WindowPlacementTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
        Log.noticeOut = notices;
        // This moment gives the suffix 20250102T030405Z that Aside and the notice check spell out;
        // change them together.
        Engine.clock = new ManualClock(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc));
    }

    public void Dispose()
    {
        // The run ends before its folder is removed.
        run.Dispose();
        Directory.Delete(dir, true);
    }

    private string FilePath => Path.Combine(dir, WindowPlacement.FileName);
    private string Aside => FilePath + ".corrupt-20250102T030405Z";

    /// <summary>
    /// Joins text, as UTF-8, and raw byte arrays into one file content, so a row can put invalid
    /// bytes in the middle of valid JSON. A lone byte array counts as one part, and a part of
    /// another type fails the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string t ? Encoding.UTF8.GetBytes(t) : (byte[])p).ToArray();

    private const string Good = "{\"x\":10,\"y\":-20,\"width\":540,\"height\":960}";
    // Deep nesting that fits the size limit; 100000 levels make a file over it.
    private static readonly string Deep = new string('[', 30_000) + new string(']', 30_000);

    /// <summary>File, the placement the window gets ("w h x y", "-" for a default part, null for none), whether it is set aside.</summary>
    public static TheoryData<string, byte[], string?, bool> Files => new()
    {
        { "as the game writes it", Bytes(Good), "540 960 10 -20", false },
        { "with a byte-order mark", Bytes(new byte[] { 0xEF, 0xBB, 0xBF }, Good), "540 960 10 -20", false },
        { "in UTF-16 with its mark", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Good)], "540 960 10 -20", false },
        { "laid out on lines by hand", Bytes("{\n  \"x\": 10,\n  \"y\": -20 ,\n  \"width\": 540,\n  \"height\": 960\n}\n"), "540 960 10 -20", false },
        { "numbers written with a fraction", Bytes("{\"x\":10.0,\"y\":-20,\"width\":5.4e2,\"height\":960.00}"), "540 960 10 -20", false },
        { "only a size, written by hand", Bytes("{\"width\":800,\"height\":600}"), "800 600 - -", false },
        { "as the game writes it now, fullscreen", Bytes("{\"x\":10,\"y\":-20,\"width\":540,\"height\":960,\"fullscreen\":true}"), "540 960 10 -20 fullscreen", false },
        { "fullscreen off", Bytes("{\"x\":10,\"y\":-20,\"width\":540,\"height\":960,\"fullscreen\":false}"), "540 960 10 -20", false },
        { "only fullscreen, written by hand", Bytes("{\"fullscreen\":true}"), "- - - - fullscreen", false },
        { "fullscreen of the wrong type", Bytes("{\"x\":10,\"y\":-20,\"width\":540,\"height\":960,\"fullscreen\":1}"), "540 960 10 -20", true },
        { "with comments and a trailing comma", Bytes("{ // placed\n\"x\":1,/* left */\"y\":2,\"width\":540,\"height\":960,}"), "540 960 1 2", false },
        { "an unknown member nested 30000 deep", Bytes("{\"x\":1,\"y\":2,\"later\":", Deep, ",\"width\":540,\"height\":960}"), "540 960 1 2", false },
        { "an unknown member that is garbled", Bytes("{\"x\":1,\"y\":2,\"later\":[1,,2],\"width\":540,\"height\":960}"), "- - 1 2", true },
        { "a single byte that is not UTF-8", Bytes(new byte[] { 0xFF }), null, true },
        { "a name that is not UTF-8", Bytes("{\"x\":1,\"y\":2,\"", new byte[] { 0xFF }, "\":3,\"width\":540,\"height\":960}"), "540 960 1 2", true },
        { "a position of the wrong type", Bytes("{\"x\":\"10\",\"y\":5,\"width\":540,\"height\":960}"), "540 960 - -", true },
        { "a size nested 30000 deep", Bytes("{\"x\":1,\"y\":2,\"width\":", Deep, ",\"height\":960}"), "- - 1 2", true },
        { "nesting that never closes", Bytes("{\"x\":1,\"y\":2,\"width\":", new string('[', 30_000)), "- - 1 2", true },
        { "nesting 100000 deep", Bytes("{\"x\":1,\"y\":2,\"width\":", new string('[', 100_000)), null, true },
        { "numbers beyond an int", Bytes("{\"x\":1e12,\"y\":2,\"width\":540,\"height\":99999999999}"), null, true },
        { "a size out of range", Bytes("{\"x\":1,\"y\":2,\"width\":-540,\"height\":960}"), "- - 1 2", true },
        { "a size too large", Bytes("{\"x\":1,\"y\":2,\"width\":100000,\"height\":960}"), "- - 1 2", true },
        { "cut short", Bytes("{\"x\":1,\"y\":2,\"width\":540,\"hei"), "- - 1 2", true },
        { "junk after the object", Bytes(Good, "\0\0\0"), "540 960 10 -20", true },
        { "an array", Bytes("[540,960]"), null, true },
        { "zero bytes", new byte[1000], null, true },
        { "empty", [], null, true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheWindowOpensWithWhatCanBeUsedAndADamagedFileIsSetAside(string what, byte[] content, string? expected, bool setAside)
    {
        File.WriteAllBytes(FilePath, content);

        WindowPlacement? p = WindowPlacement.Load(dir);

        string? got = p == null ? null :
            (p.width == 0 ? "- -" : $"{p.width} {p.height}") + " " + (p.x == int.MinValue ? "- -" : $"{p.x} {p.y}") + (p.fullscreen ? " fullscreen" : "");
        Assert.True(expected == got, $"{what}: got {got ?? "null"}");
        Assert.True(setAside == File.Exists(Aside), what);
        string[] lines = notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (setAside)
        {
            Assert.Equal(content, File.ReadAllBytes(Aside));
            Assert.False(File.Exists(FilePath));
            Assert.Contains("set it aside as window.json.corrupt-20250102T030405Z", Assert.Single(lines));
        }
        else Assert.Empty(lines);
    }

    [Fact]
    public void AHugeFileIsSetAsideUnread()
    {
        using (var f = new FileStream(FilePath, FileMode.CreateNew))
        {
            // Dropping the closing brace and adding a padding member keeps the JSON valid, so size
            // is the only reason left to refuse the file. The loop adds 50 blocks of 1 MiB.
            f.Write(Encoding.UTF8.GetBytes(Good[..^1] + ",\"pad\":\""));
            var block = new byte[1 << 20];
            Array.Fill(block, (byte)'x');
            for (int i = 0; i < 50; i++) f.Write(block);
            f.Write("\"}"u8);
        }

        // The counter covers only this thread, so work on other threads does not disturb it.
        // Staying below 1 MiB for a file of about 50 MiB shows that the content was not read into
        // memory.
        long before = GC.GetAllocatedBytesForCurrentThread();
        WindowPlacement? p = WindowPlacement.Load(dir);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(p);
        Assert.True(allocated < 1 << 20, $"allocated {allocated} bytes");
        Assert.True(File.Exists(Aside));
        Assert.Contains("larger than 64 KB", notices.ToString());
    }

    [Fact]
    public void ASavedPlacementComesBackAndReplacesNothingKeptAside()
    {
        File.WriteAllBytes(FilePath, [0xFF]);
        Assert.Null(WindowPlacement.Load(dir));

        new WindowPlacement { x = 3, y = 4, width = 720, height = 1280, fullscreen = true }.Save(dir);
        WindowPlacement back = WindowPlacement.Load(dir)!;

        Assert.Equal((3, 4, 720, 1280, true), (back.x, back.y, back.width, back.height, back.fullscreen));
        Assert.Equal([0xFF], File.ReadAllBytes(Aside));
    }

    /// <summary>Stored "w h x y" on a 1920×1080 screen at the origin, and what the window gets.</summary>
    [Theory]
    [InlineData("540 960 100 50", "540 960 100 50")]
    [InlineData("16384 16384 0 0", "1920 1080 0 0")]
    [InlineData("3000 900 10 10", "1920 900 10 10")]
    [InlineData("540 960 50000 -300", "540 960 1820 0")]
    [InlineData("540 960 -2000 2000", "540 960 -440 1040")]
    [InlineData("540 960 -440 1040", "540 960 -440 1040")]
    [InlineData("16384 16384 -2147483648 -2147483648", "1920 1080 -2147483648 -2147483648")]
    public void ARestoredPlacementIsHeldToTheScreenWithItsTitleBarOnIt(string stored, string fitted)
    {
        // The text order is width, height, x, y. The size is cut to the screen first, then the
        // position is held so that part of the window stays reachable: x 50000 becomes 1820 (1920
        // - 100), x -2000 becomes -440 (100 - 540), and y stays between 0 and 1040 (1080 - 40). An
        // x and y of int.MinValue mean no stored position and must pass through unchanged.
        int[] v = stored.Split(' ').Select(int.Parse).ToArray();
        var p = new WindowPlacement { width = v[0], height = v[1], x = v[2], y = v[3] };
        p.FitTo(0, 0, 1920, 1080);
        Assert.Equal(fitted, $"{p.width} {p.height} {p.x} {p.y}");
    }

    /// <summary>
    /// The free part of a screen ("x y w h", decorated: a window manager's title bar above the window)
    /// and the first window placed in it ("w h x y"): 540×960 where it fits, smaller at its shape where not.
    /// </summary>
    [Theory]
    [InlineData("0 0 1366 728", true, "382 680 492 40")]   // a laptop, its task bar at the bottom
    [InlineData("0 27 1366 741", true, "390 693 488 67")]  // a laptop, a panel at the top
    [InlineData("0 0 1366 720", true, "378 672 494 40")]   // a laptop whose bars are not known (768 less a task bar)
    [InlineData("0 0 1366 768", false, "432 768 467 0")]   // no window manager: nothing above or below
    [InlineData("0 0 1920 1040", true, "540 960 690 56")]  // a full HD screen keeps the default
    [InlineData("0 0 1280 1024", false, "540 960 370 32")]
    [InlineData("1920 0 1080 1880", true, "540 960 2190 476")] // the second monitor, standing
    [InlineData("0 0 500 700", true, "367 652 66 40")]     // narrow and low: the height decides
    [InlineData("0 0 300 1000", true, "300 533 0 249")]    // very narrow: the width decides
    [InlineData("0 0 240 200", true, "200 200 20 40")]     // never below the smallest window
    public void AFirstWindowFitsTheScreensFreePartWithItsTitleBar(string area, bool decorated, string expected)
    {
        int[] a = area.Split(' ').Select(int.Parse).ToArray();
        WindowPlacement p = WindowPlacement.FirstWindow(new ScreenArea(a[0], a[1], a[2], a[3], decorated));
        Assert.Equal(expected, $"{p.width} {p.height} {p.x} {p.y}");
    }

    /// <summary>A stored "w h x y" in the free part of a screen ("x y w h", decorated): what the window gets.</summary>
    [Theory]
    [InlineData("540 768 413 0", "0 0 1366 728", true, "540 680 413 40")]   // kept by a start that knew no task bar
    [InlineData("540 960 300 60", "0 0 1920 1040", true, "540 960 300 60")] // fits: untouched
    [InlineData("540 960 300 500", "0 0 1920 1040", true, "540 960 300 72")] // its bottom under the task bar: up
    [InlineData("540 600 300 20", "0 27 1366 741", true, "540 600 300 67")] // its title bar under a top panel: down
    [InlineData("540 768 413 0", "0 0 1366 768", false, "540 768 413 0")]   // no window manager: no frame to make room for
    [InlineData("2000 700 -5 50", "0 0 1366 728", true, "1366 680 -5 40")]
    [InlineData("300 300 -2147483648 -2147483648", "0 0 240 230", true, "240 200 -2147483648 -2147483648")] // no place kept; never below the smallest window
    public void ARestoredWindowLeavesRoomForItsFrameInTheScreensFreePart(string stored, string area, bool decorated, string expected)
    {
        int[] v = stored.Split(' ').Select(int.Parse).ToArray(), a = area.Split(' ').Select(int.Parse).ToArray();
        var p = new WindowPlacement { width = v[0], height = v[1], x = v[2], y = v[3] };
        p.FitInside(new ScreenArea(a[0], a[1], a[2], a[3], decorated));
        Assert.Equal(expected, $"{p.width} {p.height} {p.x} {p.y}");
    }

    [SkippableFact]
    public void AHugeStoredWindowOpensAtTheScreensSizeAndIsNotWrittenBack()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        string? display = DesktopProcess.DisplayMode();
        DesktopProcess.SkipIf(display == null, "no display reachable and no xvfb-run");
        // The stored side is twice the upper bound asserted below, so the check fails if the game
        // writes the stored size back.
        File.WriteAllText(FilePath, "{\"x\":0,\"y\":0,\"width\":16384,\"height\":16384}");

        var r = DesktopProcess.RunGame(exe, ["--frames", "20", "--data-dir", dir], withDisplay: true, display, TimeSpan.FromSeconds(60));
        Assert.True(r.exitCode == 0, r.stderr);

        // Read only after the game has exited, so this is the placement it left behind.
        WindowPlacement back = WindowPlacement.Load(dir)!;
        // Screens here are at most a few thousand pixels wide; a framebuffer of 16384² took most of a second a frame.
        Assert.InRange(back.width, WindowPlacement.MinSide, 8192);
        Assert.InRange(back.height, WindowPlacement.MinSide, 8192);
    }

    /// <summary>
    /// The first start on a 1366×768 laptop screen, in an X server of that size with a window
    /// manager (whose title bar and border frame the window) or without: the whole window, frame
    /// included, is on the screen, so the buttons along its bottom edge can be pressed.
    /// </summary>
    [SkippableTheory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)] // the window a start that knew no task bar kept: it heals
    public void AFirstWindowOnALaptopScreenIsWhollyOnIt(bool windowManager, bool keptFromBefore)
    {
        if (keptFromBefore) File.WriteAllText(FilePath, "{\"x\":413,\"y\":0,\"width\":540,\"height\":768}");
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        Skip.IfNot(OperatingSystem.IsLinux(), "an X server of the laptop's size is made with Xvfb");
        foreach (string tool in new[] { "xvfb-run", "xdotool", "xwininfo", "xprop", "openbox" })
            DesktopProcess.SkipIf(!WindowTools.Installed(tool), tool + " is not installed");

        // Inside a display of its own: the game starts on a fresh data directory and reports where its window is.
        string script = $$"""
            {{(windowManager ? "openbox --sm-disable >/dev/null 2>&1 & wm=$!; sleep 0.7" : "wm=")}}
            dotnet "$1" --data-dir "$2" --frames 240 >/dev/null 2>&1 &
            game=$!
            for i in $(seq 100); do w=$(xdotool search --name '^Quorble$' | head -1); [ -n "$w" ] && break; sleep 0.2; done
            sleep 1.5
            xwininfo -id "$w" | grep -E 'Absolute upper-left Y|Height:'
            xprop -id "$w" _NET_FRAME_EXTENTS
            wait $game
            [ -n "$wm" ] && kill $wm
            exit 0
            """;
        var psi = new System.Diagnostics.ProcessStartInfo("/usr/bin/xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1366x768x24", "/bin/sh", "-c", script, "sh", exe, dir }) psi.ArgumentList.Add(a);
        using var run = System.Diagnostics.Process.Start(psi)!;
        Task<string> err = run.StandardError.ReadToEndAsync();
        string said = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(90000), "the game did not end");
        output.WriteLine(said + err.Result);

        int top = Number(said, "Absolute upper-left Y:"), height = Number(said, "Height:");
        // _NET_FRAME_EXTENTS = left, right, top, bottom
        int[] frame = said.Contains("_NET_FRAME_EXTENTS(CARDINAL) =")
            ? said[(said.IndexOf("_NET_FRAME_EXTENTS(CARDINAL) =", StringComparison.Ordinal) + 30)..].Split('\n')[0].Split(',').Select(v => int.Parse(v.Trim())).ToArray()
            : [0, 0, 0, 0];
        Assert.True(top - frame[2] >= 0, $"the title bar is above the screen (window at {top}, frame {frame[2]} above)");
        Assert.True(top + height + frame[3] <= 768, $"the window reaches {top + height + frame[3]} on a screen 768 high");
        Assert.True(height >= 600, $"the window shrank more than the screen asks ({height} high)");
        WindowPlacement kept = WindowPlacement.Load(dir)!;
        Assert.Equal(height, kept.height);
    }

    private static int Number(string text, string label)
    {
        int at = text.IndexOf(label, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no \"{label}\" in: {text}");
        return int.Parse(text[(at + label.Length)..].Split('\n')[0].Trim());
    }

    [SkippableFact]
    public void FullscreenIsRememberedForTheNextStartAndLeavesToTheWindowItWas()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        Skip.IfNot(OperatingSystem.IsLinux(), "the game is ended by a signal");
        DesktopProcess.SkipIf(DesktopProcess.DisplayMode() != "display", "needs a display shared with xdotool (run under xvfb-run)");
        DesktopProcess.SkipIf(!WindowTools.Installed("xdotool"), "xdotool is not installed");
        // As a game from before fullscreen was kept left it.
        File.WriteAllText(FilePath, "{\"x\":30,\"y\":20,\"width\":500,\"height\":800}");
        string[] display = WindowTools.Tool("xdotool", "getdisplaygeometry").Split(' ');
        string full = $"Geometry: {display[0]}x{display[1]}";

        string first = Run(wid =>
        {
            Assert.Contains("Geometry: 500x800", WindowTools.Tool("xdotool", "getwindowgeometry", wid));
            ToggleFullscreen(wid);
            Assert.Contains(full, WindowTools.Tool("xdotool", "getwindowgeometry", wid));
        });
        Assert.Contains("\"fullscreen\":true", first);
        Assert.Contains("\"width\":500,\"height\":800", first);

        string second = Run(wid =>
        {
            Assert.Contains(full, WindowTools.Tool("xdotool", "getwindowgeometry", wid));
            ToggleFullscreen(wid);
            Assert.Contains("Geometry: 500x800", WindowTools.Tool("xdotool", "getwindowgeometry", wid));
        });
        Assert.Contains("\"fullscreen\":false", second);
        Assert.Contains("\"width\":500,\"height\":800", second);
    }

    /// <summary>Runs the game on the test's folder, does <paramref name="play"/> with its window, ends it as a logout does; window.json afterwards.</summary>
    private string Run(Action<string> play)
    {
        using var game = WindowTools.StartLogged("dotnet", out StringBuilder log, DesktopProcess.FindExecutable()!, "--data-dir", dir);
        try
        {
            string wid = WindowTools.WaitForGameWindow(game, log);
            Thread.Sleep(1500);
            play(wid);
            WindowTools.Tool("kill", "-TERM", game.Id.ToString());
            Assert.True(game.WaitForExit(15000), "the game did not end");
            return File.ReadAllText(FilePath);
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }

    private static void ToggleFullscreen(string wid)
    {
        // The pointer over the window gives it the keys (no window manager here).
        WindowTools.Tool("xdotool", "mousemove", "--window", wid, "100", "40");
        Thread.Sleep(300);
        WindowTools.Tool("xdotool", "key", "alt+Return");
        Thread.Sleep(900);
    }
}
