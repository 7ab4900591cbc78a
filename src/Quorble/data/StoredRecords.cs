using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Quorble.Platform;

namespace Quorble.Data;

/// <summary>
/// The records the game keeps or is sent as JSON, with their readers and writers made at build
/// time: the start then reads them without the serializer's reflection (tens of milliseconds of
/// work on first use). The options match <see cref="Json"/>'s; any other type still goes through
/// reflection there.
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
    // Before any other code of the game runs, so no record is ever read without its generated reader.
    // The game is this library's only user, which is what the warning is about.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void HandToJson() => JsonRecords.source = static () => Default;
}
