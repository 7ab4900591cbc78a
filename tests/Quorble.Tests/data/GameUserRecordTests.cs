using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Tests.Data;

public class GameUserRecordTests
{
    private const string DefaultText =
        "{\"guideStep\":0,\"alreadyRate\":false,\"bestRecord\":-1,\"nowTheme\":0,\"forceTheme\":false," +
        "\"forceChristmas\":false,\"version\":2,\"lastGames\":[],\"lastTime\":0,\"lastRecord\":0,\"dateStr\":\"\"," +
        "\"lastTipTimes\":0,\"lastTipTimeCount\":0,\"isNewGame\":true}";

    private static string StoredText() => Storage.ReadConfig(Storage.TypeInfos, "");

    private static GameUser Busy() => new()
    {
        guideStep = 4, alreadyRate = true, bestRecord = 9_000_000_000, nowTheme = 3, forceTheme = true,
        forceChristmas = true, lastGames = { 0, 5, 61, 2 }, lastTime = 83.25f, lastRecord = 1234,
        dateStr = "2024-12-24 \"ü\"", lastTipTimes = 2, lastTipTimeCount = 1_735_000_000, isNewGame = false,
    };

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
        var expected = Busy();
        AssertSame(expected, GameUser.Instance);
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
        Storage.WriteConfig(Storage.TypeInfos, "{\"lastGames\":null,\"dateStr\":null,\"version\":2}");
        Assert.True(GameUser.ReadFromLocal());
        Assert.Empty(GameUser.Instance.lastGames);
        Assert.Equal("", GameUser.Instance.dateStr);
        Assert.False(GameUser.Instance.TryGetSavedLevel(0, 0, 6, out _));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"guideStep\":4,")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"guideStep\":\"four\"}")]
    [InlineData("{\"lastGames\":[1,2.5]}")]
    [InlineData("{\"bestRecord\":1e40}")]
    public void UnparsableTextLeavesTheDefaultRecordAndTheStoredText(string text)
    {
        using var fixture = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeInfos, text);

        Assert.False(GameUser.ReadFromLocal());
        Assert.Equal(DefaultText, Json.ToJson(GameUser.Instance));
        Assert.Equal(text, StoredText());
    }

    [Fact]
    public void MissingSignatureGivesADefaultRecordThatTheNextSaveOverwrites()
    {
        using var fixture = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeInfos, Json.ToJson(Busy()));
        Prefs.DeleteKey("key_useInfo_s");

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
        Assert.Equal((0, 0L, 0f, 0L, true), (user.lastTipTimes, user.lastTipTimeCount, user.lastTime, user.lastRecord, user.isNewGame));
        Assert.Equal((9_000_000_000L, 4, 3), (user.bestRecord, user.guideStep, user.nowTheme));

        // Quitting without a save keeps the previous game in storage.
        store.Restart();
        GameUser.ReadFromLocal();
        AssertSame(Busy(), GameUser.Instance);
    }
}
