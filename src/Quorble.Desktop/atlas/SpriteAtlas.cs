using System.Numerics;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// The game's pictures, made by code and baked into the shared atlas: a solid patch (rectangles,
/// gradients), a rounded square drawn nine-sliced (rounded rectangles, circles, bars), a soft
/// shadow, and the six-sided tile face, its outline (the ripple) and a warning mark. Shapes are stored as signed
/// distances at a generous resolution, so their edges stay smooth at any size.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>Corner radius (texels) of the rounded square, and the distance margin around it.</summary>
    public const int RoundRadius = 64, RoundMargin = 24;
    public const int ShadowRadius = 32, ShadowMargin = 48;
    /// <summary>Corner-to-corner width (texels) of the hexagon; the margin around every fitted shape.</summary>
    public const int HexCorners = 200, FitMargin = 20;
    private const float HexCornerRounding = 9f, RippleThickness = 12f, WarningRounding = 12f;

    /// <summary>A baked region; for shapes fitted into a rectangle, the shape's own extent (without the margin).</summary>
    public readonly struct Region(int slot, int width, int height, float coreWidth = 0, float coreHeight = 0)
    {
        public readonly int slot = slot, width = width, height = height;
        public readonly float coreWidth = coreWidth, coreHeight = coreHeight;
    }

    public Region solid, round, shadow, hexagon, ripple, warning;
    /// <summary>The tile levels' cue marks, by <see cref="MarkShape"/>.</summary>
    public readonly Region[] marks = new Region[MarkShapes.Count];
    /// <summary>Width (texels) of a cue mark's box; the marks are small, so a third of the hexagon is plenty.</summary>
    public const int MarkBox = 64, MarkMargin = 10;

    public static int RoundSize => 2 * RoundMargin + 2 * RoundRadius + 2;
    public static int ShadowSize => 2 * ShadowMargin + 2 * ShadowRadius + 2;
    private static float HexFlats => HexCorners * 0.866025404f;

    public void Reserve(AtlasImage atlas)
    {
        const byte distance = AtlasImage.ModeDistance, coverage = AtlasImage.ModeCoverage;
        solid = new Region(atlas.Reserve(4, 4, coverage), 4, 4);
        round = new Region(atlas.Reserve(RoundSize, RoundSize, distance), RoundSize, RoundSize);
        shadow = new Region(atlas.Reserve(ShadowSize, ShadowSize, coverage), ShadowSize, ShadowSize);
        int hw = HexCorners + 2 * FitMargin, hh = (int)MathF.Ceiling(HexFlats) + 2 * FitMargin;
        hexagon = new Region(atlas.Reserve(hw, hh, distance), hw, hh, HexCorners, HexFlats);
        ripple = new Region(atlas.Reserve(hw, hh, distance), hw, hh, HexCorners, HexFlats);
        int ww = HexCorners + 2 * FitMargin, wh = (int)MathF.Ceiling(HexCorners * 0.866025404f) + 2 * FitMargin;
        warning = new Region(atlas.Reserve(ww, wh, distance), ww, wh, HexCorners, HexCorners * 0.866025404f);
        int mw = MarkBox + 2 * MarkMargin;
        for (int i = 0; i < marks.Length; i++) marks[i] = new Region(atlas.Reserve(mw, mw, distance), mw, mw, MarkBox, MarkBox);
    }

    /// <summary>Fills the reserved regions (after the atlas is packed).</summary>
    public void Bake(AtlasImage atlas)
    {
        atlas.Fill(solid.slot, 255);

        float half = RoundRadius + 1;
        BakeDistance(atlas, round, RoundMargin, p => RoundBox(p, new Vector2(half, half), RoundRadius));

        float shalf = ShadowRadius + 1;
        Bake(atlas, shadow, p =>
        {
            float d = RoundBox(p, new Vector2(shalf, shalf), ShadowRadius) + 10f;
            return d <= 0 ? 1f : MathF.Exp(-d * d / (2f * 15f * 15f));
        });

        float inner = HexFlats * 0.5f;
        Func<Vector2, float> face = p => Hexagon(p, inner - HexCornerRounding) - HexCornerRounding;
        BakeDistance(atlas, hexagon, FitMargin, face);
        BakeDistance(atlas, ripple, FitMargin, p => Ring(face(p), RippleThickness));
        BakeDistance(atlas, warning, FitMargin, WarningMark);
        for (int i = 0; i < marks.Length; i++)
        {
            MarkShape shape = (MarkShape)i;
            BakeDistance(atlas, marks[i], MarkMargin, p => Mark(shape, p));
        }
    }

    /// <summary>
    /// One cue mark in a box of <see cref="MarkBox"/> texels. The shapes are drawn to look equally
    /// large (a triangle needs more height than a dot), so no level's cue weighs more than another's.
    /// </summary>
    public static float Mark(MarkShape shape, Vector2 p)
    {
        const float r = MarkBox * 0.5f;
        p.Y = -p.Y; // image rows run down
        return shape switch
        {
            MarkShape.Triangle => Triangle(p + new Vector2(0, r * 0.12f), r * 0.98f - 6f) - 6f,
            MarkShape.Square => RoundBox(p, new Vector2(r * 0.8f, r * 0.8f), 6f),
            MarkShape.Diamond => RoundBox(Rotate45(p), new Vector2(r * 0.7f, r * 0.7f), 5f),
            MarkShape.Ring => Ring(p.Length() - r * 0.92f, r * 0.42f),
            _ => p.Length() - r * 0.86f,
        };
    }

    private static Vector2 Rotate45(Vector2 p)
    {
        const float k = 0.70710678f;
        return new Vector2(k * (p.X - p.Y), k * (p.X + p.Y));
    }

    /// <summary>A rounded triangle pointing up with an exclamation mark cut out of it.</summary>
    private static float WarningMark(Vector2 p)
    {
        float r = HexCorners * 0.5f;
        p.Y = -p.Y + r * 0.288675f; // image rows run down; centre the triangle's box
        float triangle = Triangle(p, r - WarningRounding * 1.732f) - WarningRounding;
        float bar = Segment(p, new Vector2(0, -0.02f * r), new Vector2(0, 0.52f * r)) - 0.085f * r;
        float dot = (p - new Vector2(0, -0.27f * r)).Length() - 0.1f * r;
        return MathF.Max(triangle, -MathF.Min(bar, dot));
    }

    /// <summary>Signed distance to an equilateral triangle pointing up (y up), half side r, centroid at the origin.</summary>
    public static float Triangle(Vector2 p, float r)
    {
        const float k = 1.7320508f;
        p.X = MathF.Abs(p.X) - r;
        p.Y += r / k;
        if (p.X + k * p.Y > 0f) p = new Vector2(p.X - k * p.Y, -k * p.X - p.Y) * 0.5f;
        p.X -= Math.Clamp(p.X, -2f * r, 0f);
        return -p.Length() * MathF.Sign(p.Y);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    private static float Ring(float d, float thickness) => MathF.Abs(d + thickness * 0.5f) - thickness * 0.5f;

    /// <summary>Signed distance to a box of half size b with corner radius r (negative inside).</summary>
    public static float RoundBox(Vector2 p, Vector2 b, float r)
    {
        Vector2 q = Vector2.Abs(p) - b + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>Signed distance to a flat-topped regular hexagon with inner radius r.</summary>
    public static float Hexagon(Vector2 p, float r)
    {
        const float kx = -0.866025404f, ky = 0.5f, kz = 0.577350269f;
        p = Vector2.Abs(p);
        float dot = MathF.Min(kx * p.X + ky * p.Y, 0f);
        p -= new Vector2(2f * dot * kx, 2f * dot * ky);
        p -= new Vector2(Math.Clamp(p.X, -kz * r, kz * r), r);
        return p.Length() * MathF.Sign(p.Y);
    }

    private static void BakeDistance(AtlasImage atlas, Region region, float margin, Func<Vector2, float> distance) =>
        Bake(atlas, region, p => Math.Clamp(0.5f - distance(p) / (2f * margin), 0f, 1f));

    private static void Bake(AtlasImage atlas, Region region, Func<Vector2, float> value)
    {
        float cx = region.width * 0.5f, cy = region.height * 0.5f;
        // Rows are independent and the shapes are pure functions, so rows go to every core.
        Parallel.For(0, region.height, y =>
        {
            for (int x = 0; x < region.width; x++)
            {
                float v = value(new Vector2(x + 0.5f - cx, y + 0.5f - cy));
                atlas.Set(region.slot, x, y, (byte)MathF.Round(v * 255f));
            }
        });
    }
}
