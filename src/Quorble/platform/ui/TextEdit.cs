using System.Globalization;
using System.Text;
using Quorble.Rules;

namespace Quorble.Platform;

/// <summary>
/// The text of a one-line field with its caret and selection, edited by whole user-perceived
/// characters (text elements: a letter with its accents, an emoji with its modifiers), never half a
/// surrogate pair. Positions are UTF-16 indexes on text-element boundaries; the selection runs
/// between <see cref="anchor"/> and <see cref="caret"/>. What reaches the text is one line, without
/// control, format, private-use or unassigned characters, and never longer than
/// <see cref="maxLength"/> characters (code points).
/// </summary>
public sealed class TextEdit
{
    /// <summary>The most of a paste that is looked at; a longer clipboard is cut here before it is cleaned.</summary>
    public const int MaxPasteChars = 4096;

    private string text = "";
    public int caret { get; private set; }
    public int anchor { get; private set; }
    public int maxLength = DisplayNameRule.MaxLength;
    /// <summary>Characters beyond the cleaning that the field refuses (those its fonts cannot draw); null takes all.</summary>
    public Func<int, bool>? accepts;
    /// <summary>Counts every change of text, caret or selection, so a view redoes its layout only then.</summary>
    public int version { get; private set; }

    public string Text => text;
    public bool HasSelection => caret != anchor;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public string SelectedText => text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>Replaces the whole text (cleaned and cut as typing would be), caret at its end.</summary>
    public void SetText(string? value)
    {
        text = Fit(Clean(value ?? ""), maxLength);
        caret = anchor = text.Length;
        version++;
    }

    /// <summary>Types <paramref name="s"/> over the selection; false when nothing of it could go in.</summary>
    public bool Insert(string s)
    {
        string clean = Clean(s);
        int room = maxLength - Length(text) + Length(text.AsSpan(SelectionStart, SelectionEnd - SelectionStart));
        clean = Fit(clean, room);
        // Nothing that may go in: a selection typed over stays as it was.
        if (clean.Length == 0) return false;
        int at = SelectionStart;
        text = string.Concat(text.AsSpan(0, at), clean, text.AsSpan(SelectionEnd));
        caret = anchor = at + clean.Length;
        version++;
        return true;
    }

    /// <summary>Types one character (a code point from the keyboard).</summary>
    public bool Type(int codepoint)
    {
        if (codepoint <= 0 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return false;
        return Insert(char.ConvertFromUtf32(codepoint));
    }

    public void Backspace()
    {
        if (HasSelection) { DeleteSelection(); return; }
        if (caret == 0) return;
        Remove(Previous(caret), caret);
    }

    public void Delete()
    {
        if (HasSelection) { DeleteSelection(); return; }
        if (caret == text.Length) return;
        Remove(caret, Next(caret));
    }

    public void DeleteSelection()
    {
        if (HasSelection) Remove(SelectionStart, SelectionEnd);
    }

    /// <summary>Left (−1) or right (+1); with <paramref name="select"/> the selection grows, without it a selection collapses to that side.</summary>
    public void Move(int direction, bool select)
    {
        int to;
        if (!select && HasSelection) to = direction < 0 ? SelectionStart : SelectionEnd;
        else to = direction < 0 ? Previous(caret) : Next(caret);
        Place(to, select);
    }

    public void Home(bool select) => Place(0, select);
    public void End(bool select) => Place(text.Length, select);

    public void SelectAll()
    {
        if (anchor == 0 && caret == text.Length) return;
        anchor = 0;
        caret = text.Length;
        version++;
    }

    /// <summary>The caret at <paramref name="index"/> (moved to the text-element boundary at or before it); the selection grows from the anchor with <paramref name="select"/>.</summary>
    public void Place(int index, bool select)
    {
        int at = Boundary(Math.Clamp(index, 0, text.Length));
        int newAnchor = select ? anchor : at;
        if (at == caret && newAnchor == anchor) return;
        caret = at;
        anchor = newAnchor;
        version++;
    }

    private void Remove(int from, int to)
    {
        if (to <= from) return;
        text = string.Concat(text.AsSpan(0, from), text.AsSpan(to));
        caret = anchor = from;
        version++;
    }

    /// <summary>The boundary before <paramref name="index"/>.</summary>
    public int Previous(int index)
    {
        int last = 0;
        for (int i = 0; i < text.Length;)
        {
            int next = i + StringInfo.GetNextTextElementLength(text.AsSpan(i));
            if (next >= index) return i < index ? i : last;
            last = i;
            i = next;
        }
        return last;
    }

    /// <summary>The boundary after <paramref name="index"/>.</summary>
    public int Next(int index)
    {
        for (int i = 0; i < text.Length;)
        {
            int next = i + StringInfo.GetNextTextElementLength(text.AsSpan(i));
            if (next > index) return next;
            i = next;
        }
        return text.Length;
    }

    /// <summary>The text-element boundary at or before <paramref name="index"/>.</summary>
    public int Boundary(int index)
    {
        int i = 0;
        while (i < text.Length)
        {
            int next = i + StringInfo.GetNextTextElementLength(text.AsSpan(i));
            if (next > index) return i;
            i = next;
        }
        return text.Length;
    }

    /// <summary>Characters (code points) in the text.</summary>
    public static int Length(ReadOnlySpan<char> s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++)
            if (!char.IsLowSurrogate(s[i]) || i == 0 || !char.IsHighSurrogate(s[i - 1])) n++;
        return n;
    }

    /// <summary>
    /// One line of what the field may hold: line breaks and tabs become one space, other control,
    /// format (bidirectional overrides, zero-width marks), private-use, unassigned characters and
    /// broken UTF-16 go, and so do the characters <see cref="accepts"/> refuses.
    /// </summary>
    public string Clean(string s)
    {
        ReadOnlySpan<char> span = s.AsSpan(0, Math.Min(s.Length, MaxPasteChars));
        var sb = new StringBuilder(span.Length);
        bool spaceDue = false;
        while (span.Length > 0)
        {
            Decode(span, out Rune rune, out int used, out bool ok);
            span = span[used..];
            if (!ok || rune.Value == 0xFFFD) continue;
            int v = rune.Value;
            if (v is '\n' or '\r' or '\t' or 0x2028 or 0x2029 or 0x85 or 0x0B or 0x0C)
            {
                spaceDue = sb.Length > 0;
                continue;
            }
            if (DisplayNameRule.IsForbidden(rune)) continue;
            if (accepts != null && v != ' ' && !accepts(v)) continue;
            if (spaceDue && v != ' ') sb.Append(' ');
            spaceDue = false;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    private static void Decode(ReadOnlySpan<char> span, out Rune rune, out int used, out bool ok)
    {
        ok = Rune.DecodeFromUtf16(span, out rune, out used) == System.Buffers.OperationStatus.Done;
        if (used == 0) used = 1;
    }

    /// <summary>As many whole text elements of <paramref name="s"/> from its start as fit in <paramref name="room"/> characters.</summary>
    private static string Fit(string s, int room)
    {
        if (room <= 0) return "";
        if (Length(s) <= room) return s;
        int end = 0, count = 0;
        while (end < s.Length)
        {
            int len = StringInfo.GetNextTextElementLength(s.AsSpan(end));
            int chars = Length(s.AsSpan(end, len));
            if (count + chars > room) break;
            count += chars;
            end += len;
        }
        return s[..end];
    }
}
