/*
 * Checks how WindowPlacement loads, saves and fits the stored window placement, first on files
 * written byte by byte and finally through a real game run. xUnit makes a new instance for each
 * case, so each has its own folder, notice writer and fixed clock. A load is judged by three
 * results together: the values returned, whether the file was moved to the aside name, and the
 * notices written. The aside name contains the time, which is why the clock must be set before a
 * load.
 */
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

    /// <summary>
    /// Size and position are judged apart: a row with a bad size can still keep its position, as in
    /// "- - 1 2", and the other way round. A file can also yield a full placement and still be set
    /// aside, as with junk after the object.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void TheWindowOpensWithWhatCanBeUsedAndADamagedFileIsSetAside(string what, byte[] content, string? expected, bool setAside)
    {
        File.WriteAllBytes(FilePath, content);

        WindowPlacement? p = WindowPlacement.Load(dir);

        // A width of 0 stands for a default size and an x of int.MinValue for a default position,
        // so only those two are tested. A file with just 800 by 600 becomes "800 600 - -".
        string? got = p == null ? null :
            (p.width == 0 ? "- -" : $"{p.width} {p.height}") + " " + (p.x == int.MinValue ? "- -" : $"{p.x} {p.y}");
        // A plain condition is used instead of an equality assertion so that the failure message
        // names the row.
        Assert.True(expected == got, $"{what}: got {got ?? "null"}");
        Assert.True(setAside == File.Exists(Aside), what);
        string[] lines = notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (setAside)
        {
            // The damaged file must be moved, not copied or rewritten: the same bytes under the
            // aside name, nothing under the old one, and exactly one notice line.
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
        // The unreadable file is loaded first so that an aside copy exists before the save; the
        // last assertion checks that saving and loading again left that copy alone.
        File.WriteAllBytes(FilePath, [0xFF]);
        Assert.Null(WindowPlacement.Load(dir));

        new WindowPlacement { x = 3, y = 4, width = 720, height = 1280 }.Save(dir);
        WindowPlacement back = WindowPlacement.Load(dir)!;

        Assert.Equal((3, 4, 720, 1280), (back.x, back.y, back.width, back.height));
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
}
