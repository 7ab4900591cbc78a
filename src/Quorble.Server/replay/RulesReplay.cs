namespace Quorble.Server.Replay;

/// <summary>Stands in until the rules library holds the move log's replay.</summary>
public sealed class RulesReplay : IRunReplay
{
    public int RulesVersion => 1;
    public (int Columns, int Rows) Board => (7, 6);
    public ReplayOutcome Replay(ReadOnlySpan<byte> logText, int maxMoves) => ReplayOutcome.Refused("this server cannot replay moves yet");
    public ReplayFrames? Frames(ReadOnlySpan<byte> logText, int maxMoves) => null;
}
