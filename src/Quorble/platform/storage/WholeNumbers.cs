/*
 * Turns the text of a JSON number into a long or an int, accepting a decimal point or exponent as
 * long as the value is whole. The digit work sits in the overload that takes bytes. The reader and
 * element overloads first try the library's own integer parse and hand over the raw bytes only
 * when that refuses, and the int overloads narrow a long result. The two converters call the
 * reader overloads and turn a false result into a JsonException.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorble.Platform;

/// <summary>
/// Whole numbers as other writers put them: "1234.0" or "1.234e3" is the whole number 1234, read
/// exactly from its digits (not through a double). A fraction or a value outside the type's range is not.
/// </summary>
public static class WholeNumbers
{
    /// <summary>A JSON number's text, e.g. "-12", "1234.0" or "1.234e3".</summary>
    public static bool TryInt64(ReadOnlySpan<byte> number, out long value)
    {
        value = 0;
        int i = 0;
        bool negative = i < number.Length && number[i] == (byte)'-';
        if (negative) i++;
        int intStart = i;
        while (i < number.Length && JsonMembers.IsDigit(number[i])) i++;
        ReadOnlySpan<byte> whole = number[intStart..i], fraction = default;
        if (whole.IsEmpty) return false;
        if (i < number.Length && number[i] == (byte)'.')
        {
            int fracStart = ++i;
            while (i < number.Length && JsonMembers.IsDigit(number[i])) i++;
            fraction = number[fracStart..i];
        }
        long exponent = 0;
        // Setting bit 0x20 folds 'E' onto 'e', so both spellings match.
        if (i < number.Length && (number[i] | 0x20) == (byte)'e')
        {
            i++;
            bool down = i < number.Length && number[i] == (byte)'-';
            if (i < number.Length && (number[i] == (byte)'-' || number[i] == (byte)'+')) i++;
            // Refuses "1e" and "1e-", which name an exponent but give it no digits.
            if (i == number.Length) return false;
            for (; i < number.Length && JsonMembers.IsDigit(number[i]); i++)
                exponent = Math.Min(exponent * 10 + (number[i] - '0'), 1_000_000); // far past any long either way
            if (down) exponent = -exponent;
        }
        if (i != number.Length) return false;

        // The digits as one run (whole part, then fraction) times ten to the power of scale.
        int length = whole.Length + fraction.Length;
        // "1234.0" starts as digits 12340 with scale -1, and "1.234e3" as digits 1234 with scale 3
        // - 3 = 0.
        long scale = exponent - fraction.Length;
        static byte Digit(ReadOnlySpan<byte> w, ReadOnlySpan<byte> f, int k) => k < w.Length ? w[k] : f[k - w.Length];
        // Each trailing zero dropped raises the scale by one, so 12340 at scale -1 becomes 1234 at
        // scale 0, while "1.5" stays at -1.
        while (length > 0 && Digit(whole, fraction, length - 1) == (byte)'0') { length--; scale++; }
        int first = 0;
        while (first < length && Digit(whole, fraction, first) == (byte)'0') first++;
        // Must come before the scale test: "0e-5" ends with scale -4 and would otherwise be
        // refused as a fraction.
        if (first == length) return true; // zero, however written
        // A negative scale now means a nonzero digit is left behind the point. A long has at most
        // 19 digits, and 19 digits fit a ulong, so the sum below cannot wrap.
        if (scale < 0 || length - first + scale > 19) return false;
        // The negative side reaches one further, to 2^63, which is the magnitude of long.MinValue.
        ulong limit = negative ? 1UL + long.MaxValue : long.MaxValue, v = 0;
        for (int k = first; k < length; k++) v = v * 10 + (ulong)(Digit(whole, fraction, k) - '0');
        for (long k = 0; k < scale; k++)
        {
            // Tested before multiplying, so v never passes the limit or wraps on the way.
            if (v > limit / 10) return false;
            v *= 10;
        }
        if (v > limit) return false;
        // Negating as a ulong lets 2^63 become long.MinValue, which has no positive long to
        // negate.
        value = negative ? (long)(0 - v) : (long)v;
        return true;
    }

    public static bool TryInt32(ReadOnlySpan<byte> number, out int value)
    {
        value = 0;
        if (!TryInt64(number, out long v) || v < int.MinValue || v > int.MaxValue) return false;
        value = (int)v;
        return true;
    }

    public static bool TryInt64(ref Utf8JsonReader reader, out long value)
    {
        value = 0;
        // The library's TryGetInt64 throws on a token that is not a number, so other tokens are
        // turned away first.
        if (reader.TokenType != JsonTokenType.Number) return false;
        if (reader.TryGetInt64(out value)) return true;
        // A number split across buffer segments has no single span and is copied into one array.
        return TryInt64(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan, out value);
    }

    public static bool TryInt32(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        if (!TryInt64(ref reader, out long v) || v < int.MinValue || v > int.MaxValue) return false;
        value = (int)v;
        return true;
    }

    public static bool TryInt64(JsonElement e, out long value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt64(out value)) return true;
        return TryInt64(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(e), out value);
    }

    /// <summary>Reads int members the same way.</summary>
    public sealed class Int32Converter : JsonConverter<int>
    {
        /// <summary>
        /// A quoted number such as "12" is a string token, so it throws too.
        /// </summary>
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            TryInt32(ref reader, out int v) ? v : throw new JsonException("not a whole number in range");

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    /// <summary>Reads long members the same way.</summary>
    public sealed class Int64Converter : JsonConverter<long>
    {
        public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            TryInt64(ref reader, out long v) ? v : throw new JsonException("not a whole number in range");

        public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }
}
