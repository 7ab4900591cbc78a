/*
 * Checks how the player record survives storage as signed JSON text. A test puts text in the store
 * with Storage.WriteConfig or GameUser.Save, may restart the store so that it is read from disk
 * again, then calls GameUser.ReadFromLocal and compares GameUser.Instance with an expected record.
 * Loading ends in one of three ways: the record is used whole, its readable members are used and
 * the rest reset, or it is refused and the default record stands. Preferences and the current
 * record are static state, so the DataStoreFixture has to exist before a test touches the store.
 */
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Tests.Data;

public class GameUserRecordTests : IDisposable
{
    private readonly EngineRun run = EngineRun.Begin();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Pins the name, order and default of the members as they are written. Adding, moving or
    /// renaming a member of the record means changing this text too. A bestRecord of -1 means no
    /// score yet.
    /// </summary>
    private const string DefaultText =
        "{\"guideStep\":0,\"alreadyRate\":false,\"bestRecord\":-1,\"nowTheme\":0,\"forceTheme\":false," +
        "\"forceChristmas\":false,\"version\":2,\"lastGames\":[],\"lastTime\":0,\"lastRecord\":0,\"dateStr\":\"\"," +
        "\"lastTipTimes\":0,\"lastTipTimeCount\":0,\"isNewGame\":true,\"reviveOpen\":false,\"gameId\":0,\"tally\":{\"startUnixMs\":0,\"merges\":0,\"longestChain\":0,\"helpersUsed\":0,\"revived\":false}}";

    private static string StoredText() => Storage.ReadConfig(Storage.TypeInfos, "");

    /// <summary>
    /// Gives a new record on each call, so callers may change it. The values set here differ from
    /// the defaults, which makes a lost member show up; gameId, version and tally keep theirs. The
    /// best score does not fit in 32 bits, and dateStr holds quotes and a non-ASCII letter to
    /// exercise escaping.
    /// </summary>
    private static GameUser Busy() => new()
    {
        guideStep = 4, alreadyRate = true, bestRecord = 9_000_000_000, nowTheme = 3, forceTheme = true,
        forceChristmas = true, lastGames = { 0, 5, 61, 2 }, lastTime = 83.25f, lastRecord = 1234,
        dateStr = "2024-12-24 \"ü\"", lastTipTimes = 2, lastTipTimeCount = 1_735_000_000, isNewGame = false,
    };

    /// <summary>
    /// Comparing the written JSON covers the members the writer emits, and a failure shows which
    /// one differs.
    /// </summary>
    private static void AssertSame(GameUser want, GameUser got) => Assert.Equal(Json.ToJson(want), Json.ToJson(got));

    [Fact]
    public void DefaultRecordIsTheFreshDeviceStateAndWritesEveryMemberInOrder()
    {
        var user = new GameUser();
        Assert.Equal((0, -1L, true, 0), (user.guideStep, user.bestRecord, user.isNewGame, user.lastGames.Count));
        Assert.Equal(DefaultText, Json.ToJson(user));
    }

    [Fact]
    public void FreshStoreLeavesTheDefaultRecord()
    {
        using var fixture = new DataStoreFixture();
        Assert.False(GameUser.ReadFromLocal());
        Assert.Equal(DefaultText, Json.ToJson(GameUser.Instance));
        // Reading an empty store must not write a default record into it.
        Assert.False(Prefs.HasKey("key_useInfo"));
    }

    [Fact]
    public void SavedRecordComesBackWholeAfterRestart()
    {
        using var store = new DataStoreFixture();
        GameUser.Use(Busy());
        GameUser.Save();

        store.Restart();
        Assert.True(GameUser.ReadFromLocal());
        AssertSame(Busy(), GameUser.Instance);
        // Writing the loaded record again gives exactly the stored text, so a load and save cycle
        // changes nothing.
        Assert.Equal(StoredText(), Json.ToJson(GameUser.Instance));
    }

    [Fact]
    public void VersionOneRecordIsUpgradedAndWrittenBackWithEverythingElseKept()
    {
        using var fixture = new DataStoreFixture();
        var old = Busy();
        old.version = 1;
        Storage.WriteConfig(Storage.TypeInfos, Json.ToJson(old));

        Assert.True(GameUser.ReadFromLocal());
        // Busy already carries version 2, so the upgraded record may differ from the old one in
        // its version alone.
        var expected = Busy();
        AssertSame(expected, GameUser.Instance);
        // No Save is called here: the load itself has to store the upgraded record.
        Assert.Equal(Json.ToJson(expected), StoredText());
    }

    [Fact]
    public void CurrentVersionIsNotRewrittenOnLoad()
    {
        using var fixture = new DataStoreFixture();
        // Written by hand with spaces: a save would store the compact form instead.
        const string text = "{ \"guideStep\": 4, \"version\": 2 }";
        Storage.WriteConfig(Storage.TypeInfos, text);
        Assert.True(GameUser.ReadFromLocal());
        Assert.Equal(4, GameUser.Instance.guideStep);
        Assert.Equal(text, StoredText());
    }

    [Fact]
    public void MissingMembersKeepDefaultsAndUnknownOnesAreIgnored()
    {
        using var fixture = new DataStoreFixture();
        // The record has no member "coins" or "extra"; the second holds an object with a list,
        // which has to be skipped as a whole for the members after it to be read.
        Storage.WriteConfig(Storage.TypeInfos,
            "{\"bestRecord\":77,\"coins\":5,\"extra\":{\"a\":[1,2]},\"version\":2,\"lastGames\":[1,2,3]}");

        Assert.True(GameUser.ReadFromLocal());
        var user = GameUser.Instance;
        Assert.Equal(77, user.bestRecord);
        Assert.Equal(new[] { 1, 2, 3 }, user.lastGames);
        Assert.Equal((0, true, ""), (user.guideStep, user.isNewGame, user.dateStr));
    }

    [Fact]
    public void NullListOrStringInTheTextLoadsAsEmpty()
    {
        using var fixture = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeInfos, "{\"lastGames\":null,\"dateStr\":null,\"version\":2,\"tally\":null}");
        Assert.True(GameUser.ReadFromLocal());
        Assert.Empty(GameUser.Instance.lastGames);
        // This call would throw if the null in the text had replaced the default tally.
        GameUser.Instance.tally.Merged(3);
        Assert.Equal("", GameUser.Instance.dateStr);
        // An empty list means there is no saved board, so the query answers false and does not
        // index into the list.
        Assert.False(GameUser.Instance.TryGetSavedLevel(0, 0, 6, out _));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"guideStep\":4")] // the number may have had more digits
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"guideStep\":\"four\"}")]
    [InlineData("{\"lastGames\":[1,2.5]}")]
    [InlineData("{\"bestRecord\":1e40}")]
    public void UnparsableTextLeavesTheDefaultRecordAndTheStoredText(string text)
    {
        using var fixture = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeInfos, text);

        // None of these texts holds a single member that can be read with certainty, so there is
        // nothing to go on with. One good member is enough for a partial load, as the cases of
        // PartlyReadable show.
        Assert.False(GameUser.ReadFromLocal());
        Assert.Equal(DefaultText, Json.ToJson(GameUser.Instance));
        // A refused load leaves the stored text alone; the default record exists in memory only.
        Assert.Equal(text, StoredText());
    }

    /// <summary>
    /// Cases that add a member cut off the closing brace with [..^1] and append their own. For
    /// "tally" this makes a second member of that name, since the text already has one.
    /// </summary>
    private static string BusyText() => Json.ToJson(Busy());

    /// <summary>
    /// Gives Busy's JSON with the value of one member replaced by raw text, which need not be valid
    /// for that member. The member must be present in the text.
    /// </summary>
    private static string BusyWith(string member, string rawValue)
    {
        string text = BusyText();
        // Adds two quotes and a colon to the name: for "nowTheme" the value starts 8 + 3 = 11
        // characters after the opening quote.
        int at = text.IndexOf("\"" + member + "\":", StringComparison.Ordinal) + member.Length + 3;
        int end = at;
        // Finds the end of the old value: a comma at depth 0, or the bracket that closes the
        // enclosing object. In [0,5,61,2] the commas are at depth 1 and are passed over. A quote
        // jumps to the next quote, so the quotes in a value must come in pairs; any
        // backslash-escaped ones in Busy's dateStr do.
        for (int depth = 0; end < text.Length; end++)
        {
            char c = text[end];
            if (c is '[' or '{') depth++;
            else if (c is ']' or '}') { if (depth == 0) break; depth--; }
            else if (c == ',' && depth == 0) break;
            else if (c == '"') end = text.IndexOf('"', end + 1);
        }
        return text[..at] + rawValue + text[end..];
    }

    /// <summary>
    /// The expected result when the board, score or clock cannot be read: these belong to one game
    /// and are dropped together, while best score, guide step and theme stay. A clock that reads as
    /// a number but makes no sense, such as -4 or 1e39, only becomes 0 and the game is kept; a
    /// negative score drops it.
    /// </summary>
    private static GameUser BusyWithoutGame()
    {
        var user = Busy();
        user.ClearLastGameData();
        return user;
    }

    /// <summary>
    /// The brackets balance, so this is well-formed JSON and only its depth is a problem. A reader
    /// that recursed once per level could run out of stack here.
    /// </summary>
    private static readonly string Deep = new string('[', 100_000) + new string(']', 100_000);

    /// <summary>Signed records a build could not have written: what the game goes on with.</summary>
    public static TheoryData<string, string, GameUser> PartlyReadable() => new()
    {
        { "a member of the wrong type", BusyWith("nowTheme", "\"three\""), Mod(Busy(), u => u.nowTheme = 0) },
        { "half a surrogate pair in a text", BusyWith("dateStr", "\"\\ud800\""), Mod(Busy(), u => u.dateStr = "") },
        { "a number beyond its type", BusyWith("bestRecord", "1e40"), Mod(Busy(), u => u.bestRecord = -1) },
        { "a list holding a text", BusyWith("lastGames", "[0,\"5\",61]"), BusyWithoutGame() },
        { "a score of the wrong type", BusyWith("lastRecord", "true"), BusyWithoutGame() },
        { "a clock nested 100000 deep", BusyWith("lastTime", Deep), BusyWithoutGame() },
        { "an unknown member nested 100000 deep", BusyText()[..^1] + ",\"later\":" + Deep + "}", Busy() },
        { "cut short before the clock", "{\"guideStep\":4,\"bestRecord\":77,\"lastGames\":[1,2],\"lastRecord\":5,", Mod(new GameUser(), u => { u.guideStep = 4; u.bestRecord = 77; }) },
        { "cut short after the whole game", BusyText()[..(BusyText().IndexOf("\"dateStr\"", StringComparison.Ordinal) + 4)], Mod(Busy(), u => { u.dateStr = ""; u.lastTipTimes = 0; u.lastTipTimeCount = 0; u.isNewGame = true; }) },
        { "out of range numbers", BusyWith("guideStep", "-3").Replace("\"nowTheme\":3", "\"nowTheme\":-1"), Mod(Busy(), u => { u.guideStep = 0; u.nowTheme = 0; }) },
        { "a best score below none", BusyWith("bestRecord", "-7"), Mod(Busy(), u => u.bestRecord = -1) },
        { "a guide step past the guide", BusyWith("guideStep", "2147483647"), Mod(Busy(), u => u.guideStep = 4) },
        { "a clock that is not a number", BusyWith("lastTime", "\"NaN\""), Mod(Busy(), u => u.lastTime = 0) },
        { "a clock beyond every float", BusyWith("lastTime", "1e39"), Mod(Busy(), u => u.lastTime = 0) },
        { "a negative clock", BusyWith("lastTime", "-4"), Mod(Busy(), u => u.lastTime = 0) },
        { "a negative score", BusyWith("lastRecord", "-5"), BusyWithoutGame() },
        { "a negative tip count", BusyWith("lastTipTimes", "-1"), Mod(Busy(), u => u.lastTipTimes = 0) },
        { "the game's counts of the wrong type", BusyText()[..^1] + ",\"tally\":\"many\"}", Busy() },
        { "a negative merge count", BusyText()[..^1] + ",\"tally\":{\"merges\":-5,\"longestChain\":3}}", Busy() },
    };

    /// <summary>
    /// Changes the record it is given and returns the same one, so that an expected record fits in
    /// one expression of the case table.
    /// </summary>
    private static GameUser Mod(GameUser user, Action<GameUser> change)
    {
        change(user);
        return user;
    }

    [Theory]
    [MemberData(nameof(PartlyReadable))]
    public void ARecordThatCannotBeUsedWholeKeepsEveryMemberThatCanAndACopyOfTheStore(string what, string text, GameUser expected)
    {
        using var store = new DataStoreFixture();
        var notices = new StringWriter();
        // Set before the restart, which carries the writer over into the new run.
        Log.noticeOut = notices;
        {
            // WriteConfig signs whatever text it is given, so the signature matches and the load
            // gets as far as the contents.
            Storage.WriteConfig(Storage.TypeInfos, text);
            // Puts the text on disk, where the copy is compared with it byte for byte.
            store.Restart();
            string prefsFile = Path.Combine(store.dir, "prefs.json");
            // Taken before the load, because the load stores a repaired record.
            byte[] onDisk = File.ReadAllBytes(prefsFile);

            Assert.True(GameUser.ReadFromLocal(), what);

            Assert.Equal(Json.ToJson(expected), Json.ToJson(GameUser.Instance));
            string[] copies = Directory.GetFiles(store.dir, "prefs.json.corrupt-*");
            // The case's description decides which outcome is checked: renaming the "unknown
            // member" case would send it to the checks for a damaged record.
            if (what.Contains("unknown member"))
            {
                // Nothing the record knows was lost: no copy, no notice.
                Assert.Empty(copies);
                Assert.Equal("", notices.ToString());
                return;
            }
            // Exactly one notice is expected, however many members were reset.
            string line = Assert.Single(notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("the stored player record could not be used whole", line);
            string copy = Assert.Single(copies);
            Assert.Contains("kept a copy of the preferences as " + Path.GetFileName(copy), line);
            Assert.Equal(onDisk, File.ReadAllBytes(copy));
            // With the original kept, the record the game goes on with replaces it: the next start is clean.
            Assert.Equal(Json.ToJson(expected), StoredText());
        }
    }

    [Fact]
    public void ARecordWithASignatureThatNoLongerMatchesIsCopiedAsideBeforeAnySaveReplacesIt()
    {
        using var store = new DataStoreFixture();
        var notices = new StringWriter();
        Log.noticeOut = notices;
        {
            GameUser.Use(Busy());
            GameUser.Save();
            // A bit flipped on disk: still JSON, but not what was signed.
            Prefs.SetString("key_useInfo", Prefs.GetString("key_useInfo").Replace("9000000000", "9000000001"));
            // The edit went straight to Prefs, so key_useInfo_s still holds the signature of the
            // old text; the restart brings that mismatched pair to disk.
            store.Restart();
            byte[] onDisk = File.ReadAllBytes(Path.Combine(store.dir, "prefs.json"));

            // Unlike a signed but damaged record, nothing is used from this one, although its text
            // still parses.
            Assert.False(GameUser.ReadFromLocal());
            Assert.Equal(-1, GameUser.Instance.bestRecord);
            // Nothing is repaired on a mismatch: the pair stays until the game writes the record again.
            Assert.True(Prefs.HasKey("key_useInfo") && Prefs.HasKey("key_useInfo_s"));
            // This replaces the mismatched pair. The copy is compared with the bytes read earlier,
            // so it must hold the record from before this save.
            GameUser.Save();
            Prefs.Save();

            string copy = Assert.Single(Directory.GetFiles(store.dir, "prefs.json.corrupt-*"));
            Assert.Equal(onDisk, File.ReadAllBytes(copy));
            // The read and the save together may give only one notice.
            string line = Assert.Single(notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("useInfo value does not match its signature", line);
        }
    }

    [Fact]
    public void MissingSignatureGivesADefaultRecordThatTheNextSaveOverwrites()
    {
        using var fixture = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeInfos, Json.ToJson(Busy()));
        Prefs.DeleteKey("key_useInfo_s");

        // A missing signature is refused like a wrong one, even though the text itself is whole.
        Assert.False(GameUser.ReadFromLocal());
        Assert.Equal(-1, GameUser.Instance.bestRecord);

        GameUser.Save();
        Assert.Equal(DefaultText, StoredText());
    }

    [Fact]
    public void ClearForgetsTheGameInMemoryOnly()
    {
        using var store = new DataStoreFixture();
        GameUser.Use(Busy());
        GameUser.Save();

        GameUser.Instance.ClearLastGameData();
        var user = GameUser.Instance;
        Assert.Empty(user.lastGames);
        // The tip counters go with the game, and isNewGame returns to true.
        Assert.Equal((0, 0L, 0f, 0L, true), (user.lastTipTimes, user.lastTipTimeCount, user.lastTime, user.lastRecord, user.isNewGame));
        Assert.Equal((9_000_000_000L, 4, 3), (user.bestRecord, user.guideStep, user.nowTheme));

        // Quitting without a save keeps the previous game in storage.
        store.Restart();
        // The clear was never saved, so the record saved before it comes back whole.
        GameUser.ReadFromLocal();
        AssertSame(Busy(), GameUser.Instance);
    }

    [Theory]
    [InlineData("\"bestRecord\":1234.0", 1234L, 0)]
    [InlineData("\"bestRecord\":1.234e3", 1234L, 0)]
    [InlineData("\"bestRecord\":9000000000.00", 9_000_000_000L, 0)]
    [InlineData("\"bestRecord\":1234,\"guideStep\":2.0", 1234L, 2)]
    public void WholeNumbersWrittenWithAFractionReadAsThemselves(string members, long best, int guideStep)
    {
        using var store = new DataStoreFixture();
        // A case replaces the default bestRecord in place. The case that also names guideStep
        // cannot, because the two members stand apart in the text, so it is split: 1234 goes in
        // here and 2.0 on the next line.
        string text = DefaultText.Replace("\"bestRecord\":-1", members.Contains("guideStep") ? "\"bestRecord\":1234" : members);
        if (members.Contains("guideStep")) text = text.Replace("\"guideStep\":0", "\"guideStep\":2.0");
        Storage.WriteConfig(Storage.TypeInfos, text);

        store.Restart();
        Assert.True(GameUser.ReadFromLocal());
        Assert.Equal((best, guideStep), (GameUser.Instance.bestRecord, GameUser.Instance.guideStep));
        // Saving and loading once more shows that the value also survives being written by the
        // game itself.
        GameUser.Save();
        store.Restart();
        Assert.True(GameUser.ReadFromLocal());
        Assert.Equal(best, GameUser.Instance.bestRecord);
    }
}
