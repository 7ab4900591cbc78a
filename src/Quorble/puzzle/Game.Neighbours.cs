namespace Quorble.Puzzle;

/// <summary>The level in each cell, as a neighbour scan reads it; a negative level is an empty cell.</summary>
public interface ICellLevels
{
    int LevelAt(int x, int y);
}

public sealed partial class Game
{
    /// <summary>
    /// The neighbour scan of the board (<see cref="BoardModel.NextNeighbourOfLevel"/>): the first
    /// direction from <paramref name="fromDir"/> on in which cell (x, y) has a neighbour of
    /// <paramref name="level"/>, with that neighbour's cell; -1 when there is none.
    /// </summary>
    public int NextNeighbourOfLevel<TCells>(in TCells cells, int x, int y, int level, int fromDir, out int nx, out int ny)
        where TCells : struct, ICellLevels =>
        model.NextNeighbourOfLevel(cells, x, y, level, fromDir, out nx, out ny);

    /// <summary>True when the tile in cell (x, y) has a neighbour of its own level.</summary>
    public bool HasEqualNeighbour(int x, int y)
    {
        ReadLevels();
        return model.HasEqualNeighbour(x, y);
    }

    // The guide, the saved board and the tests set levels on the tiles themselves, so the tiles stay
    // the record of the board and each rule step reads them into the model first (a copy of ints).
    private void ReadLevels()
    {
        if (dots == null) return;
        int[][] levels = model.levels;
        for (int x = 0; x < model.cellSizeX; x++)
        {
            Dot?[] column = dots[x];
            int[] into = levels[x];
            for (int y = 0; y < model.cellSizeY; y++) into[y] = column[y]?.numberLevel ?? BoardModel.Empty;
        }
    }

    /// <summary>The board's tiles as levels for the neighbour scan.</summary>
    private readonly struct TileLevels(Dot?[][] dots) : ICellLevels
    {
        public int LevelAt(int x, int y) => dots[x][y]?.numberLevel ?? -1;
    }
}
