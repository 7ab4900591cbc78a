namespace Quorble.Platform;

/// <summary>
/// The player's "reduce motion" choice, the plain preference <see cref="PrefKey"/> (1 on, anything
/// else off). With it nothing shakes or spins, tiles glide and drop in a short moment and screens
/// only fade; what the player needs to see (the chain, the merged tile, the score) stays.
/// </summary>
public static class Motion
{
    public const string PrefKey = "reduceMotion";

    /// <summary>Share of the usual glide time a tile takes when motion is reduced.</summary>
    public const float ShortGlide = 0.35f;

    private sealed class RunState
    {
        public int reduced = -1;
    }

    /// <summary>Motion is reduced; false outside a run of the game.</summary>
    public static bool reduced
    {
        get
        {
            RunState? s = EngineRun.CurrentOrNone?.Part<RunState>();
            if (s == null) return false;
            if (s.reduced < 0) s.reduced = Prefs.GetInt(PrefKey, 0) == 1 ? 1 : 0;
            return s.reduced == 1;
        }
    }

    /// <summary>Reduces motion from now on (or not) and keeps the choice for the next start.</summary>
    public static void Reduce(bool on)
    {
        EngineRun.Current.Part<RunState>().reduced = on ? 1 : 0;
        Prefs.SetInt(PrefKey, on ? 1 : 0);
    }
}
