using System.Globalization;
using System.Text;

namespace Quorble.Server.Security;

/// <summary>
/// The names shown on the boards: 1 to 24 characters once trimmed, in NFC; no control, format
/// (bidirectional overrides, zero-width joiners), separator-line, private-use, unassigned or broken
/// characters, so a name cannot reorder or hide the text around it.
/// </summary>
public static class DisplayNames
{
    public const int MaxLength = 24;

    public static bool TryClean(string? raw, out string name, out string reason)
    {
        name = "";
        if (raw is null) { reason = "a name is needed"; return false; }
        string trimmed = raw.Trim();
        if (trimmed.Length == 0) { reason = "a name is needed"; return false; }
        if (!trimmed.IsNormalized(NormalizationForm.FormC))
        {
            try { trimmed = trimmed.Normalize(NormalizationForm.FormC); }
            catch (ArgumentException) { reason = "the name holds broken characters"; return false; }
        }
        int count = 0;
        int i = 0;
        while (i < trimmed.Length)
        {
            if (Rune.DecodeFromUtf16(trimmed.AsSpan(i), out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                reason = "the name holds broken characters";
                return false;
            }
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.Surrogate:
                case UnicodeCategory.OtherNotAssigned:
                    reason = $"the name may not hold the character U+{rune.Value:X4}";
                    return false;
            }
            i += used;
            count++;
        }
        if (count > MaxLength) { reason = $"the name is longer than {MaxLength} characters"; return false; }
        name = trimmed;
        reason = "";
        return true;
    }
}
