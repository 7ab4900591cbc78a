using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorble.Platform;

/// <summary>
/// Whole numbers as other writers put them: "1234.0" or "1.234e3" is the whole number 1234, read
/// exactly (as a decimal, not a double). A fraction or a value outside the type's range is not.
/// </summary>
public static class WholeNumbers
{
    public static bool TryInt64(ref Utf8JsonReader reader, out long value)
    {
        value = 0;
        if (reader.TokenType != JsonTokenType.Number) return false;
        if (reader.TryGetInt64(out value)) return true;
        return reader.TryGetDecimal(out decimal d) && FromDecimal(d, long.MinValue, long.MaxValue, out value);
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
        return e.TryGetDecimal(out decimal d) && FromDecimal(d, long.MinValue, long.MaxValue, out value);
    }

    private static bool FromDecimal(decimal d, long min, long max, out long value)
    {
        value = 0;
        if (d != decimal.Truncate(d) || d < min || d > max) return false;
        value = (long)d;
        return true;
    }

    /// <summary>Reads int members the same way.</summary>
    public sealed class Int32Converter : JsonConverter<int>
    {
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
