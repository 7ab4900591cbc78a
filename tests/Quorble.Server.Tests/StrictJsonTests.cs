/*
 * Checks that the server takes request bodies strictly: JSON of the wrong shape gets 400 and
 * another content type gets 415. Each case starts its own SQLite server and sends the raw body
 * through RunningServer.Request, since the helpers in Runs would only build well-formed JSON.
 */
using System.Net;

namespace Quorble.Server.Tests;

public class StrictJsonTests
{
    /// <summary>
    /// The cases cover unknown, repeated and wrongly cased names, trailing commas, comments, text
    /// after the object, wrong value types (the string "1" is not taken as a number) and bodies
    /// that are valid JSON but no object.
    /// </summary>
    [Theory]
    [InlineData("/api/players/me", "PUT", "{\"name\":\"a\",\"admin\":true}")]
    [InlineData("/api/players/me", "PUT", "{\"name\":\"a\",\"name\":\"b\"}")]
    [InlineData("/api/players/me", "PUT", "{\"name\":\"a\",}")]
    [InlineData("/api/players/me", "PUT", "{/* hi */\"name\":\"a\"}")]
    [InlineData("/api/players/me", "PUT", "{\"name\":5}")]
    [InlineData("/api/players/me", "PUT", "{\"Name\":\"a\"}")]
    [InlineData("/api/players/me", "PUT", "null")]
    [InlineData("/api/players/me", "PUT", "{\"name\":\"a\"} {}")]
    [InlineData("/api/runs", "POST", "{\"daily\":\"1\"}")]
    [InlineData("/api/runs", "POST", "{\"daily\":1.5}")]
    [InlineData("/api/runs", "POST", "{\"seed\":42}")]
    [InlineData("/api/runs", "POST", "[]")]
    public async Task Json_that_is_not_exactly_what_an_address_takes_is_refused_400(string path, string method, string json)
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        string key = RunningServer.NewKey();
        // Signing in first keeps an unknown player from being the reason for the refusal on
        // /api/runs.
        await Runs.SignInAsync(s, key, "Strict");
        using var r = await s.Http.SendAsync(s.Request(new HttpMethod(method), path, key, RunningServer.JsonBody(json)));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Matches("not the JSON expected|must be a JSON object", await r.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_body_of_another_type_is_refused_415()
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        string key = RunningServer.NewKey();
        using var r = await s.Http.SendAsync(s.Request(HttpMethod.Put, "/api/players/me", key, new StringContent("name=a", System.Text.Encoding.ASCII, "application/x-www-form-urlencoded")));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, r.StatusCode);
    }
}
