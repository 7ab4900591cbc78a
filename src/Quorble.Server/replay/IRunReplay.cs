namespace Quorble.Server.Replay;

/// <summary>What replaying a move log computed, or why it could not be replayed.</summary>
public sealed record ReplayOutcome(
    bool Ok, string Reason, int Seed, int Rules, long Score, int BestLevel, int Moves, int Helpers)
{
    public static ReplayOutcome Refused(string reason) => new(false, reason, 0, 0, 0, 0, 0, 0);
}

/// <summary>The board after one move, for the replay page: levels column by column, rows from the bottom, -1 empty.</summary>
public sealed record ReplayFrame(string Move, long Score, int[][] Levels);

/// <summary>Every board of a run, from the first deal to its last move.</summary>
public sealed record ReplayFrames(int Columns, int Rows, IReadOnlyList<ReplayFrame> Frames);

/// <summary>Plays a move log's text with the game's rules; the server believes nothing else about a run.</summary>
public interface IRunReplay
{
    /// <summary>The rules version this build plays by, handed out with each run.</summary>
    int RulesVersion { get; }

    /// <summary>The standard board a ranked classic game is played on.</summary>
    (int Columns, int Rows) Board { get; }

    ReplayOutcome Replay(ReadOnlySpan<byte> logText, int maxMoves);

    /// <summary>The boards after every move of a log that replayed before; null when it no longer does.</summary>
    ReplayFrames? Frames(ReadOnlySpan<byte> logText, int maxMoves);
}
