namespace Quorble.Platform;

/// <summary>
/// The one look of every screen: type scale, colours, corner radii, spacing and motion times.
/// Layout code takes its numbers from here, so screens stay alike and a change is made once.
/// </summary>
public static class Theme
{
    // Type scale, canvas units.
    public const float TextSmall = 24f;
    public const float TextBody = 32f;
    public const float TextTitle = 44f;
    public const float TextLarge = 64f;
    public const float TextHuge = 96f;

    // Corner radii.
    public const float RadiusSmall = 14f;
    public const float RadiusMedium = 24f;
    public const float RadiusLarge = 36f;

    // Spacing.
    public const float Gap = 16f;
    public const float Margin = 32f;

    // Button sizes.
    public const float ButtonHeight = 96f;
    public const float RoundButton = 104f;
    public const float SmallRoundButton = 84f;

    // Motion (seconds): every screen enters alike.
    public const float EnterTime = 0.25f;

    /// <summary>Colours of the running theme. Painting a theme replaces this palette.</summary>
    public static Palette palette { get => EngineRun.Current.palette; set => EngineRun.Current.palette = value; }

    /// <summary>The palette every layout is built under; the menu paints the player's theme once it starts.</summary>
    public static Palette buildPalette => Palette.Dark;

    [ThreadStatic] private static List<IThemed>? themedScratch;

    /// <summary>
    /// Makes <paramref name="p"/> the running palette and repaints everything already built with it:
    /// every <see cref="IThemed"/> in the scene, shown or not.
    /// </summary>
    public static void Apply(Palette p)
    {
        palette = p;
        List<IThemed> found = themedScratch ??= new();
        found.Clear();
        Scene.root.GetComponentsInChildren(found, includeInactive: true);
        for (int i = 0; i < found.Count; i++) found[i].Repaint(p);
        found.Clear();
    }
}

/// <summary>The colours of a palette by what they are for; <see cref="Themed"/> names one of them.</summary>
public enum PaletteRole
{
    BackdropTop, BackdropBottom, Ink, SoftInk, Card, CardInk, Board, Accent, AccentInk,
    Button, ButtonInk, Badge, BadgeInk, Scrim, Shadow, Veil,
}

/// <summary>The colours a theme gives to every screen.</summary>
public sealed partial record Palette
{
    /// <summary>Backdrop gradient, top and bottom.</summary>
    public Color backdropTop { get; init; }
    public Color backdropBottom { get; init; }
    /// <summary>Main text on the backdrop.</summary>
    public Color ink { get; init; }
    /// <summary>Secondary text on the backdrop.</summary>
    public Color softInk { get; init; }
    /// <summary>Cards, bars and popups.</summary>
    public Color card { get; init; }
    /// <summary>Text on a card.</summary>
    public Color cardInk { get; init; }
    /// <summary>The board's plate under the tiles.</summary>
    public Color board { get; init; }
    /// <summary>The main call to action.</summary>
    public Color accent { get; init; }
    public Color accentInk { get; init; }
    /// <summary>Secondary buttons.</summary>
    public Color button { get; init; }
    public Color buttonInk { get; init; }
    /// <summary>Badges and counters on buttons.</summary>
    public Color badge { get; init; }
    public Color badgeInk { get; init; }
    /// <summary>Dims what lies behind a popup.</summary>
    public Color scrim { get; init; }
    public Color shadow { get; init; }
    /// <summary>Behind a playing video: almost black, whatever the theme.</summary>
    public Color video { get; init; } = new(0.02f, 0.03f, 0.05f, 0.97f);
    /// <summary>Hides what lies behind a screen that must not be studied, such as a paused board.</summary>
    public Color veil => scrim.WithAlpha(MathF.Max(scrim.a, 0.94f));

    public Color this[PaletteRole role] => role switch
    {
        PaletteRole.BackdropTop => backdropTop,
        PaletteRole.BackdropBottom => backdropBottom,
        PaletteRole.Ink => ink,
        PaletteRole.SoftInk => softInk,
        PaletteRole.Card => card,
        PaletteRole.CardInk => cardInk,
        PaletteRole.Board => board,
        PaletteRole.Accent => accent,
        PaletteRole.AccentInk => accentInk,
        PaletteRole.Button => button,
        PaletteRole.ButtonInk => buttonInk,
        PaletteRole.Badge => badge,
        PaletteRole.BadgeInk => badgeInk,
        PaletteRole.Scrim => scrim,
        PaletteRole.Veil => veil,
        _ => shadow,
    };

    public static readonly PaletteRole[] roles = Enum.GetValues<PaletteRole>();

    /// <summary>
    /// The first role (in <see cref="PaletteRole"/> order) that has exactly this colour. Pure white and
    /// black are never a role: layouts use them as fixed colours that no theme changes.
    /// </summary>
    public bool TryRoleOf(Color c, out PaletteRole role)
    {
        role = default;
        if (c == Color.white || c == Color.black) return false;
        foreach (PaletteRole r in roles)
        {
            if (this[r] != c) continue;
            role = r;
            return true;
        }
        return false;
    }

    public static readonly Palette Dark = new()
    {
        backdropTop = Color.Hex("#27324A"),
        backdropBottom = Color.Hex("#161C2A"),
        ink = Color.Hex("#F4F1EA"),
        softInk = Color.Hex("#AEB6C8"),
        card = Color.Hex("#2E3A52"),
        cardInk = Color.Hex("#F4F1EA"),
        board = new Color(1f, 1f, 1f, 0.07f),
        accent = Color.Hex("#FFB627"),
        accentInk = Color.Hex("#1B1D26"),
        button = Color.Hex("#3A4866"),
        buttonInk = Color.Hex("#F4F1EA"),
        badge = Color.Hex("#F0436A"),
        badgeInk = Color.Hex("#FFFFFF"),
        scrim = new Color(0.04f, 0.05f, 0.09f, 0.72f),
        shadow = new Color(0f, 0f, 0f, 0.45f),
    };
}
