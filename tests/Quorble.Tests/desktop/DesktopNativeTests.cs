/*
 * Runs the whole game headless with the desktop's services behind the native bridges, and checks
 * what requests, buttons and passing time leave in files, toasts, the clipboard and the scene.
 * DesktopGame sets up the host, installs the services, starts the game and, if asked, goes on to
 * the board. Tests then send requests through BrambleNative and BrambleAds or click in the scene,
 * step frames and look at the result; callbacks and toasts need a frame before they can be seen.
 * Several games built one after another on the same TempDir act as successive runs over the same
 * data. Stored scores are read back through a new LocalLeaderboard, which shows that they reached
 * the disk.
 */
using System.Numerics;
using System.Text.Json;
using Quorble.Bridge;
using Quorble.Data;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Tests.Screens;

namespace Quorble.Tests.Desktop;

/// <summary>The whole game with the desktop's services behind the bridges.</summary>
public sealed class DesktopGame : IDisposable
{
    public readonly TempDir dir;
    public readonly HeadlessHost host;
    public readonly DesktopServices services;
    /// <summary>
    /// Both openers of the host add to this list instead of starting a browser or a file manager,
    /// so links and folders appear together in the order of the calls.
    /// </summary>
    public readonly List<string> opened = new();
    private readonly bool ownsDir;

    /// <param name="onGame">Go from the menu, where the game opens, to the board.</param>
    /// <param name="lang">The run's --lang.</param>
    public DesktopGame(TempDir? existing = null, DateTime? utc = null, bool onGame = true, string? lang = null)
    {
        // A folder passed in belongs to the caller and outlives this game, which lets a test play
        // several runs over it; only a folder made here is deleted in Dispose.
        ownsDir = existing == null;
        dir = existing ?? new TempDir();
        host = new HeadlessHost(dataDirectory: dir.path);
        // Language, clock and openers are set ahead of the services and the start, so that the
        // start already runs with them.
        if (lang != null) Locale.overrideCode = lang;
        if (utc != null) host.clock.utc = utc.Value;
        host.app.urlOpener = opened.Add;
        host.app.fileOpener = opened.Add;
        // Installed before the game starts, so that requests made while starting already reach the
        // desktop's services.
        services = DesktopServices.Install(dir.path);
        GameBoot.Start();
        services.AfterStart();
        host.Step();
        if (!onGame) return;
        host.Click("MenuPanel/btnStart");
        host.Step();
    }

    public LeaderboardPanel Board => LeaderboardPanel.Instance!;

    /// <summary>
    /// Presses and releases at the centre of the object, with a frame between so that the two are
    /// seen apart. A missing or hidden target fails here, instead of a click that hits nothing and
    /// lets the test go on.
    /// </summary>
    public void ClickPath(string path)
    {
        SceneObject target = Scene.root.Find(path) ?? throw new InvalidOperationException("no " + path);
        Assert.True(target.activeInHierarchy, path + " is hidden");
        Vector2 px = target.LocalToScreenPoint(Vector2.Zero);
        host.PressScreen(px);
        host.Step();
        host.ReleaseScreen(px);
    }

    /// <summary>
    /// Empty while the toast is hidden, because the label may still hold the text of an earlier
    /// one.
    /// </summary>
    public string Toast => UIMessage.Instance!.transform_ui_message.activeSelf ? UIMessage.Instance.text_message.text : "";

    /// <summary>
    /// The host goes first, so the folder is deleted only once no game runs in it.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        if (ownsDir) dir.Dispose();
    }
}

public sealed class DesktopNativeTests
{
    [Fact]
    public void SigningInAnswersTrueOnTheNextFrame()
    {
        using var g = new DesktopGame();
        var got = new List<(int, string)>();
        // The listener is in place before the request, so an answer given too early, inside the
        // call, would be caught by the empty check below.
        UIManager.selfInstance!.BNinstance!.mCallBack += (t, m) => got.Add((t, m));
        // The call's own return value carries no answer; that comes through the callback.
        Assert.Equal("", BrambleNative.invokeNative(BrambleNative.BN_LOGIN_GAMECENTER, ""));
        Assert.Empty(got);
        g.host.Step();
        Assert.Equal(new[] { (BrambleNative.IG_GAMECENTER, "true") }, got);
    }

    [Fact]
    public void GamesAndUploadsReachTheFileAndShowOpensTheOverlayOnItsScope()
    {
        using var g = new DesktopGame();
        g.host.clock.utc = new DateTime(2026, 6, 3, 12, 0, 0, DateTimeKind.Utc);
        GameUser.Instance.bestRecord = 2048; // a finished game's best from before this board
        PlaySession session = UIManager.selfInstance!.gamePanel!.session;
        session.AddScore(640);
        NativeRequests.ReportFinishedGame(new FinishedGame(0, session.Score), 640);
        BrambleNative.invokeNative(BrambleNative.BN_UPLOADSCORE, NativeMessages.UploadScore(BuildSettings.LeaderboardFor(false), 2048));
        // A new object reads the folder, so this checks the file and not the live list. The
        // entries stand in the order they came in, 640 before 2048; the overlay below puts the
        // higher one first.
        Assert.Equal(new long[] { 640, 2048 }, new LocalLeaderboard(g.dir.path).Entries.Select(e => e.score));

        // Scope 1 is the week, as the check on Scope below shows.
        g.services.ShowLeaderboard(1);
        g.host.StepSeconds(0.5f);
        Assert.True(g.Board.IsOpen);
        Assert.Equal(BoardScope.Week, g.Board.Scope);
        Assert.Equal("2,048", g.Board.rows[0].labScore.text);
        // Only the row that holds the player's best carries the mark.
        Assert.True(g.Board.rows[0].mark.gameObject.activeSelf);
        Assert.Equal("640", g.Board.rows[1].labScore.text);
        Assert.False(g.Board.rows[1].mark.gameObject.activeSelf);
        Assert.False(g.Board.rows[2].go.activeSelf);
        Assert.Equal("Best: 2,048", g.Board.labBestScore.text);
        // The chart shows games only: the upload was no game.
        Assert.True(g.Board.bars[0].gameObject.activeSelf);
        Assert.False(g.Board.bars[1].gameObject.activeSelf);
    }

    // An uploaded score is read by the same whole-number rule as the stored files.
    [Theory]
    [InlineData("4096", 4096L)]
    [InlineData("4096.0", 4096L)]
    [InlineData("4.096e3", 4096L)]
    [InlineData("4096.5", null)]
    [InlineData("-1", null)]
    [InlineData("1e30", null)]
    [InlineData("\"4096\"", null)]
    public void AnUploadedScoreCountsOnlyAsAWholeNumber(string score, long? stored)
    {
        using var g = new DesktopGame();
        // The profile needs a finished best: without one an upload is no entry, and the rows that
        // expect 4096 could fail for that reason instead of the number's spelling.
        GameUser.Instance.bestRecord = 4096;
        // Written by hand, because the spelling of the number is what is tested: 4096.0, 4.096e3
        // and a quoted "4096" must reach the reader exactly so.
        BrambleNative.invokeNative(BrambleNative.BN_UPLOADSCORE, "{\"category\":\"x\",\"score\":" + score + "}");
        // Null in a row means that nothing may be stored, so the list must be empty.
        Assert.Equal(stored is long s ? new[] { s } : [], new LocalLeaderboard(g.dir.path).Entries.Select(e => e.score));
    }

    // The rank button posts the higher of the best and the running score: on a profile with no finished
    // game that is a 0 or a game still being played, and neither is an entry.
    [Theory]
    [InlineData(false, 0L)]
    [InlineData(true, 0L)]
    [InlineData(true, 350L)]
    public void BeforeAnyGameIsFinishedTheBoardStaysEmpty(bool onGame, long runningScore)
    {
        using var g = new DesktopGame(onGame: onGame);
        if (onGame) UIManager.selfInstance!.gamePanel!.session.AddScore(runningScore);
        // From the menu there is no running game to take a score from, so null is passed.
        NativeRequests.ShowRank(onGame ? Game.main!.Session : null);
        g.host.StepSeconds(0.5f);

        Assert.True(g.Board.IsOpen);
        Assert.False(g.Board.rows[0].go.activeSelf);
        Assert.Equal("", g.Board.labBestScore.text);
        // Checks the live list, and the line after it the file, since a stray entry could sit in
        // either.
        Assert.Equal(0, g.services.leaderboard.Count);
        Assert.Empty(new LocalLeaderboard(g.dir.path).Entries);
    }

    [Fact]
    public void AGamePlayedToItsEndIsOneGameOnTheBoardAndTheResultScreensRankButtonShowsIt()
    {
        using var f = new GameFixture(prepare: () =>
        {
            // A stored best of 100 makes 640 a new best. The same score can then arrive both as a
            // finished game and as an upload, and must still end up as one entry.
            GameUser.Instance.bestRecord = 100;
            GameUser.Save();
        });
        DesktopServices services = DesktopServices.Install(f.host.dataDir);
        f.EndGame(640);
        f.FinishCountUp();
        Assert.Equal(new long[] { 640 }, new LocalLeaderboard(f.host.dataDir).Entries.Select(e => e.score));
        // The entry is marked as a played game, not as a mere upload, which is what the chart goes
        // by.
        Assert.True(new LocalLeaderboard(f.host.dataDir).Entries[0].game);

        // The rank button posts the same best again, which the board already holds.
        f.host.Click("PassPanel/btnRank");
        f.host.StepSeconds(0.5f);
        Assert.True(LeaderboardPanel.Instance!.IsOpen);
        Assert.Equal("640", LeaderboardPanel.Instance.rows[0].labScore.text);
        Assert.False(LeaderboardPanel.Instance.rows[1].go.activeSelf);
    }

    [Theory]
    [InlineData("en", "Best: 8,824", "8,824", "6/3/2026 2:30\u202FPM")]
    [InlineData("de", "Rekord: 8.824", "8.824", "03.06.2026 14:30")]
    [InlineData("fr", "Record: 8\u202F824", "8\u202F824", "03/06/2026 14:30")]
    [InlineData("ja", "ベスト: 8,824", "8,824", "2026/06/03 14:30")]
    public void TheBoardWritesScoresAndDatesAsThePlayersLanguageDoes(string lang, string best, string score, string date)
    {
        // 16:00 on the day of the game, so the game of 14:30 lies in the past and falls under
        // today's scope.
        using var g = new DesktopGame(utc: new DateTime(2026, 6, 3, 16, 0, 0, DateTimeKind.Utc));
        // Languages are chosen by their place in the list, so the code is looked up first.
        Quorble.Content.Localization.switchLang(Quorble.Content.Localization.instance.langs.IndexOf(lang));
        g.services.leaderboard.AddGame(8824, new DateTime(2026, 6, 3, 14, 30, 0, DateTimeKind.Utc));
        g.services.ShowLeaderboard(0);
        g.host.StepSeconds(0.5f);
        Assert.Equal(best, g.Board.labBestScore.text);
        Assert.Equal(score, g.Board.rows[0].labScore.text);
        Assert.Equal(date, g.Board.rows[0].labDate.text);
    }

    /// <summary>
    /// The scopes are 0 to 2. The rows try the first number past the end, one further out, a
    /// negative one and the lowest int; each must fall back to today instead of failing.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MinValue)]
    public void AnOddScopeShowsToday(int scope)
    {
        using var g = new DesktopGame();
        g.services.ShowLeaderboard(scope);
        g.host.Step();
        Assert.True(g.Board.IsOpen);
        Assert.Equal(BoardScope.Today, g.Board.Scope);
        // No game was recorded, so the open board shows its notice for an empty list.
        Assert.True(g.Board.labNoScores.gameObject.activeSelf);
    }

    [Fact]
    public void TheTabsSwitchTheScopeAndEscapeClosesOnlyTheOverlay()
    {
        using var g = new DesktopGame(utc: new DateTime(2026, 6, 10, 12, 0, 0, DateTimeKind.Utc));
        var board = g.services.leaderboard;
        // 1 May lies outside both the day and the week of 10 June, so 900 can show only under all
        // time, while 300 was played this morning.
        board.AddGame(900, new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        board.AddGame(300, new DateTime(2026, 6, 10, 9, 0, 0, DateTimeKind.Utc));
        GamePanel game = UIManager.selfInstance!.gamePanel!;
        SceneObject pause = UIManager.selfInstance!.pausePanel!.gameObject;

        g.services.ShowLeaderboard(0);
        g.host.StepSeconds(0.5f);
        Assert.Equal("300", g.Board.rows[0].labScore.text);
        // 300 leads today's list but is not the best overall, so first place alone earns no mark;
        // 900 gets it once the scope is all time.
        Assert.False(g.Board.rows[0].mark.gameObject.activeSelf);
        g.ClickPath("LeaderboardPanel/card/btnScope2");
        Assert.Equal(BoardScope.AllTime, g.Board.Scope);
        Assert.Equal("900", g.Board.rows[0].labScore.text);
        Assert.True(g.Board.rows[0].mark.gameObject.activeSelf);

        // One key press may act on one layer only: the overlay closes, and the game beneath
        // neither opens its pause panel nor stops.
        g.host.PressKey(Key.Escape);
        g.host.StepSeconds(0.5f);
        Assert.False(g.Board.IsOpen);
        Assert.False(pause.activeSelf);
        Assert.False(game.isEnd);

        // The screens hear the back key again: the game beneath pauses.
        g.host.PressKey(Key.Escape);
        Assert.True(pause.activeSelf);
        Assert.True(game.isEnd);
    }

    [Fact]
    public void TheCloseButtonAndEnterCloseIt()
    {
        using var g = new DesktopGame();
        g.services.ShowLeaderboard(2);
        g.host.StepSeconds(0.5f);
        g.ClickPath("LeaderboardPanel/card/btnClose");
        g.host.StepSeconds(0.5f);
        Assert.False(g.Board.IsOpen);

        // Opened again in the same game, which also shows that closing leaves the overlay usable.
        g.services.ShowLeaderboard(2);
        g.host.StepSeconds(0.5f);
        g.host.PressKey(Key.Enter);
        g.host.StepSeconds(0.5f);
        Assert.False(g.Board.IsOpen);
    }

    /// <summary>
    /// Bytes allocated by this thread while the frames run. The count only grows, so a collection
    /// in between does not disturb it; work on other threads is not included.
    /// </summary>
    private static long AllocatedOver(DesktopGame g, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void TheOpenOverlayAllocatesNothingPerFrame()
    {
        using var g = new DesktopGame();
        // Forty games with scores 0, 37, 74 … 1443, each a minute older than the one before, fill
        // the chart, so the measurement is taken with all its bars showing.
        for (int i = 0; i < 40; i++) g.services.leaderboard.AddGame(i * 37, g.host.clock.utc.AddMinutes(-i));
        g.host.app.internetReachable = false; // the poll's log lines are not the overlay's
        g.host.StepSeconds(1f);
        // The baseline is taken after a second of running, so one-time costs of the start are left
        // out. The game may allocate on its own; the overlay may only add nothing to it.
        long closed = AllocatedOver(g, 120);
        g.services.ShowLeaderboard(2);
        // Opening the overlay may allocate; this second keeps that out of the measured frames.
        g.host.StepSeconds(1f);
        long open = AllocatedOver(g, 120);
        Assert.Equal(closed, open);
        Assert.Equal(LocalLeaderboard.ChartGames, g.Board.bars.Count(b => b.gameObject.activeSelf));
    }

    [Fact]
    public void ShareFromTheResultScreenCopiesTheTextOpensThePicturesFolderAndSaysSoBelowTheButtons()
    {
        using var g = new DesktopGame();
        string picture = Path.Combine(utils.GetWritablePath(""), "share.png");
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        // One byte is enough here: a file lies where the share picture is expected without a real
        // picture being drawn.
        File.WriteAllBytes(picture, new byte[] { 1 });
        UIManager manager = UIManager.selfInstance!;
        // Switches the panels by hand instead of playing a game to its end, as only the buttons of
        // the result screen matter here.
        manager.gamePanel!.gameObject.SetActive(false);
        manager.passPanel!.gameObject.SetActive(true);
        g.host.StepSeconds(1f);

        g.host.Click("PassPanel/btnShare");
        g.host.StepSeconds(0.3f);

        string link = BuildSettings.Links.shareLink;
        Assert.EndsWith(" " + link, g.host.clipboard.text);
        // The folder is opened, not the picture itself.
        Assert.Equal(new[] { Path.GetDirectoryName(picture) }, g.opened);
        Assert.Equal("Picture saved; text and link copied", g.Toast);
        (Vector2 lo, Vector2 hi) toast = ScreenBounds(UIMessage.Instance!.panel_message.Find("bg")!);
        // Hidden buttons are left out, since a toast cannot get in their way.
        var shown = new List<Button>(manager.passPanel.gameObject.GetComponentsInChildren<Button>(includeInactive: false));
        shown.AddRange(manager.topPanel!.gameObject.GetComponentsInChildren<Button>(includeInactive: false));
        foreach (Button b in shown)
        {
            (Vector2 lo, Vector2 hi) r = ScreenBounds(b.gameObject);
            // Two boxes overlap only if their ranges cross on both axes. The comparisons are
            // strict, so a toast from 100 to 200 and a button from 200 to 260 only touch, which is
            // allowed.
            bool overlaps = toast.lo.X < r.hi.X && r.lo.X < toast.hi.X && toast.lo.Y < r.hi.Y && r.lo.Y < toast.hi.Y;
            Assert.False(overlaps, "the toast covers " + b.gameObject.name);
        }
        foreach (string label in new[] { "labHome", "labSetting", "labMoreGame" })
        {
            (Vector2 lo, Vector2 hi) r = ScreenBounds(manager.passPanel.gameObject.Find(label)!);
            // Stricter than for the buttons: the toast must lie wholly above or below the label,
            // however far apart they are sideways.
            Assert.True(toast.lo.Y >= r.hi.Y || toast.hi.Y <= r.lo.Y, "the toast covers " + label);
        }
    }

    /// <summary>
    /// Turns two opposite corners, measured from the object's centre, into screen points. Min and
    /// Max put them in order, because an axis may run the other way on the screen. Holds for
    /// objects that are not rotated.
    /// </summary>
    private static (Vector2 lo, Vector2 hi) ScreenBounds(SceneObject o)
    {
        Vector2 a = o.LocalToScreenPoint(-o.size / 2), b = o.LocalToScreenPoint(o.size / 2);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Fact]
    public void WithNoFileManagerTheShareSaysWhereThePictureIsAndKeepsTheShareTextCopied()
    {
        using var g = new DesktopGame();
        string picture = Path.Combine(utils.GetWritablePath(""), "share.png");
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        File.WriteAllBytes(picture, new byte[] { 1 });
        // Win32Exception is what starting a missing program throws in .NET, so this acts like a
        // system without a file manager.
        g.host.app.fileOpener = _ => throw new System.ComponentModel.Win32Exception("no xdg-open");

        BrambleNative.invokeNative(BrambleNative.BN_SHOWSHARE, NativeMessages.Share("Beat me", picture, "https://example.com/q"));
        g.host.Step();
        Assert.Equal("Could not open the picture's folder:\n" + ShareToast.ShortPath(Path.GetDirectoryName(picture)!), g.Toast);
        // The text and the link are joined by a space, and the failed opening does not take them
        // off the clipboard.
        Assert.Equal("Beat me https://example.com/q", g.host.clipboard.text);
    }

    /// <summary>
    /// An opening can fail in two ways: the opener throws within the call, or the failure is
    /// reported afterwards from another thread.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinkNothingCanOpenIsToldInAToastAndItsAddressCopied(bool laterFailure)
    {
        using var g = new DesktopGame();
        if (laterFailure) g.host.app.urlOpener = url =>
        {
            // The report comes from a thread other than the game's. Join waits for it, so it is
            // certain to be in before the next frame and the result does not depend on timing.
            var opener = new Thread(() => g.host.app.ReportOpenFailed(url));
            opener.Start();
            opener.Join();
        };
        else g.host.app.urlOpener = _ => throw new System.ComponentModel.Win32Exception("no browser");

        BrambleNative.invokeNative(BrambleNative.BN_MOREGAME, "");
        g.host.Step();
        Assert.Equal("Could not open the link; address copied", g.Toast);
        // AbsoluteUri gives the normalised address, for instance with a slash after a bare host
        // name, and that is the form copied.
        Assert.Equal(new Uri(BuildSettings.Links.moreGamesUrl).AbsoluteUri, g.host.clipboard.text);
    }

    /// <summary>
    /// An absolute path elsewhere, a relative one and none at all. In each case the text is still
    /// copied, and only the opening is left out.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("relative/share.png")]
    [InlineData("")]
    public void ShareOpensNoFileOutsideTheDataDirectory(string path)
    {
        using var g = new DesktopGame();
        BrambleNative.invokeNative(BrambleNative.BN_SHOWSHARE, NativeMessages.Share("hi", path, ""));
        Assert.Empty(g.opened);
        // The link is empty here, so no space is left hanging after the text.
        Assert.Equal("hi", g.host.clipboard.text);
        g.host.Step();
        Assert.Equal("Share text and link copied", g.Toast);
    }

    [Fact]
    public void LinksOpenTheBuildsAddressesInTheBrowser()
    {
        using var g = new DesktopGame();
        BrambleNative.invokeNative(BrambleNative.BN_SHOWRATE, "");
        BrambleNative.invokeNative(BrambleNative.BN_FBLIKE, "");
        BrambleNative.invokeNative(BrambleNative.BN_TWITTERFOLLOW, "");
        BrambleNative.invokeNative(BrambleNative.BN_MOREGAME, "");
        var l = BuildSettings.Links;
        Assert.Equal(new[] { l.rateUrl, l.likeUrl, l.followUrl, l.moreGamesUrl }, g.opened);
    }

    [Fact]
    public void AReminderSetTodayIsAToastAtTheFirstStartADayLater()
    {
        // One folder carries the reminders through the four runs below. Each game is disposed
        // before the next one starts on it.
        using var dir = new TempDir();
        DateTime start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        using (var g = new DesktopGame(dir, start))
        {
            BrambleNative.invokeNative(BrambleNative.BN_ADD_LOCALNOTICE, NativeMessages.LocalNotice("Time for a \"quick\" game?"));
            Assert.Single(g.services.reminders.All);
            g.host.StepSeconds(1f);
            Assert.Equal("", g.Toast);
        }
        // 12:00 plus 23 h 1 min is 11:01 on the next day, by which time the reminder of the first
        // run is due.
        using (var g = new DesktopGame(dir, start.AddHours(23).AddMinutes(1)))
        {
            // The menu of this run schedules it again at once; the due one still shows.
            BrambleNative.invokeNative(BrambleNative.BN_ADD_LOCALNOTICE, NativeMessages.LocalNotice("Let's play Quorble!"));
            g.host.StepSeconds(ReminderToast.Delay + 0.1f);
            Assert.Equal("Time for a \"quick\" game?", g.Toast);
        }
        // Four minutes later the reminder already shown must not come again, and the one set in
        // the run before is not due yet.
        using (var g = new DesktopGame(dir, start.AddHours(23).AddMinutes(5)))
        {
            g.host.StepSeconds(1f);
            Assert.Equal("", g.Toast);
            BrambleNative.invokeNative(BrambleNative.BN_REMOVE_LOCALNOTICE, NativeMessages.RemoveLocalNotice());
        }
        // Five days on, a reminder left in the folder would be long overdue and would show, so the
        // removal in the run before must have been stored.
        using (var g = new DesktopGame(dir, start.AddDays(5)))
        {
            g.host.StepSeconds(1f);
            Assert.Equal("", g.Toast);
            Assert.Empty(g.services.reminders.All);
        }
    }

    [Fact]
    public void AReminderSpeaksTheLanguageOfTheRunThatShowsIt()
    {
        using var dir = new TempDir();
        DateTime start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        using (var g = new DesktopGame(dir, start, lang: "de_DE"))
        {
            g.host.StepSeconds(1f); // the menu has scheduled its own
            BrambleNative.invokeNative(BrambleNative.BN_ADD_LOCALNOTICE,
                NativeMessages.LocalNotice(Quorble.Content.Localization.getLocalString("txtNotification1", "")));
        }
        // The text was handed over in German, so a Japanese toast shows that the reminder is put
        // into words when it is shown and not repeated as it was stored.
        using (var g = new DesktopGame(dir, start.AddHours(23).AddMinutes(1), lang: "ja_JP"))
        {
            g.host.StepSeconds(ReminderToast.Delay + 0.1f);
            Assert.Equal("ベストスコアを更新しよう！", g.Toast);
        }
    }

    [Fact]
    public void AskingForNotificationsIsGranted()
    {
        using var g = new DesktopGame();
        var got = new List<(int, string)>();
        UIManager.selfInstance!.BNinstance!.mCallBack += (t, m) => got.Add((t, m));
        // The desktop has no question to put to the player, so the request is answered with "true"
        // after a frame.
        BrambleNative.invokeNative(BrambleNative.BN_REQUEST_LOCALNOTICE, "");
        g.host.Step();
        Assert.Equal(new[] { (BrambleNative.IG_GRANTEDNOTIFICATION, "true") }, got);
    }

    [Fact]
    public void TallyEventsAndTheAnalyticsServiceWriteJsonLines()
    {
        using var g = new DesktopGame();
        BrambleAds.invokeAds(BrambleAds.BA_ADD_TALLY_EVENT, NativeMessages.ThemeEvent(2));
        BrambleAds.invokeAds(BrambleAds.BA_ADD_TALLY_CALEVENT, NativeMessages.PassEvent(12));
        // Plain text instead of JSON, with quotes and a line break in it. Both must be escaped, or
        // this one event would spread over two lines of the file.
        BrambleAds.invokeAds(BrambleAds.BA_ADD_TALLY_EVENT, "a \"quoted\"\nline");
        g.host.Pause();
        g.host.Resume();

        string[] lines = File.ReadAllLines(g.dir.File(LocalAnalytics.FileName));
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToArray();
        // The first two events come from the game's own start, so the messages sent above begin at
        // index 2.
        Assert.Equal(new[] { "start", "level", "tally", "calevent", "tally", "pause", "resume" }, events);
        Assert.Equal("theme2", JsonDocument.Parse(lines[2]).RootElement.GetProperty("message").GetString());
        Assert.Equal("a \"quoted\"\nline", JsonDocument.Parse(lines[4]).RootElement.GetProperty("message").GetString());
        // The service is set up with a key, which must not find its way into the file.
        Assert.DoesNotContain(BuildSettings.Current.analyticsAppKey, string.Join("\n", lines));
    }

    [Fact]
    public void LeavingTheGameAsksTheHostToQuit()
    {
        using var g = new DesktopGame();
        Assert.False(g.host.app.quitRequested);
        // The request only raises a flag on the host, which is why the test can go on and read it.
        BrambleAds.invokeAds(BrambleAds.BA_LEAVE_GAME, "");
        Assert.True(g.host.app.quitRequested);
    }

    [Fact]
    public void RemoteSettingsComeFromTheFileThroughThePoll()
    {
        using var dir = new TempDir();
        // Written before the game is built: no frame is stepped afterwards, so the settings must
        // be picked up during the start.
        File.WriteAllText(dir.File(RemoteSettingsSource.FileName), "{\"rankScope\":1,\"gameExtraLevel\":2}");
        using var g = new DesktopGame(dir);
        Assert.Equal(1, UIManager.selfInstance!.BAinstance!.adData.rankScope);
        Assert.Equal(2, UIManager.selfInstance!.BAinstance!.adData.gameExtraLevel);
    }

    /// <summary>
    /// Pairs each request with each message, 8 times 13 or 104 rows, so a message meant for one
    /// request also reaches the ones that do not expect it.
    /// </summary>
    public static TheoryData<int, string> NastyMessages()
    {
        int[] ops =
        [
            BrambleNative.BN_UPLOADSCORE, BrambleNative.BN_SHOWRANK, BrambleNative.BN_SHOWSHARE, BrambleNative.BN_ADD_LOCALNOTICE,
            BrambleNative.BN_REMOVE_LOCALNOTICE, 0, -1, 999,
        ];
        // Covers empty text, JSON of the wrong kind, JSON cut short, negative numbers, numbers too
        // large for their type, fields of the wrong type, an empty key, 70,000 open braces, and a
        // null character followed by half a surrogate pair.
        string[] msgs =
        [
            "", "null", "[]", "{", "{\"score\":-5}", "{\"score\":1e400}", "{\"score\":\"12\"}", "{\"imgPath\":7,\"text\":[]}",
            "{\"key\":\"k\",\"content\":\"c\",\"delayTim\":-1}", "{\"key\":\"\",\"content\":\"c\",\"delayTim\":5}",
            "{\"key\":\"k\",\"content\":\"c\",\"delayTim\":99999999999999}", new string('{', 70_000), "\u0000\ud800",
        ];
        var data = new TheoryData<int, string>();
        foreach (int op in ops)
            foreach (string m in msgs) data.Add(op, m);
        return data;
    }

    [Theory]
    [MemberData(nameof(NastyMessages))]
    public void OddMessagesChangeNothingAndNeverThrow(int op, string msg)
    {
        using var g = new DesktopGame();
        // Taken after the start, so that only lines added by the requests below can make a
        // difference.
        var notices = g.dir.notices.ToString();
        Assert.Equal("", BrambleNative.invokeNative(op, msg));
        // The same number goes to the other bridge as well, which has its own set of requests and
        // must bear the odd text just the same.
        Assert.Equal("", BrambleAds.invokeAds(op, msg));
        g.host.Step();
        Assert.Equal(0, g.services.leaderboard.Count);
        Assert.Empty(g.services.reminders.All);
        Assert.Equal(notices, g.dir.notices.ToString()); // no op failed
    }
}
