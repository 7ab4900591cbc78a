using System.Text.Json.Serialization;

namespace Quorble.Data;

/// <summary>
/// The records the game keeps or is sent as JSON, with their readers and writers made at build
/// time: the start then reads them without the serializer's reflection (tens of milliseconds of
/// work on first use). The options match <see cref="Quorble.Platform.Json"/>'s; any other type
/// still goes through reflection there.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = false,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(GameUser))]
[JsonSerializable(typeof(AdData))]
[JsonSerializable(typeof(BuildSettings.Values))]
[JsonSerializable(typeof(BuildSettings.LinkValues))]
internal sealed partial class StoredRecords : JsonSerializerContext
{
}
