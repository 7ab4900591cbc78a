using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorble.Platform;

/// <summary>
/// JSON for plain records: public fields (and properties) by name in declaration order, compact.
/// Reading keeps the field initialiser's value for every member the text lacks and skips members
/// the record does not know, so old saves and newer remote records both load.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // A NaN somewhere in a record must not make a whole save fail.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public static string ToJson(object? record)
    {
        if (record == null) return "null";
        return JsonSerializer.Serialize(record, record.GetType(), options);
    }

    /// <summary>Reads a record; throws <see cref="JsonException"/> when the text is not a valid one.</summary>
    public static T FromJson<T>(string text)
    {
        if (text == null) throw new JsonException($"No JSON text for {typeof(T).Name}.");
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, options);
        }
        catch (JsonException e)
        {
            throw new JsonException($"Not a valid {typeof(T).Name} JSON text: {e.Message}", e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or FormatException
                                       or OverflowException or ArgumentException)
        {
            throw new JsonException($"Not a valid {typeof(T).Name} JSON text: {e.Message}", e);
        }
        if (value == null) throw new JsonException($"Expected a {typeof(T).Name} JSON object, got null.");
        return value;
    }

    /// <summary>Like <see cref="FromJson{T}"/> but answers false instead of throwing.</summary>
    public static bool TryFromJson<T>(string? text, out T? value)
    {
        value = default;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            value = FromJson<T>(text);
            return true;
        }
        catch (JsonException)
        {
            value = default;
            return false;
        }
    }
}
