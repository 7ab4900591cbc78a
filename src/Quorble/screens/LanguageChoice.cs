using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The player's language: one of the table's languages or the computer's ("System"). Applies at once
/// to every screen already built and is kept for the next start.
/// </summary>
public static class LanguageChoice
{
    /// <summary>The stored choice, or null when the game follows the computer.</summary>
    public static string? Current => Localization.StoredChoice();

    /// <summary>Picks a language by its locale code, or the computer's with null. An unknown code changes nothing.</summary>
    public static bool Choose(string? code)
    {
        int index = code == null ? Localization.SystemIndex() : Localization.ChoiceIndex(code);
        if (index < 0 || !Localization.Use(index)) return false;
        if (code == null) Prefs.DeleteKey(Localization.ChoiceKey);
        else Prefs.SetString(Localization.ChoiceKey, code);
        RelabelAll();
        return true;
    }

    /// <summary>Every label of the scene in the current language, shown or not, then the panels' own texts.</summary>
    public static void RelabelAll()
    {
        BasePanel.LocalizeLabels(Scene.root, includeInactive: true);
        foreach (BasePanel panel in Scene.FindObjectsOfType<BasePanel>(includeInactive: true)) panel.OnLanguageChanged();
    }
}
