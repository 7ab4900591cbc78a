namespace Quorble.Screens;

/// <summary>The dates the Christmas theme cares about, on the player's local calendar.</summary>
public static class ThemeSeason
{
    public const int ChristmasTheme = 3;

    /// <summary>22 to 25 December: the menu puts the Christmas theme on unless the player turned it off.</summary>
    public static bool IsChristmasDays(DateTime local) => local.Month == 12 && local.Day >= 22 && local.Day <= 25;

    /// <summary>22 December to 3 January: the season in which the Christmas logo shows and a theme change counts.</summary>
    public static bool IsChristmasSeason(DateTime local) =>
        (local.Month == 12 && local.Day >= 22) || (local.Month == 1 && local.Day <= 3);
}
