using System.Globalization;

namespace Quorble.Bridge;

/// <summary>
/// The one string a native callback carries: the type in decimal, a colon, then the message as it is
/// ("4:true"). Anything else is not a callback and is dropped.
/// </summary>
public static class CallbackCodec
{
    public const char Separator = ':';

    public static string Encode(int type, string? msg) =>
        type.ToString(CultureInfo.InvariantCulture) + Separator + (msg ?? "");

    public static bool TryDecode(string? text, out int type, out string msg)
    {
        type = 0;
        msg = "";
        if (string.IsNullOrEmpty(text)) return false;
        int colon = text.IndexOf(Separator);
        // An int has at most 11 characters with its sign; a longer head is not a type.
        if (colon <= 0 || colon > 11) return false;
        ReadOnlySpan<char> head = text.AsSpan(0, colon);
        if (!int.TryParse(head, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out type)) return false;
        msg = text[(colon + 1)..];
        return true;
    }
}
