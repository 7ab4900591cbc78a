using Quorble.Platform;

namespace Quorble.Tests.Platform;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorble-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter notices = new();
    private readonly TextWriter oldNoticeOut = Log.noticeOut;
    private readonly IClock oldClock = Engine.clock;
    private readonly PrefsStore oldPrefs = Prefs.store;

    public PrefsStoreTests()
    {
        Directory.CreateDirectory(dir);
        Log.noticeOut = notices;
        Log.ResetForTests();
        Engine.clock = new ManualClock(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc));
    }

    public void Dispose()
    {
        Log.noticeOut = oldNoticeOut;
        Log.ResetForTests();
        Engine.clock = oldClock;
        Prefs.store = oldPrefs;
        Directory.Delete(dir, true);
    }

    private string PrefsPath => Path.Combine(dir, "prefs.json");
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
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void ReadingAValueAsTheOtherKindGivesTheDefault()
    {
        var store = new PrefsStore(dir);
        store.SetString("text", "12");
        store.SetInt("number", 12);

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
        Assert.False(File.Exists(PrefsPath));

        store.FlushIfDirty();
        Assert.Equal(2, new PrefsStore(dir).GetInt("UndoTip"));

        // Nothing changed since: the next frames do not touch the file.
        File.Delete(PrefsPath);
        store.SetInt("UndoTip", 2);
        store.FlushIfDirty();
        Assert.False(File.Exists(PrefsPath));

        store.DeleteKey("UndoTip");
        store.FlushIfDirty();
        Assert.Equal("{}", File.ReadAllText(PrefsPath));
    }

    [Theory]
    [InlineData("{\"key_version\":\"1.0\",\"LightTip\":")] // cut short
    [InlineData("{\"key_version\":\"1.0\"")]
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

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(PrefsPath));
        string aside = PrefsPath + ".corrupt-20250102T030405Z";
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

    [Fact]
    public void ASecondBadFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        File.WriteAllText(PrefsPath, "first");
        _ = new PrefsStore(dir);
        File.WriteAllText(PrefsPath, "second");
        _ = new PrefsStore(dir);

        var kept = Directory.GetFiles(dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void ATempFileLeftByAnInterruptedSaveIsIgnoredAndRemoved()
    {
        File.WriteAllText(PrefsPath, "{\"LightTip\":4}");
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

        Assert.Single(NoticeLines);
        Assert.Contains("cannot write preferences", NoticeLines[0]);
        Assert.Equal(3, store.GetInt("LightTip"));
        Assert.True(store.IsDirty);

        // Once the directory can be made, the next change writes everything, including what failed before.
        File.Delete(blocker);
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
        store.DeleteAll();
        store.FlushIfDirty();

        Assert.Equal("{}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void TheStaticStoreWritesOnlyOnceOpenedOnADirectory()
    {
        Prefs.store = PrefsStore.InMemory();
        Prefs.SetInt("early", 1);
        Prefs.Save();
        Assert.Null(Prefs.store.directory);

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
}
