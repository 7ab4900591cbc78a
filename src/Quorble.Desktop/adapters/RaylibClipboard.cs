using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text)
    {
        // The window takes a C string: a NUL would cut the text short.
        Raylib.SetClipboardText((text ?? "").Replace("\0", "", StringComparison.Ordinal));
    }
}
