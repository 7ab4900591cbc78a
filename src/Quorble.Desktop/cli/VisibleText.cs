using System.Globalization;
using System.Text;

namespace Quorble.Desktop;

/// <summary>
/// Text from the command line as a terminal may print it: a value the player typed (or a script
/// passed) can hold escape sequences that recolour, retitle or rewrite the terminal, or bidi
/// overrides that show a name backwards. Those become visible escapes (\e, \x07, \u202E).
/// </summary>
public static class VisibleText
{
    public static string Of(string text)
    {
        int first = FirstHidden(text);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                Escape(sb, text[i]); // half a surrogate pair
                i++;
                continue;
            }
            if (IsHidden(rune)) Escape(sb, rune.Value);
            else sb.Append(text, i, used);
            i += used;
        }
        return sb.ToString();
    }

    private static int FirstHidden(string text)
    {
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out Rune rune, out int used) != System.Buffers.OperationStatus.Done || IsHidden(rune))
                return i;
            i += used;
        }
        return -1;
    }

    // Controls (C0, DEL, C1), format characters (bidi marks and overrides, zero-width ones) and the
    // line and paragraph separators: none of them shows as itself.
    private static bool IsHidden(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control
        or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private static void Escape(StringBuilder sb, int value)
    {
        switch (value)
        {
            case 0x1B: sb.Append("\\e"); return;
            case '\n': sb.Append("\\n"); return;
            case '\r': sb.Append("\\r"); return;
            case '\t': sb.Append("\\t"); return;
        }
        if (value < 0x80) sb.Append("\\x").Append(value.ToString("X2", CultureInfo.InvariantCulture));
        else if (value <= 0xFFFF) sb.Append("\\u").Append(value.ToString("X4", CultureInfo.InvariantCulture));
        else sb.Append("\\U").Append(value.ToString("X8", CultureInfo.InvariantCulture));
    }
}
