using System.Text;
using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Tests.Content;

/// <summary>
/// The language table is read from the assets folder, which a broken install or a hand edit can
/// fill with anything: the game still starts, with every row it can still read.
/// </summary>
public sealed class LanguageTableHostileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorble-table-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter notices = new();
    private readonly EngineRun run = EngineRun.Begin();

    public LanguageTableHostileTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "binaryData"));
        Resources.root = dir;
        Log.noticeOut = notices;
    }

    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(dir, true);
    }

    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string t ? Encoding.UTF8.GetBytes(t) : (byte[])p).ToArray();

    private const string Head = "key|en|fr\n";

    /// <summary>Table bytes, then the French text of key "A" the game shows (the caller's default when none).</summary>
    public static TheoryData<string, byte[], string> Tables => new()
    {
        { "bytes that are not UTF-8 in a text", Bytes(Head, "A|one|un", new byte[] { 0xFF, 0xC3 }, "\nB|b|b\n"), "un\uFFFD\uFFFD" },
        { "a single byte that is not UTF-8", [0xFF], "default" },
        { "a row with no texts", Bytes(Head, "A\n"), "default" },
        { "a row of bars only", Bytes(Head, "||||\nA|one|un\n"), "un" },
        { "NUL bytes", Bytes(Head, "A|o\0ne|u\0n\n"), "u\0n" },
        { "no line feed at all", Bytes(Head.TrimEnd('\n')), "default" },
        { "only line feeds", Bytes(new string('\n', 10_000)), "default" },
        { "a header without languages", Bytes("key\nA|one|un\n"), "one" },
        { "a very long line", Bytes(Head, "A|", new string('x', 1 << 20), "|un\n"), "un" },
        { "garbage language names", Bytes("key|\uFFFD|a\0b\nA|one|un\n"), "un" },
        { "a language name that is no culture at all", Bytes("key|en|", new string('q', 100_000), "\nA|one|un\n"), "un" },
        { "empty", [], "default" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_hostile_table_loads_what_it_can_and_the_game_can_format_numbers(string what, byte[] table, string french)
    {
        File.WriteAllBytes(Path.Combine(dir, "binaryData", "localization.txt"), table);
        Locale.overrideCode = "fr_FR";

        Localization.Init();

        Assert.True(french == Localization.getLocalString("A", "default"), what);
        Assert.NotNull(Localization.getCurFlag());
        // The score is formatted with the table's language; a name no culture has falls back quietly.
        Assert.False(string.IsNullOrEmpty(12345L.ToString("N0", Localization.NumberCulture)), what);
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_are_said_once()
    {
        File.WriteAllBytes(Path.Combine(dir, "binaryData", "localization.txt"), Bytes(Head, "A|one|un", new byte[] { 0xFF }, "\n"));
        CSVReader.ReadCSVData(Res.DATA_LOCALIZATION, 0);
        CSVReader.ReadCSVData(Res.DATA_LOCALIZATION, 0);
        Assert.Contains("not UTF-8", Assert.Single(notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_table_over_the_limit_gives_its_whole_lines_up_to_it_without_reading_the_rest()
    {
        string path = Path.Combine(dir, "binaryData", "localization.txt");
        using (var f = new FileStream(path, FileMode.CreateNew))
        {
            f.Write(Encoding.UTF8.GetBytes(Head + "A|one|un\n"));
            byte[] line = Encoding.UTF8.GetBytes("pad|" + new string('x', 1000) + "\n");
            while (f.Length < 50 << 20) f.Write(line);
            f.Write("B|two|deux\n"u8);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        List<List<string>> rows = CSVReader.ReadCSVData(Res.DATA_LOCALIZATION, 0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(new[] { "A", "one", "un" }, rows[1]);
        Assert.All(rows, r => Assert.NotEqual("B", r[0]));
        // Every row is whole: no line was cut at the limit.
        Assert.All(rows.Skip(2), r => Assert.Equal(1000, r[1].Length));
        // Parsing 8 MB of text costs about seven times that; the 50 MB file as text alone would be 100 MB.
        Assert.True(allocated < 10L * CSVReader.MaxBytes, $"allocated {allocated} bytes");
        Assert.Contains("larger than 8 MB", notices.ToString());
    }

    [Theory]
    [InlineData("a link to nothing")]
    [InlineData("a folder")]
    [InlineData("no right to read it")]
    public void A_table_that_cannot_be_read_is_one_line_naming_it_like_a_missing_one(string what)
    {
        string path = Path.Combine(dir, "binaryData", "localization.txt");
        switch (what)
        {
            case "a link to nothing": File.CreateSymbolicLink(path, Path.Combine(dir, "gone.txt")); break;
            case "a folder": Directory.CreateDirectory(path); break;
            default:
                if (OperatingSystem.IsWindows() || Environment.UserName == "root")
                    return; // root reads any file, and Windows has no mode bits: nothing to refuse here
                File.WriteAllText(path, Head + "A|one|un\n");
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }

        Localization.Init();
        // The fonts take their characters from the same table: they fall back to the base set.
        int[] chars = Quorble.Desktop.FontSet.TextCodepoints(path);

        Assert.Equal("default", Localization.getLocalString("A", "default"));
        Assert.Contains('A', chars);
        string line = Assert.Single(notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("binaryData/localization", line);
        if (what == "no right to read it") File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
