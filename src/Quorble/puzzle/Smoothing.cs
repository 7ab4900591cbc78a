/*
 * Moves a point towards a target one time step per call; the caller keeps velocity between calls,
 * and smoothTime must be above zero because it is a divisor.
 */
using System.Numerics;

namespace Quorble.Puzzle;

/// <summary>Critically damped smoothing towards a target, with a speed limit; never overshoots.</summary>
public static class Smoothing
{
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity,
        float smoothTime, float maxSpeed, float deltaTime)
    {
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates exp(-x) without calling it; 1 at x = 0, falling towards 0 as the step
        // grows.
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector2 change = current - target;
        float maxChange = maxSpeed * smoothTime;
        float lenSq = change.LengthSquared();
        // With maxSpeed 100 and smoothTime 0.2, a gap over 20 is shortened to 20.
        if (lenSq > maxChange * maxChange)
            change *= maxChange / MathF.Sqrt(lenSq);
        Vector2 clampedTarget = current - change;

        Vector2 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * e;
        Vector2 result = clampedTarget + (change + temp) * e;

        // A positive dot product means the step went past the real target.
        if (Vector2.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector2.Zero;
        }
        return result;
    }
}
