namespace Quorble.Desktop;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Lays out a label's text inside its rectangle (centred on the local origin) and emits one quad
/// per glyph. The font size is the em height in units; lines are centred vertically, and text that
/// is too wide for the rectangle shrinks to fit when asked. Characters the text face
/// lacks come from the icon font, so icons can sit inside a label. No allocation.
/// </summary>
public sealed class TextPainter(AtlasImage atlas, FontSet fonts, QuadWriter quads)
{
    /// <summary>Height of the visual middle of a line above its baseline, in em (caps, digits and ideographs).</summary>
    public const float MiddleAboveBaseline = 0.36f;

    public void Draw(string text, FontFace face, float em, TextAlignment align, float w, float h, bool shrinkToFit, float lineSpacing, Rgba color)
    {
        if (string.IsNullOrEmpty(text) || em <= 0f || color.a == 0) return;

        int lines = 1;
        for (int i = text.IndexOf('\n'); i >= 0; i = text.IndexOf('\n', i + 1)) lines++;
        float widest = MeasureEm(text, face);

        if (shrinkToFit && w > 0f && widest * em > w) em = w / widest;

        float lineHeight = em * lineSpacing;
        float middle = (lines - 1) * lineHeight * 0.5f;
        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            float width = LineEm(text, start, end, face) * em;
            float pen = align switch
            {
                TextAlignment.Left => -w * 0.5f,
                TextAlignment.Right => w * 0.5f - width,
                _ => -width * 0.5f,
            };
            float baseline = middle - line * lineHeight - MiddleAboveBaseline * em;
            for (int i = start; i < end; i++)
            {
                int cp = CodepointReader.Read(text, ref i);
                FontFace.Glyph g = Resolve(face, cp, drawing: true, out float texelsPerEm, out float glyphBaseline);
                float f = em / texelsPerEm;
                if (g.width > 0)
                {
                    float x0 = pen + g.offsetX * f;
                    float top = baseline + (glyphBaseline - g.offsetY) * f;
                    var (u0, v0) = atlas.UV(g.slot, 0, 0);
                    var (u1, v1) = atlas.UV(g.slot, g.width, g.height);
                    quads.Quad(x0, top - g.height * f, x0 + g.width * f, top, u0, v0, u1, v1, color);
                }
                pen += g.advance * em;
            }
            start = end + 1;
        }
    }

    /// <summary>Width of the text's widest line in em.</summary>
    public float MeasureEm(string text, FontFace face)
    {
        float widest = 0f;
        for (int start = 0; start <= text.Length;)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            widest = MathF.Max(widest, LineEm(text, start, end, face));
            start = end + 1;
        }
        return widest;
    }

    /// <summary>Width in em of the characters from <paramref name="start"/> up to <paramref name="end"/>.</summary>
    private float LineEm(string text, int start, int end, FontFace face) => LineEm(text.AsSpan(start, end - start), face);

    /// <summary>Width in em of one line.</summary>
    public float LineEm(ReadOnlySpan<char> text, FontFace face)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
            width += Resolve(face, CodepointReader.Read(text, ref i), drawing: false, out _, out _).advance;
        return width;
    }

    /// <summary>
    /// The glyph of a character: the face's, the icon font's, a name letter's (placed in the atlas
    /// when <paramref name="drawing"/>; only its advance otherwise), else the face's "?".
    /// </summary>
    private FontFace.Glyph Resolve(FontFace face, int cp, bool drawing, out float texelsPerEm, out float baseline)
    {
        FontFace? from = face.TryGet(cp, out FontFace.Glyph glyph) ? face : fonts.icons.TryGet(cp, out glyph) ? fonts.icons : null;
        if (from != null)
        {
            texelsPerEm = from.texelsPerEm;
            baseline = from.baseline;
            return glyph;
        }
        NameGlyphs names = fonts.names;
        if (cp > ' ' && names.Has(cp))
        {
            float advance = names.AdvanceEm(cp, out texelsPerEm, out baseline);
            if (!drawing) return new FontFace.Glyph { advance = advance };
            if (names.TryGet(cp, out glyph)) return glyph;
        }
        texelsPerEm = face.texelsPerEm;
        baseline = face.baseline;
        face.TryGet('?', out glyph);
        return glyph;
    }
}
