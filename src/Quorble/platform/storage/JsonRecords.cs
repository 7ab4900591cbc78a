using System.Text.Json.Serialization.Metadata;

namespace Quorble.Platform;

/// <summary>
/// Where the game leaves the readers and writers it generated for its records, before any record is
/// read; <see cref="Json"/> takes them when it first runs. Handing them in builds nothing, so the JSON
/// machinery still starts where it is first used (on the start's worker, away from the window).
/// </summary>
public static class JsonRecords
{
    public static Func<IJsonTypeInfoResolver>? source;
}
