namespace Quorble.Platform;

/// <summary>
/// The one shared pseudo-random generator (xoshiro128**, seeded through splitmix32).
/// Deterministic for a seed on every machine and runtime.
/// </summary>
public static class GameRandom
{
    internal sealed class State
    {
        public uint s0, s1, s2, s3;
        public bool seedFixed;
        public int seed;

        public State(int seed) => Init(seed);

        public void Init(int seed)
        {
            this.seed = seed;
            uint z = unchecked((uint)seed);
            s0 = SplitMix(ref z); s1 = SplitMix(ref z); s2 = SplitMix(ref z); s3 = SplitMix(ref z);
            if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
        }
    }

    /// <summary>The player (or a test run) fixed the seed: periodic re-seeding must leave it alone.</summary>
    public static bool seedFixed { get => EngineRun.Current.random.seedFixed; set => EngineRun.Current.random.seedFixed = value; }

    /// <summary>The seed the generator was last set to (the player's, when <see cref="seedFixed"/>).</summary>
    public static int lastSeed => EngineRun.Current.random.seed;

    public static void InitState(int seed) => EngineRun.Current.random.Init(seed);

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

    private static uint NextUInt()
    {
        unchecked
        {
            State s = EngineRun.Current.random;
            uint result = RotL(s.s1 * 5, 7) * 9;
            uint t = s.s1 << 9;
            s.s2 ^= s.s0; s.s3 ^= s.s1; s.s1 ^= s.s2; s.s0 ^= s.s3;
            s.s2 ^= t;
            s.s3 = RotL(s.s3, 11);
            return result;
        }
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Multiply-shift keeps the draw unbiased enough for game use and avoids a division.
        ulong r = ((ulong)NextUInt() * span) >> 32;
        return (int)(min + (long)r);
    }

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max)
    {
        float u = (NextUInt() >> 8) * (1f / 16777215f);
        return min + (max - min) * u;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float value => Range(0f, 1f);
}
