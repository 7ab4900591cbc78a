/*
 * Checks how GameUser keeps an unfinished board as a flat list of levels and hands it back cell by
 * cell. The list runs column after column, so cell (x, y) sits at x * rows + y. SavedBoardTests
 * mostly fills that list or the stored JSON directly, to probe indexes, short and long lists and
 * impossible levels. SnapshotTests goes the whole way, from a Game through SaveLastGameData and a
 * store restart to ReadFromLocal. Saving depends on the static GameUser.session and on the user's
 * guideStep, so the tests set both before they call it.
 */
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Data;

public class SavedBoardTests : IDisposable
{
    private readonly EngineRun run = EngineRun.Begin();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The score of 500 differs from the 77 the test puts in the user, so a snapshot taken by
    /// mistake would show in lastRecord.
    /// </summary>
    private sealed class FakeSession : IPlaySession
    {
        public bool IsShown { get; set; } = true;
        public long Score { get; set; } = 500;
        public float PlayTime { get; set; } = 12.5f;
        public PlayPhase Phase => PlayPhase.Playing;
    }

    /// <summary>A full board of one row whose every cell holds level 1.</summary>
    private sealed class FullRow(int columns) : ISavedBoard
    {
        public int Columns => columns;
        public int Rows => 1;
        public int LevelAt(int x, int y) => 1;
    }

    /// <summary>
    /// Puts the levels straight into lastGames without a check, so impossible ones get in too and
    /// TryGetSavedLevel has to deal with them.
    /// </summary>
    private static GameUser WithBoard(params int[] levels)
    {
        var user = new GameUser();
        user.lastGames.AddRange(levels);
        return user;
    }

    [Fact]
    public void SnapshotOfSevenBySixIsColumnMajorBottomRowFirst()
    {
        var levels = new List<int>();
        // Each value spells out its own cell, so 21 can only come from (2, 1). With 6 rows that
        // cell belongs at 2 * 6 + 1 = 13.
        GameUser.AppendColumnMajor(levels, 7, 6, (x, y) => x * 10 + y);

        Assert.Equal(42, levels.Count);
        Assert.Equal(21, levels[13]); // cell (2, 1)
        Assert.Equal(13, GameUser.SnapshotIndex(2, 1, 6));
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 6; y++)
                Assert.Equal(x * 10 + y, levels[GameUser.SnapshotIndex(x, y, 6)]);
    }

    [Theory]
    [InlineData(42)]   // exactly the grid
    [InlineData(10)]   // shorter: the rest of the grid gets fresh tiles
    [InlineData(0)]    // no saved game
    [InlineData(55)]   // longer: the entries past the grid are never asked for
    public void SavedLevelsAreTakenByIndexWhileTheListLasts(int count)
    {
        // The remainder keeps every level between 0 and 19, well inside the allowed range, so only
        // the length of the list decides whether a cell is found.
        var user = WithBoard(Enumerable.Range(0, count).Select(i => i % 20).ToArray());

        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 6; y++)
            {
                // Worked out here instead of through SnapshotIndex, so a change of layout there
                // does not carry over into the expectation. With 10 entries, cell (1, 3) at index
                // 9 is the last one found and (1, 4) at index 10 is refused.
                int index = x * 6 + y;
                bool found = user.TryGetSavedLevel(x, y, 6, out int level);
                Assert.Equal(index < count, found);
                // A refused cell also sets the out value to 0, which is a real level as well, so
                // callers must go by the returned bool.
                Assert.Equal(found ? index % 20 : 0, level);
            }
    }

    [Fact]
    public void ABoardFromAnotherGridIsLaidOutByIndex()
    {
        // Saved on 2 rows, read on 3: entry 3 was cell (1, 1) and now lands in cell (1, 0).
        var user = WithBoard(0, 1, 2, 3, 4, 5);
        Assert.True(user.TryGetSavedLevel(1, 0, 3, out int level));
        Assert.Equal(3, level);
        // The index would be 0 * 3 + 3 = 3, which is inside the list of six. The row limit has to
        // refuse it, or the cell would show the level of (1, 0).
        Assert.False(user.TryGetSavedLevel(0, 3, 3, out _)); // no row 3 on that grid
        Assert.False(user.TryGetSavedLevel(-1, 0, 3, out _));
    }

    [Theory]
    [InlineData(-1, 3)]
    [InlineData(62, 3)]
    [InlineData(int.MaxValue, 0)]
    [InlineData(-5, 44)] // past a 7x6 grid, still a sign the board is not ours
    public void AnImpossibleLevelRejectsTheWholeBoard(int bad, int at)
    {
        // Three entries more than the 42 a 7x6 grid uses, so that index 44 exists. The other
        // entries hold the valid level 2, and their cells must be refused too.
        var levels = Enumerable.Repeat(2, 45).ToArray();
        levels[at] = bad;
        var user = WithBoard(levels);

        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 6; y++)
                Assert.False(user.TryGetSavedLevel(x, y, 6, out _));
    }

    [Fact]
    public void LowestAndHighestLevelsAreRestored()
    {
        var user = WithBoard(0, DotLevels.MaxLevel);
        // Cell (0, 1) maps to index 1, which holds the highest level. The literal 61 below pins
        // the constant, and 62 is the first level refused by the test above.
        Assert.True(user.TryGetSavedLevel(0, 1, 6, out int level));
        Assert.Equal(61, level);
    }

    [Theory]
    [InlineData("[1,2,99,3]", 2)]
    [InlineData("[-1]", 2)]
    [InlineData("[0,61,62]", 2)]
    [InlineData("[4,2147483647]", 1)] // an old format number too: the upgrade save writes the cleared game
    public void StoredBoardWithAnImpossibleLevelStartsFreshButKeepsTheRecord(string board, int version)
    {
        using var fixture = new DataStoreFixture();
        // Written as raw JSON because the values must reach the store exactly as given. The fields
        // of the saved game all differ from their cleared state, so one that was not reset would
        // show.
        string text = "{\"guideStep\":4,\"bestRecord\":900,\"nowTheme\":1,\"forceTheme\":true,\"version\":" + version +
                      ",\"lastGames\":" + board + ",\"lastTime\":40,\"lastRecord\":320,\"dateStr\":\"d\"," +
                      "\"lastTipTimes\":3,\"lastTipTimeCount\":1735000000,\"isNewGame\":false}";
        // WriteConfig signs the text, so the record passes the signature check and only the levels
        // in it can cause the board to be dropped.
        Storage.WriteConfig(Storage.TypeInfos, text);

        // The read still counts as a success: losing the board does not make the record
        // unreadable.
        Assert.True(GameUser.ReadFromLocal());
        var user = GameUser.Instance;
        // The game is forgotten as a restart forgets it...
        Assert.Empty(user.lastGames);
        Assert.Equal((0f, 0L, 0, 0L, true), (user.lastTime, user.lastRecord, user.lastTipTimes, user.lastTipTimeCount, user.isNewGame));
        Assert.False(user.TryGetSavedLevel(0, 0, 6, out _));
        // ...the rest of the record is kept.
        Assert.Equal((4, 900L, 1, true, "d", 2), (user.guideStep, user.bestRecord, user.nowTheme, user.forceTheme, user.dateStr, user.version));

        // The stored text stays until the next save, which writes the cleared game.
        if (version == Quorble.Screens.InitScript.version) Assert.Equal(text, Storage.ReadConfig(Storage.TypeInfos, ""));
        else Assert.Equal(Json.ToJson(user), Storage.ReadConfig(Storage.TypeInfos, ""));
    }

    /// <summary>
    /// Each row breaks one condition and leaves the others met. A null for shown means there is no
    /// session at all, as opposed to one whose screen is hidden.
    /// </summary>
    [Theory]
    [InlineData(3, true, "guide still running")]
    [InlineData(4, false, "game screen hidden")]
    [InlineData(4, null, "no game screen")]
    public void NoSnapshotOutsideAShownNormalGame(int guideStep, bool? shown, string why)
    {
        using var fixture = new DataStoreFixture();
        var user = WithBoard(5, 6, 7);
        user.guideStep = guideStep;
        user.lastRecord = 77;
        GameUser.Use(user);
        GameUser.session = shown == null ? null : new FakeSession { IsShown = shown.Value };

        // A snapshot taken here would turn 5, 6, 7 into 1, 1, 1, so the unchanged list proves that
        // the call left early.
        user.SaveLastGameData(new FullRow(3));

        Assert.True(new[] { 5, 6, 7 }.SequenceEqual(user.lastGames), why);
        Assert.Equal(77, user.lastRecord);
        // Nothing was written to the store either, so an earlier save on disk would not be
        // replaced by such a call.
        Assert.False(Prefs.HasKey("key_useInfo"), why);
    }
}

public class SnapshotTests : IDisposable
{
    /// <summary>
    /// The screen counts as shown throughout, which leaves the state of the board to decide whether
    /// a snapshot is taken.
    /// </summary>
    private sealed class FakeSession : IPlaySession
    {
        public bool IsShown => true;
        public long Score { get; set; }
        public float PlayTime { get; set; }
        public PlayPhase Phase => PlayPhase.Playing;
    }

    private readonly DataStoreFixture store = new();

    public SnapshotTests() => Scene.Reset();

    /// <summary>
    /// The scene and Game.main are static and would carry this test's board into the next one.
    /// </summary>
    public void Dispose()
    {
        Scene.Reset();
        Game.main = null;
        store.Dispose();
    }

    /// <summary>A board of the given size whose cell (x, y) holds level (x + 2y) mod 12.</summary>
    private static Game Board(int columns, int rows)
    {
        var game = new SceneObject("Game").AddComponent<Game>();
        game.grid.cellSizeX = columns;
        game.grid.cellSizeY = rows;
        // The model has to be resized before the loop, which writes into its column arrays. The
        // grid gets the same size so that both agree on the board.
        game.model.Resize(columns, rows);
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++) game.model.levels[x][y] = (x + 2 * y) % 12;
        return game;
    }

    [Fact]
    public void PausedGameIsStoredAndComesBackCellByCell()
    {
        var game = Board(7, 6);
        var user = GameUser.Instance;
        user.guideStep = 4;
        // Stale entries show that a snapshot replaces the list: had it been appended, the count
        // below would be 45 instead of 42.
        user.lastGames.AddRange(new[] { 9, 9, 9 });
        GameUser.session = new FakeSession { Score = 4096, PlayTime = 75.5f };

        user.SaveLastGameData(game);

        Assert.Equal(42, user.lastGames.Count);
        // Index 13 is cell (2, 1), whose level is (2 + 2 * 1) mod 12 = 4.
        Assert.Equal(game.model.levels[2][1], user.lastGames[13]);
        Assert.Equal((4096L, 75.5f), (user.lastRecord, user.lastTime));

        // Restarting and reading again makes the checks below depend on what was stored, not on
        // the user object still in memory.
        store.Restart();
        Assert.True(GameUser.ReadFromLocal());
        var back = GameUser.Instance;
        Assert.Equal((4096L, 75.5f), (back.lastRecord, back.lastTime));
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 6; y++)
            {
                Assert.True(back.TryGetSavedLevel(x, y, 6, out int level));
                Assert.Equal((x + 2 * y) % 12, level);
            }
    }

    [Fact]
    public void BoardWithAnEmptyCellKeepsThePreviousSnapshot()
    {
        var game = Board(3, 2);
        // One gap among six cells is enough to refuse the snapshot. It is all or nothing, so the
        // list never mixes old and new levels.
        game.model.levels[1][1] = BoardModel.Empty;
        var user = GameUser.Instance;
        user.guideStep = 4;
        user.lastGames.AddRange(new[] { 1, 2, 3 });
        user.lastRecord = 30;
        GameUser.session = new FakeSession { Score = 999 };

        user.SaveLastGameData(game);

        // List and score must both stay as they were, since 999 beside the old levels would
        // describe a game that was never played.
        Assert.Equal(new[] { 1, 2, 3 }, user.lastGames);
        Assert.Equal(30, user.lastRecord);
        Assert.False(Prefs.HasKey("key_useInfo"));
    }
}
