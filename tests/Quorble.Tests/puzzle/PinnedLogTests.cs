using System.Text;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>
/// Games kept as files with the boards and scores they end on: the same seed and the same moves
/// deal the same tiles on every machine and every build. A change of the tile stream, the refill
/// order, the merge or the undo fails here before any player's replay stops matching.
/// </summary>
public class PinnedLogTests
{
    internal static byte[] Pinned(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "pinned", name));

    /// <summary>Column by column from the left, rows from the bottom: "3,0,1/2,2,-/...".</summary>
    internal static string BoardText(BoardModel m)
    {
        var sb = new StringBuilder();
        for (int x = 0; x < m.cellSizeX; x++)
        {
            if (x > 0) sb.Append('/');
            for (int y = 0; y < m.cellSizeY; y++)
            {
                if (y > 0) sb.Append(',');
                int level = m.levels[x][y];
                sb.Append(level == BoardModel.Empty ? "-" : level.ToString());
            }
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData("after-the-guide.txt", 2, 46L, "0,1,1,0,1,1/1,1,2,0,1,0/1,1,0,0,1,1/0,2,0,2,2,1/0,0,2,1,2,0/3,0,3,1,1,0")]
    [InlineData("chains-removes-undos-6x6.txt", 160, 6612L, "6,3,4,5,5,2/6,3,4,4,0,2/1,8,7,2,3,7/4,1,4,2,5,2/1,7,4,3,5,1/2,1,7,0,2,3")]
    [InlineData("negative-seed-7x5.txt", 90, 3668L, "1,6,0,0,2/4,2,1,2,0/7,0,5,6,6/4,2,4,0,0/6,0,5,1,3/2,7,5,4,1/0,4,3,6,5")]
    [InlineData("to-the-end-revived-resumed-5x6.txt", 227, 11508L, "9,3,5,1,3,4/1,6,5,2,1,4/5,3,5,3,1,0/9,5,0,3,4,1/4,2,4,0,1,0")]
    public void A_pinned_game_ends_on_its_pinned_board_and_score(string file, int moves, long score, string board)
    {
        byte[] text = Pinned(file);
        Assert.True(MoveLogText.TryRead(text, out MoveLog log, out string why), why);
        // The writer gives back the very bytes: a log kept for years reads and writes the same.
        Assert.Equal(text, MoveLogText.WriteBytes(log));
        Assert.Equal(moves, log.moves.Count);
        var replay = new MoveReplay();
        Assert.True(replay.Run(log, out why), why);
        Assert.Equal(board, BoardText(replay.board));
        Assert.Equal(score, replay.board.score);
    }
}
