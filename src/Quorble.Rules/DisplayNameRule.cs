using System.Globalization;
using System.Text;

namespace Quorble.Rules;

/// <summary>Why a display name was refused; the game words each in the player's language, the server in English.</summary>
public enum NameProblem
{
    None,
    Empty,
    Broken,
    /// <summary>A control, format, line or paragraph separator, private-use or unassigned character.</summary>
    Forbidden,
    TooLong,
}

/// <summary>
/// The names shown on the boards: 1 to 24 characters once trimmed, in NFC; no control, format
/// (bidirectional overrides, zero-width joiners), separator-line, private-use, unassigned or broken
/// characters, so a name cannot reorder or hide the text around it. The game checks a name with this
/// before sending it and the server checks it again on arrival.
/// </summary>
public static class DisplayNameRule
{
    /// <summary>Characters (code points) a name may hold.</summary>
    public const int MaxLength = 24;

    /// <summary>
    /// The name as it is kept (trimmed, NFC) in <paramref name="name"/>, or the problem; for
    /// <see cref="NameProblem.Forbidden"/> the character in <paramref name="offending"/>.
    /// </summary>
    public static NameProblem Check(string? raw, out string name, out int offending)
    {
        name = "";
        offending = 0;
        if (raw is null) return NameProblem.Empty;
        string trimmed = raw.Trim();
        if (trimmed.Length == 0) return NameProblem.Empty;
        // Half a surrogate pair first: the normalizer throws on one instead of answering.
        if (HasHalfPair(trimmed)) return NameProblem.Broken;
        if (!trimmed.IsNormalized(NormalizationForm.FormC))
        {
            try { trimmed = trimmed.Normalize(NormalizationForm.FormC); }
            catch (ArgumentException) { return NameProblem.Broken; }
        }
        int count = 0;
        int i = 0;
        while (i < trimmed.Length)
        {
            if (Rune.DecodeFromUtf16(trimmed.AsSpan(i), out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
                return NameProblem.Broken;
            if (IsForbidden(rune))
            {
                offending = rune.Value;
                return NameProblem.Forbidden;
            }
            i += used;
            count++;
        }
        if (count > MaxLength) return NameProblem.TooLong;
        name = trimmed;
        return NameProblem.None;
    }

    private static bool HasHalfPair(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(c)) return true;
        }
        return false;
    }

    /// <summary>A character no name may hold, wherever it stands.</summary>
    public static bool IsForbidden(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned => true,
        _ => false,
    };
}
