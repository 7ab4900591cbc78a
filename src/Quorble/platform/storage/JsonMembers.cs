using System.Text;
using System.Text.Unicode;

namespace Quorble.Platform;

/// <summary>
/// Reads one JSON object of a stored file member by member and hands each member to a callback:
/// comments and trailing commas of a hand edit are allowed, a leading byte-order mark is passed
/// over, and nesting is walked with a stack of its own, so a value nested absurdly deep is skipped
/// on its own instead of failing the whole file. Written by hand rather than on Utf8JsonReader:
/// window.json is read before the window opens, where the first use of the framework's JSON
/// reader costs some 15 ms.
/// </summary>
public static class JsonMembers
{
    public delegate void Handler<T>(T target, in JsonMember member);

    /// <summary>Null when the text is exactly one well-formed object, otherwise why not; the members before the fault were handed over.</summary>
    public static string? Read<T>(ReadOnlySpan<byte> json, T target, Handler<T> handler)
    {
        int i = json.StartsWith("\uFEFF"u8) ? 3 : 0;
        SkipSpace(json, ref i);
        if (i >= json.Length || json[i] != (byte)'{') return "it is not a JSON object";
        i++;
        List<byte>? open = null;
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
            if (!SkipValue(json, ref i, ref open)) return Garbled(i);
            // A number at the very end of the text may have been cut short, so it does not count.
            if (i == json.Length && new JsonMember(name, json[start..i]).Kind == JsonKind.Number) return Garbled(i);
            handler(target, new JsonMember(name, json[start..i]));
            SkipSpace(json, ref i);
            if (i >= json.Length) return Garbled(i);
            if (json[i] == (byte)'}') { i++; break; }
            if (json[i] != (byte)',') return Garbled(i);
            i++;
        }
        SkipSpace(json, ref i);
        return i == json.Length ? null : "there is more after the object";
    }

    private static string Garbled(int at) => "it breaks off or is garbled at byte " + at;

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

    private static bool IsDelimiter(byte b) =>
        b is (byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r' or (byte)'/';

    internal static bool IsDigit(byte b) => b >= (byte)'0' && b <= (byte)'9';

    private enum Expect { Value, AfterValue, AfterOpenOrComma }

    /// <summary>One value of any kind; <paramref name="open"/> holds the closing bracket of every container we are in.</summary>
    private static bool SkipValue(ReadOnlySpan<byte> json, ref int i, ref List<byte>? open)
    {
        open?.Clear();
        Expect state = Expect.Value;
        while (true)
        {
            // Done before the blanks after it: the value's text ends with its last token.
            if (state == Expect.AfterValue && (open == null || open.Count == 0)) return true;
            SkipSpace(json, ref i);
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
                    // "01" or "truex" is one bad token, not a good one with junk behind it.
                    if (b != (byte)'"' && i < json.Length && !IsDelimiter(json[i])) return false;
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

    /// <summary>
    /// The text of a string token's content (escapes as written, already checked by the reader).
    /// False where it has none: bytes that are not UTF-8, or an escaped half of a surrogate pair.
    /// </summary>
    internal static bool TryDecode(ReadOnlySpan<byte> raw, out string text)
    {
        text = "";
        if (raw.IndexOf((byte)'\\') < 0)
        {
            if (!Utf8.IsValid(raw)) return false;
            text = Encoding.UTF8.GetString(raw);
            return true;
        }
        var chars = new char[raw.Length]; // never more chars than bytes: an escape shrinks
        int n = 0, i = 0;
        while (i < raw.Length)
        {
            int slash = raw[i..].IndexOf((byte)'\\');
            ReadOnlySpan<byte> plain = slash < 0 ? raw[i..] : raw.Slice(i, slash);
            if (!Utf8.IsValid(plain)) return false;
            n += Encoding.UTF8.GetChars(plain, chars.AsSpan(n));
            if (slash < 0) break;
            i += slash + 1;
            byte e = raw[i++];
            if (e == (byte)'u')
            {
                chars[n++] = (char)Convert.ToUInt16(Encoding.ASCII.GetString(raw.Slice(i, 4)), 16);
                i += 4;
                continue;
            }
            chars[n++] = e switch
            {
                (byte)'b' => '\b', (byte)'f' => '\f', (byte)'n' => '\n', (byte)'r' => '\r', (byte)'t' => '\t',
                _ => (char)e, // '"', '\\', '/'
            };
        }
        for (int k = 0; k < n; k++)
        {
            if (char.IsHighSurrogate(chars[k]) && k + 1 < n && char.IsLowSurrogate(chars[k + 1])) { k++; continue; }
            if (char.IsSurrogate(chars[k])) return false;
        }
        text = new string(chars, 0, n);
        return true;
    }
}

public enum JsonKind { String, Number, True, False, Null, Object, Array }

/// <summary>One member as the reader found it: its name and its value's text as written.</summary>
public readonly ref struct JsonMember
{
    /// <summary>The name's content between its quotes, escapes as written.</summary>
    public readonly ReadOnlySpan<byte> rawName;
    /// <summary>The whole value as written (a string with its quotes, a container with all it holds).</summary>
    public readonly ReadOnlySpan<byte> value;

    public JsonMember(ReadOnlySpan<byte> rawName, ReadOnlySpan<byte> value)
    {
        this.rawName = rawName;
        this.value = value;
    }

    public JsonKind Kind => value[0] switch
    {
        (byte)'"' => JsonKind.String,
        (byte)'{' => JsonKind.Object,
        (byte)'[' => JsonKind.Array,
        (byte)'t' => JsonKind.True,
        (byte)'f' => JsonKind.False,
        (byte)'n' => JsonKind.Null,
        _ => JsonKind.Number,
    };

    /// <summary>The name as text; one that has none comes back with replacement marks and <paramref name="isText"/> false.</summary>
    public string Name(out bool isText)
    {
        isText = JsonMembers.TryDecode(rawName, out string name);
        return isText ? name : Encoding.UTF8.GetString(rawName);
    }

    /// <summary>Whether the name is <paramref name="plain"/> (ASCII without escapes), allocating nothing for a name written plainly.</summary>
    public bool NameIs(ReadOnlySpan<byte> plain)
    {
        if (rawName.IndexOf((byte)'\\') < 0) return rawName.SequenceEqual(plain);
        return JsonMembers.TryDecode(rawName, out string name) && Encoding.UTF8.GetByteCount(name) == plain.Length
            && Encoding.UTF8.GetBytes(name).AsSpan().SequenceEqual(plain);
    }

    /// <summary>A string value's text; false for any other value and for a string that has no text.</summary>
    public bool TryString(out string text)
    {
        text = "";
        return Kind == JsonKind.String && JsonMembers.TryDecode(value[1..^1], out text);
    }

    /// <summary>A number that is a whole number in int's range, by the rules of <see cref="WholeNumbers"/>.</summary>
    public bool TryInt32(out int n)
    {
        n = 0;
        return Kind == JsonKind.Number && WholeNumbers.TryInt32(value, out n);
    }
}
