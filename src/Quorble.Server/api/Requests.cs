using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Quorble.Server.Data;
using Quorble.Server.Security;

namespace Quorble.Server.Api;

/// <summary>A request that cannot be served, with the status and the reason the client is told.</summary>
public sealed class Refusal(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;
}

/// <summary>Reading what a client sent: capped bodies, strict JSON, the player key.</summary>
public static class Requests
{
    public static async Task<byte[]> ReadBodyAsync(HttpContext http, int cap)
    {
        long? declared = http.Request.ContentLength;
        if (declared > cap) throw new Refusal(StatusCodes.Status413PayloadTooLarge, $"the body is over {cap} bytes");
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await http.Request.Body.ReadAsync(chunk, http.RequestAborted);
            if (n == 0) break;
            if (buffer.Length + n > cap) throw new Refusal(StatusCodes.Status413PayloadTooLarge, $"the body is over {cap} bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>A JSON body of <typeparamref name="T"/>; an empty body reads as <paramref name="empty"/>.</summary>
    public static async Task<T> ReadJsonAsync<T>(HttpContext http, JsonTypeInfo<T> type, T empty, int cap = 4096)
    {
        byte[] body = await ReadBodyAsync(http, cap);
        if (body.Length == 0) return empty;
        string? contentType = http.Request.ContentType;
        if (contentType == null || !contentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            throw new Refusal(StatusCodes.Status415UnsupportedMediaType, "the body must be application/json");
        try
        {
            T? value = JsonSerializer.Deserialize(body, type);
            return value ?? throw new Refusal(StatusCodes.Status400BadRequest, "the body must be a JSON object, not null");
        }
        catch (JsonException e)
        {
            throw new Refusal(StatusCodes.Status400BadRequest, "the body is not the JSON expected: " + Shorten(e.Message));
        }
    }

    /// <summary>The player the key header names; refused when it is missing, malformed or unknown.</summary>
    public static async Task<PlayerRow> PlayerAsync(HttpContext http, ScoreStore store)
    {
        string? key = KeyOf(http) ?? throw new Refusal(StatusCodes.Status401Unauthorized,
            $"the {PlayerKeys.Header} header must hold {PlayerKeys.MinLength} to {PlayerKeys.MaxLength} characters of A-Z a-z 0-9 - _");
        return await store.FindPlayerAsync(PlayerKeys.Hash(key), http.RequestAborted)
            ?? throw new Refusal(StatusCodes.Status401Unauthorized, "no player has this key: sign in first (PUT /api/players/me)");
    }

    /// <summary>The well-formed player key of the request, or null.</summary>
    public static string? KeyOf(HttpContext http)
    {
        var values = http.Request.Headers[PlayerKeys.Header];
        if (values.Count != 1) return null;
        string? key = values[0];
        return PlayerKeys.IsWellFormed(key) ? key : null;
    }

    public static bool IsRunId(string id)
    {
        if (id.Length != 32) return false;
        foreach (char c in id)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static string Shorten(string s) => s.Length <= 200 ? s : s[..200];
}
