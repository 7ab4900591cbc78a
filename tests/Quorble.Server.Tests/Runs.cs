/*
 * Wraps the HTTP calls of a game in the order they are needed: StartAsync signs the key in and
 * opens a run, then FinishAsync sends the move log with that run's id and token. The other calls
 * assert success and show the response text when it fails, but FinishAsync returns the status
 * unchecked, so a test can also expect a refusal.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Quorble.Server.Tests;

/// <summary>What the game does with the server: sign in, ask for a run, send its moves.</summary>
public static class Runs
{
    public sealed record Started(string Id, int Seed, int Rules, string Token, JsonElement Body);

    public static async Task SignInAsync(RunningServer s, string key, string? name = null)
    {
        using var r = await s.Http.SendAsync(s.Request(HttpMethod.Put, "/api/players/me", key,
            name == null ? null : RunningServer.JsonBody(JsonSerializer.Serialize(new { name }))));
        Assert.True(r.IsSuccessStatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>Signs in (when the key is new) and starts a classic run, or daily <paramref name="daily"/>.</summary>
    public static async Task<Started> StartAsync(RunningServer s, string key, int? daily = null, string? name = null)
    {
        // The PUT is sent on each call, also for a key already signed in; without a name it has no
        // body.
        await SignInAsync(s, key, name);
        using var r = await s.Http.SendAsync(s.Request(HttpMethod.Post, "/api/runs", key,
            daily == null ? null : RunningServer.JsonBody($"{{\"daily\":{daily}}}")));
        string text = await r.Content.ReadAsStringAsync();
        Assert.True(r.StatusCode == HttpStatusCode.Created, text);
        // Clone detaches the element from its JsonDocument, so it stays valid however long the
        // test keeps it.
        JsonElement body = JsonDocument.Parse(text).RootElement.Clone();
        return new Started(body.GetProperty("run").GetString()!, body.GetProperty("seed").GetInt32(), body.GetProperty("rules").GetInt32(),
            body.GetProperty("token").GetString()!, body);
    }

    public static async Task<(HttpStatusCode Status, JsonElement Body)> FinishAsync(RunningServer s, string key, string runId, string token, string log)
    {
        using var m = s.Request(HttpMethod.Post, $"/api/runs/{runId}/finish", key, new StringContent(log, Encoding.ASCII, "text/plain"));
        m.Headers.Add("X-Run-Token", token);
        using var r = await s.Http.SendAsync(m);
        string text = await r.Content.ReadAsStringAsync();
        // The body has to be JSON for refusals too: an empty or plain-text answer makes Parse
        // throw before the status is returned.
        return (r.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    public static async Task<JsonElement> BoardAsync(RunningServer s, string board, string? key = null)
    {
        using var r = await s.Http.SendAsync(s.Request(HttpMethod.Get, "/api/boards/" + board, key));
        string text = await r.Content.ReadAsStringAsync();
        Assert.True(r.StatusCode == HttpStatusCode.OK, text);
        return JsonDocument.Parse(text).RootElement.Clone();
    }
}
