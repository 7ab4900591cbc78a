using Quorble.Rules;

namespace Quorble.TestPlayers;

/// <summary>
/// A player who picks legal chains at random from the board as the model holds it: the game's tests
/// and the score server's play their games with the same one.
/// </summary>
internal static class RandomChains
{
    /// <summary>A random pair of equal neighbours, grown now and then by an equal or double tile; null when none is left.</summary>
    public static List<Cell>? Chain(BoardModel m, Random rng)
    {
        var pairs = new List<(Cell a, Cell b)>();
        for (int x = 0; x < m.cellSizeX; x++)
            for (int y = 0; y < m.cellSizeY; y++)
            {
                int level = m.levels[x][y];
                for (int dir = m.NextNeighbourOfLevel(x, y, level, 0, out int nx, out int ny); dir >= 0;
                     dir = m.NextNeighbourOfLevel(x, y, level, dir + 1, out nx, out ny))
                    pairs.Add((new Cell(x, y), new Cell(nx, ny)));
            }
        if (pairs.Count == 0) return null;
        var (first, second) = pairs[rng.Next(pairs.Count)];
        var chain = new List<Cell> { first, second };
        while (chain.Count < 8 && rng.Next(3) > 0)
        {
            Cell end = chain[^1];
            int level = m.levels[end.x][end.y];
            var next = new List<Cell>();
            for (int dir = 0; dir < HexGeometry.Directions; dir++)
            {
                HexGeometry.Neighbour(end.x, end.y, dir, out int nx, out int ny);
                if (!m.InGrid(nx, ny) || chain.Contains(new Cell(nx, ny))) continue;
                int l = m.levels[nx][ny];
                if (l == level || l == level + 1) next.Add(new Cell(nx, ny));
            }
            if (next.Count == 0) break;
            chain.Add(next[rng.Next(next.Count)]);
            if (!m.IsLegalChain(chain.ToArray(), out _)) { chain.RemoveAt(chain.Count - 1); break; }
        }
        return chain;
    }
}
