/*
 * Checks the statistics panel's figures, charts and export against a history file in a temporary
 * folder. Start brings up the game and waits for the history to open, Keep records finished games
 * with known values, and the tests then open the panel and read its labels and shapes through
 * Stats. Games are kept before the panel is opened. Where time matters, a test moves the host's
 * clock and opens the panel again, so that the figures are worked out for the new day.
 */
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Screens;

/// <summary>The statistics over the menu, the result and the settings, read from a real history file.</summary>
public sealed class StatsScreenTests
{
    private static readonly DateTime Noon = new(2027, 1, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Waiting for the history comes before the first Keep. The fixture is handed to the caller,
    /// who disposes it before the folder goes.
    /// </summary>
    private static (GameFixture f, DesktopServices services) Start(TempDir dir, bool onGame = false)
    {
        var f = new GameFixture(dataDir: dir.path, onGame: onGame, localNow: Noon);
        DesktopServices services = DesktopServices.Install(dir.path);
        Assert.True(services.history.WaitOpen());
        f.host.Step();
        return (f, services);
    }

    private static StatsPanel Stats => StatsPanel.Instance!;

    /// <summary>
    /// The values besides score and time are the same for each game, so the best tile is known
    /// whichever games count. A higher minute means a later game.
    /// </summary>
    private static void Keep(DesktopServices s, long id, long score, int minutes, GameMode mode = GameMode.Classic, int daily = 0) =>
        s.history.Record(new FinishedGame(id, score, mode: mode, dailyNumber: daily, bestLevel: 8, longestChain: 4,
            helpersUsed: 1, playSeconds: 125, startUtc: Noon.AddMinutes(minutes - 3), endUtc: Noon.AddMinutes(minutes)));

    [Theory]
    [InlineData("menu")]
    [InlineData("result")]
    [InlineData("settings")]
    public void EachEntryOpensTheFiguresAndEscapeClosesOnlyThem(string from)
    {
        using var dir = new TempDir();
        var (f, services) = Start(dir, onGame: from == "result");
        using (f)
        {
            for (int i = 1; i <= 5; i++) Keep(services, i, i * 100, i);
            // The panel the statistics are opened over; it must still be shown once Escape has
            // closed them.
            BasePanel behind;
            switch (from)
            {
                case "menu":
                    behind = f.manager.menuPanel!;
                    f.host.Click("MenuPanel/btnStats");
                    break;
                case "result":
                    // This adds a sixth game to the five kept, and its score must stay under 500
                    // for the best score below to hold.
                    f.EndGame(40);
                    f.FinishCountUp();
                    behind = f.Result();
                    f.host.Click("PassPanel/btnStats");
                    break;
                default:
                    f.host.Click("MenuPanel/btnSetting");
                    f.host.StepSeconds(0.5f);
                    behind = f.Settings();
                    f.host.Click("SettingPanel/btnStats");
                    break;
            }
            f.host.StepSeconds(0.5f);
            Assert.True(Stats.IsOpen);
            int games = from == "result" ? 6 : 5; // the game just finished is in the history too
            Assert.Equal(games.ToString(), Stats.figures[0].text);
            Assert.Equal("500", Stats.figures[1].text);
            Assert.Equal("512", Stats.figures[4].text); // level 8: 2 << 8
            f.host.PressKey(Key.Escape);
            f.host.StepSeconds(0.5f);
            Assert.False(Stats.IsOpen);
            Assert.True(LoopSteps.Shown(behind));
        }
    }

    [Fact]
    public void TheDailyTabShowsItsOwnFiguresAndTheStreakCountsOnTheNextDay()
    {
        using var dir = new TempDir();
        var (f, services) = Start(dir);
        using (f)
        {
            Keep(services, 1, 900, 1);
            int today = DailyStreaks.NumberOfLocalDate(DateOnly.FromDateTime(Noon));
            // The number n also serves as the minute, so the three games end a minute apart. A
            // streak of 3 therefore has to come from the daily numbers, not from the days on which
            // the games ended.
            for (int n = today - 2; n <= today; n++) Keep(services, 100 + n, 300 + n, n, GameMode.Daily, n);
            f.host.Click("MenuPanel/btnStats");
            f.host.StepSeconds(0.5f);
            Assert.False(Stats.streakRow.activeSelf);
            f.host.Click("StatsPanel/card/btnMode1");
            Assert.Equal(GameMode.Daily, Stats.Mode);
            Assert.True(Stats.streakRow.activeSelf);
            Assert.Equal("3", Stats.figures[0].text);
            // Figure 8 is the running streak and figure 9 the longest one.
            Assert.Equal(("3", "3"), (Stats.figures[8].text, Stats.figures[9].text));

            // The next day, before its puzzle is played, and the one after (the grace day): the streak stands.
            foreach (int days in new[] { 1, 2 })
            {
                // Moving the clock alone does not touch the labels the test reads; opening the
                // panel again brings them up to the new day.
                f.host.clock.utc = Noon.AddDays(days);
                Stats.Open(GameMode.Daily);
                Assert.Equal("3", Stats.figures[8].text);
            }
            // By now two whole days have passed without a game, one more than the grace day
            // covers: the running streak falls to 0 while the longest stays 3.
            f.host.clock.utc = Noon.AddDays(3);
            Stats.Open(GameMode.Daily);
            Assert.Equal(("0", "3"), (Stats.figures[8].text, Stats.figures[9].text));
        }
    }

    [Fact]
    public void WithoutGamesTheChartsGiveWayToOneLine()
    {
        using var dir = new TempDir();
        var (f, _) = Start(dir);
        using (f)
        {
            f.host.Click("MenuPanel/btnStats");
            f.host.StepSeconds(0.5f);
            Assert.True(Stats.labNoGames.gameObject.activeSelf);
            Assert.False(Stats.barPlate.activeSelf);
            // Nor do the charts' titles stand over the line that replaces them.
            Assert.All(Stats.chartTitles, t => Assert.False(t.gameObject.activeSelf));
            Assert.Equal("0", Stats.figures[0].text);
            // With no games there is no best score, so a dash stands where a 0 would look like a
            // result.
            Assert.Equal("–", Stats.figures[1].text);
        }
    }

    [Fact]
    public void TheChartsFollowTheHistory()
    {
        using var dir = new TempDir();
        var (f, services) = Start(dir);
        using (f)
        {
            // The first 150 games score 1,000 and the later 150 score 3,000, one a minute, so both
            // charts have a shape that can be worked out by hand.
            for (int i = 0; i < 300; i++) Keep(services, i + 1, i < 150 ? 1000 : 3000, i);
            f.host.Click("MenuPanel/btnStats");
            f.host.StepSeconds(0.5f);
            HistorySummary s = Stats.Summary;
            Assert.Equal(300, s.games);
            // Bands of 500 up to the best: 1,000 in the third, 3,000 in the last.
            Assert.Equal(6, s.bars);
            // 1000 / 500 = 2 gives the index. The best score would give 3000 / 500 = 6, one past
            // the end, and is counted in the last band, 5.
            Assert.Equal(150, s.barGames[2]);
            Assert.Equal(150, s.barGames[5]);
            Assert.All(Stats.bars[..6], b => Assert.True(b.gameObject.activeSelf));
            Assert.False(Stats.bars[6].gameObject.activeSelf);
            // Both bands hold 150 games, so their bars must be equally high.
            Assert.Equal(Stats.bars[2].gameObject.size.Y, Stats.bars[5].gameObject.size.Y);
            // The line rises once, halfway: its first half lies below its second.
            float early = Stats.segments[5].gameObject.anchoredPosition.Y, late = Stats.segments[50].gameObject.anchoredPosition.Y;
            Assert.True(late > early + 40, $"{early} then {late}");
            Assert.All(Stats.segments, seg => Assert.True(seg.gameObject.activeSelf));
        }
    }

    [Fact]
    public void ExportWritesTheCsvAndOpensTheDataFolder()
    {
        using var dir = new TempDir();
        var (f, services) = Start(dir);
        using (f)
        {
            var opened = new List<string>();
            // Takes down the path instead of opening a folder, so the test can see what would have
            // been opened.
            f.host.app.fileOpener = opened.Add;
            Keep(services, 1, 64, 1);
            f.host.Click("MenuPanel/btnStats");
            f.host.StepSeconds(0.5f);
            f.host.Click("StatsPanel/card/btnExport");
            // A heading line and the one game.
            Assert.Equal(2, File.ReadAllLines(dir.File(GameHistory.CsvName)).Length);
            // Full paths on both sides, so that only the folder counts and not how it was written;
            // the list also shows that it was opened just once.
            Assert.Equal([Path.GetFullPath(dir.path)], opened.Select(Path.GetFullPath));
        }
    }
}
