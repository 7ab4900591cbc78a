/*
 * Boots the headless game on a temporary directory whose prefs.json is damaged, mistyped or huge,
 * and checks that it still reaches a playable board. A test plants the file, starts a HeadlessHost
 * over the directory, goes from the menu to the board with Play and inspects it with
 * AssertPlaying. Once the host is disposed, the files left in the directory and the notices caught
 * in a shared StringWriter show what was set aside and what was reported. One test first lets a
 * real session write the file, so that it can tell which saved values survive damage to another.
 */
using System.Text;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Data;

/// <summary>
/// The whole game started on a data directory whose prefs.json a disk fault or a hand edit has
/// left in any state: it starts, plays, sets the file aside with one line, and keeps what it can.
/// </summary>
public sealed class HostileStartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own
    /// directory, and no copy set aside by one case is counted by another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorble-hostile-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter notices = new();
    private readonly EngineRun run = EngineRun.Begin();

    /// <summary>
    /// The directory has to exist before a test body runs, because the tests write prefs.json
    /// themselves before any host is created.
    /// </summary>
    public HostileStartTests()
    {
        Directory.CreateDirectory(dir);
        Log.noticeOut = notices;
    }

    /// <summary>
    /// The engine run ends before its directory is removed. The delete is recursive because
    /// prefs.json and the copies beside it are still there.
    /// </summary>
    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(dir, true);
    }

    private string PrefsPath => Path.Combine(dir, PrefsStore.FileName);
    // The headless host's clock starts at 2026-06-01 12:00 UTC.
    private string Aside => PrefsPath + ".corrupt-20260601T120000Z";

    /// <summary>
    /// Strings become UTF-8 and byte arrays pass through untouched, so a case can put an invalid
    /// byte in the middle of JSON text: "a", { 0xFF }, "b" gives 61 FF 62. A part of another type
    /// fails the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string t ? Encoding.UTF8.GetBytes(t) : (byte[])p).ToArray();

    /// <summary>
    /// The label is more than a message: the test looks for "signed record" in it to choose the
    /// expected notice. The escaped surrogate is plain ASCII in the file, so only unescaping meets
    /// the problem. 1e400 lies beyond a double, whose limit is about 1.8e308, and -99999999999 lies
    /// below the int minimum of -2147483648.
    /// </summary>
    public static TheoryData<string, byte[]> HostilePrefs => new()
    {
        { "a single byte that is not UTF-8", [0xFF] },
        { "a value that is not UTF-8", Bytes("{\"key_useInfo\":\"", new byte[] { 0xFF }, "\"}") },
        { "half a surrogate pair escaped", Bytes("{\"key_sound\":\"\\ud800\"}") },
        { "nesting 100000 deep", Bytes("{\"LightTip\":", new string('[', 100_000), new string(']', 100_000), "}") },
        { "numbers out of range", Bytes("{\"LightTip\":1e400,\"UndoTip\":-99999999999}") },
        { "a signed record of the wrong types", SignedRecord("{\"guideStep\":\"done\",\"bestRecord\":[1],\"lastGames\":{\"a\":1},\"version\":\"2\"}") },
    };

    [Theory]
    [MemberData(nameof(HostilePrefs))]
    public void The_game_starts_plays_and_sets_the_file_aside(string what, byte[] prefs)
    {
        File.WriteAllBytes(PrefsPath, prefs);
        // The signed record is well-formed JSON with a matching signature, so the store itself
        // loads and the trouble appears only when the record is read. Its notice is therefore
        // worded differently.
        bool setAsideAtLoad = !what.Contains("signed record");

        using (var host = new HeadlessHost(dataDirectory: dir))
        {
            GameBoot.Start();
            host.StepSeconds(3);
            Play(host);
            AssertPlaying(what);
        }

        // Exactly one copy may exist, and it must hold the planted bytes unchanged, so the
        // player's data can still be recovered by hand.
        string aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(prefs, File.ReadAllBytes(aside));
        string line = Assert.Single(PrefsLines());
        Assert.Contains(Path.GetFileName(aside), line);
        // The game wrote a fresh store that the next start reads without complaint.
        Assert.True(File.Exists(PrefsPath), what);
        // Comparing the two booleans checks both directions: the phrase must be present for a file
        // refused at load and absent for the signed record.
        Assert.True(setAsideAtLoad == line.Contains("set it aside"), line);
        // Drops the first start's line, so the empty result at the end speaks for the second start
        // alone.
        notices.GetStringBuilder().Clear();
        using (var host = new HeadlessHost(dataDirectory: dir))
        {
            GameBoot.Start();
            host.StepSeconds(1);
            Play(host);
            AssertPlaying(what);
        }
        Assert.Empty(PrefsLines());
    }

    [Fact]
    public void A_huge_file_is_set_aside_unread_and_the_game_starts()
    {
        using (var f = new FileStream(PrefsPath, FileMode.CreateNew))
        {
            f.Write("{\"pad\":\""u8);
            // The text is valid JSON, which leaves its size as the reason to refuse it: 8 opening
            // bytes, 50 blocks of 1,048,576 and 2 closing bytes make 52,428,810.
            var block = new byte[1 << 20];
            Array.Fill(block, (byte)'x');
            for (int i = 0; i < 50; i++) f.Write(block);
            f.Write("\"}"u8);
        }
        // Measured before the start, while prefs.json is still the planted file. Only lengths are
        // compared later, which spares reading 50 MB back.
        long size = new FileInfo(PrefsPath).Length;

        using (var host = new HeadlessHost(dataDirectory: dir))
        {
            GameBoot.Start();
            host.StepSeconds(2);
            Play(host);
            AssertPlaying("huge");
        }

        Assert.Equal(size, new FileInfo(Aside).Length);
        Assert.Contains("larger than 4 MB", Assert.Single(PrefsLines()));
    }

    [Fact]
    public void A_damaged_value_beside_a_saved_game_costs_only_that_value()
    {
        // A real session leaves an unfinished game behind ...
        int[,] board;
        long score;
        using (var host = new HeadlessHost(dataDirectory: dir))
        {
            GameUser.Instance.guideStep = 4; // past the guide
            GameBoot.Start();
            host.Step();
            Play(host);
            UIManager.selfInstance!.gamePanel!.UpdateLevel();
            UIManager.selfInstance!.gamePanel!.session.AddScore(1234);
            host.StepSeconds(2);
            Game game = Game.main!;
            // Copied right before the save with no step between, so the copy and the stored
            // snapshot describe the same board.
            board = Levels(game);
            // A snapshot is taken only with the guide finished and the game screen shown, which is
            // why guideStep was set and Play was called first.
            GameUser.Instance.SaveLastGameData(game);
            score = GameUser.Instance.lastRecord;
            host.Step();
        }
        // Guards the later comparison: if the saved score were 0, a game that had lost its record
        // could pass as well.
        Assert.Equal(1234, score);

        // ... then a disk fault garbles one value of the file: bytes that are not UTF-8.
        byte[] good = File.ReadAllBytes(PrefsPath);
        // Cuts the closing brace, adds one more member and closes the object again, leaving the
        // earlier bytes intact. 0xC3 opens a two-byte UTF-8 sequence and needs a follower from
        // 0x80 to 0xBF, which 0x28 is not.
        byte[] bad = [.. good[..^1], .. Encoding.UTF8.GetBytes(",\"UndoTip\":\""), 0xC3, 0x28, (byte)'"', (byte)'}'];
        File.WriteAllBytes(PrefsPath, bad);

        using (var host = new HeadlessHost(dataDirectory: dir))
        {
            GameBoot.Start();
            host.StepSeconds(2);
            Play(host);
            AssertPlaying("saved game");
            Assert.Equal(board, Levels(Game.main!));
            Assert.Equal(score, GameUser.Instance.lastRecord);
            Assert.Equal(4, GameUser.Instance.guideStep);
        }
        Assert.Equal(bad, File.ReadAllBytes(Aside));
        Assert.Contains("kept the", Assert.Single(PrefsLines()));
    }

    /// <summary>
    /// A cell without a tile becomes -1, which no real level uses, so a gap cannot pass for a tile.
    /// The result is a separate array that later play does not change.
    /// </summary>
    private static int[,] Levels(Game game)
    {
        var levels = new int[game.cellSizeX, game.cellSizeY];
        for (int x = 0; x < game.cellSizeX; x++)
            for (int y = 0; y < game.cellSizeY; y++)
                levels[x, y] = game.DotAt(x, y)?.numberLevel ?? -1;
        return levels;
    }

    /// <summary>
    /// Keeps just the notices about the store or the player record, so unrelated output does not
    /// upset the counts.
    /// </summary>
    private IEnumerable<string> PrefsLines() =>
        notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("prefs.json") || l.Contains("player record"));

    /// <summary>From the menu, where the game opens, to the board.</summary>
    private static void Play(HeadlessHost host)
    {
        host.Click("MenuPanel/btnStart");
        host.Step();
    }

    /// <summary>
    /// During the guide a cell without a tile is accepted. In a normal game each cell must hold
    /// one, so a half-restored board fails with its coordinates.
    /// </summary>
    private static void AssertPlaying(string what)
    {
        UIManager manager = UIManager.selfInstance!;
        Assert.True(manager.CurrentMainPanel == manager.gamePanel && manager.gamePanel!.gameObject.activeInHierarchy, what);
        Game game = Game.main!;
        for (int x = 0; x < game.cellSizeX; x++)
            for (int y = 0; y < game.cellSizeY; y++)
                Assert.True(game.DotAt(x, y) != null || game.isGuide, $"{what}: no tile at {x},{y}");
    }

    /// <summary>A prefs.json whose record is signed as the game signs it, so only its contents are wrong.</summary>
    private static byte[] SignedRecord(string record)
    {
        // This runs while the theory data is built, outside any test's own directory, so it needs
        // a scratch directory of its own.
        string scratch = Path.Combine(Path.GetTempPath(), "quorble-sign-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try block, so the run is disposed before the finally block
            // deletes the directory.
            using var earlier = EngineRun.Begin();
            Prefs.Open(scratch);
            // Must come before WriteConfig, since Init sets the mixing text that goes into the
            // signature.
            Storage.Init(BuildSettings.Salt);
            Storage.WriteConfig(Storage.TypeInfos, record);
            Prefs.Save();
            return File.ReadAllBytes(Path.Combine(scratch, PrefsStore.FileName));
        }
        finally
        {
            // If opening the store failed, the directory may not exist, and an unguarded delete
            // would throw and hide the first error.
            if (Directory.Exists(scratch)) Directory.Delete(scratch, true);
        }
    }
}
