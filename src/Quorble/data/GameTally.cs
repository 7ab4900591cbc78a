using Quorble.Platform;

namespace Quorble.Data;

/// <summary>
/// What the history keeps of the game being played beyond its board and score: counted as it is
/// played and saved with the player record, so a game resumed after a kill keeps its counts.
/// </summary>
public sealed class GameTally
{
    /// <summary>When the game began, Unix milliseconds (0: not known, as in records from older builds).</summary>
    public long startUnixMs = 0;
    public int merges = 0;
    public int longestChain = 0;
    public int helpersUsed = 0;
    public bool revived = false;

    public void Begin(DateTime utcNow)
    {
        startUnixMs = new DateTimeOffset(utcNow.ToUniversalTime()).ToUnixTimeMilliseconds();
        merges = longestChain = helpersUsed = 0;
        revived = false;
    }

    public void Clear()
    {
        startUnixMs = 0;
        merges = longestChain = helpersUsed = 0;
        revived = false;
    }

    /// <summary>A chain of <paramref name="tiles"/> tiles merged.</summary>
    public void Merged(int tiles)
    {
        if (merges < int.MaxValue) merges++;
        if (tiles > longestChain) longestChain = tiles;
    }

    public void HelperUsed()
    {
        if (helpersUsed < int.MaxValue) helpersUsed++;
    }

    /// <summary>Counts a build could have written: none below zero, a start inside the calendar.</summary>
    public bool IsPlausible() =>
        merges >= 0 && longestChain >= 0 && helpersUsed >= 0 && startUnixMs is >= 0 and <= 253402300799999;

    /// <summary>The start as a time; default when unknown or out of the calendar (a hand-edited record).</summary>
    public DateTime StartUtc() =>
        startUnixMs > 0 && startUnixMs <= 253402300799999 ? DateTimeOffset.FromUnixTimeMilliseconds(startUnixMs).UtcDateTime : default;
}
