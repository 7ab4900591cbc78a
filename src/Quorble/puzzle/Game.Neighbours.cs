namespace Quorble.Puzzle;

/// <summary>The level in each cell, as a neighbour scan reads it; a negative level is an empty cell.</summary>
public interface ICellLevels
{
    int LevelAt(int x, int y);
}

public sealed partial class Game
{
    /// <summary>
    /// The neighbour scan of the board: the first direction from <paramref name="fromDir"/> on, in
    /// <see cref="HexGeometry.CheckArrow"/> order, in which cell (x, y) has a neighbour on the grid
    /// whose level is <paramref name="level"/>, with that neighbour's cell; -1 when there is none.
    /// Generic over a struct so the scan allocates nothing.
    /// </summary>
    public int NextNeighbourOfLevel<TCells>(in TCells cells, int x, int y, int level, int fromDir, out int nx, out int ny)
        where TCells : struct, ICellLevels
    {
        if (level >= 0)
        {
            for (int dir = fromDir; dir < HexGeometry.Directions; dir++)
                if (grid.TryNeighbour(x, y, dir, out nx, out ny) && cells.LevelAt(nx, ny) == level) return dir;
        }
        nx = ny = -1;
        return -1;
    }

    /// <summary>True when the tile in cell (x, y) has a neighbour of its own level.</summary>
    public bool HasEqualNeighbour(int x, int y)
    {
        Dot? t = DotAt(x, y);
        return t != null && NextNeighbourOfLevel(new TileLevels(dots!), t.CellX, t.CellY, t.numberLevel, 0, out _, out _) >= 0;
    }

    /// <summary>The board's tiles as levels for the neighbour scan.</summary>
    private readonly struct TileLevels(Dot?[][] dots) : ICellLevels
    {
        public int LevelAt(int x, int y) => dots[x][y]?.numberLevel ?? -1;
    }
}
