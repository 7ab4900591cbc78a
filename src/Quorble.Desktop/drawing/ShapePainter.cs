namespace Quorble.Desktop;

/// <summary>
/// Turns the baked pictures into quads for a rectangle centred on the local origin: solid and
/// gradient patches, nine-sliced rounded rectangles (circles and bars are fully rounded ones),
/// soft shadows, hexagon faces and icon glyphs.
/// </summary>
public sealed class ShapePainter(AtlasImage atlas, SpriteAtlas sprites, QuadWriter quads)
{
    private readonly float[] xs = new float[4], ys = new float[4], us = new float[4], vs = new float[4];

    public void Solid(float x0, float y0, float x1, float y1, Rgba color) => Gradient(x0, y0, x1, y1, color, color);

    public void Gradient(float x0, float y0, float x1, float y1, Rgba top, Rgba bottom)
    {
        var (u, v) = atlas.UV(sprites.solid.slot, 2f, 2f);
        quads.Quad(x0, y0, x1, y1, u, v, u, v, top, bottom);
    }

    /// <summary>A rectangle of size (w, h) centred on (cx, cy) with corner radius r.</summary>
    public void Rounded(float cx, float cy, float w, float h, float r, Rgba color)
    {
        const int R = SpriteAtlas.RoundRadius;
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f * R / (R + 1f));
        if (r < 0.25f)
        {
            Solid(cx - w * 0.5f, cy - h * 0.5f, cx + w * 0.5f, cy + h * 0.5f, color);
            return;
        }
        NineSlice(sprites.round, R, SpriteAtlas.RoundMargin, cx, cy, w, h, r, color);
    }

    /// <summary>A soft shadow under a rectangle of size (w, h) with corner radius r; it spreads past the rectangle.</summary>
    public void Shadow(float cx, float cy, float w, float h, float r, Rgba color)
    {
        const int R = SpriteAtlas.ShadowRadius;
        if (r <= 0) r = MathF.Min(w, h) * 0.1f;
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f * R / (R + 1f));
        NineSlice(sprites.shadow, R, SpriteAtlas.ShadowMargin, cx, cy, w, h, r, color);
    }

    private void NineSlice(SpriteAtlas.Region region, int R, int M, float cx, float cy, float w, float h, float r, Rgba color)
    {
        float k = r / R;
        float inner = (R + 1) * k, outer = M * k;
        float hw = w * 0.5f, hh = h * 0.5f;
        xs[0] = cx - hw - outer; xs[1] = cx - hw + inner; xs[2] = cx + hw - inner; xs[3] = cx + hw + outer;
        ys[0] = cy + hh + outer; ys[1] = cy + hh - inner; ys[2] = cy - hh + inner; ys[3] = cy - hh - outer;
        int T = region.width;
        float split = M + R + 1;
        for (int i = 0; i < 4; i++)
        {
            float texel = i == 0 ? 0f : i == 3 ? T : split;
            (us[i], vs[i]) = atlas.UV(region.slot, texel, texel);
        }
        for (int row = 0; row < 3; row++)
        {
            if (ys[row] - ys[row + 1] <= 0f) continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0f) continue;
                quads.Quad(xs[col], ys[row + 1], xs[col + 1], ys[row], us[col], vs[row], us[col + 1], vs[row + 1], color);
            }
        }
    }

    /// <summary>A baked shape (hexagon, ripple, warning) as large as fits the (w, h) rectangle, centred, undistorted.</summary>
    public void Fitted(SpriteAtlas.Region region, float cx, float cy, float w, float h, Rgba color)
    {
        float k = MathF.Min(w / region.coreWidth, h / region.coreHeight);
        float hx = region.width * 0.5f * k, hy = region.height * 0.5f * k;
        var (u0, v0) = atlas.UV(region.slot, 0, 0);
        var (u1, v1) = atlas.UV(region.slot, region.width, region.height);
        quads.Quad(cx - hx, cy - hy, cx + hx, cy + hy, u0, v0, u1, v1, color);
    }

    /// <summary>One glyph of <paramref name="face"/>, its ink centred in the (w, h) rectangle at an em of min(w, h).</summary>
    public void Icon(FontFace face, int codepoint, float cx, float cy, float w, float h, Rgba color)
    {
        if (!face.TryGet(codepoint, out FontFace.Glyph g) || g.width == 0) return;
        float f = MathF.Min(w, h) / face.texelsPerEm;
        float hx = g.width * 0.5f * f, hy = g.height * 0.5f * f;
        var (u0, v0) = atlas.UV(g.slot, 0, 0);
        var (u1, v1) = atlas.UV(g.slot, g.width, g.height);
        quads.Quad(cx - hx, cy - hy, cx + hx, cy + hy, u0, v0, u1, v1, color);
    }
}
