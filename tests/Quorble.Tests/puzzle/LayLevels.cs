using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>Test boards are laid in the model, the board's record; the tile in the cell shows the level.</summary>
public static class LayLevels
{
    public static void LayLevel(this Game game, int x, int y, int level)
    {
        game.model.levels[x][y] = level;
        game.dots![x][y]!.UpdateNumLevel(level);
    }

    /// <summary>Whether the tile in (x, y) has a neighbour of its own level, as the model sees it.</summary>
    public static bool HasPair(this BoardModel model, int x, int y) =>
        model.NextNeighbourOfLevel(x, y, model.LevelAt(x, y), 0, out _, out _) >= 0;
}
