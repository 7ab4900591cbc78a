namespace Quorble.Platform;

/// <summary>The pictures the game draws; the host paints each kind with its own anti-aliased shape.</summary>
public enum SpriteKind
{
    None,
    /// <summary>Plain filled rectangle.</summary>
    Rect,
    /// <summary>Rectangle with rounded corners of <see cref="Sprite.radius"/> units.</summary>
    RoundedRect,
    Circle,
    /// <summary>Six-sided face with flat top and bottom edges, inscribed in the rectangle's width.</summary>
    Hexagon,
    /// <summary>Outline of the six-sided face: the expanding ring of a tile's ripple.</summary>
    Ripple,
    /// <summary>A warning mark: a rounded triangle with an exclamation point.</summary>
    Warning,
    /// <summary>Pill-shaped bar with round ends (a chain link), inset by <see cref="Sprite.radius"/> units on every side.</summary>
    Bar,
    /// <summary>A glyph of the icon font, <see cref="Sprite.icon"/> being its code point.</summary>
    Icon,
    /// <summary>Vertical gradient from <see cref="Image.color"/> at the top to <see cref="Sprite.color2"/> at the bottom.</summary>
    Gradient,
    /// <summary>A soft shadow blob under a rounded rectangle of <see cref="Sprite.radius"/>.</summary>
    Shadow,
    /// <summary>A small mark of the shape <see cref="Sprite.icon"/> (a <see cref="MarkShape"/>): a tile level's cue.</summary>
    Mark,
}

/// <summary>The shapes of the small marks a tile shows beside its colour and number.</summary>
public enum MarkShape { Dot, Triangle, Square, Diamond, Ring }

public static class MarkShapes
{
    public const int Count = 5;
}

public readonly record struct Sprite(SpriteKind kind, float radius = 0, int icon = 0, Color color2 = default)
{
    public static readonly Sprite none = new(SpriteKind.None);
    public static readonly Sprite rect = new(SpriteKind.Rect);
    public static readonly Sprite circle = new(SpriteKind.Circle);
    public static readonly Sprite hexagon = new(SpriteKind.Hexagon);
    public static readonly Sprite ripple = new(SpriteKind.Ripple);
    public static readonly Sprite warning = new(SpriteKind.Warning);
    public static readonly Sprite bar = new(SpriteKind.Bar);
    public static Sprite RoundedRect(float radius) => new(SpriteKind.RoundedRect, radius);
    /// <summary>A bar drawn <paramref name="inset"/> units inside its rectangle on every side.</summary>
    public static Sprite InsetBar(float inset) => new(SpriteKind.Bar, inset);
    public static Sprite Shadow(float radius) => new(SpriteKind.Shadow, radius);
    public static Sprite Icon(int codepoint) => new(SpriteKind.Icon, 0, codepoint);
    /// <summary>An icon drawn in its own colour whatever the image's tint (a dimmed, unavailable look).</summary>
    public static Sprite Icon(int codepoint, Color ink) => new(SpriteKind.Icon, 0, codepoint, ink);
    public static Sprite Mark(MarkShape shape) => new(SpriteKind.Mark, 0, (int)shape);
    public static Sprite Gradient(Color bottom) => new(SpriteKind.Gradient, 0, 0, bottom);
}
