/*
 * Plays the game screen headless and checks its bars, labels, buttons and keys against the state
 * behind them: the session's score and clock, the item counters, the game's status and what
 * GameUser has stored. Each test starts a GameFixture, mostly lets the board settle, then acts
 * through clicks, keys or drags and steps frames until the effect can be seen. Item counters are
 * set in the fixture's prepare step, before the game reads them. The helpers at the end read a
 * board out as a flat list of levels and lay boards with no equal neighbours.
 */
using Quorble.Tests.Puzzle;
using System.Numerics;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

public class GameScreenTests
{
    [Fact]
    public void TheScoreRollsAFifthOfTheWayPerFrameAndSnapsAtTheEnd()
    {
        using var f = new GameFixture();
        f.ShowGameScreen();
        var shown = new List<string>();

        f.screen.session.AddScore(100);
        // Fourteen frames are enough to reach the end, and a text that did not change is recorded
        // once.
        for (int i = 0; i < 14; i++)
        {
            f.host.Step();
            if (shown.Count == 0 || shown[^1] != f.screen.labNow.text) shown.Add(f.screen.labNow.text);
        }

        // Each step adds a fifth of what is left, cut to a whole number: 48 + 52 / 5 gives 58,
        // then 58 + 42 / 5 gives 66. At 91 a fifth of the remaining 9 would be 1, and the label
        // goes straight to 100.
        Assert.Equal(new[] { "20", "36", "48", "58", "66", "72", "77", "81", "84", "87", "89", "91", "100" }, shown);

        // Down again after an undo, the same way.
        f.screen.session.AddScore(-100);
        f.host.Step();
        Assert.Equal("80", f.screen.labNow.text);
    }

    /// <summary>
    /// Seconds are cut, not rounded (59.9 reads 00:59), minutes run on past 59 with no hours, and a
    /// negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0.0, "00:00")]
    [InlineData(59.9, "00:59")]
    [InlineData(65.3, "01:05")]
    [InlineData(600.0, "10:00")]
    [InlineData(3599.0, "59:59")]
    [InlineData(3600.0, "60:00")]
    [InlineData(6000.0, "100:00")]
    [InlineData(-3.0, "00:00")]
    public void PlayTimeReadsMinutesAndSeconds(double seconds, string text) =>
        Assert.Equal(text, GamePanel.ClockText(seconds));

    [Fact]
    public void TheBarsSitOnTheBoardsEdges()
    {
        using var f = new GameFixture();
        f.ShowGameScreen();
        float h = f.game.gameObject.size.Y;

        // Positions are centres, so half of each height puts the top bar's lower edge on the
        // board's upper edge. The bottom bar is raised by 80 and so reaches 80 units over the
        // board's lower edge.
        Assert.Equal(h / 2 + f.screen.topRect.size.Y / 2, f.screen.topRect.anchoredPosition.Y, 3);
        Assert.Equal(-h / 2 - f.screen.bottomRect.size.Y / 2 + 80, f.screen.bottomRect.anchoredPosition.Y, 3);
        // The fixture's canvas is 1280 high with zero at its middle, so 640 and -640 are its
        // edges.
        Assert.True(f.screen.topRect.anchoredPosition.Y + f.screen.topRect.size.Y / 2 <= 640);
        Assert.True(f.screen.bottomRect.anchoredPosition.Y - f.screen.bottomRect.size.Y / 2 >= -640);
    }

    [Fact]
    public void PausingSavesBoardScoreAndClockAndTheNextStartRestoresThem()
    {
        // Both fixtures use this folder one after the other, so the second start is a restart on
        // the first one's data. The GUID keeps parallel runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "quorble-pause-" + Guid.NewGuid().ToString("N"));
        try
        {
            int[] levels;
            string clock;
            using (var f = new GameFixture(dataDir: dir))
            {
                f.ShowGameScreen();
                f.Settle();
                f.screen.session.AddScore(1234);
                f.host.StepSeconds(65.5f);
                f.host.Click("GamePanel/btnPause");
                Assert.True(f.screen.isEnd);
                Assert.Equal(PLAYSTATUS.STOP, f.game.status);
                levels = LevelsOf(f.game);
                clock = f.screen.labCostTim.text;
                Assert.Equal(1234, GameUser.Instance.lastRecord);
                // The upper bound leaves room for the time spent settling and pausing, which the
                // clock counts too.
                Assert.InRange(GameUser.Instance.lastTime, 65.5f, 70f);
            }
            using (var g = new GameFixture(dataDir: dir))
            {
                g.ShowGameScreen();
                Assert.Equal(levels, LevelsOf(g.game));
                Assert.Equal(1234, g.screen.session.Score);
                Assert.Equal("1,234", g.screen.labNow.text);
                Assert.Equal(clock, g.screen.labCostTim.text);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void PausingDuringTheGuideSavesNothingAndTheBackKeyPausesOnlyOnce()
    {
        // Step 0 with no prepare action makes the fixture skip its storage set-up, so the game
        // meets an unfinished guide.
        using var f = new GameFixture(guideStep: 0);
        f.ShowGameScreen();
        Assert.True(f.game.isGuide);

        f.host.PressKey(Key.Escape);
        Assert.True(f.screen.isEnd);
        Assert.Equal(PLAYSTATUS.STOP, f.game.status);
        Assert.Empty(GameUser.Instance.lastGames);
        f.host.Step();
        int sounds = f.host.audio.played.Count;
        // Already paused: the game screen ignores the key, the pause screen over it resumes.
        f.host.PressKey(Key.Escape);
        f.host.Step();
        // Exactly one new sound shows that a single screen answered the key; had the game screen
        // answered as well, it could have paused again at once.
        Assert.Equal(sounds + 1, f.host.audio.played.Count);
        Assert.False(f.screen.isEnd);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        Assert.Empty(GameUser.Instance.lastGames);
    }

    [Fact]
    public void TheTipButtonShowsTheLockCountdownOrItsIdleStates()
    {
        using var f = new GameFixture();
        f.ShowGameScreen();
        f.Settle();
        // The field holds the second at which the rest ends, so 75 seconds ahead reads 01:15. Both
        // idle marks stay hidden while the countdown runs.
        GameUser.Instance.lastTipTimeCount = utils.CurrentSeconds() + 75;
        f.host.Step();
        Assert.Equal("01:15", f.screen.labTipCount.text);
        Assert.False(f.screen.tipStatus0.gameObject.activeSelf);
        Assert.False(f.screen.tipStatus1.gameObject.activeSelf);

        GameUser.Instance.lastTipTimeCount = 0;
        // Set by hand so that the idle marks can be tested without a real video being loaded. A
        // little over 15 seconds without a press then swaps the first mark for the second.
        f.screen.isVideoCache = true;
        f.host.Step();
        Assert.Equal("", f.screen.labTipCount.text);
        Assert.True(f.screen.tipStatus0.gameObject.activeSelf);
        f.host.StepSeconds(15.1f);
        Assert.True(f.screen.tipStatus1.gameObject.activeSelf);
        Assert.False(f.screen.tipStatus0.gameObject.activeSelf);

        // A press on the board starts the idle clock again.
        f.host.PressCanvas(f.Centre(0, 0));
        f.host.ReleaseCanvas(f.Centre(0, 0));
        Assert.True(f.screen.tipStatus0.gameObject.activeSelf);
    }

    [Fact]
    public void AWatchedGiftVideoPaysARandomRewardAndRestsTheGiftLongerEachTime()
    {
        using var f = new GameFixture();
        f.ShowGameScreen();
        f.Settle();
        RewardScriptableObject items = RewardScriptableObject.instance!;
        HeadlessAds ads = f.host.ads;

        // Seconds of rest after the first and the second gift.
        int[] rests = [31, 61];
        for (int gift = 0; gift < rests.Length; gift++)
        {
            // The three counters are summed because the item that is paid is random; only the
            // total is known to grow by 2 or 3.
            int before = items.tipRemoveCount + items.tipLightCount + items.tipUndoCount;
            ads.ready = true;
            f.host.Click("GamePanel/btnTips");
            ads.FinishVideo(watched: true);
            f.host.Step();

            Assert.InRange(items.tipRemoveCount + items.tipLightCount + items.tipUndoCount - before, 2, 3);
            Assert.True(f.manager.rewardPopup!.gameObject.activeSelf);
            f.host.PressKey(Key.Enter);
            f.host.StepSeconds(0.5f);
            Assert.False(f.manager.rewardPopup!.gameObject.activeSelf);
            // Half a second has passed since the popup was closed, so the countdown may already
            // have dropped by one.
            Assert.Contains(f.screen.labTipCount.text, new[] { GamePanel.ClockText(rests[gift]), GamePanel.ClockText(rests[gift] - 1) });

            // Resting: a press plays no video, and the rest is kept with the game.
            ads.ready = true;
            f.host.Click("GamePanel/btnTips");
            // A video was ready, so the rest alone held it back: the number shown stays at one per
            // gift.
            Assert.Equal(gift + 1, ads.shown.Count);
            Assert.Equal(gift + 1, GameUser.Instance.lastTipTimes);
            f.host.StepSeconds(rests[gift] + 1.1f);
            Assert.Equal("", f.screen.labTipCount.text);
        }

        // A skipped video pays nothing and starts no rest.
        int total = items.tipRemoveCount + items.tipLightCount + items.tipUndoCount;
        ads.ready = true;
        f.host.Click("GamePanel/btnTips");
        ads.FinishVideo(watched: false);
        f.host.Step();
        Assert.Equal(total, items.tipRemoveCount + items.tipLightCount + items.tipUndoCount);
        Assert.Equal("", f.screen.labTipCount.text);
        Assert.False(f.manager.rewardPopup!.gameObject.activeSelf);
    }

    /// <summary>
    /// The values fit 30 seconds per gift plus one: gift 6 would give 181 and is held at 180. The
    /// largest int must also end at 180, so the product may not overflow before the limit is
    /// applied.
    /// </summary>
    [Theory]
    [InlineData(1, 31)]
    [InlineData(2, 61)]
    [InlineData(6, 180)]
    [InlineData(int.MaxValue, 180)]
    public void TheGiftRestGrowsByItsStepUpToTheLongest(int gift, long rest)
    {
        using var f = new GameFixture(onGame: false);
        Assert.Equal(rest, GamePanel.TipRestSeconds(gift));
    }

    [Fact]
    public void ItemButtonsAndTheirKeysTakeTheSamePathAndSpendTheirCounters()
    {
        using var f = new GameFixture(prepare: () =>
        {
            Prefs.SetInt(RewardScriptableObject.LightTipKey, 1);
            Prefs.SetInt(RewardScriptableObject.RemoveTipKey, 1);
        });
        f.ShowGameScreen();
        f.Settle();
        var counters = RewardScriptableObject.instance!;
        Assert.Equal("1", f.manager.gamePanel!.btnLight.gameObject.Find("count")!.GetComponent<Label>()!.text);

        f.host.PressKey(Key.L);
        Assert.Equal(TIPSTATUS.LIGHT, f.game.tipStatus);
        // Light is paid for as soon as it is switched on, unlike remove, whose counter is checked
        // further down.
        Assert.Equal(0, counters.tipLightCount);
        Assert.Equal("0", f.screen.btnLight.gameObject.Find("count")!.GetComponent<Label>()!.text);

        // Remove takes over from the running light without a cancel in between, and the bar swaps
        // its item buttons for the cancel button.
        f.host.Click("GamePanel/btnRemove");
        Assert.Equal(TIPSTATUS.REMOVE, f.game.tipStatus);
        Assert.False(f.screen.lightGo.activeSelf);
        Assert.True(f.screen.cancelGo.activeSelf);
        Assert.Throws<InvalidOperationException>(() => f.host.Click("GamePanel/btnLight")); // hidden in remove mode
        f.host.Click("GamePanel/btnCancel");
        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);
        Assert.True(f.screen.lightGo.activeSelf);
        Assert.Equal(1, counters.tipRemoveCount); // spent only on a removal

        // A counter at 0: the button and its key do nothing.
        f.host.PressKey(Key.L);
        f.host.Click("GamePanel/btnLight");
        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);

        // Undo without a record and U / Ctrl+Z: nothing; P pauses like the button.
        f.host.PressKey(Key.U);
        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);
        f.host.PressKey(Key.P);
        Assert.True(f.screen.isEnd);
        // Stocked up so that an empty counter cannot be the reason why R does nothing; the pause
        // must be.
        counters.tipRemoveCount = 5;
        f.host.PressKey(Key.R); // ignored while paused
        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);
    }

    [Fact]
    public void TheBackKeyFirstLeavesRemoveModeLikeCancelAndOnlyThenPauses()
    {
        using var f = new GameFixture(prepare: () => Prefs.SetInt(RewardScriptableObject.RemoveTipKey, 2));
        f.ShowGameScreen();
        f.Settle();
        f.host.Click("GamePanel/btnRemove");
        Assert.Equal(TIPSTATUS.REMOVE, f.game.tipStatus);

        f.host.PressKey(Key.Escape);
        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);
        Assert.False(f.screen.cancelGo.activeSelf);
        Assert.True(f.screen.removeGo.activeSelf);
        Assert.False(f.manager.pausePanel!.gameObject.activeSelf);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        // Leaving remove mode has cost nothing.
        Assert.Equal(2, RewardScriptableObject.instance!.tipRemoveCount);

        f.host.PressKey(Key.Escape);
        Assert.True(f.manager.pausePanel!.gameObject.activeSelf);
        f.host.StepSeconds(0.5f);
        f.host.Click("PausePanel/btnResume");
        f.host.StepSeconds(0.5f);
        // Back in play with the ordinary bar: a tap on a tile is no removal.
        Assert.Equal(TIPSTATUS.NONE, f.game.tipStatus);
        Assert.True(f.screen.removeGo.activeSelf);
    }

    [Fact]
    public void InRemoveModeTheWarningMarkLeavesEveryTilesNumberReadable()
    {
        using var f = new GameFixture(prepare: () => Prefs.SetInt(RewardScriptableObject.RemoveTipKey, 1));
        f.ShowGameScreen();
        f.Settle();
        f.host.Click("GamePanel/btnRemove");
        // Counts the tiles examined, so that the test cannot pass merely because no mark was
        // shown.
        int marked = 0;
        foreach (SceneObject c in f.game.dotsParent.children)
        {
            Dot d = c.GetComponent<Dot>()!;
            if (!c.activeSelf || !d.warnDot.gameObject.activeSelf) continue;
            marked++;
            SceneObject warn = d.warnDot.gameObject, num = d.labDot.gameObject, face = d.imgDot.gameObject;
            // The digits stand about 0.36 em above and below the label's middle.
            float digitsTop = num.anchoredPosition.Y + 0.36f * d.labDot.fontSize;
            float markBottom = warn.anchoredPosition.Y - warn.size.Y / 2;
            float markTop = warn.anchoredPosition.Y + warn.size.Y / 2;
            Assert.True(markBottom > digitsTop, $"the mark reaches down to {markBottom}, the number up to {digitsTop}");
            Assert.True(Math.Abs(warn.anchoredPosition.X) + warn.size.X / 2 <= num.size.X / 2);
            // Inside the flat-topped face: under its top edge, within its slanted sides at that height.
            Assert.True(markTop <= face.size.Y / 2);
            // The half-width of a flat-topped hexagon shrinks by y / sqrt(3) at height y. A face
            // 100 wide has its top edge at about 43.3, where 50 - 43.3 / 1.732 leaves 25 on each
            // side. The mark's upper corners are its tightest point, hence markTop.
            Assert.True(warn.size.X / 2 <= face.size.X / 2 - markTop / MathF.Sqrt(3));
        }
        Assert.True(marked > 10);
    }

    [Fact]
    public void OnceTheEndSweepHasBegunItemsDoNothingAndARestartCancelsTheEndSequence()
    {
        using var f = new GameFixture(prepare: () => Prefs.SetInt(RewardScriptableObject.UndoTipKey, 3));
        f.ShowGameScreen();
        f.Settle();
        // Make a real move so an undo record exists, then a board without moves.
        LayNoPairs(f.game, pairAt: (0, 0));
        f.Drag((0, 0), (0, 1));
        f.Settle(0.05f);
        LayNoPairs(f.game, pairAt: null);
        f.game.CheckEnd();
        Assert.True(f.game.isEnding);
        // Without a record U would do nothing anyway, so this has to hold for the unchanged
        // counter to prove that the ending blocks the undo.
        Assert.NotNull(f.game.model.undo.list);

        f.host.PressKey(Key.U);
        Assert.Equal(3, RewardScriptableObject.instance!.tipUndoCount);

        f.host.StepSeconds(1.2f); // the sweep ends: game over
        Assert.True(f.screen.isEnd);
        Assert.Equal(PLAYSTATUS.STOP, f.game.status);

        // A restart during the end sequence's waits: the old sequence does not act on the new game.
        f.screen.OnRestart();
        // Gives a sequence left over from the finished game time to act; the new game must still
        // be running with a score of 0.
        f.host.StepSeconds(1f);
        Assert.False(f.screen.isEnd);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        Assert.Equal(0, f.screen.session.Score);
    }

    /// <summary>
    /// Column by column, x outside and y inside, so two boards of the same size compare cell by
    /// cell. Every cell must hold a tile, since an empty one would throw here.
    /// </summary>
    private static int[] LevelsOf(Game game)
    {
        var list = new List<int>();
        for (int x = 0; x < game.cellSizeX; x++)
            for (int y = 0; y < game.cellSizeY; y++)
                list.Add(game.dots![x][y]!.numberLevel);
        return list.ToArray();
    }

    /// <summary>A board without equal neighbours, but for one vertical pair of 2s when asked.</summary>
    private static void LayNoPairs(Game game, (int x, int y)? pairAt)
    {
        int w = game.cellSizeX, h = game.cellSizeY;
        var levels = new int[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                // Takes the lowest level from 6 upwards that no neighbour laid earlier has. Six
                // neighbours can rule out six levels at most, so the search ends by level 12.
                int level = 6;
                while (HasNeighbour(game, levels, x, y, level)) level++;
                levels[x, y] = level;
            }
        // Written after the fill: all other cells are at 6 or more, so the two zeros match nothing
        // but each other. The cell must not be the last in its column, or py + 1 falls outside the
        // array.
        if (pairAt is (int px, int py)) { levels[px, py] = 0; levels[px, py + 1] = 0; }
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                game.LayLevel(x, y, levels[x, y]);
    }

    private static bool HasNeighbour(Game game, int[,] levels, int x, int y, int level)
    {
        // Looks only at neighbours that the fill has already passed, those with a smaller x or the
        // same x and a smaller y. For (2, 3) that takes in (2, 2) but not (2, 4), which is
        // compared when its own turn comes, so each neighbouring pair is checked once.
        for (int dir = 0; dir < 6; dir++)
            if (game.grid.TryNeighbour(x, y, dir, out int nx, out int ny) && (nx < x || (nx == x && ny < y)) && levels[nx, ny] == level) return true;
        return false;
    }
}
