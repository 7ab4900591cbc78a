using Quorble.Tests.Screens;

namespace Quorble.Tests.Puzzle;

public class RankedBoardTests
{
    /// <summary>The score server ranks only games on this board: it must be the one the game plays on.</summary>
    [Fact]
    public void The_game_plays_on_the_board_the_score_server_ranks()
    {
        using var f = new GameFixture();
        Assert.Equal((RankedBoard.Columns, RankedBoard.Rows), (f.game.cellSizeX, f.game.cellSizeY));
    }
}
