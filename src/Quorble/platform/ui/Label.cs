namespace Quorble.Platform;

public enum TextAlign { Left, Center, Right }

public enum FontStyle { Regular, Bold, Icon }

/// <summary>How wide a text is drawn: its widest line in em of the given style (the host's fonts).</summary>
public interface ITextWidth
{
    float WidthEm(string text, FontStyle style);
}

/// <summary>Text drawn in its object's rectangle. '\n' breaks lines.</summary>
public class Label : Component
{
    private string textValue = "";
    public float fontSize = 32f;
    public Color color = Color.white;
    public TextAlign alignment = TextAlign.Center;
    public FontStyle style = FontStyle.Regular;
    /// <summary>Shrink the drawn size so that the longest line fits the rectangle's width.</summary>
    public bool autoShrink = true;
    public float lineSpacing = 1.15f;
    /// <summary>
    /// Labels of one row (tabs) that are drawn at one size: each shrinks as far as the one that
    /// needs it most, so a long word does not make its label smaller than its neighbours.
    /// </summary>
    public Label[]? sizeGroup;
    /// <summary>Changes whenever the text does, so the host can cache layout.</summary>
    public int version { get; private set; }

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (string.Equals(textValue, value, StringComparison.Ordinal)) return;
            textValue = value;
            version++;
        }
    }

    public bool bold
    {
        get => style == FontStyle.Bold;
        set => style = value ? FontStyle.Bold : FontStyle.Regular;
    }

    /// <summary>The size to draw at: shrunk to fit the width when asked, and as far as its size group needs.</summary>
    public float DrawSize(ITextWidth measure)
    {
        if (!autoShrink || fontSize <= 0f) return fontSize;
        float scale = FitScale(this, measure);
        if (sizeGroup != null)
            for (int i = 0; i < sizeGroup.Length; i++)
            {
                Label? peer = sizeGroup[i];
                if (peer != null && peer != this) scale = MathF.Min(scale, FitScale(peer, measure));
            }
        return fontSize * scale;
    }

    private static float FitScale(Label label, ITextWidth measure)
    {
        float width = label.gameObject.size.X;
        float drawn = measure.WidthEm(label.text, label.style) * label.fontSize;
        return drawn > width && width > 0f && drawn > 0f ? width / drawn : 1f;
    }
}
