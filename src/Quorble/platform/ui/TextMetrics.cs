namespace Quorble.Platform;

/// <summary>The host's fonts as a text field needs them: how wide a run of text is, and which characters they can draw.</summary>
public interface ITextMetrics
{
    /// <summary>The width of one line of text in em of <paramref name="style"/>.</summary>
    float LineWidthEm(ReadOnlySpan<char> text, FontStyle style);

    /// <summary>Whether the fonts hold a glyph for the character (a field refuses the others rather than show a box).</summary>
    bool CanDraw(int codepoint);
}

/// <summary>
/// Widths without fonts, for runs without a window: wide East Asian characters take a whole em, the
/// others a little over half. Every character counts as drawable.
/// </summary>
public sealed class ApproximateTextMetrics : ITextMetrics
{
    public float LineWidthEm(ReadOnlySpan<char> text, FontStyle style)
    {
        float em = 0;
        foreach (char c in text)
        {
            if (char.IsLowSurrogate(c)) continue;
            em += c >= '\u2E80' ? 1f : c == ' ' ? 0.3f : 0.56f;
        }
        return em;
    }

    public bool CanDraw(int codepoint) => true;
}

public static partial class Engine
{
    /// <summary>The host's text measures; the desktop puts its fonts' in once they are loaded.</summary>
    public static ITextMetrics textMetrics
    {
        get => EngineRun.Current.Part<TextMetricsHolder>().metrics;
        set => EngineRun.Current.Part<TextMetricsHolder>().metrics = value;
    }

    private sealed class TextMetricsHolder
    {
        public ITextMetrics metrics = new ApproximateTextMetrics();
    }
}
