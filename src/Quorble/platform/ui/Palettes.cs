namespace Quorble.Platform;

/// <summary>
/// The light palettes beside <see cref="Dark"/>. Every palette keeps ink, card ink and button ink one
/// colour, as the dark one does, so a label built in one palette finds its role in every other. The
/// board plate is nearly opaque white on the light backdrops: the light tile faces get dark numbers,
/// which read on it, and the darker faces stand out from it by themselves. Buttons are a shade off
/// white, so that they still show on a white card.
/// </summary>
public sealed partial record Palette
{
    public static readonly Palette Light = new()
    {
        backdropTop = Color.Hex("#F6F8FC"),
        backdropBottom = Color.Hex("#DCE3EF"),
        ink = Color.Hex("#1E2433"),
        softInk = Color.Hex("#505A72"),
        card = Color.Hex("#FFFFFF"),
        cardInk = Color.Hex("#1E2433"),
        board = new Color(1f, 1f, 1f, 0.92f),
        accent = Color.Hex("#FFB627"),
        accentInk = Color.Hex("#1B1D26"),
        button = Color.Hex("#F0F3F9"),
        buttonInk = Color.Hex("#1E2433"),
        badge = Color.Hex("#F0436A"),
        badgeInk = Color.Hex("#FFFFFF"),
        scrim = new Color(0.08f, 0.1f, 0.16f, 0.55f),
        shadow = new Color(0.12f, 0.18f, 0.32f, 0.2f),
    };

    public static readonly Palette Mint = new()
    {
        backdropTop = Color.Hex("#F0F9F4"),
        backdropBottom = Color.Hex("#CDE8DB"),
        ink = Color.Hex("#12382F"),
        softInk = Color.Hex("#44665C"),
        card = Color.Hex("#FFFFFF"),
        cardInk = Color.Hex("#12382F"),
        board = new Color(1f, 1f, 1f, 0.92f),
        accent = Color.Hex("#FF9248"),
        accentInk = Color.Hex("#1B1D26"),
        button = Color.Hex("#EDF7F1"),
        buttonInk = Color.Hex("#12382F"),
        badge = Color.Hex("#E8455F"),
        badgeInk = Color.Hex("#FFFFFF"),
        scrim = new Color(0.04f, 0.14f, 0.11f, 0.55f),
        shadow = new Color(0.08f, 0.27f, 0.21f, 0.2f),
    };

    /// <summary>The winter holidays: an icy sky for the falling snow, gold for the main action.</summary>
    public static readonly Palette Snow = new()
    {
        backdropTop = Color.Hex("#EAF2FB"),
        backdropBottom = Color.Hex("#C4D7EC"),
        ink = Color.Hex("#17263D"),
        softInk = Color.Hex("#3F5275"),
        card = Color.Hex("#FFFFFF"),
        cardInk = Color.Hex("#17263D"),
        board = new Color(1f, 1f, 1f, 0.92f),
        accent = Color.Hex("#F2B134"),
        accentInk = Color.Hex("#1B1D26"),
        button = Color.Hex("#EEF4FB"),
        buttonInk = Color.Hex("#17263D"),
        badge = Color.Hex("#D7263D"),
        badgeInk = Color.Hex("#FFFFFF"),
        scrim = new Color(0.05f, 0.09f, 0.16f, 0.55f),
        shadow = new Color(0.12f, 0.2f, 0.36f, 0.22f),
    };

    public static readonly Palette Blossom = new()
    {
        backdropTop = Color.Hex("#FFF6F1"),
        backdropBottom = Color.Hex("#F6D8CE"),
        ink = Color.Hex("#3A1E2A"),
        softInk = Color.Hex("#74495A"),
        card = Color.Hex("#FFFFFF"),
        cardInk = Color.Hex("#3A1E2A"),
        board = new Color(1f, 1f, 1f, 0.92f),
        accent = Color.Hex("#FF8A80"),
        accentInk = Color.Hex("#1B1D26"),
        button = Color.Hex("#FCF1ED"),
        buttonInk = Color.Hex("#3A1E2A"),
        badge = Color.Hex("#D93A63"),
        badgeInk = Color.Hex("#FFFFFF"),
        scrim = new Color(0.16f, 0.06f, 0.1f, 0.55f),
        shadow = new Color(0.35f, 0.15f, 0.2f, 0.2f),
    };

    /// <summary>Composite of a colour drawn over an opaque one (alpha over).</summary>
    public static Color Over(Color top, Color below) => new(
        top.r * top.a + below.r * (1 - top.a),
        top.g * top.a + below.g * (1 - top.a),
        top.b * top.a + below.b * (1 - top.a));
}
