using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// Flakes drifting down over the backdrop and coming back in at the top. Each flake keeps its own
/// speed, size and sway, drawn once from a private generator so the game's shared one is untouched.
/// </summary>
public sealed class Snowfall : Component
{
    public Vector2 area;
    private SceneObject[] flakes = [];
    private float[] baseX = [], speed = [], sway = [], phase = [], freq = [];
    private float time;

    /// <summary>A field of <paramref name="count"/> flakes over <paramref name="area"/>, centred on the parent.</summary>
    public static Snowfall Build(SceneObject parent, Vector2 area, int count, Color color)
    {
        SceneObject root = Ui.Node("snowfall", parent, Vector2.Zero, area);
        Snowfall s = root.AddComponent<Snowfall>();
        s.area = area;
        s.flakes = new SceneObject[count];
        s.baseX = new float[count];
        s.speed = new float[count];
        s.sway = new float[count];
        s.phase = new float[count];
        s.freq = new float[count];
        var rng = new Random(20251224);
        for (int i = 0; i < count; i++)
        {
            // Near flakes are bigger and fall faster than far ones.
            float depth = (float)rng.NextDouble();
            float d = 5f + depth * 11f;
            var pos = new Vector2(((float)rng.NextDouble() - 0.5f) * area.X, ((float)rng.NextDouble() - 0.5f) * area.Y);
            Image flake = Ui.Image("flake", root, pos, new Vector2(d, d), Sprite.circle, color.WithAlpha(color.a * (0.55f + 0.45f * depth)));
            s.flakes[i] = flake.gameObject;
            s.baseX[i] = pos.X;
            s.speed[i] = 40f + depth * 70f;
            s.sway[i] = 6f + (float)rng.NextDouble() * 18f;
            s.phase[i] = (float)rng.NextDouble() * MathF.Tau;
            s.freq[i] = 0.5f + (float)rng.NextDouble() * 0.9f;
        }
        return s;
    }

    protected internal override void Update(float dt)
    {
        // With motion reduced the flakes stay where they are (still spread over the window): snow on
        // the backdrop, nothing moving.
        if (Motion.reduced) dt = 0;
        time += dt;
        // A window wider than the field spreads the flakes out to its edges.
        float spread = MathF.Max(1f, Screen.extent.X * 1.05f / area.X);
        float bottom = -area.Y * 0.5f - 20f, span = area.Y + 40f;
        for (int i = 0; i < flakes.Length; i++)
        {
            SceneObject f = flakes[i];
            float y = f.anchoredPosition.Y - speed[i] * dt;
            if (y < bottom) y += span;
            f.anchoredPosition = new Vector2(baseX[i] * spread + MathF.Sin(phase[i] + time * freq[i]) * sway[i], y);
        }
    }
}
