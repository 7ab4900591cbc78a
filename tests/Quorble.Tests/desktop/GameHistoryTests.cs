/*
 * Runs GameHistory against SQLite files in temporary directories, mostly through Open, which waits
 * until the database is ready, and Recent, which reads the games back newest first. Many tests
 * close a history by leaving its using block and open another on the same directory, so what they
 * check has been through the disk. Some prepare the file with a SqliteConnection of their own, to
 * lock it, spoil it or stop in mid-transaction. The last test plays a game through GameFixture and
 * DesktopServices instead of recording made-up ones.
 */
using Microsoft.Data.Sqlite;
using Quorble.Data;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Tests.Screens;

namespace Quorble.Tests.Desktop;

/// <summary>The history of finished games in a real SQLite file: kept, reopened, damaged, cut mid-write.</summary>
public sealed class GameHistoryTests
{
    private static readonly DateTime Noon = new(2027, 3, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Suits tests that need the database ready at once. A test that holds the opening back must
    /// call the constructor itself, or it would wait here.
    /// </summary>
    private static GameHistory Open(TempDir dir, params BoardEntry[] leaderboard)
    {
        var h = new GameHistory(dir.path, leaderboard);
        Assert.True(h.WaitOpen());
        return h;
    }

    /// <summary>
    /// The game ends the given minutes after Noon and starts two minutes before that, so minutes
    /// decides its place in the newest-first order. The fixed counts (level 9, chain 5, 2 helpers,
    /// 95.5 seconds) are what the summary and CSV tests expect back.
    /// </summary>
    private static FinishedGame Game(long id, long score, int minutes = 0, GameMode mode = GameMode.Classic, int daily = 0) =>
        new(id, score, mode: mode, dailyNumber: daily, bestLevel: 9, longestChain: 5, merges: 12, helpersUsed: 2, revived: true,
            playSeconds: 95.5, startUtc: Noon.AddMinutes(minutes - 2), endUtc: Noon.AddMinutes(minutes), moves: "m1 m2");

    /// <summary>
    /// The limit of 100 is above the number of games that any caller expects back.
    /// </summary>
    private static List<HistoryGame> Recent(GameHistory h)
    {
        var list = new List<HistoryGame>();
        h.Recent(100, list);
        return list;
    }

    [Fact]
    public void AGameIsKeptWholeAcrossReopeningAndTheSameGameEndingAgainIsOneRow()
    {
        using var dir = new TempDir();
        using (GameHistory h = Open(dir))
        {
            h.Record(Game(41, 500));
            h.Record(Game(41, 500, minutes: 5)); // the same end again, after a kill before the record knew
            h.Record(Game(41, 300, minutes: 6)); // never lower
            h.Record(Game(42, 80, minutes: 1));
        }
        using (GameHistory h = Open(dir))
        {
            List<HistoryGame> games = Recent(h);
            // Game 42 ended at minute 1 and comes first only because game 41 kept its first end at
            // Noon. Had the arrival at minute 5 or 6 replaced it, the order would be reversed.
            Assert.Equal(new long[] { 42, 41 }, games.Select(g => g.id));
            Assert.Equal(500, games[1].score);
            Assert.Equal(Noon, games[1].endUtc);
            Assert.Equal("m1 m2", h.Moves(41));
            // No game 7 was recorded, and an unknown id gives null.
            Assert.Null(h.Moves(7));
            h.Record(Game(41, 900, minutes: 9)); // revived on its second arrival: ended higher
            Assert.Equal(900, Recent(h).Single(g => g.id == 41).score);
        }
        Assert.Empty(dir.notices.ToString());
    }

    [Fact]
    public void AGameThatEndsBeforeTheHistoryIsOpenIsWrittenOnceItIs()
    {
        using var dir = new TempDir();
        // Held open by another connection's write lock, the opening waits and the game waits with it.
        using (var blocker = new SqliteConnection($"Data Source={dir.File(GameHistory.FileName)};Pooling=False"))
        {
            // Opened and closed once so that the file and its tables exist before the lock is
            // taken.
            using (GameHistory first = Open(dir)) { }
            blocker.Open();
            using (SqliteCommand c = blocker.CreateCommand())
            {
                // An exclusive transaction shuts other connections out of the file until the
                // COMMIT below.
                c.CommandText = "BEGIN EXCLUSIVE";
                c.ExecuteNonQuery();
            }
            // Built without Open, whose wait would stand in the way of the COMMIT that releases
            // the lock.
            using var h = new GameHistory(dir.path, []);
            h.Record(Game(5, 70));
            using (SqliteCommand c = blocker.CreateCommand())
            {
                c.CommandText = "COMMIT";
                c.ExecuteNonQuery();
            }
            // The wait comes after the COMMIT, and the game recorded while the file was locked
            // must then be there.
            Assert.True(h.WaitOpen());
            Assert.Equal(70, Recent(h).Single().score);
        }
    }

    /// <summary>The opening waits for the start's first frames, but a game that ends meanwhile does not wait for it.</summary>
    [Fact]
    public void AGameEndingDuringTheStartsRoomIsWrittenAtOnce()
    {
        using var dir = new TempDir();
        // Ten minutes is far beyond the roughly five seconds of polling below (500 times 10 ms),
        // so the row can appear in time only if Record does not wait for the delay.
        using var h = new GameHistory(dir.path, [], TimeSpan.FromMinutes(10));
        h.Record(Game(3, 30));
        var read = new SqliteConnectionStringBuilder { DataSource = dir.File(GameHistory.FileName), Pooling = false }.ToString();
        for (int i = 0; i < 500 && !HasRow(read); i++) Thread.Sleep(10);
        Assert.True(HasRow(read));

        static bool HasRow(string connection)
        {
            // Opening a connection to a missing file would create it, so the poll looks for the
            // file first and leaves its creation to the history.
            if (!File.Exists(new SqliteConnectionStringBuilder(connection).DataSource)) return false;
            try
            {
                // A table that does not exist yet or a locked file throws SqliteException, which
                // counts as not written yet, and the loop tries again.
                using var db = new SqliteConnection(connection);
                db.Open();
                using SqliteCommand c = db.CreateCommand();
                c.CommandText = "SELECT count(*) FROM games WHERE id = 3";
                return (long)c.ExecuteScalar()! == 1;
            }
            catch (SqliteException) { return false; }
        }
    }

    [Fact]
    public void TheLeaderboardsGamesComeInOnceAndAGameAlreadyThereStaysOne()
    {
        using var dir = new TempDir();
        BoardEntry[] board =
        [
            new(300, Noon.AddDays(-2), game: true, id: 11),
            new(150, Noon.AddDays(-1), game: true), // an older file's game, without identity
            new(155, Noon.AddDays(-1).AddMinutes(1), game: true),
            new(999, Noon.AddHours(-1), game: false), // an upload mid-game is not a game
        ];
        using (GameHistory h = Open(dir, board))
        {
            // Ordered by end, not score: 155 ended a minute after 150, and 300 a day earlier. The
            // 999 is left out because it is not a finished game.
            Assert.Equal(new long[] { 155, 150, 300 }, Recent(h).Select(g => g.score));
            h.Record(Game(11, 300, minutes: 10)); // the same game, its end arriving again: its counts fill in
        }
        using (GameHistory h = Open(dir, board))
        {
            List<HistoryGame> games = Recent(h);
            // The same leaderboard is handed in a second time, and even the entries without an id
            // must not be added again.
            Assert.Equal(3, games.Count);
            // The leaderboard entry carries no level, so the 9 can only come from the recorded
            // game with the same id.
            Assert.Equal(9, games.Single(g => g.id == 11).bestLevel);
        }
    }

    /// <summary>Files that are not a history of ours, each set aside with one line and a fresh history started.</summary>
    public static TheoryData<string> Hostile => new() { "noise", "empty-header", "text", "truncated", "foreign", "newer", "garbled-pages" };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AnUnreadableFileIsKeptAsideAndAFreshHistoryGoesOn(string kind)
    {
        using var dir = new TempDir();
        string file = dir.File(GameHistory.FileName);
        WriteHostile(dir, file, kind);
        // Read before the history touches the file, to compare with the copy set aside.
        byte[] before = File.ReadAllBytes(file);

        using (GameHistory h = Open(dir, new BoardEntry(64, Noon, game: true, id: 3)))
        {
            h.Record(Game(8, 128));
            // Both games end at Noon, so this also pins the order of a tie: game 8 comes before
            // game 3.
            Assert.Equal(new long[] { 128, 64 }, Recent(h).Select(g => g.score));
        }
        string[] aside = dir.Aside(GameHistory.FileName);
        Assert.Single(aside);
        Assert.Equal(before, File.ReadAllBytes(aside[0]));
        string[] lines = dir.notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("kept it as", lines[0]);
        // Opened without a leaderboard, so both games must come from the fresh file. The check
        // after it shows that this file was accepted and not set aside in turn.
        using (GameHistory again = Open(dir)) Assert.Equal(2, Recent(again).Count);
        Assert.Single(dir.Aside(GameHistory.FileName));
    }

    private static void WriteHostile(TempDir dir, string file, string kind)
    {
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(26);
        switch (kind)
        {
            case "noise":
                var noise = new byte[8192];
                random.NextBytes(noise);
                File.WriteAllBytes(file, noise);
                break;
            case "empty-header":
                // These are the 16 bytes that begin a SQLite file, with nothing after them.
                File.WriteAllBytes(file, "SQLite format 3\0"u8.ToArray());
                break;
            case "text":
                File.WriteAllText(file, "{\"entries\":[]}");
                break;
            case "truncated":
            case "garbled-pages":
            {
                // With 400 characters of moves in each of 300 games the file holds over 120000
                // bytes, enough pages to cut or spoil. The history is closed before the file is
                // read.
                using (GameHistory h = Open(dir))
                    for (int i = 1; i <= 300; i++) h.Record(Game(i, i * 10, minutes: i) with { moves = new string('x', 400) });
                byte[] whole = File.ReadAllBytes(file);
                // The beginning is intact, but two thirds of the pages it speaks of are gone.
                if (kind == "truncated") File.WriteAllBytes(file, whole[..(whole.Length / 3)]);
                else
                {
                    // The header stands; the pages after it are noise.
                    var rest = new byte[whole.Length - 4096];
                    random.NextBytes(rest);
                    rest.CopyTo(whole, 4096);
                    File.WriteAllBytes(file, whole);
                }
                break;
            }
            case "foreign":
            case "newer":
                using (var other = new SqliteConnection($"Data Source={file};Pooling=False"))
                {
                    other.Open();
                    using SqliteCommand c = other.CreateCommand();
                    // Both are sound SQLite databases. The first has tables of another kind and no
                    // application id; the second carries the history's own id, but with version 99
                    // and a games table of another shape.
                    c.CommandText = kind == "foreign"
                        ? "CREATE TABLE notes(body TEXT); INSERT INTO notes VALUES('not a game');"
                        : $"PRAGMA application_id = {HistoryDatabase.ApplicationId}; PRAGMA user_version = 99; CREATE TABLE games(x);";
                    c.ExecuteNonQuery();
                }
                break;
        }
    }

    /// <summary>
    /// The file as a kill leaves it in the middle of a game's write: the transaction's pages half in the
    /// file, its journal beside it. The next opening rolls it back: the games before it are all there.
    /// </summary>
    [Fact]
    public void AWriteCutByAKillLosesOnlyTheGameBeingWritten()
    {
        using var dir = new TempDir();
        using var cut = new TempDir();
        string file = dir.File(GameHistory.FileName);
        using (GameHistory h = Open(dir))
            for (int i = 1; i <= 20; i++) h.Record(Game(i, i, minutes: i));

        using (var writer = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            writer.Open();
            using SqliteCommand c = writer.CreateCommand();
            // A cache of one page pushes the transaction's pages into the file before it commits.
            c.CommandText = "PRAGMA cache_size = 1; BEGIN; " +
                            "INSERT INTO games(id, mode, score, end_utc, moves) VALUES(99, 0, 5000, 1, hex(randomblob(60000))); " +
                            "UPDATE games SET score = score + 1000000;";
            // The batch has no COMMIT, so the transaction is still open while the files are
            // copied.
            c.ExecuteNonQuery();
            // Proves that the set-up worked: without a journal the copy would have nothing to roll
            // back from.
            Assert.True(File.Exists(file + "-journal"));
            // What stands on the disk at this moment is what a kill leaves.
            File.Copy(file, cut.File(GameHistory.FileName));
            // SQLite looks for the journal under the database's name plus -journal, so both copies
            // must keep their names and lie side by side.
            File.Copy(file + "-journal", cut.File(GameHistory.FileName + "-journal"));
        }

        using GameHistory after = Open(cut);
        List<HistoryGame> games = Recent(after);
        // A surviving update would put the scores above a million, and a surviving insert would
        // add game 99. Getting 20 down to 1 shows that both were undone.
        Assert.Equal(Enumerable.Range(1, 20).Reverse().Select(i => (long)i), games.Select(g => g.score));
        // A rollback is ordinary recovery, so nothing is set aside and no notice is written.
        Assert.Empty(cut.Aside(GameHistory.FileName));
        Assert.Empty(cut.notices.ToString());
    }

    [Fact]
    public void TheSummaryCountsEachModeApartWithMedianBandsAndLine()
    {
        using var dir = new TempDir();
        using GameHistory h = Open(dir);
        // Out of order on purpose: the line must keep the order of play, while the median needs
        // them sorted. They add up to 3500, and 3500 / 6 gives the average of 583.333.
        long[] scores = [100, 900, 300, 700, 500, 1000];
        for (int i = 0; i < scores.Length; i++) h.Record(Game(i + 1, scores[i], minutes: i));
        h.Record(Game(50, 77, minutes: 50, mode: GameMode.Daily, daily: 3));
        h.Record(Game(51, 12345, minutes: 51, mode: GameMode.Daily, daily: 3) with { practice = true });

        var s = new HistorySummary();
        h.Summarise(GameMode.Classic, 0, s);
        Assert.Equal(6, s.games);
        Assert.Equal(1000, s.best);
        Assert.Equal(583.333, s.average, 3);
        Assert.Equal(600, s.median); // between 500 and 700
        Assert.Equal(9, s.bestLevel);
        // Six games with 2 helpers each.
        Assert.Equal(12, s.helpersUsed);
        Assert.Equal(6 * 95.5, s.playSeconds, 3);
        Assert.Equal(6, s.linePoints);
        // With only six games, each game is a point of its own.
        Assert.Equal(scores.Select(x => (double)x), s.line.Take(6));
        Assert.Equal(6, s.barGames.Sum());
        Assert.Equal(100, s.barFrom[1]); // bands of 100: the last one, from 900, holds the best
        // The band is score / 100, so 300 falls in band 3. 1000 would fall in band 10, which does
        // not exist, and joins 900 in the last one.
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1, 0, 1, 0, 2 }, s.barGames);

        // The same summary object is filled again, so the figures of the classic games must be
        // replaced, not added to.
        h.Summarise(GameMode.Daily, 3, s);
        Assert.Equal(1, s.games); // a practice attempt does not count
        Assert.Equal(77, s.median);
        Assert.Equal(1, s.currentStreak);
    }

    [Fact]
    public void ManyGamesAreAveragedIntoTheLinesPointsInTheOrderPlayed()
    {
        using var dir = new TempDir();
        using GameHistory h = Open(dir);
        // The first 120 games score 10 and the other 120 score 30. Four games go into a point, so
        // points 0 to 29 are all 10 and points 30 to 59 all 30; a point that mixed the halves
        // would lie between.
        for (int i = 0; i < 240; i++) h.Record(Game(i + 1, i < 120 ? 10 : 30, minutes: i));
        var s = new HistorySummary();
        h.Summarise(GameMode.Classic, 0, s);
        Assert.Equal(HistorySummary.LinePoints, s.linePoints);
        Assert.All(s.line[..30], v => Assert.Equal(10, v));
        Assert.All(s.line[30..60], v => Assert.Equal(30, v));
        // The two middle scores of the 240 are 10 and 30, which gives 20.
        Assert.Equal(20, s.median);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(20, 2)]
    [InlineData(1000, 100)]
    [InlineData(1001, 200)]
    [InlineData(4500, 500)]
    [InlineData(long.MaxValue, 1_000_000_000_000_000_000)]
    public void ScoreBandsAreRoundAndHoldTheBest(long best, long step)
    {
        // Steps are 1, 2 or 5 times a power of ten. A best of 1000 still fits ten bands of 100,
        // its top score counting in the last, while 1001 needs the next step, 200. A best of 0
        // gives 1, so the division below is possible.
        Assert.Equal(step, HistoryDatabase.BandStep(best));
        Assert.True(best / step <= HistorySummary.Bars);
    }

    [Fact]
    public void TheCsvHoldsEveryGameAndDefusesItsFields()
    {
        using var dir = new TempDir();
        using GameHistory h = Open(dir);
        // A spreadsheet reads a field that begins with = as a formula. The apostrophe expected in
        // front of it below makes it plain text.
        h.Record(Game(1, 256) with { moves = "=cmd|' /C calc'!A0" });
        // Holds a comma, quotes and a line break, the characters that force a CSV field into
        // quotes, with its inner quotes doubled.
        h.Record(Game(2, 64, minutes: 1) with { moves = "a,\"b\"\nc" });
        string? path = h.ExportCsv(out string problem);
        Assert.Equal("", problem);
        Assert.Equal(dir.File(GameHistory.CsvName), path);
        string[] lines = File.ReadAllText(path!).Split('\n');
        Assert.StartsWith("id,mode,daily_number,practice,seed,rules_version,score,best_tile,", lines[0]);
        // Level 9 is written as tile 1024, and a classic game leaves daily_number empty. Game 1
        // comes first, the reverse of the order that Recent gives.
        Assert.Equal("1,classic,,0,0,1,256,1024,5,12,2,1,95.5,2027-03-04T11:58:00Z,2027-03-04T12:00:00Z,'=cmd|' /C calc'!A0", lines[1]);
        Assert.EndsWith(",\"a,\"\"b\"\"", lines[2]);
        Assert.Equal("c\"", lines[3]);
    }

    /// <summary>The real game through to its result: the history holds it with what was counted while it was played.</summary>
    [Fact]
    public void AFinishedGameReachesTheHistoryWithItsCountsAndARestartAddsNoSecondRow()
    {
        using var dir = new TempDir();
        long id;
        using (var f = new GameFixture(dataDir: dir.path))
        {
            DesktopServices services = DesktopServices.Install(dir.path);
            f.host.clock.utc = Noon;
            f.Settle();
            // One undo in stock, for the click below to spend.
            RewardScriptableObject.instance!.tipUndoCount = 1;
            // A pair makes a chain of two, the longest chain expected after the restart.
            var (a, b) = HelperSpendingTests.FindPair(f.game);
            f.Drag(a, b);
            f.Settle();
            f.host.Click("GamePanel/btnUndo");
            f.Settle();
            // Taken while the game is still being played, to compare with the id in the history
            // afterwards.
            id = GameUser.Instance.gameId;
            f.host.clock.utc = Noon.AddMinutes(3);
            GameOverBoards.EndGame(f, revivable: false);
            f.host.StepSeconds(3f);
            Assert.True(f.manager.passPanel!.gameObject.activeSelf);
            // The history may still be opening when the result shows, so the test waits before it
            // reads.
            Assert.True(services.history.WaitOpen());
            HistoryGame kept = Recent(services.history).Single();
            Assert.Equal(id, kept.id);
            // Its moves read back as the game's log: its seed, the merge and the undo.
            string? moves = services.history.Moves(id);
            Assert.True(MoveLogText.TryRead(System.Text.Encoding.ASCII.GetBytes(moves!), out MoveLog log, out string reason), reason);
            Assert.Equal(f.game.gameSeed, log.seed);
            // Other kinds of move in the log are filtered out; only the order of the merge and the
            // undo is checked.
            Assert.Equal(new[] { MoveKind.Chain, MoveKind.Undo }, log.moves.Select(m => m.kind).Where(k => k is MoveKind.Chain or MoveKind.Undo));
            Engine.Quit();
        }
        // A second run on the same data directory stands for the restart.
        using (var f = new GameFixture(dataDir: dir.path))
        {
            DesktopServices services = DesktopServices.Install(dir.path);
            f.host.StepSeconds(1f);
            Assert.True(services.history.WaitOpen());
            var s = new HistorySummary();
            services.history.Summarise(GameMode.Classic, 0, s);
            Assert.Equal(1, s.games);
            // The chain of two still counts although it was undone.
            Assert.Equal(2, s.longestChain);
            Assert.Equal(1, s.helpersUsed);
            Assert.True(s.playSeconds > 0);
            // This run does not call Engine.Quit, so it closes the history itself before the
            // directory is disposed.
            services.history.Dispose();
        }
    }
}
