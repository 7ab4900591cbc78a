using System.Numerics;

namespace Quorble.Platform;

/// <summary>How a button is painted.</summary>
public enum ButtonLook
{
    /// <summary>The screen's main action: accent fill, dark text.</summary>
    Primary,
    /// <summary>Any other action: calm fill, light text.</summary>
    Secondary,
    /// <summary>A round icon button.</summary>
    Round,
    /// <summary>Only the icon (or text), no fill: sits on a bar or card.</summary>
    Flat,
}

/// <summary>
/// Builds scene objects for every screen, the board and the showcase. Layout code creates objects
/// only through here, with values from <see cref="Theme"/>, so every screen looks alike.
/// Positions are relative to the parent's centre, y up. A picture or label coloured from the running
/// palette remembers which palette colour it took (<see cref="Themed"/>), so painting another theme
/// recolours it; any other colour stays as given.
/// </summary>
public static partial class Ui
{
    /// <summary>An empty rectangle: a group that places, shows and fades its children together.</summary>
    public static SceneObject Node(string name, SceneObject parent, Vector2 pos, Vector2 size) =>
        new(name, parent) { anchoredPosition = pos, size = size };

    /// <summary>Puts a picture on an existing object.</summary>
    public static Image Picture(SceneObject o, Sprite sprite, Color color, bool catchesPointer = false)
    {
        Image img = o.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = catchesPointer;
        return Themed.Tag(img, color);
    }

    /// <summary>A picture of its own object.</summary>
    public static Image Image(string name, SceneObject parent, Vector2 pos, Vector2 size, Sprite sprite, Color color, bool catchesPointer = false) =>
        Picture(Node(name, parent, pos, size), sprite, color, catchesPointer);

    /// <summary>A rounded box (a card, a bar, a badge).</summary>
    public static Image Box(string name, SceneObject parent, Vector2 pos, Vector2 size, Color color,
        float radius = Theme.RadiusMedium, bool catchesPointer = false) =>
        Image(name, parent, pos, size, radius > 0 ? Sprite.RoundedRect(radius) : Sprite.rect, color, catchesPointer);

    /// <summary>A card on a soft shadow: the body of a popup or a bar. Returns the body, which catches the pointer.</summary>
    public static Image Card(string name, SceneObject parent, Vector2 pos, Vector2 size, Color color, float radius = Theme.RadiusLarge)
    {
        SceneObject o = Node(name, parent, pos, size);
        Image("shadow", o, new Vector2(0, -8), size + new Vector2(24, 24), Sprite.Shadow(radius), Theme.palette.shadow);
        // The body is a child too: an own picture would draw under the shadow child.
        return Image("body", o, Vector2.Zero, size, Sprite.RoundedRect(radius), color, catchesPointer: true);
    }

    /// <summary>Covers the whole window and catches the pointer, so nothing behind it can be pressed.</summary>
    public static Image Scrim(string name, SceneObject parent, Color color)
    {
        Image img = Image(name, parent, Vector2.Zero, Scene.canvasSize * 3f, Sprite.rect, color, catchesPointer: true);
        // Beyond the window on every side, even while its panel comes in scaled down.
        FillWindow.On(img.gameObject, factor: 1.5f);
        return img;
    }

    /// <summary>
    /// A text label. Name it by its language-table key when the text is translated: the panel
    /// relabels it by name whenever it is shown.
    /// </summary>
    public static Label Text(string name, SceneObject parent, Vector2 pos, Vector2 size, string text, float fontSize,
        Color color, FontStyle style = FontStyle.Regular, TextAlign align = TextAlign.Center) =>
        TextOn(Node(name, parent, pos, size), text, fontSize, color, style, align);

    /// <summary>Puts a label on an existing object.</summary>
    public static Label TextOn(SceneObject o, string text, float fontSize, Color color,
        FontStyle style = FontStyle.Regular, TextAlign align = TextAlign.Center)
    {
        Label label = o.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.style = style;
        label.alignment = align;
        return Themed.Tag(label, color);
    }

    /// <summary>A glyph of the icon font, <paramref name="size"/> units high.</summary>
    public static Image Icon(string name, SceneObject parent, Vector2 pos, float size, int codepoint, Color color) =>
        Image(name, parent, pos, new Vector2(size, size), Sprite.Icon(codepoint), color);

    /// <summary>
    /// A button: a rounded or round body with an icon and/or a label named <paramref name="labelKey"/>.
    /// The returned button's object is the one to click and to bind.
    /// </summary>
    public static Button Button(string name, SceneObject parent, Vector2 pos, Vector2 size, ButtonLook look,
        int icon = 0, string? labelKey = null, string labelText = "", float fontSize = Theme.TextBody)
    {
        Palette p = Theme.palette;
        SceneObject o = Node(name, parent, pos, size);
        (Color fill, Color ink) = look switch
        {
            ButtonLook.Primary => (p.accent, p.accentInk),
            ButtonLook.Secondary => (p.button, p.buttonInk),
            ButtonLook.Round => (p.button, p.buttonInk),
            _ => (Color.clear, p.ink),
        };
        if (look != ButtonLook.Flat)
        {
            float radius = look == ButtonLook.Round ? MathF.Min(size.X, size.Y) * 0.5f : MathF.Min(Theme.RadiusLarge, size.Y * 0.5f);
            Image("shadow", o, new Vector2(0, -6), size + new Vector2(12, 12), Sprite.Shadow(radius), p.shadow);
            Image("bg", o, Vector2.Zero, size, look == ButtonLook.Round ? Sprite.circle : Sprite.RoundedRect(radius), fill);
        }
        // The whole rectangle takes the click, whatever is drawn in it.
        Picture(o, Sprite.none, Color.clear, catchesPointer: true);
        bool hasLabel = labelKey != null || labelText.Length > 0;
        if (icon != 0)
        {
            float iconSize = hasLabel ? MathF.Min(size.Y * 0.42f, fontSize * 1.15f) : MathF.Min(size.X, size.Y) * 0.46f;
            // An icon before a label sits at the left of the text block; alone it is centred.
            float x = hasLabel ? -size.X * 0.5f + size.Y * 0.5f + 4f : 0f;
            Icon("icon", o, new Vector2(x, 0), iconSize, icon, ink);
        }
        if (hasLabel)
        {
            float left = icon != 0 ? size.Y * 0.8f : Theme.Gap;
            var labelPos = new Vector2((left - Theme.Gap) * 0.5f, 0);
            Text(labelKey ?? "label", o, labelPos, new Vector2(size.X - left - Theme.Gap, size.Y * 0.8f), labelText, fontSize, ink, FontStyle.Bold);
        }
        Button b = o.AddComponent<Button>();
        return b;
    }
}
