/*
 * Starts the real game in its own process and reads the _NET_WM_ICON property of its window
 * through xprop. Both tests go through Prerequisites, which skips them when something needed is
 * missing, then RunAndReadIcons, which finds the window, polls until ParseIcons returns something
 * and waits for the game to end by itself. One test inspects the pixels of the icons as built; the
 * other damages four files in a copy of the game and expects the remaining two sizes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Quorble.Tests.Desktop;

/// <summary>
/// The window carries the game's icon, read back from the X server as a window manager sees it;
/// damaged icon files are left out with one line and the game starts all the same.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowIconTests(ITestOutputHelper output)
{
    /// <summary>
    /// Kept in ascending order, because it is compared with the sorted sizes that were found.
    /// </summary>
    private static readonly int[] AllSizes = [16, 32, 48, 64, 128, 256];

    [SkippableFact]
    public void Window_has_the_tile_icon_in_every_size()
    {
        string exe = Prerequisites();
        var (icons, log, exit) = RunAndReadIcons(exe);
        output.WriteLine(log);
        Assert.Equal(0, exit);
        Assert.Equal(AllSizes, icons.Keys.Order());
        foreach (var (size, argb) in icons)
        {
            // Above the digit, inside the hexagon: the tile's pink, opaque.
            uint pixel = argb[(int)(size * 0.27) * size + size / 2];
            // The top byte of an ARGB value is alpha. At 16 px the sample is row 4, column 8,
            // which is index 4 * 16 + 8 = 72.
            Assert.True(pixel >> 24 == 0xFF, $"{size} px: the tile is not opaque ({pixel:X8})");
            int r = (int)(pixel >> 16) & 0xFF, g = (int)(pixel >> 8) & 0xFF, b = (int)pixel & 0xFF;
            Assert.True(r > 230 && g is > 40 and < 120 && b is > 150 and < 210, $"{size} px: {r},{g},{b} is not the tile's pink");
            Assert.True(argb[0] >> 24 < 0xFF, $"{size} px: the corner is not rounded off"); // the desktop shows through
        }
    }

    [SkippableFact]
    public void Damaged_icon_files_are_left_out_with_one_line_and_the_game_starts()
    {
        string exe = Prerequisites();
        string copy = Directory.CreateTempSubdirectory("quorble-icon-").FullName;
        try
        {
            // The damage is done to a copy, so the build output that other tests run stays whole.
            CopyTree(Path.GetDirectoryName(exe)!, copy);
            string icons = Path.Combine(copy, "assets", "icon");
            // Four kinds of damage: no PNG signature, noise after a plausible header, an enormous
            // claimed size, and an empty file. Sizes 16 and 48 are left alone and must still
            // arrive.
            File.WriteAllBytes(Path.Combine(icons, "quorble-32.png"), Encoding.ASCII.GetBytes("not a picture at all"));
            File.WriteAllBytes(Path.Combine(icons, "quorble-64.png"), PngHeader(64, 64, garbage: 4000));
            File.WriteAllBytes(Path.Combine(icons, "quorble-128.png"), PngHeader(60000, 60000, garbage: 100)); // would be 14 GB
            File.WriteAllBytes(Path.Combine(icons, "quorble-256.png"), []);

            var (found, log, exit) = RunAndReadIcons(Path.Combine(copy, DesktopProcess.AssemblyFile));
            output.WriteLine(log);
            Assert.Equal(0, exit);
            Assert.Equal([16, 48], found.Keys.Order());
            string[] lines = log.Split('\n').Where(l => l.Contains("window icon", StringComparison.Ordinal)).ToArray();
            // All four files must be named in a single line, not one line each.
            Assert.Single(lines);
            foreach (int size in new[] { 32, 64, 128, 256 }) Assert.Contains($"quorble-{size}.png", lines[0]);
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    private string Prerequisites()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        // A display started only for the game would be out of reach of xprop, so any mode other
        // than "display" skips the test.
        DesktopProcess.SkipIf(DesktopProcess.DisplayMode() != "display", "needs a display shared with xprop (run under xvfb-run)");
        foreach (string tool in new[] { "xdotool", "xprop" })
            DesktopProcess.SkipIf(!WindowTools.Installed(tool), tool + " is not installed");
        return exe;
    }

    /// <summary>Runs the game for a few seconds and reads its window's icons (size to ARGB pixels, rows from the top).</summary>
    private static (Dictionary<int, uint[]> icons, string log, int exit) RunAndReadIcons(string exe)
    {
        string data = Directory.CreateTempSubdirectory("quorble-icon-data-").FullName;
        using Process game = WindowTools.StartLogged("dotnet", out StringBuilder log, exe, "--data-dir", data, "--frames", "240");
        try
        {
            string wid = WindowTools.WaitForGameWindow(game, log);
            Dictionary<int, uint[]> icons = [];
            var clock = Stopwatch.StartNew();
            // The icon follows the window's creation by a moment.
            while (icons.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(5) && !game.HasExited)
            {
                // "32c" prints the property as unsigned 32-bit numbers, which ParseIcons can split
                // at the commas. All six sizes together make 89,612 values, well within the length
                // asked for.
                icons = ParseIcons(WindowTools.Tool("xprop", "-len", "10000000", "-id", wid, "-notype", "32c", "_NET_WM_ICON"));
                if (icons.Count == 0) Thread.Sleep(100);
            }
            Assert.True(game.WaitForExit(60000), "the game did not end after its frames");
            // The timed wait can return before asynchronous output handlers have finished; this
            // overload waits for them too, so the log is complete when it is read.
            game.WaitForExit();
            lock (log) return (icons, log.ToString(), game.ExitCode);
        }
        finally
        {
            // Reached with the game still running when an assertion failed above; it must be
            // stopped before its data directory is deleted.
            if (!game.HasExited) game.Kill(true);
            Directory.Delete(data, true);
        }
    }

    /// <summary>_NET_WM_ICON is a list of (width, height, width*height ARGB pixels).</summary>
    private static Dictionary<int, uint[]> ParseIcons(string xprop)
    {
        var icons = new Dictionary<int, uint[]>();
        int eq = xprop.IndexOf('=');
        // Without an equals sign there is no value to read; the empty result makes the caller poll
        // again.
        if (eq < 0) return icons;
        uint[] n = xprop[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(s => uint.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        // Each block is two numbers and then its pixels: a 16 px icon takes 2 + 256 = 258 values,
        // so the next width stands 258 further on.
        for (int i = 0; i + 2 <= n.Length;)
        {
            int w = (int)n[i], h = (int)n[i + 1];
            Assert.Equal(w, h);
            Assert.True(i + 2 + w * h <= n.Length, "icon data cut short");
            icons[w] = n[(i + 2)..(i + 2 + w * h)];
            i += 2 + w * h;
        }
        return icons;
    }

    /// <summary>A PNG signature and header claiming the given size, followed by noise.</summary>
    private static byte[] PngHeader(int width, int height, int garbage)
    {
        // The eight signature bytes, then the header chunk's length, 13, as four bytes with the
        // highest first.
        var bytes = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        bytes.AddRange("IHDR"u8.ToArray());
        // PNG stores numbers highest byte first: 60000 becomes 00 00 EA 60.
        foreach (int v in new[] { width, height }) bytes.AddRange([(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);
        // Bit depth 8 and colour type 6 (RGBA), three zeros for compression, filter and interlace,
        // then four bytes where the chunk's checksum belongs.
        bytes.AddRange([8, 6, 0, 0, 0, 0, 0, 0, 0]);
        var random = new Random(7);
        for (int i = 0; i < garbage; i++) bytes.Add((byte)random.Next(256));
        return bytes.ToArray();
    }

    private static void CopyTree(string from, string to)
    {
        // Directories come first because File.Copy does not create them. It does not overwrite
        // either, so the target must not already hold these files.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
