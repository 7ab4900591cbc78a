namespace Quorble.Platform;

public enum TextAlign { Left, Center, Right }

public enum FontStyle { Regular, Bold, Icon }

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
}
