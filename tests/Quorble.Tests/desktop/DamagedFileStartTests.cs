/*
 * Copies the built game into a temporary folder, damages one file there or in the run's data or
 * cache folder, runs the copy for a few frames and judges its exit code and stderr. Each row of
 * Cases names a kind of damage; Damage looks that name up in its switch and does the work through
 * Pipe, Patch, Cut or FlipOutlines. The names in the two places must therefore match exactly. The
 * test is skipped without a built executable, a Linux system or a display.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Quorble.Tests.Desktop;

/// <summary>
/// The real game started on a damaged bundled file or an odd thing where a data file belongs: it
/// starts (exit 0) or stops with exit 3 and one line naming the file, never a signal or a hang.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DamagedFileStartTests(ITestOutputHelper output)
{
    /// <summary>
    /// The limit handed to RunGame. Opening a named pipe to read normally blocks until a writer
    /// opens it, so a game that opens one like a plain file could wait forever.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Returns 0 on success and -1 on failure, for example when the path already exists.
    /// </summary>
    [DllImport("libc.so.6", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// The old file goes first because mkfifo refuses an existing path. File.Delete accepts a
    /// missing file, so this also works for data files not yet written, but the folder must exist.
    /// 0x1B6 is octal 666, read and write for everyone before the umask is applied.
    /// </summary>
    private static void Pipe(string path)
    {
        File.Delete(path);
        Assert.Equal(0, MakeFifo(path, 0x1B6));
    }

    /// <summary>
    /// The callback must change the array it is given, so the file keeps its length and only its
    /// bytes differ.
    /// </summary>
    private static void Patch(string path, Action<byte[]> how)
    {
        byte[] b = File.ReadAllBytes(path);
        how(b);
        File.WriteAllBytes(path, b);
    }

    /// <summary>
    /// Keeps the first length bytes; a file shorter than that makes the range throw, which fails
    /// the test.
    /// </summary>
    private static void Cut(string path, int length) => File.WriteAllBytes(path, File.ReadAllBytes(path)[..length]);

    /// <summary>Flips a byte in the middle of the font's outlines.</summary>
    private static void FlipOutlines(byte[] font)
    {
        // The font header holds the table count as a big-endian 16-bit number at byte 4.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            // Records of 16 bytes follow a 12-byte header, so table 2 has its record at 12 + 32 =
            // 44. Within a record the tag is at 0, the offset at 8 and the length at 12.
            int rec = 12 + 16 * t;
            // Only three letters are compared, so both the "CFF " and "CFF2" tags match.
            if (font[rec] != 'C' || font[rec + 1] != 'F' || font[rec + 2] != 'F') continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12));
            // XOR with a non-zero value is certain to change the byte, while the file's length and
            // its table directory stay intact.
            font[offset + length / 2] ^= 0x5A;
            return;
        }
        // Throwing here keeps an unharmed font from being run as if it were damaged.
        throw new InvalidOperationException("no outlines table");
    }

    /// <summary>What is damaged (under the program's folder "app", the data folder "data" or the cache "cache"), the exit code, and the line said.</summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "font table count 65535", 3, "font ui.otf cannot be read: " },
        { "font cut to 5000 bytes", 3, "font ui.otf cannot be read: " },
        { "font with a flipped byte", 3, "font ui-bold.otf cannot be read: " },
        { "font a named pipe", 3, "font icons.ttf cannot be read: " },
        { "sound chunk size -8", 0, "sound btn.wav cannot be played" },
        { "sound chunk size 0x7FFFFFFF", 0, "sound p1.wav cannot be played" },
        { "sound format size -8", 0, "sound camera.wav cannot be played" },
        { "sound not ASCII after RIFF", 0, "sound p2.wav cannot be played" },
        { "sound a named pipe", 0, "sound p3.wav cannot be played" },
        { "language table a dangling link", 0, "binaryData/localization" },
        { "language table a folder", 0, "binaryData/localization" },
        { "language table a named pipe", 0, "binaryData/localization" },
        { "build settings a named pipe", 3, "build-settings.json" },
        { "prefs a named pipe", 0, "prefs.json" },
        { "window a named pipe", 0, "window.json" },
        { "leaderboard a named pipe", 0, "leaderboard.json" },
        { "reminders a named pipe", 0, "reminders.json" },
        { "remote settings a named pipe", 0, "remote-settings.json" },
        { "analytics a named pipe", 0, "analytics.jsonl" },
        { "glyph cache a named pipe", 0, "" },
    };

    /// <summary>
    /// Expects a complete copy of the program in app and existing data and cache folders. A name
    /// without a case throws, so a mistyped row in Cases fails before the game is started.
    /// </summary>
    private static void Damage(string what, string app, string data, string cache)
    {
        string assets = Path.Combine(app, "assets");
        string fonts = Path.Combine(assets, "fonts"), music = Path.Combine(assets, "music");
        string table = Path.Combine(assets, "binaryData", "localization.txt");
        switch (what)
        {
            // A directory of 65535 tables would need 12 + 16 * 65535 = 1048572 bytes.
            case "font table count 65535": Patch(Path.Combine(fonts, "ui.otf"), b => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 0xFFFF)); break;
            case "font cut to 5000 bytes": Cut(Path.Combine(fonts, "ui.otf"), 5000); break;
            case "font with a flipped byte": Patch(Path.Combine(fonts, "ui-bold.otf"), FlipOutlines); break;
            case "font a named pipe": Pipe(Path.Combine(fonts, "icons.ttf")); break;
            // In a WAV file with a 16-byte format chunk first, byte 40 holds the data chunk's size
            // (12 + 8 + 16 + 4). A size of -8 cancels the 8-byte chunk header, so a reader that
            // steps by header plus size would stay on the same spot.
            case "sound chunk size -8": Patch(Path.Combine(music, "btn.wav"), b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), -8)); break;
            // The largest signed 32-bit size: adding any positive position to it overflows an int.
            case "sound chunk size 0x7FFFFFFF": Patch(Path.Combine(music, "p1.wav"), b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), 0x7FFFFFFF)); break;
            // Byte 16 is the size field of the first chunk, which follows the 12-byte file header
            // and a 4-byte id.
            case "sound format size -8": Patch(Path.Combine(music, "camera.wav"), b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), -8)); break;
            // All three bytes are above 0x7F: two fall in the "WAVE" tag at 8 and one in the first
            // chunk's id at 12.
            case "sound not ASCII after RIFF": Patch(Path.Combine(music, "p2.wav"), b => { b[8] = 0xC3; b[9] = 0xA9; b[12] = 0xFF; }); break;
            case "sound a named pipe": Pipe(Path.Combine(music, "p3.wav")); break;
            // The link itself exists while its target does not, since gone.txt is not created
            // here. The table is deleted first because a link cannot be made over an existing
            // file.
            case "language table a dangling link": File.Delete(table); File.CreateSymbolicLink(table, Path.Combine(app, "gone.txt")); break;
            case "language table a folder": File.Delete(table); Directory.CreateDirectory(table); break;
            case "language table a named pipe": Pipe(table); break;
            case "build settings a named pipe": Pipe(Path.Combine(assets, "build-settings.json")); break;
            case "prefs a named pipe": Pipe(Path.Combine(data, "prefs.json")); break;
            case "window a named pipe": Pipe(Path.Combine(data, "window.json")); break;
            case "leaderboard a named pipe": Pipe(Path.Combine(data, "leaderboard.json")); break;
            case "reminders a named pipe": Pipe(Path.Combine(data, "reminders.json")); break;
            case "remote settings a named pipe": Pipe(Path.Combine(data, "remote-settings.json")); break;
            case "analytics a named pipe": Pipe(Path.Combine(data, "analytics.jsonl")); break;
            // The cache folder starts out empty, so the subfolder has to be made before a pipe can
            // be placed in it.
            case "glyph cache a named pipe": Directory.CreateDirectory(Path.Combine(cache, "quorble")); Pipe(Path.Combine(cache, "quorble", "atlas.bin")); break;
            default: throw new ArgumentException(what);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_or_exits_3_with_one_line(string what, int exitCode, string line)
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes and links are made the Linux way here");
        string? display = DesktopProcess.DisplayMode();
        DesktopProcess.SkipIf(display == null, "no display reachable and no xvfb-run");

        // Each case gets its own root, so the damage touches only a copy and cannot reach the
        // built program or the next case.
        string root = Directory.CreateTempSubdirectory("quorble-damaged-").FullName;
        try
        {
            string app = Path.Combine(root, "app"), data = Path.Combine(root, "data"), cache = Path.Combine(root, "cache");
            CopyTree(Path.GetDirectoryName(exe)!, app);
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(cache);
            Damage(what, app, data, cache);

            var watch = Stopwatch.StartNew();
            // XDG_CACHE_HOME points the run at the cache folder under root, where the glyph cache
            // case puts its pipe, and not at the user's own cache.
            var r = DesktopProcess.RunGame(Path.Combine(app, Path.GetFileName(exe)), ["--frames", "5", "--data-dir", data], withDisplay: true, display, Timeout,
                new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache });
            // Written before the asserts, so a failing case still shows the game's stderr.
            output.WriteLine($"{what}: exit {r.exitCode} after {watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture)} ms\n{r.stderr}");

            Assert.Equal(exitCode, r.exitCode);
            // Whether there is a sound device depends on the machine, so that message is left out
            // before the lines are counted.
            string[] said = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(l => !l.Contains("no sound device", StringComparison.Ordinal)).ToArray();
            // An empty expected text, as for the glyph cache, demands no line, but the limit of
            // one line below still holds.
            if (line.Length > 0) Assert.Contains(said, l => l.StartsWith("quorble: ", StringComparison.Ordinal) && l.Contains(line, StringComparison.Ordinal));
            Assert.True(said.Length <= 1, "more than one line: " + string.Join(" | ", said));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void CopyTree(string from, string to)
    {
        // Folders are made before any file is copied, because File.Copy does not create them. It
        // also refuses to overwrite, so the target must be new or empty.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders; otherwise the loop above has already made it
        // and this does nothing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
