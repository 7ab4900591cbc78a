using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>The tiles come from the game's own stream: with a fixed seed nothing else that draws random numbers changes them.</summary>
public class GameSeedTests
{
    /// <summary>
    /// Two games of a run on seed 7, each dealt and then played with the same merges; between the
    /// deals the menu, the theme button and the remove mode's shake draw as often as <paramref name="cosmetic"/> says.
    /// </summary>
    private static List<int[][]> Play(int cosmetic)
    {
        using var f = new BoardFixture(seed: 7, start: false);
        GameRandom.seedFixed = true;
        var boards = new List<int[][]>();
        for (int game = 0; game < 2; game++)
        {
            for (int i = 0; i < cosmetic; i++) GameRandom.Range(0, 100);
            f.game.GameInit();
            f.Settle();
            boards.Add(Copy(f.game.model));
            var rng = new Random(game);
            for (int move = 0; move < 6; move++)
            {
                if (cosmetic > 0)
                {
                    f.game.TipRemove(); // every tile's shake draws its swings
                    f.host.Step(cosmetic);
                    f.game.ClearTipStatus();
                }
                List<Cell>? chain = RandomMoves.Chain(f.game.model, rng);
                if (chain == null) break;
                f.Drag(chain.Select(c => (c.x, c.y)).ToArray());
                f.Settle();
                boards.Add(Copy(f.game.model));
            }
        }
        return boards;
    }

    private static int[][] Copy(BoardModel m) => m.levels.Select(c => c.ToArray()).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    public void The_same_seed_deals_the_same_tiles_whatever_else_draws_random_numbers(int cosmetic)
    {
        List<int[][]> quiet = Play(0);
        List<int[][]> busy = Play(cosmetic);
        Assert.True(quiet.Count > 8);
        Assert.Equal(quiet, busy);
    }

    [Fact]
    public void With_a_fixed_seed_the_first_game_is_dealt_from_that_seed_and_the_next_ones_differ()
    {
        using var f = new BoardFixture(seed: 41, start: false);
        GameRandom.seedFixed = true;
        f.game.GameInit();
        Assert.Equal(41, f.game.gameSeed);
        Assert.Equal(41, f.game.moveLog.seed);
        int[][] first = Copy(f.game.model);
        f.game.GameInit();
        Assert.NotEqual(41, f.game.gameSeed);
        Assert.NotEqual(first, Copy(f.game.model));
    }
}
