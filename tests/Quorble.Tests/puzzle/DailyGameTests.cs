/*
 * Checks that a daily board depends only on its puzzle number, and that playing one leaves the
 * saved classic game alone. A dailyNumber above 0 makes GameInit deal that puzzle, while 0 brings
 * back the classic game, so the number must be set before GameInit or Start. The saved board and
 * classic tally sit in the shared GameUser, apart from the running game's own board and tally.
 */
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Rules;

namespace Quorble.Tests.Puzzle;

/// <summary>The day's puzzle: dealt from its number alone, played beside the saved classic game without touching it.</summary>
public class DailyGameTests
{
    private static int[][] Copy(BoardModel m) => m.levels.Select(c => c.ToArray()).ToArray();

    /// <summary>One player's first board of the daily on <paramref name="local"/>, on a machine whose own random numbers come from <paramref name="machineSeed"/>.</summary>
    private static int[][] DailyBoard(DateTime local, int machineSeed, bool fixedSeed)
    {
        using var f = new BoardFixture(seed: machineSeed, start: false);
        GameRandom.seedFixed = fixedSeed;
        // Moves the machine's own random numbers on by 3 draws for seed 3 and by 6 for seed 91, so
        // that a deal resting on them would show.
        for (int i = 0; i < machineSeed % 17; i++) GameRandom.Range(0, 100);
        f.game.dailyNumber = DailyPuzzle.NumberOn(local);
        f.Start();
        Assert.Equal(DailyNumbers.DailySeed(f.game.dailyNumber), f.game.gameSeed);
        Assert.Equal(f.game.gameSeed, f.game.moveLog.seed);
        return Copy(f.game.model);
    }

    [Fact]
    public void Two_players_on_the_same_date_get_the_same_board_and_the_next_date_another()
    {
        // Morning in one place, late evening in another, one of them with a fixed seed of their own.
        int[][] early = DailyBoard(new DateTime(2027, 1, 2, 0, 5, 0), machineSeed: 3, fixedSeed: false);
        int[][] late = DailyBoard(new DateTime(2027, 1, 2, 23, 55, 0), machineSeed: 91, fixedSeed: true);
        // Uses the first board's machine seed, so the date is the only input that differs.
        int[][] next = DailyBoard(new DateTime(2027, 1, 3, 0, 5, 0), machineSeed: 3, fixedSeed: false);
        Assert.Equal(early, late);
        Assert.NotEqual(early, next);
    }

    /// <summary>
    /// Day 1 is 1 January 2026, so 2 January 2027 is 365 + 2 = 367, and the earlier date is held at
    /// 1. The cases run at 23:59, where a late hour must not tip the number over.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 1, 1)]
    [InlineData(2026, 12, 31, 365)]
    [InlineData(2027, 1, 2, 367)]
    [InlineData(2025, 6, 1, 1)] // a clock set before the first date still plays a real puzzle
    public void The_puzzle_number_follows_the_local_calendar_date(int y, int m, int d, int number)
    {
        Assert.Equal(number, DailyPuzzle.NumberOn(new DateTime(y, m, d, 23, 59, 0, DateTimeKind.Local)));
    }

    [Fact]
    public void A_daily_leaves_the_saved_classic_game_and_its_counts_as_they_were_and_the_classic_game_comes_back()
    {
        using var f = new BoardFixture(start: false);
        GameUser user = GameUser.Instance;
        GameUser.session = f.game.Session;
        user.BeginGame();
        f.game.GameInit();
        f.Settle();
        var rng = new Random(5);
        for (int i = 0; i < 3; i++)
        {
            List<Cell>? chain = RandomMoves.Chain(f.game.model, rng);
            if (chain == null) break;
            f.Drag(chain.Select(c => (c.x, c.y)).ToArray());
            f.Settle();
        }
        GameUser.Instance.SaveLastGameData(f.game);
        int[][] classic = Copy(f.game.model);
        // Copies the array, so that a write into user.lastGames during the daily would show in the
        // comparison.
        int[] saved = [.. user.lastGames];
        long classicId = user.gameId;
        int merges = user.tally.merges;
        // The later checks mean something only if the classic game has merges to keep.
        Assert.True(merges > 0);
        string log = File.ReadAllText(Game.MoveLogPath);

        f.game.dailyNumber = 400;
        f.game.GameInit();
        f.Settle();
        Assert.NotEqual(classic, Copy(f.game.model));
        Assert.NotEqual(classicId, f.game.gameId);
        for (int i = 0; i < 3; i++)
        {
            List<Cell>? chain = RandomMoves.Chain(f.game.model, rng);
            if (chain == null) break;
            f.Drag(chain.Select(c => (c.x, c.y)).ToArray());
            f.Settle();
        }
        // Saving during the daily must leave the saved board, the user's tally and the move log
        // file as they were, although the daily's own tally has grown.
        GameUser.Instance.SaveLastGameData(f.game);
        Assert.True(f.game.tally.merges > 0);
        Assert.Equal(saved, user.lastGames);
        Assert.Equal(merges, user.tally.merges);
        Assert.Equal(log, File.ReadAllText(Game.MoveLogPath));

        // From here GameInit must bring back the saved board under its old id, not a new deal.
        f.game.dailyNumber = 0;
        f.game.GameInit();
        f.Settle();
        Assert.Equal(classic, Copy(f.game.model));
        Assert.Equal(classicId, f.game.gameId);
    }

    [Fact]
    public void A_new_player_who_opens_the_daily_plays_the_days_deal_not_the_guide()
    {
        using var f = new BoardFixture(start: false);
        f.game.guideLayout = GuideSteps.instance;
        // Replaces the 4 set by the fixture, and must come before Start so that GameInit sees a
        // new player.
        GameUser.Instance.guideStep = 0;
        f.game.dailyNumber = 367;
        f.Start();
        Assert.False(f.game.isGuide);
        Assert.Equal(DailyNumbers.DailySeed(367), f.game.moveLog.seed);
    }
}
