/*
 * Checks the release's version, icons and bundle files against the repository and the built
 * program. RepoRoot finds the source tree once, and the tests read files below it. The icon tests
 * walk the binary containers by hand and pass embedded PNG images to PngSize, which reads only the
 * header. The text tests compare the property list and desktop entry with the assembly name that
 * DesktopProcess uses.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;

namespace Quorble.Tests.Desktop;

/// <summary>
/// What the release archives are made of: the one product version, and icon and bundle files that
/// the operating systems can read and that name the program the build really makes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReleasePackagingTests
{
    private static readonly string Root = RepoRoot();

    [SkippableFact]
    public void Version_option_prints_the_version_kept_in_Directory_Build_props()
    {
        string props = File.ReadAllText(Path.Combine(Root, "Directory.Build.props"));
        // Without a match the group's value is an empty string, which the next assertion turns
        // into a failure. This happens before the skip, so a missing version is noticed even where
        // nothing has been built.
        string version = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEmpty(version);
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        var r = DesktopProcess.RunGame(exe, ["--version"], withDisplay: false, null, TimeSpan.FromSeconds(60));
        Assert.Equal(0, r.exitCode);
        Assert.Equal(version, r.stdout.Trim());
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    public void Window_icon_files_are_the_size_their_name_says(int size)
    {
        byte[] png = File.ReadAllBytes(Path.Combine(Root, "assets", "icon", $"quorble-{size}.png"));
        Assert.Equal((size, size), PngSize(png));
        // Byte 25 is the colour type: 8 bytes of signature, 8 of chunk length and type, then 9
        // into the IHDR body.
        Assert.Equal(6, png[25]); // RGBA: the corners are see-through
    }

    [Fact]
    public void Windows_icon_holds_every_size_with_its_image_inside_the_file()
    {
        byte[] ico = File.ReadAllBytes(Path.Combine(Root, "packaging", "windows", "quorble.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))); // an icon, not a cursor
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The directory starts after a 6-byte header and has 16 bytes per image, so the third
            // entry is at 38.
            ReadOnlySpan<byte> entry = ico.AsSpan(6 + 16 * i, 16);
            // The size has one byte, which cannot hold 256; the format writes 0 for it.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.InRange(offset + length, 0, ico.Length);
            byte[] image = ico.AsSpan(offset, length).ToArray();
            if (size == 256) Assert.Equal((256, 256), PngSize(image));
            else
            {
                // A bitmap header: the height counts the colour rows and the mask rows.
                Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(image));
                Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(4)));
                // A 32-pixel image therefore states a height of 64.
                Assert.Equal(2 * size, BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(8)));
                Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(image.AsSpan(14)));
            }
            sizes.Add(size);
        }
        // The order counts too: entries must run from smallest to largest, with no size repeated.
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void Mac_icon_chunks_fill_the_file_and_hold_the_sizes_their_types_name()
    {
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512,
            ["ic10"] = 1024, ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        };
        byte[] icns = File.ReadAllBytes(Path.Combine(Root, "packaging", "macos", "quorble.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // The stated length covers the whole file, including the 8 bytes of type and length.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var seen = new HashSet<string>();
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // A chunk's length includes its own 8-byte header. Requiring at least 9 keeps the loop
            // moving forward and rules out an empty image.
            Assert.InRange(at + length, at + 9, icns.Length);
            // Several types share a pixel size, such as icp5 and ic11 at 32, so the type and not
            // the size identifies a chunk.
            Assert.True(expected.TryGetValue(type, out int size), $"unexpected chunk {type}");
            Assert.Equal((size, size), PngSize(icns.AsSpan(at + 8, length - 8).ToArray()));
            seen.Add(type);
            at += length;
        }
        // Both sides are sorted because chunks may come in any order; a missing type fails here.
        Assert.Equal(expected.Keys.Order(), seen.Order());
    }

    [Fact]
    public void Bundle_and_desktop_entry_name_the_program_the_build_makes()
    {
        string program = Path.GetFileNameWithoutExtension(DesktopProcess.AssemblyFile);
        string plist = File.ReadAllText(Path.Combine(Root, "packaging", "macos", "Info.plist"));
        Assert.Equal(program, PlistString(plist, "CFBundleExecutable"));
        Assert.Equal("quorble.icns", PlistString(plist, "CFBundleIconFile"));
        Assert.Equal("@VERSION@", PlistString(plist, "CFBundleShortVersionString")); // filled in by tools/release.sh
        string[] entry = File.ReadAllLines(Path.Combine(Root, "packaging", "linux", "quorble.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Exec=" + program, entry);
        Assert.Contains("Icon=quorble", entry); // icons/hicolor/<size>/apps/quorble.png in the archive
    }

    /// <summary>
    /// Returns the string directly after the key, or an empty string when there is none, which
    /// fails the callers' comparisons. The key goes into the pattern unescaped, so it must hold no
    /// regex signs.
    /// </summary>
    private static string PlistString(string plist, string key) =>
        Regex.Match(plist, $@"<key>{key}</key>\s*<string>([^<]*)</string>").Groups[1].Value;

    private static (int, int) PngSize(byte[] png)
    {
        // Width and height fill bytes 16 to 23, so the length check must come before they are
        // read. Byte 12 is the first letter of the IHDR type.
        Assert.True(png.Length > 24 && png[0] == 0x89 && png[1] == (byte)'P' && png[12] == (byte)'I', "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries, so the tests do not depend on the working directory or on
        // how deep the build output lies.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorble.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Quorble.slnx) is not above the test binaries");
    }
}
