using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>A player who picks legal moves at random from the board as the model holds it.</summary>
public static class RandomMoves
{
    /// <summary>A random legal chain: a random pair of equal neighbours, grown now and then by an equal or double tile; null when none is left.</summary>
    public static List<Cell>? Chain(BoardModel m, Random rng) => Quorble.TestPlayers.RandomChains.Chain(m, rng);

    public static Cell AnyCell(BoardModel m, Random rng) => new(rng.Next(m.cellSizeX), rng.Next(m.cellSizeY));
}
