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

    private static List<Cell> Chain(BoardModel m, Random rng) =>
        Quorble.TestPlayers.RandomChains.Chain(m, rng) ?? throw new InvalidOperationException("no move left to play");
}
