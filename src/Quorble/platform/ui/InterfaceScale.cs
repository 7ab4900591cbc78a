namespace Quorble.Platform;

/// <summary>
/// The player's text and interface scale, the plain preference <see cref="PrefKey"/> in percent (one
/// of <see cref="Screen.ScaleSteps"/>; any other value reads as 100). It changes how many canvas
/// units the window holds, so every screen is drawn larger and reflows at once.
/// </summary>
public static class InterfaceScale
{
    public const string PrefKey = "interfaceScale";

    public static int percent => Screen.scalePercent;

    /// <summary>Takes the stored choice; called once at the start.</summary>
    public static void Load() => Screen.SetScale(Prefs.GetInt(PrefKey, Screen.DefaultPercent));

    /// <summary>Applies <paramref name="value"/> now and keeps it for the next start.</summary>
    public static void Set(int value)
    {
        Screen.SetScale(value);
        Prefs.SetInt(PrefKey, Screen.scalePercent);
    }

    /// <summary>One step larger (+1) or smaller (−1), stopping at either end; false when it was there already.</summary>
    public static bool Step(int direction)
    {
        int[] steps = Screen.ScaleSteps;
        int at = Array.IndexOf(steps, Screen.scalePercent);
        int next = Math.Clamp(at + Math.Sign(direction), 0, steps.Length - 1);
        if (next == at) return false;
        Set(steps[next]);
        return true;
    }

    /// <summary>The step after the current one, round to the smallest after the largest (a settings row's press).</summary>
    public static int Next()
    {
        int[] steps = Screen.ScaleSteps;
        int at = Array.IndexOf(steps, Screen.scalePercent);
        return steps[(at + 1) % steps.Length];
    }
}
