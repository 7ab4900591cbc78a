/*
 * Bends linear tween progress into a curve; each case starts at 0 and ends at 1, within float
 * rounding.
 */
namespace Quorble.Platform;

public enum Ease { Linear, SineOut, BackOut, BackIn, Default }

public enum LoopType { None, PingPong }

public static class Easing
{
    /// <summary>
    /// Takes the Back curves about a tenth outside 0..1: BackIn dips near t = 0.42, BackOut peaks
    /// near t = 0.58.
    /// </summary>
    private const float Overshoot = 1.70158f;

    /// <summary>Eased progress for t in 0..1. The default curve is a quadratic ease-out.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.SineOut: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.BackOut:
            {
                float u = t - 1f;
                return 1f + (Overshoot + 1f) * u * u * u + Overshoot * u * u;
            }
            case Ease.BackIn: return (Overshoot + 1f) * t * t * t - Overshoot * t * t;
            default: return 1f - (1f - t) * (1f - t);
        }
    }
}
