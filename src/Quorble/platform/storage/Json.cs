using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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
        Converters = { new WholeNumbers.Int32Converter(), new WholeNumbers.Int64Converter() },
        TypeInfoResolver = Resolver(),
    };

    public static string ToJson(object? record)
    {
        if (record == null) return "null";
        return JsonSerializer.Serialize(record, options.GetTypeInfo(record.GetType()));
    }

    /// <summary>Reads a record; throws <see cref="JsonException"/> when the text is not a valid one.</summary>
    public static T FromJson<T>(string text)
    {
        if (text == null) throw new JsonException($"No JSON text for {typeof(T).Name}.");
        // Outside the try: a type without a reader is the program's fault, not the text's.
        var info = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(text, info);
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

    /// <summary>
    /// The game's own records are generated at build time (<see cref="JsonRecords"/>); anything else
    /// goes through reflection, where the build keeps it (a trimmed release turns reflection off, so
    /// only the generated ones exist there).
    /// </summary>
    private static IJsonTypeInfoResolver Resolver()
    {
        IJsonTypeInfoResolver? generated = JsonRecords.source?.Invoke();
        if (!JsonSerializer.IsReflectionEnabledByDefault) return generated ?? JsonTypeInfoResolver.Combine();
        return generated == null
            ? new DefaultJsonTypeInfoResolver()
            : JsonTypeInfoResolver.Combine(generated, new DefaultJsonTypeInfoResolver());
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

    /// <summary>
    /// Reads what it can of a record that <see cref="FromJson{T}"/> refuses: member by member into
    /// <paramref name="into"/>, each known member whose value fits its field (by the same rules as
    /// FromJson), the others listed as unreadable and left at their values. Unknown members are
    /// skipped. Where the text itself breaks off or is garbled, the members before that point count.
    /// </summary>
    public static MemberReport ReadMembers<T>(ReadOnlySpan<byte> utf8, T into) where T : class
    {
        var reading = new MemberReading(options.GetTypeInfo(typeof(T)), into);
        reading.report.textProblem = JsonMembers.Read(utf8, reading, static (r, in m) =>
        {
            string name = m.Name(out bool nameIsText);
            JsonPropertyInfo? member = nameIsText ? Member(r.info, name) : null;
            if (member == null)
            {
                if (!nameIsText) r.report.unreadable.Add(name);
                return;
            }
            if (TryValue(m.value, member.PropertyType, out object? v))
            {
                member.Set!(r.into, v);
                r.report.read.Add(name);
            }
            else r.report.unreadable.Add(name);
        });
        return reading.report;
    }

    private sealed class MemberReading(JsonTypeInfo info, object into)
    {
        public readonly JsonTypeInfo info = info;
        public readonly object into = into;
        public readonly MemberReport report = new();
    }

    private static JsonPropertyInfo? Member(JsonTypeInfo info, string name)
    {
        foreach (JsonPropertyInfo p in info.Properties)
            if (p.Set != null && p.Name == name) return p;
        return null;
    }

    private static bool TryValue(ReadOnlySpan<byte> utf8, Type type, out object? value)
    {
        try
        {
            value = JsonSerializer.Deserialize(utf8, options.GetTypeInfo(type));
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException
                                       or OverflowException or ArgumentException)
        {
            value = null;
            return false;
        }
    }
}

/// <summary>What <see cref="Json.ReadMembers{T}"/> could take from a text.</summary>
public sealed class MemberReport
{
    /// <summary>Names of the members taken into the record.</summary>
    public readonly List<string> read = new();
    /// <summary>Members whose value did not fit, and names that are not text.</summary>
    public readonly List<string> unreadable = new();
    /// <summary>Why the text is not one whole object; null when it is.</summary>
    public string? textProblem;

    public bool IsWhole => textProblem == null && unreadable.Count == 0;

    /// <summary>A short description for a notice, e.g. "bestRecord, nowTheme unreadable".</summary>
    public string Describe()
    {
        var parts = new List<string>(2);
        if (unreadable.Count > 0) parts.Add(string.Join(", ", unreadable) + " unreadable");
        if (textProblem != null) parts.Add(textProblem);
        return string.Join("; ", parts);
    }
}
