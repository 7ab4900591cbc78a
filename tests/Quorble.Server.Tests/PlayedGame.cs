using Quorble.Rules;

namespace Quorble.Server.Tests;

/// <summary>
/// A whole game played by the game's own rules (the board model) from a seed, by a player who draws
/// random legal chains until no move is left, as the game records it: the move log's text and the
/// score the board made.
/// </summary>
public sealed class PlayedGame
{
    public required string Log { get; init; }
    public required long Score { get; init; }
    public required int Moves { get; init; }
    public required MoveLog MoveLog { get; init; }

    public static PlayedGame Play(int seed, int randomSeed = 1, bool withHelpers = false, int columns = Replay.RulesReplay.Columns, int rows = Replay.RulesReplay.Rows, int maxMoves = 5000)
    {
        var rng = new Random(randomSeed);
        var log = new MoveLog();
        log.Begin(seed, columns, rows, 0);
        var replay = new MoveReplay();
        if (!replay.Start(log, out string reason)) throw new InvalidOperationException(reason);
        BoardModel board = replay.board;
        long t = 0;
        while (board.HasMove() && log.moves.Count < maxMoves)
        {
            if (withHelpers && log.moves.Count == 3)
            {
                log.Add(MoveKind.Hint, t += 400);
                Step(replay);
            }
            List<Cell> chain = Chain(board, rng);
            log.Add(MoveKind.Chain, t += 900, chain.ToArray());
            Step(replay);
            if (withHelpers && log.moves.Count == 6)
            {
                log.Add(MoveKind.Undo, t += 300);
                Step(replay);
            }
        }
        return new PlayedGame { Log = MoveLogText.Write(log), Score = board.score, Moves = log.moves.Count, MoveLog = log };
    }

    private static void Step(MoveReplay replay)
    {
        if (!replay.Step(out string reason)) throw new InvalidOperationException(reason);
    }

    private static List<Cell> Chain(BoardModel m, Random rng)
    {
        var pairs = new List<(Cell, Cell)>();
        for (int x = 0; x < m.cellSizeX; x++)
            for (int y = 0; y < m.cellSizeY; y++)
            {
                int level = m.levels[x][y];
                for (int dir = m.NextNeighbourOfLevel(x, y, level, 0, out int nx, out int ny); dir >= 0;
                     dir = m.NextNeighbourOfLevel(x, y, level, dir + 1, out nx, out ny))
                    pairs.Add((new Cell(x, y), new Cell(nx, ny)));
            }
        var (a, b) = pairs[rng.Next(pairs.Count)];
        var chain = new List<Cell> { a, b };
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
