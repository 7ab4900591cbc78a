/*
 * Checks how preferences live in memory and in prefs.json: typed values, when the file is written,
 * and what happens to a file that is damaged, too large or cannot be written. Most tests put a
 * file in a private temp folder, open a PrefsStore on it, and then compare the values, the files
 * left in the folder and the notices. A change stays in memory until Save or FlushIfDirty. The
 * constructor captures the notices and fixes the clock, and the tests that name a set-aside file
 * depend on both.
 */
using Quorble.Platform;

namespace Quorble.Tests.Platform;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorble-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter notices = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the run has begun by the time the
    /// body replaces Log.noticeOut and Engine.clock.
    /// </summary>
    private readonly EngineRun run = EngineRun.Begin();

    public PrefsStoreTests()
    {
        Directory.CreateDirectory(dir);
        Log.noticeOut = notices;
        // This fixed time is where the suffix .corrupt-20250102T030405Z in the tests below comes
        // from.
        Engine.clock = new ManualClock(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc));
    }

    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(dir, true);
    }

    private string PrefsPath => Path.Combine(dir, "prefs.json");
    /// <summary>
    /// A notice is expected to be one line, so the number of lines is the number of notices.
    /// </summary>
    private string[] NoticeLines => notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void ValuesSurviveAReloadAsOneCompactObjectInInsertionOrder()
    {
        var store = new PrefsStore(dir);
        store.SetString("key_version", "1.0");
        store.SetString("key_version_s", "9f2c");
        store.SetInt("LightTip", 3);
        store.SetString("key_version", "1.1"); // an update keeps the key's place
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        Assert.Equal("{\"key_version\":\"1.1\",\"key_version_s\":\"9f2c\",\"LightTip\":3}", File.ReadAllText(PrefsPath));

        var again = new PrefsStore(dir);
        Assert.Equal("1.1", again.GetString("key_version"));
        Assert.Equal("9f2c", again.GetString("key_version_s"));
        Assert.Equal(3, again.GetInt("LightTip"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(3, again.Count);
        // A finished save leaves no temp file next to the real one.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void ReadingAValueAsTheOtherKindGivesTheDefault()
    {
        var store = new PrefsStore(dir);
        store.SetString("text", "12");
        store.SetInt("number", 12);

        // Nothing is converted: the text "12" is not read as the number 12, nor the other way
        // round. The key still exists, but the caller gets its own default, or 0 and "" when it
        // gives none.
        Assert.Equal(7, store.GetInt("text", 7));
        Assert.Equal("d", store.GetString("number", "d"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.True(store.HasKey("text") && store.HasKey("number"));
    }

    [Fact]
    public void TextsKeepEveryCharacterThroughTheFile()
    {
        var store = new PrefsStore(dir);
        // The value is itself JSON with escaped quotes, Chinese and Cyrillic letters, a line break
        // and a tab, so it has to be escaped again inside prefs.json and come back unchanged.
        const string record = "{\"name\":\"广告 \\\"q\\\" Привет\",\"lastGames\":[1,2]}\n\t";
        store.SetString("useInfo", record);
        store.Save();

        Assert.Equal(record, new PrefsStore(dir).GetString("useInfo"));
    }

    [Fact]
    public void AChangeReachesTheDiskAtTheEndOfTheFrameWithoutSave()
    {
        var store = new PrefsStore(dir);
        store.SetInt("UndoTip", 2);
        // Setting a value only marks the store as changed; the file appears with the flush.
        Assert.False(File.Exists(PrefsPath));

        store.FlushIfDirty();
        Assert.Equal(2, new PrefsStore(dir).GetInt("UndoTip"));

        // Nothing changed since: the next frames do not touch the file.
        File.Delete(PrefsPath);
        // Storing the value already held is no change. With the file deleted just before, a
        // needless write would show as a new file.
        store.SetInt("UndoTip", 2);
        store.FlushIfDirty();
        Assert.False(File.Exists(PrefsPath));

        // Removing the last key is a change like any other, and it leaves an empty object on disk
        // instead of no file.
        store.DeleteKey("UndoTip");
        store.FlushIfDirty();
        Assert.Equal("{}", File.ReadAllText(PrefsPath));
    }

    [Theory]
    [InlineData("{\"LightTip\":3")] // cut short: the number may have had more digits
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("\"just a string\"")]
    [InlineData("{\"LightTip\":[3]}")]
    [InlineData("{\"LightTip\":{\"n\":3}}")]
    [InlineData("{\"rated\":true}")]
    [InlineData("{\"LightTip\":3.5}")]
    [InlineData("{\"LightTip\":null}")]
    [InlineData("{\"LightTip\":30000000000}")]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var store = new PrefsStore(dir);

        // The rows fail in different ways: some are no JSON object at all, others hold a value
        // that is neither text nor a whole number that fits an int, such as 30000000000. None of
        // them has a second value worth keeping, so the store is empty in all cases.
        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(PrefsPath));
        string aside = PrefsPath + ".corrupt-20250102T030405Z";
        // The file was moved, not copied: the old path is free and the full content sits under the
        // new name.
        Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(NoticeLines);
        Assert.StartsWith("quorble: ", line);
        Assert.Contains("prefs.json.corrupt-20250102T030405Z", line);

        // The game goes on and writes a fresh file; the kept one stays as it was.
        store.SetInt("LightTip", 1);
        store.FlushIfDirty();
        Assert.Equal("{\"LightTip\":1}", File.ReadAllText(PrefsPath));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// Joins texts, encoded as UTF-8, with raw bytes, so that a row can hold sequences no string
    /// could produce. A single byte needs its cast: a plain 0xFF would arrive as an int and throw.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var all = new List<byte>();
        foreach (object part in parts)
            all.AddRange(part switch
            {
                string text => System.Text.Encoding.UTF8.GetBytes(text),
                byte[] raw => raw,
                byte b => new[] { b },
                _ => throw new ArgumentException("text or bytes"),
            });
        return all.ToArray();
    }

    /// <summary>
    /// The brackets balance, so a reader that can skip the value finds whatever follows it. One
    /// that recurses per level could run out of stack.
    /// </summary>
    private static readonly string Deep = new string('[', 100_000) + new string(']', 100_000);

    /// <summary>Damaged or hand-edited files: what the store keeps (as the fresh file it writes), null when nothing.</summary>
    public static TheoryData<string, byte[], string?> HostileFiles => new()
    {
        { "a single byte that is not UTF-8", Bytes((byte)0xFF), null },
        { "a value that is not UTF-8", Bytes("{\"name\":\"", (byte)0xFF, "\",\"LightTip\":3}"), "{\"LightTip\":3}" },
        { "a name that is not UTF-8", Bytes("{\"", (byte)0xC3, "\":1,\"UndoTip\":2}"), "{\"UndoTip\":2}" },
        { "a surrogate encoded in UTF-8", Bytes("{\"a\":\"", new byte[] { 0xED, 0xA0, 0x80 }, "\",\"b\":\"x\"}"), "{\"b\":\"x\"}" },
        { "half a surrogate pair escaped", Bytes("{\"a\":\"\\ud800\",\"b\":1}"), "{\"b\":1}" },
        { "a value nested 100000 deep", Bytes("{\"LightTip\":1,\"deep\":", Deep, ",\"UndoTip\":2}"), "{\"LightTip\":1,\"UndoTip\":2}" },
        { "nesting that never closes", Bytes("{\"LightTip\":1,\"deep\":", new string('[', 100_000)), "{\"LightTip\":1}" },
        { "numbers out of range", Bytes("{\"LightTip\":30000000000,\"RemoveTip\":-2147483649,\"UndoTip\":2147483647}"), "{\"UndoTip\":2147483647}" },
        { "values of other kinds", Bytes("{\"a\":true,\"b\":null,\"c\":[1],\"d\":{\"n\":1},\"e\":1.5,\"f\":1e3,\"LightTip\":4}"), "{\"f\":1000,\"LightTip\":4}" },
        { "cut short after a text", Bytes("{\"key_version\":\"1.0\",\"LightTip\":"), "{\"key_version\":\"1.0\"}" },
        { "cut short inside the object", Bytes("{\"key_version\":\"1.0\""), "{\"key_version\":\"1.0\"}" },
        { "cut short inside a text", Bytes("{\"LightTip\":1,\"useInfo\":\"{\\\"best"), "{\"LightTip\":1}" },
        { "a control byte inside a text", Bytes("{\"LightTip\":1,\"b\":\"x", (byte)0, "y\"}"), "{\"LightTip\":1}" },
        { "junk after the object", Bytes("{\"LightTip\":1} junk"), "{\"LightTip\":1}" },
        { "two objects", Bytes("{\"LightTip\":1}{\"LightTip\":2}"), "{\"LightTip\":1}" },
        { "zero bytes", new byte[4096], null },
    };

    /// <summary>
    /// The third argument is the exact text of the file written afterwards. In the out-of-range row
    /// 30000000000 and -2147483649 do not fit an int, while 2147483647 just does, so only UndoTip
    /// stays. In the row of other kinds 1e3 is a whole number and is written back as 1000.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void ADamagedFileIsSetAsideWhileEveryReadableValueIsKept(string what, byte[] content, string? kept)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = new PrefsStore(dir);

        string aside = PrefsPath + ".corrupt-20250102T030405Z";
        // Compared as bytes, because decoding to text could hide a change in the invalid
        // sequences.
        Assert.Equal(content, File.ReadAllBytes(aside));
        var line = Assert.Single(NoticeLines);
        Assert.Contains("set it aside as prefs.json.corrupt-20250102T030405Z", line);
        // The kept values reach a fresh file by the end of the frame, before anything else changes.
        store.FlushIfDirty();
        // With nothing rescued the flush writes no file at all. Otherwise the store counts as
        // changed right after loading, so the flush writes the rescued values though the test has
        // set nothing.
        if (kept == null)
        {
            Assert.True(store.Count == 0, what);
            Assert.False(File.Exists(PrefsPath), what);
            Assert.Contains("started with empty preferences", line);
        }
        else
        {
            Assert.Equal(kept, File.ReadAllText(PrefsPath));
            Assert.Contains(store.Count == 1 ? "kept the one value that could be read" : $"kept the {store.Count} values that could be read", line);
        }
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// The rows spell the same two values, name and LightTip, in different encodings and styles.
    /// The é lies outside ASCII, so a wrongly guessed encoding changes the name and fails the test.
    /// </summary>
    public static TheoryData<string, byte[]> ReadableFiles => new()
    {
        { "a UTF-8 byte-order mark", Bytes(new byte[] { 0xEF, 0xBB, 0xBF }, "{\"name\":\"é\",\"LightTip\":3}") },
        { "UTF-16 little-endian with its mark", [0xFF, 0xFE, .. System.Text.Encoding.Unicode.GetBytes("{\"name\":\"é\",\"LightTip\":3}")] },
        { "UTF-16 big-endian with its mark", [0xFE, 0xFF, .. System.Text.Encoding.BigEndianUnicode.GetBytes("{\"name\":\"é\",\"LightTip\":3}")] },
        { "comments and a trailing comma", Bytes("{ // edited\n \"name\": \"é\", /* hints */ \"LightTip\": 3, }") },
        { "escapes", Bytes("{\"name\":\"\\u00e9\",\"LightTip\":3}") },
    };

    [Theory]
    [MemberData(nameof(ReadableFiles))]
    public void AHandEditThatStillReadsWholeIsNotSetAside(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = new PrefsStore(dir);

        Assert.True(("é", 3) == (store.GetString("name"), store.GetInt("LightTip")), what);
        Assert.Empty(NoticeLines);
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        // A file that reads whole leaves the store unchanged, so opening it does not cause the
        // user's own formatting to be rewritten.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void AHugeFileIsSetAsideWithoutBeingRead()
    {
        using (var f = new FileStream(PrefsPath, FileMode.CreateNew))
        {
            // The content is valid JSON padded with 50 blocks of 1 MiB, so its size is the only
            // reason to refuse it.
            f.Write("{\"LightTip\":3,\"pad\":\""u8);
            var block = new byte[1 << 20];
            Array.Fill(block, (byte)'x');
            for (int i = 0; i < 50; i++) f.Write(block);
            f.Write("\"}"u8);
        }
        long size = new FileInfo(PrefsPath).Length;

        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it. The limit of 1 << 20 is 1,048,576 bytes, about a fiftieth of the file, so loading
        // the content first would exceed it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var store = new PrefsStore(dir);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 1 << 20, $"allocated {allocated} bytes");
        Assert.Equal(0, store.Count);
        Assert.Equal(size, new FileInfo(PrefsPath + ".corrupt-20250102T030405Z").Length);
        Assert.Contains("larger than 4 MB", Assert.Single(NoticeLines));
    }

    [Fact]
    public void ACopyKeptForAReaderLeavesTheFileAndIsNotMadeTwiceForOneSetAside()
    {
        File.WriteAllText(PrefsPath, "{\"LightTip\":3}");
        var store = new PrefsStore(dir);
        // The result is the bare name of the copy, without its folder, and null when no copy was
        // made. Here the file was healthy, so it stays in place next to its copy.
        Assert.Equal("prefs.json.corrupt-20250102T030405Z", store.KeepCopyAside(out _));
        Assert.Equal("{\"LightTip\":3}", File.ReadAllText(PrefsPath));
        Assert.Equal("{\"LightTip\":3}", File.ReadAllText(PrefsPath + ".corrupt-20250102T030405Z"));

        // A file set aside at load is kept whole already; the fresh file must not be copied as if it were the original.
        File.WriteAllText(PrefsPath, "{\"LightTip\":3,\"x\":[]}");
        store = new PrefsStore(dir);
        store.FlushIfDirty();
        // Loading already moved the damaged file aside, and the flush has since put a new one at
        // the old path.
        Assert.Null(store.KeepCopyAside(out _));
        // A store in memory has no file to copy.
        Assert.Null(PrefsStore.InMemory().KeepCopyAside(out _));
    }

    [Fact]
    public void ASecondBadFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        // The clock stands still, so both files would get the same time in their names; the second
        // must find another name.
        File.WriteAllText(PrefsPath, "first");
        _ = new PrefsStore(dir);
        File.WriteAllText(PrefsPath, "second");
        _ = new PrefsStore(dir);

        // The pattern matches whatever name the second file was given, and sorting removes any
        // dependence on the order in which the folder is listed.
        var kept = Directory.GetFiles(dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void ATempFileLeftByAnInterruptedSaveIsIgnoredAndRemoved()
    {
        File.WriteAllText(PrefsPath, "{\"LightTip\":4}");
        // The leftover holds a newer value, 5, but is cut short. The complete prefs.json wins, and
        // opening the store is enough to clear the leftover away.
        File.WriteAllText(PrefsPath + ".tmp", "{\"LightTip\":5,\"rat");

        var store = new PrefsStore(dir);

        Assert.Equal(4, store.GetInt("LightTip"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(NoticeLines);
    }

    [Fact]
    public void AnUnwritableDirectoryKeepsValuesInMemoryTellsOnceAndRetriesOnTheNextChange()
    {
        // Tests run as root, so permissions stop nothing: put the data directory under a regular file.
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        string dataDir = Path.Combine(blocker, "data");

        var store = new PrefsStore(dataDir);
        store.SetInt("LightTip", 3);
        store.FlushIfDirty();
        store.SetString("key_version", "1.0");
        store.FlushIfDirty();
        store.Save();

        // Two flushes and an explicit Save have failed by now, yet the notice appears once.
        Assert.Single(NoticeLines);
        Assert.Contains("cannot write preferences", NoticeLines[0]);
        Assert.Equal(3, store.GetInt("LightTip"));
        // A failed write must not clear the changed state, or the values would be taken as stored
        // and lost at exit.
        Assert.True(store.IsDirty);

        // Once the directory can be made, the next change writes everything, including what failed before.
        File.Delete(blocker);
        // The data folder itself still does not exist; the store has to create it during this
        // write.
        store.SetInt("RemoveTip", 1);
        store.FlushIfDirty();
        Assert.Equal("{\"LightTip\":3,\"key_version\":\"1.0\",\"RemoveTip\":1}",
                     File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void DeleteAllEmptiesTheFile()
    {
        var store = new PrefsStore(dir);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Save();
        // Clearing the store changes memory only; the file still holds both values until the
        // flush.
        store.DeleteAll();
        store.FlushIfDirty();

        Assert.Equal("{}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void TheStaticStoreWritesOnlyOnceOpenedOnADirectory()
    {
        // Prefs.store is static, so the test sets its own starting point. Save on this store has
        // nowhere to write and must simply return.
        Prefs.store = PrefsStore.InMemory();
        Prefs.SetInt("early", 1);
        Prefs.Save();
        Assert.Null(Prefs.store.directory);

        // Opening replaces the store with the one from the folder and does not carry over what was
        // set before, which is why "early" is gone below.
        Prefs.Open(dir);
        Prefs.SetString("key_version", "1.0");
        Prefs.SetInt("LightTip", 2);
        Prefs.FlushIfDirty();

        Assert.False(Prefs.HasKey("early"));
        Assert.Equal("{\"key_version\":\"1.0\",\"LightTip\":2}", File.ReadAllText(PrefsPath));
        Prefs.DeleteKey("LightTip");
        Prefs.Save();
        Assert.False(new PrefsStore(dir).HasKey("LightTip"));
    }

    [Theory]
    [InlineData("3.0", 3)]
    [InlineData("-12.000", -12)]
    [InlineData("2e1", 20)]
    [InlineData("2147483647.0", int.MaxValue)]
    public void AWholeNumberWrittenWithAFractionOrExponentIsThatNumber(string written, int expected)
    {
        File.WriteAllText(PrefsPath, "{\"LightTip\":" + written + ",\"name\":\"x\"}");
        var store = new PrefsStore(dir);
        // The default of -99 matches none of the expected numbers, so a value that was dropped
        // cannot pass as one that was read.
        Assert.Equal(expected, store.GetInt("LightTip", -99));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }

    [Theory]
    [InlineData("3.5")]
    [InlineData("2147483648.0")]
    [InlineData("1e400")]
    public void ANumberThatIsNoWholeIntIsDamage(string written)
    {
        // 3.5 has a fraction, 2147483648.0 is one above the largest int, and 1e400 is beyond even
        // a double. Only that value is lost; the name beside it is kept.
        File.WriteAllText(PrefsPath, "{\"LightTip\":" + written + ",\"name\":\"x\"}");
        var store = new PrefsStore(dir);
        Assert.False(store.HasKey("LightTip"));
        Assert.Equal("x", store.GetString("name"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }
}
