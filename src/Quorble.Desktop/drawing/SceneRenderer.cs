using System.Numerics;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// Draws the scene: depth first in children order, skipping inactive objects; for each object its
/// images, then its labels, with the object's world transform and the product of the group alphas.
/// A held button is drawn (with everything under it) at its pressed scale, a hovered one (with
/// everything under it) lifted a little and lighter. Reads the scene only; allocates nothing.
/// </summary>
public sealed class SceneRenderer(SpriteAtlas sprites, FontSet fonts, QuadWriter quads, ShapePainter shapes, TextPainter text) : ITextWidth, ITextMetrics
{
    private const float HoverLighten = 0.14f;
    private const float HoverLift = 1.04f;

    /// <summary>Which components a walk draws: both, or (under a labels-on-top object) one pass each.</summary>
    private enum Pass { All, Pictures, UpperPictures, Labels }

    private bool clipping;
    private int clipX0, clipY0, clipX1, clipY1;

    public void Draw(SceneObject root, Matrix3x2 canvasToRender)
    {
        IReadOnlyList<SceneObject> kids = root.children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], Matrix3x2.Identity, 1f, canvasToRender, Pass.All, false);
    }

    private void Walk(SceneObject o, Matrix3x2 parentWorld, float parentAlpha, Matrix3x2 canvasToRender, Pass pass, bool parentHovered)
    {
        if (pass == Pass.All && o.labelsOnTop)
        {
            Walk(o, parentWorld, parentAlpha, canvasToRender, Pass.Pictures, parentHovered);
            Walk(o, parentWorld, parentAlpha, canvasToRender, Pass.UpperPictures, parentHovered);
            Walk(o, parentWorld, parentAlpha, canvasToRender, Pass.Labels, parentHovered);
            return;
        }
        if (!o.activeSelf) return;
        float alpha = parentAlpha * o.alpha;
        if (alpha <= 0.002f) return;
        Matrix3x2 world = o.LocalMatrix * parentWorld;

        IReadOnlyList<Component> comps = o.components;
        // The button's own object is only its hit area: the look lives in its children, so they all follow.
        bool hovered = parentHovered;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button b && b.enabled && b.interactable)
            {
                if (b.pressed) world = Matrix3x2.CreateScale(b.pressedScale) * world;
                else if (b.hovered && b.liftsOnHover)
                {
                    hovered = true;
                    world = Matrix3x2.CreateScale(HoverLift) * world;
                }
            }
        }

        quads.transform = world * canvasToRender;
        Vector2 size = o.size;
        if (pass != Pass.Labels)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Image img && img.enabled && InPass(img, pass)) DrawImage(img, size, alpha, hovered);
        if (pass == Pass.All || pass == Pass.Labels)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Label label && label.enabled) DrawLabel(label, size, alpha);

        IReadOnlyList<SceneObject> kids = o.children;
        bool clipped = o.clipChildren is ClipMargins margins && BeginClip(margins, size, world * canvasToRender);
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], world, alpha, canvasToRender, pass, hovered);
        if (clipped) EndClip();
    }

    /// <summary>Starts clipping to the object's grown rectangle (upright bounds in render pixels); false when a clip is already on.</summary>
    private bool BeginClip(ClipMargins m, Vector2 size, Matrix3x2 toRender)
    {
        if (clipping) return false;
        float x0 = -size.X * 0.5f - m.left, x1 = size.X * 0.5f + m.right;
        float y0 = -size.Y * 0.5f - m.bottom, y1 = size.Y * 0.5f + m.top;
        Vector2 a = Vector2.Transform(new Vector2(x0, y0), toRender), b = Vector2.Transform(new Vector2(x1, y0), toRender);
        Vector2 c = Vector2.Transform(new Vector2(x0, y1), toRender), d = Vector2.Transform(new Vector2(x1, y1), toRender);
        clipX0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
        clipX1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
        clipY0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        clipY1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        quads.Clip(clipX0, clipY0, Math.Max(0, clipX1 - clipX0), Math.Max(0, clipY1 - clipY0));
        clipping = true;
        return true;
    }

    private void EndClip()
    {
        quads.Unclip();
        clipping = false;
    }

    private static bool InPass(Image img, Pass pass) => pass switch
    {
        Pass.Pictures => img.layer <= 0,
        Pass.UpperPictures => img.layer > 0,
        _ => true,
    };

    private static Rgba ToRgba(Color c, float alpha) => Rgba.From(c.r, c.g, c.b, c.a * alpha);

    private void DrawImage(Image img, Vector2 size, float alpha, bool hovered)
    {
        Sprite sprite = img.sprite;
        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        if (sprite.kind == SpriteKind.None || fill <= 0f) return;
        // An icon may carry its own ink (a dimmed "not available" picture); the image's colour tints the rest.
        Color baseColor = sprite.kind == SpriteKind.Icon && sprite.color2.a > 0 ? sprite.color2 : img.color;
        // Shadows keep their colour: a lighter shadow would read as a glow.
        Color c = hovered && sprite.kind != SpriteKind.Shadow ? Color.Lerp(baseColor, Color.white.WithAlpha(baseColor.a), HoverLighten) : baseColor;
        Rgba color = ToRgba(c, alpha);
        if (color.a == 0 && sprite.kind != SpriteKind.Gradient) return;

        float w = size.X, h = size.Y;
        // A horizontal fill keeps the left part; rounded shapes keep their round ends.
        float fw = w * fill, cx = -w * 0.5f + fw * 0.5f;
        switch (sprite.kind)
        {
            case SpriteKind.Rect:
                shapes.Solid(-w * 0.5f, -h * 0.5f, -w * 0.5f + fw, h * 0.5f, color);
                break;
            case SpriteKind.RoundedRect:
                shapes.Rounded(cx, 0, fw, h, sprite.radius, color);
                break;
            case SpriteKind.Circle:
                shapes.Rounded(cx, 0, fw, h, MathF.Min(w, h) * 0.5f, color);
                break;
            case SpriteKind.Bar:
                float inset = MathF.Max(0, sprite.radius);
                float bw = MathF.Max(0, fw - 2 * inset), bh = MathF.Max(0, h - 2 * inset);
                shapes.Rounded(cx, 0, bw, bh, MathF.Min(bw, bh) * 0.5f, color);
                break;
            case SpriteKind.Hexagon:
                shapes.Fitted(sprites.hexagon, 0, 0, w, h, color);
                break;
            case SpriteKind.Ripple:
                shapes.Fitted(sprites.ripple, 0, 0, w, h, color);
                break;
            case SpriteKind.Warning:
                shapes.Fitted(sprites.warning, 0, 0, w, h, color);
                break;
            case SpriteKind.Mark:
                if ((uint)sprite.icon < (uint)sprites.marks.Length) shapes.Fitted(sprites.marks[sprite.icon], 0, 0, w, h, color);
                break;
            case SpriteKind.Icon:
                shapes.Icon(fonts.icons, sprite.icon, 0, 0, w, h, color);
                break;
            case SpriteKind.Gradient:
                shapes.Gradient(-w * 0.5f, -h * 0.5f, -w * 0.5f + fw, h * 0.5f, color, ToRgba(sprite.color2, alpha));
                break;
            case SpriteKind.Shadow:
                shapes.Shadow(0, 0, w, h, sprite.radius, color);
                break;
        }
    }

    private void DrawLabel(Label label, Vector2 size, float alpha)
    {
        Rgba color = ToRgba(label.color, alpha);
        if (color.a == 0) return;
        FontFace face = FaceOf(label.style);
        TextAlignment align = label.alignment switch
        {
            TextAlign.Left => TextAlignment.Left,
            TextAlign.Right => TextAlignment.Right,
            _ => TextAlignment.Center,
        };
        text.Draw(label.text, face, label.DrawSize(this), align, size.X, size.Y, label.autoShrink, label.lineSpacing, color);
    }

    public float WidthEm(string s, FontStyle style) => text.MeasureEm(s, FaceOf(style));

    public float LineWidthEm(ReadOnlySpan<char> s, FontStyle style) => text.LineEm(s, FaceOf(style));

    /// <summary>The text face or the names' font holds it (the icons are no letters).</summary>
    public bool CanDraw(int codepoint) => fonts.text.TryGet(codepoint, out _) || fonts.names.Has(codepoint);

    private FontFace FaceOf(FontStyle style) => style switch
    {
        FontStyle.Bold => fonts.bold,
        FontStyle.Icon => fonts.icons,
        _ => fonts.text,
    };
}
