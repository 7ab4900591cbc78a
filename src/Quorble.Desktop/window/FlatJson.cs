using System.Text.Unicode;

namespace Quorble.Desktop;

/// <summary>
/// Reads one JSON object member by member, as the store's reader does (comments and trailing
/// commas allowed, nesting as deep as the text goes, checked and skipped), and hands each member
/// to a callback: its name (or null when the name is not text) and, for a number, its text. For
/// the small files read before the window opens: loading the framework's JSON machinery costs more
/// start-up time than the rest of reading them.
/// </summary>
public static class FlatJson
{
    /// <summary>Member callback: raw name bytes (null when not valid UTF-8) and the number's text (empty for any other value).</summary>
    public delegate void Member<T>(T target, ReadOnlySpan<byte> name, bool nameIsText, ReadOnlySpan<byte> number);

    /// <summary>Null when the text is exactly one well-formed object, otherwise why not; members before the fault were handed over.</summary>
    public static string? ReadObject<T>(ReadOnlySpan<byte> json, T target, Member<T> member)
    {
        int i = 0;
        SkipSpace(json, ref i);
        if (i >= json.Length || json[i] != (byte)'{') return "it is not a JSON object";
        i++;
        while (true)
        {
            SkipSpace(json, ref i);
            if (i < json.Length && json[i] == (byte)'}') { i++; break; }
            if (!ReadString(json, ref i, out ReadOnlySpan<byte> name)) return Garbled(i);
            SkipSpace(json, ref i);
            if (i >= json.Length || json[i] != (byte)':') return Garbled(i);
            i++;
            SkipSpace(json, ref i);
            int start = i;
            bool isNumber = i < json.Length && (json[i] == (byte)'-' || IsDigit(json[i]));
            if (!SkipValue(json, ref i)) return Garbled(i);
            bool nameIsText = Utf8.IsValid(name);
            member(target, name, nameIsText, isNumber ? json[start..i] : ReadOnlySpan<byte>.Empty);
            SkipSpace(json, ref i);
            if (i >= json.Length) return Garbled(i);
            if (json[i] == (byte)'}') { i++; break; }
            if (json[i] != (byte)',') return Garbled(i);
            i++;
        }
        SkipSpace(json, ref i);
        return i == json.Length ? null : "there is more after the object";
    }

    private static string Garbled(int at) => $"it breaks off or is garbled at byte {at}";

    /// <summary>Blanks and comments.</summary>
    private static void SkipSpace(ReadOnlySpan<byte> json, ref int i)
    {
        while (i < json.Length)
        {
            byte b = json[i];
            if (b == (byte)' ' || b == (byte)'\t' || b == (byte)'\n' || b == (byte)'\r') { i++; continue; }
            if (b != (byte)'/' || i + 1 >= json.Length) return;
            if (json[i + 1] == (byte)'/')
            {
                i += 2;
                while (i < json.Length && json[i] != (byte)'\n') i++;
            }
            else if (json[i + 1] == (byte)'*')
            {
                int end = json[(i + 2)..].IndexOf("*/"u8);
                if (end < 0) return; // an open comment: the caller finds no token and reports the fault
                i += 2 + end + 2;
            }
            else return;
        }
    }

    private static bool IsDigit(byte b) => b >= (byte)'0' && b <= (byte)'9';

    private enum Expect { Value, AfterValue, AfterOpenOrComma }

    /// <summary>One value of any kind; containers are walked with a stack of their own, not the call stack.</summary>
    private static bool SkipValue(ReadOnlySpan<byte> json, ref int i)
    {
        List<byte>? open = null; // the closing bracket of every container we are in
        Expect state = Expect.Value;
        while (true)
        {
            SkipSpace(json, ref i);
            if (state == Expect.AfterValue && (open == null || open.Count == 0)) return true;
            if (i >= json.Length) return false;
            byte b = json[i];
            switch (state)
            {
                case Expect.Value:
                    if (b == (byte)'{' || b == (byte)'[')
                    {
                        (open ??= new List<byte>()).Add(b == (byte)'{' ? (byte)'}' : (byte)']');
                        i++;
                        state = Expect.AfterOpenOrComma;
                        continue;
                    }
                    bool ok = b switch
                    {
                        (byte)'"' => ReadString(json, ref i, out _),
                        (byte)'t' => Literal(json, ref i, "true"u8),
                        (byte)'f' => Literal(json, ref i, "false"u8),
                        (byte)'n' => Literal(json, ref i, "null"u8),
                        _ => SkipNumber(json, ref i),
                    };
                    if (!ok) return false;
                    state = Expect.AfterValue;
                    continue;
                case Expect.AfterValue:
                    if (b == open![^1]) { i++; open.RemoveAt(open.Count - 1); continue; }
                    if (b != (byte)',') return false;
                    i++;
                    state = Expect.AfterOpenOrComma;
                    continue;
                default: // after an opening bracket or a comma
                    if (b == open![^1]) { i++; open.RemoveAt(open.Count - 1); state = Expect.AfterValue; continue; } // empty, or a trailing comma
                    if (open[^1] == (byte)'}')
                    {
                        if (!ReadString(json, ref i, out _)) return false;
                        SkipSpace(json, ref i);
                        if (i >= json.Length || json[i] != (byte)':') return false;
                        i++;
                    }
                    state = Expect.Value;
                    continue;
            }
        }
    }

    private static bool Literal(ReadOnlySpan<byte> json, ref int i, ReadOnlySpan<byte> word)
    {
        if (!json[i..].StartsWith(word)) return false;
        i += word.Length;
        return true;
    }

    /// <summary>-?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
    private static bool SkipNumber(ReadOnlySpan<byte> json, ref int i)
    {
        if (i < json.Length && json[i] == (byte)'-') i++;
        if (i >= json.Length || !IsDigit(json[i])) return false;
        if (json[i] == (byte)'0') i++;
        else while (i < json.Length && IsDigit(json[i])) i++;
        if (i < json.Length && json[i] == (byte)'.')
        {
            i++;
            if (i >= json.Length || !IsDigit(json[i])) return false;
            while (i < json.Length && IsDigit(json[i])) i++;
        }
        if (i < json.Length && (json[i] == (byte)'e' || json[i] == (byte)'E'))
        {
            i++;
            if (i < json.Length && (json[i] == (byte)'+' || json[i] == (byte)'-')) i++;
            if (i >= json.Length || !IsDigit(json[i])) return false;
            while (i < json.Length && IsDigit(json[i])) i++;
        }
        return true;
    }

    /// <summary>A string token; <paramref name="raw"/> is its content with escapes left as written.</summary>
    private static bool ReadString(ReadOnlySpan<byte> json, ref int i, out ReadOnlySpan<byte> raw)
    {
        raw = default;
        if (i >= json.Length || json[i] != (byte)'"') return false;
        int start = ++i;
        while (i < json.Length)
        {
            byte b = json[i];
            if (b == (byte)'"')
            {
                raw = json[start..i];
                i++;
                return true;
            }
            if (b < 0x20) return false;
            if (b == (byte)'\\')
            {
                i++;
                if (i >= json.Length) return false;
                switch (json[i])
                {
                    case (byte)'"': case (byte)'\\': case (byte)'/': case (byte)'b':
                    case (byte)'f': case (byte)'n': case (byte)'r': case (byte)'t':
                        break;
                    case (byte)'u':
                        if (i + 4 >= json.Length) return false;
                        for (int k = 1; k <= 4; k++)
                            if (!char.IsAsciiHexDigit((char)json[i + k])) return false;
                        i += 4;
                        break;
                    default:
                        return false;
                }
            }
            i++;
        }
        return false;
    }
}
