namespace Quorble.Rules;

/// <summary>
/// The random stream a board deals its new tiles from (xoshiro128**, seeded through splitmix32),
/// one per game. Nothing else draws from it, so a game's seed alone decides its tiles; the same
/// seed gives the same numbers on every machine and runtime.
/// </summary>
public sealed class TileStream
{
    private uint s0, s1, s2, s3;

    public TileStream(int seed) => Reset(seed);

    /// <summary>The seed the stream last started from.</summary>
    public int Seed { get; private set; }

    /// <summary>How many numbers were drawn since the seed was set.</summary>
    public long Draws { get; private set; }

    public void Reset(int seed)
    {
        Seed = seed;
        Draws = 0;
        uint z = unchecked((uint)seed);
        s0 = SplitMix(ref z); s1 = SplitMix(ref z); s2 = SplitMix(ref z); s3 = SplitMix(ref z);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>Uniform integer in [min, max); min when the range is empty (and then nothing is drawn).</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        ulong r = ((ulong)Next() * span) >> 32;
        return (int)(min + (long)r);
    }

    /// <summary>A fresh 32-bit number; also how a run derives the seed of its next game.</summary>
    public int NextSeed() => unchecked((int)Next());

    private uint Next()
    {
        unchecked
        {
            Draws++;
            uint result = RotL(s1 * 5, 7) * 9;
            uint t = s1 << 9;
            s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
            s2 ^= t;
            s3 = RotL(s3, 11);
            return result;
        }
    }

    private static uint SplitMix(ref uint z)
    {
        unchecked
        {
            z += 0x9E3779B9u;
            uint x = z;
            x = (x ^ (x >> 16)) * 0x85EBCA6Bu;
            x = (x ^ (x >> 13)) * 0xC2B2AE35u;
            return x ^ (x >> 16);
        }
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));
}
