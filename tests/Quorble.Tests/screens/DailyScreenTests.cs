using Quorble.Bridge;
using Quorble.Data;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Screens;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Screens;

/// <summary>The daily from the menu to its result: no revive, counted once, ranked, shared, and the classic game left where it was.</summary>
public sealed class DailyScreenTests
{
    /// <summary>The records as the desktop keeps them: every finished game goes into the history.</summary>
    private sealed class HistoryRecords(IGameHistory history) : IPlayRecords
    {
        public readonly List<FinishedGame> games = new();
        public void GameFinished(in FinishedGame game)
        {
            games.Add(game);
            ((GameHistory)history).Record(game);
        }
        public void ShowLeaderboard(int scope) { }
    }

    private static void PlayDaily(GameFixture f, long score)
    {
        BasePanel? front = KeyBoardListener.FrontPanel();
        if (front != f.manager.menuPanel)
        {
            front?.gameObject.SetActive(false);
            f.manager.menuPanel!.gameObject.SetActive(true);
            f.host.Step();
        }
        f.host.Click("MenuPanel/btnDaily");
        f.StepUntil(() => f.screen.gameObject.activeSelf, what: "the game screen");
        Assert.False(f.manager.topPanel!.videoParent.activeSelf);
        // The daily's own helpers, but no gift: no video adds to them.
        Assert.True(f.screen.btnLight.gameObject.activeSelf);
        Assert.False(f.screen.btnTips.gameObject.activeSelf);
        // A video ready would offer a revive in a classic game.
        f.host.videoPackage.ready = true;
        f.host.ads.ready = true;
        f.EndGame(score);
        Assert.False(f.manager.revivePanel!.gameObject.activeSelf);
        f.FinishCountUp();
    }

    [Fact]
    public void The_first_finished_daily_of_a_date_counts_the_next_is_practice_and_the_classic_game_waits()
    {
        using var dir = new TempDir();
        using var f = new GameFixture(onGame: false, localNow: new DateTime(2027, 1, 2, 10, 0, 0));
        using var history = new GameHistory(dir.path, []);
        Engine.history = history;
        var records = new HistoryRecords(history);
        Engine.records = records;
        int today = DailyPuzzle.NumberOn(Engine.clock.Now);

        // A classic game in progress, saved.
        f.ShowGameScreen();
        f.Settle();
        f.screen.session.Begin(1234, 20f);
        GameUser.Instance.SaveLastGameData(f.game);
        int[] saved = [.. GameUser.Instance.lastGames];
        long best = GameUser.Instance.bestRecord;

        PlayDaily(f, 5000);
        PassPanel result = f.Result();
        Assert.Equal(today, f.game.dailyNumber);
        Assert.True(f.manager.topPanel!.videoParent.activeSelf); // back on the result screen
        Assert.Equal($"Daily #{today} · your rank 1 of 1", result.labBest.text);
        FinishedGame first = records.games[^1];
        Assert.Equal((GameMode.Daily, today, false, 5000L), (first.mode, first.dailyNumber, first.practice, first.score));
        Assert.Equal(DailyPuzzle.SeedOf(today), first.seed);
        Assert.False(first.revived);

        int calls = f.host.native.calls.Count;
        result.OnShare();
        string share = f.host.native.calls.Skip(calls).Single(c => c.op == BrambleNative.BN_SHOWSHARE).msg;
        Assert.Contains($"Quorble daily #{today}", share);
        Assert.Contains("5,000", share);
        Assert.Contains("★", share);
        Assert.Contains("Final board:", share);

        PlayDaily(f, 9000);
        Assert.Equal($"Daily #{today} · practice", f.Result().labBest.text);
        Assert.True(records.games[^1].practice);
        Assert.True(history.CountedDaily(today));
        Assert.Equal(2, history.DailyRank(4000, out int of));
        Assert.Equal(1, of);

        // Neither the classic best nor the saved classic game moved; Play brings it back.
        Assert.Equal(best, GameUser.Instance.bestRecord);
        Assert.Equal(saved, GameUser.Instance.lastGames);
        Assert.Equal(1234, GameUser.Instance.lastRecord);
        f.Result().gameObject.SetActive(false);
        f.manager.menuPanel!.gameObject.SetActive(true);
        f.host.Step();
        f.host.Click("MenuPanel/btnStart");
        f.StepUntil(() => f.screen.gameObject.activeSelf, what: "the game screen");
        f.Settle();
        Assert.Equal(0, f.game.dailyNumber);
        Assert.Equal(1234, f.screen.session.Score);
        Assert.True(f.screen.btnLight.gameObject.activeSelf);
    }
}
