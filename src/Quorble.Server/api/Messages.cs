/*
 * Defines the JSON bodies the API reads and writes, and the source-generated context that converts
 * them. Requests.ReadJsonAsync needs a JsonTypeInfo for the type it reads, which ServerJson
 * generates for the types listed on it; BoardEntry and FrameBody are reached through the bodies
 * that hold them. A new top-level body needs its own JsonSerializable line there. The names in the
 * attributes are the wire format: the replay script reads frames by them, so changing one breaks
 * it, while renaming a C# property does not.
 */
using System.Text.Json.Serialization;

namespace Quorble.Server.Api;

/// <summary>
/// A missing name and an explicit null both arrive as null, which ScoreStore.SignInAsync takes as
/// "keep the stored name".
/// </summary>
public sealed class SignInRequest
{
    [JsonPropertyName("name")] public string? Name { get; init; }
}

/// <summary>
/// Strict reading matters here: a misspelt field such as "day" fails to parse instead of quietly
/// reading as a classic game, and a quoted number is refused too.
/// </summary>
public sealed class NewRunRequest
{
    /// <summary>Absent or null: a classic game; a number: that day's daily puzzle.</summary>
    [JsonPropertyName("daily")] public int? Daily { get; init; }
}

public sealed record ErrorBody([property: JsonPropertyName("error")] string Error);

public sealed record PlayerBody(
    [property: JsonPropertyName("player")] string Player,
    [property: JsonPropertyName("name")] string Name);

public sealed record RunBody(
    [property: JsonPropertyName("run")] string Run,
    [property: JsonPropertyName("seed")] int Seed,
    [property: JsonPropertyName("rules")] int Rules,
    [property: JsonPropertyName("columns")] int Columns,
    [property: JsonPropertyName("rows")] int Rows,
    [property: JsonPropertyName("daily")] int? Daily,
    [property: JsonPropertyName("token")] string Token,
    [property: JsonPropertyName("expires")] DateTimeOffset Expires);

/// <summary>
/// A tile's value doubles with each level from 2 at level 0, so level 30 is 2147483648, one past
/// int: hence a long here, though the store keeps an int level.
/// </summary>
public sealed record ResultBody(
    [property: JsonPropertyName("run")] string Run,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("bestTile")] long BestTile,
    [property: JsonPropertyName("moves")] int Moves,
    [property: JsonPropertyName("helpers")] int Helpers,
    [property: JsonPropertyName("assisted")] bool Assisted,
    [property: JsonPropertyName("daily")] int? Daily,
    [property: JsonPropertyName("finished")] DateTimeOffset Finished,
    [property: JsonPropertyName("repeated")] bool Repeated);

public sealed record BoardEntry(
    [property: JsonPropertyName("rank")] int Rank,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("bestTile")] long BestTile,
    [property: JsonPropertyName("date")] DateTimeOffset Date,
    [property: JsonPropertyName("assisted")] bool Assisted,
    [property: JsonPropertyName("run")] string Run,
    [property: JsonPropertyName("you")] bool You);

/// <summary>
/// A null Since or You is still written as a null field, because the context ignores no values on
/// writing.
/// </summary>
public sealed record BoardBody(
    [property: JsonPropertyName("board")] string Board,
    [property: JsonPropertyName("since")] DateTimeOffset? Since,
    [property: JsonPropertyName("players")] int Players,
    [property: JsonPropertyName("top")] IReadOnlyList<BoardEntry> Top,
    [property: JsonPropertyName("you")] BoardEntry? You,
    [property: JsonPropertyName("around")] IReadOnlyList<BoardEntry> Around);

/// <summary>
/// Frames[0] is the first deal, so a run of 10 moves has 11 frames; the replay script cannot draw
/// an empty list.
/// </summary>
public sealed record FramesBody(
    [property: JsonPropertyName("run")] string Run,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("columns")] int Columns,
    [property: JsonPropertyName("rows")] int Rows,
    [property: JsonPropertyName("frames")] IReadOnlyList<FrameBody> Frames);

/// <summary>
/// Levels is indexed by column, then by row from the bottom, and a negative level is an empty cell.
/// </summary>
public sealed record FrameBody(
    [property: JsonPropertyName("move")] string Move,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("levels")] int[][] Levels);

public sealed record DailyBody(
    [property: JsonPropertyName("number")] int Number,
    [property: JsonPropertyName("date")] string Date);

public sealed record HealthBody(
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("schema")] int Schema);

/// <summary>Strict reading: no comments, no trailing commas, no unknown or repeated fields, nulls only where allowed.</summary>
[JsonSourceGenerationOptions(
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowTrailingCommas = false,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict,
    RespectNullableAnnotations = true,
    AllowDuplicateProperties = false,
    MaxDepth = 8,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(SignInRequest))]
[JsonSerializable(typeof(NewRunRequest))]
[JsonSerializable(typeof(ErrorBody))]
[JsonSerializable(typeof(PlayerBody))]
[JsonSerializable(typeof(RunBody))]
[JsonSerializable(typeof(ResultBody))]
[JsonSerializable(typeof(BoardBody))]
[JsonSerializable(typeof(FramesBody))]
[JsonSerializable(typeof(HealthBody))]
[JsonSerializable(typeof(DailyBody))]
public sealed partial class ServerJson : JsonSerializerContext;
