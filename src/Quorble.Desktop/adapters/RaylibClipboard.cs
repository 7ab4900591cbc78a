using System.Text;
using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>The system clipboard through the window.</summary>
public sealed unsafe class RaylibClipboard : IClipboard
{
    /// <summary>More than any text a field takes: another program's megabytes are not read whole.</summary>
    public const int MaxReadBytes = 64 * 1024;

    public void SetText(string text)
    {
        // The window takes a C string: a NUL would cut the text short.
        Raylib.SetClipboardText((text ?? "").Replace("\0", "", StringComparison.Ordinal));
    }

    public string? GetText()
    {
        sbyte* p = Raylib.GetClipboardText();
        if (p == null) return null;
        int n = 0;
        while (n < MaxReadBytes && p[n] != 0) n++;
        return Decode(new ReadOnlySpan<byte>(p, n));
    }

    /// <summary>
    /// Another program's bytes as text: broken UTF-8 becomes U+FFFD (which the field then drops), and a
    /// character cut in half at the read limit goes.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= MaxReadBytes)
        {
            // Back off to the start of the last character, so the cut leaves no half of one.
            int end = bytes.Length;
            while (end > 0 && (bytes[end - 1] & 0xC0) == 0x80) end--;
            if (end > 0 && bytes[end - 1] >= 0xC0) end--;
            bytes = bytes[..end];
        }
        return Encoding.UTF8.GetString(bytes);
    }
}
