namespace Quorble.Server.Replay;

public static class ReplayReasons
{
    /// <summary>How a refusal for too many moves begins, so that it is answered 413 like an oversized body.</summary>
    public const string OverCap = "over the cap of";
}
