/*
 * Builds one pseudo-random game during setup and times how fast it plays back. Setup grows the log
 * and the replay in step: each move is chosen from the replay's current board, logged, then
 * played, so the next choice sees its result. The finished log and its byte form are the input of
 * the two benchmarks, which share one replay object and return the final score.
 */
using BenchmarkDotNet.Attributes;
using Quorble.Puzzle;

namespace Quorble.Bench;

/// <summary>
/// A 500-move game (chains, removals, undos, hints, revives) on a 7 x 6 board, replayed from its
/// log through the model alone, and read from its text first. Goal: under 5 ms a replay.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private readonly MoveLog log = new();
    private readonly MoveReplay replay = new();
    private byte[] text = [];

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(500);
        log.Begin(500, 7, 6, 0);
        if (!replay.Start(log, out string why)) throw new InvalidOperationException(why);
        BoardModel m = replay.board;
        long t = 0;
        var chain = new List<Cell>();
        while (log.moves.Count < 500)
        {
            t += 100 + rng.Next(3000);
            int pick = rng.Next(20);
            // PickChain runs first, so a board without an equal pair always gets a revive, and an
            // undo picked with nothing to undo falls through to a chain that is already filled.
            if (!PickChain(m, rng, chain)) log.Add(MoveKind.Revive, t);
            else if (pick == 0) log.Add(MoveKind.Remove, t, [new Cell(rng.Next(7), rng.Next(6))]);
            else if (pick == 1 && m.undo.list != null) log.Add(MoveKind.Undo, t);
            else if (pick == 2) log.Add(MoveKind.Hint, t);
            else log.Add(MoveKind.Chain, t, chain.ToArray());
            if (!replay.Step(out why)) throw new InvalidOperationException(why);
        }
        text = MoveLogText.WriteBytes(log);
    }

    [Benchmark]
    public long Replay500Moves()
    {
        replay.Run(log, out _);
        return replay.board.score;
    }

    [Benchmark]
    public long Read500MovesAndReplay()
    {
        MoveLogText.TryRead(text, out MoveLog read, out _);
        replay.Run(read, out _);
        return replay.board.score;
    }

    // A random pair of equal neighbours, grown while an equal or double neighbour is there.
    private static bool PickChain(BoardModel m, Random rng, List<Cell> chain)
    {
        chain.Clear();
        int start = rng.Next(m.cellSizeX * m.cellSizeY);
        for (int i = 0; i < m.cellSizeX * m.cellSizeY && chain.Count == 0; i++)
        {
            // Cells count column by column: with 6 rows, c = 20 is x = 3, y = 2. The modulo wraps
            // the scan past the last cell.
            int c = (start + i) % (m.cellSizeX * m.cellSizeY);
            int x = c / m.cellSizeY, y = c % m.cellSizeY;
            if (m.NextNeighbourOfLevel(x, y, m.levels[x][y], 0, out int nx, out int ny) < 0) continue;
            chain.Add(new Cell(x, y));
            chain.Add(new Cell(nx, ny));
        }
        if (chain.Count == 0) return false;
        while (chain.Count < 6)
        {
            Cell end = chain[^1];
            int level = m.levels[end.x][end.y];
            bool grown = false;
            for (int dir = 0; dir < HexGeometry.Directions && !grown; dir++)
            {
                HexGeometry.Neighbour(end.x, end.y, dir, out int nx, out int ny);
                if (!m.InGrid(nx, ny) || chain.Contains(new Cell(nx, ny))) continue;
                int l = m.levels[nx][ny];
                // Compared with the chain's last cell, so levels never fall along it: 2, 2, 3, 3,
                // 4 can form, 2, 2, 3, 2 cannot.
                if (l != level && l != level + 1) continue;
                chain.Add(new Cell(nx, ny));
                grown = true;
            }
            if (!grown) break;
        }
        return true;
    }
}
