/*
 * Checks how a player comes to exist: a key the client makes up is sent in a header, the first
 * sign-in creates the player, and later ones find or rename it. SignIn does the request for most
 * tests and returns status and body together. The rest covers which names and keys are refused,
 * with the reason the client is shown, and what is left of a key in the SQLite files.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quorble.Server.Tests;

public class PlayerTests
{
    /// <summary>
    /// A null json sends no name, which for a known key leaves the stored one alone. The root
    /// element is cloned so that it does not depend on the parsed document.
    /// </summary>
    private static async Task<(HttpStatusCode, JsonElement)> SignIn(RunningServer s, string key, string? json)
    {
        using var r = await s.Http.SendAsync(s.Request(HttpMethod.Put, "/api/players/me", key, json == null ? null : RunningServer.JsonBody(json)));
        return (r.StatusCode, JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    /// <summary>
    /// The status tells the cases apart: 201 when the key is new, 200 when it is known, with or
    /// without a rename.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_key_signs_in_once_and_renames_itself_but_only_its_hash_is_kept(string store)
    {
        Stores.Require(store);
        await using var s = await RunningServer.StartAsync(store);
        string key = RunningServer.NewKey();

        var (made, first) = await SignIn(s, key, """{"name":"Ann"}""");
        var (again, second) = await SignIn(s, key, null);
        // The spaces around the name must be gone in the answer.
        var (renamed, third) = await SignIn(s, key, """{"name":"  Anne  "}""");
        var (other, fourth) = await SignIn(s, RunningServer.NewKey(), null);

        Assert.Equal(HttpStatusCode.Created, made);
        Assert.Equal(HttpStatusCode.OK, again);
        Assert.Equal(first.GetProperty("player").GetString(), second.GetProperty("player").GetString());
        Assert.Equal("Ann", second.GetProperty("name").GetString());
        Assert.Equal(HttpStatusCode.OK, renamed);
        Assert.Equal("Anne", third.GetProperty("name").GetString());
        Assert.Equal(HttpStatusCode.Created, other);
        Assert.NotEqual(first.GetProperty("player").GetString(), fourth.GetProperty("player").GetString());

        // The raw files are searched because a query would show just the columns it asks for.
        if (store == Stores.Sqlite)
        {
            byte[] file = await ReadAllSharedAsync(Path.Combine(s.DataDir, "scores.db"));
            // Recent writes may still sit in the write-ahead log and not in the main file, so both
            // are read; if there is no such log, an empty array stands in.
            byte[] wal = File.Exists(Path.Combine(s.DataDir, "scores.db-wal")) ? await ReadAllSharedAsync(Path.Combine(s.DataDir, "scores.db-wal")) : [];
            // Bytes outside ASCII turn into question marks, which does no harm: the key and its
            // hash are plain ASCII text.
            string all = System.Text.Encoding.ASCII.GetString(file) + System.Text.Encoding.ASCII.GetString(wal);
            Assert.DoesNotContain(key, all);
            // Finding the hash also shows that the search looks at the right data; without it the
            // missing key would prove little.
            Assert.Contains(Security.PlayerKeys.Hash(key), all);
        }
    }

    private static async Task<byte[]> ReadAllSharedAsync(string path)
    {
        // The server still has the file open, so the sharing must allow for its writing; a
        // stricter mode can fail to open.
        await using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var m = new MemoryStream();
        await f.CopyToAsync(m);
        return m.ToArray();
    }

    [Theory]
    [InlineData("\"\"", 422, "a name is needed")]
    [InlineData("\"   \"", 422, "a name is needed")]
    [InlineData("\"abcdefghijklmnopqrstuvwxy\"", 422, "longer than 24")]
    [InlineData("\"evil\\u202Eexe.txt\"", 422, "U+202E")]
    [InlineData("\"a\\u2066b\"", 422, "U+2066")]
    [InlineData("\"zero\\u200Bwidth\"", 422, "U+200B")]
    [InlineData("\"line\\nbreak\"", 422, "U+000A")]
    [InlineData("\"bell\\u0007\"", 422, "U+0007")]
    [InlineData("\"private \\uE000\"", 422, "U+E000")]
    // the JSON reader itself refuses half a surrogate pair
    [InlineData("\"lone \\uD800 half\"", 400, "not the JSON expected")]
    [InlineData("42", 400, "not the JSON expected")]
    public async Task Names_that_could_hide_or_reorder_text_are_refused_with_the_reason(string json, int status, string reason)
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        var (got, body) = await SignIn(s, RunningServer.NewKey(), "{\"name\":" + json + "}");
        Assert.Equal(status, (int)got);
        Assert.Contains(reason, body.GetProperty("error").GetString());
    }

    /// <summary>
    /// The alphabet here stops at 24 letters, exactly the limit. The markup case must come back
    /// unchanged: escaping belongs to the pages, not to the stored name.
    /// </summary>
    [Theory]
    [InlineData("Zoë")]
    [InlineData("李小龍")]
    [InlineData("🐙 octo")]
    [InlineData("abcdefghijklmnopqrstuvwx")]
    [InlineData("<b>&amp;</b>")]
    public async Task Ordinary_names_in_any_script_are_kept_as_written(string name)
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        var (status, body) = await SignIn(s, RunningServer.NewKey(), JsonSerializer.Serialize(new { name }));
        Assert.Equal(HttpStatusCode.Created, status);
        Assert.Equal(name, body.GetProperty("name").GetString());
    }

    /// <summary>
    /// The cases are no header at all, a key too short, one with spaces, and one with the plus and
    /// slash of ordinary base64, which base64url replaces.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("short")]
    [InlineData("has spaces in it but is long enough")]
    [InlineData("plus+and/slash+are+not+base64url")]
    public async Task A_missing_or_malformed_key_is_told_401(string? key)
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        using var m = new HttpRequestMessage(HttpMethod.Put, "/api/players/me");
        // Added without validation, so that the client sends the bad value as it is and leaves the
        // judgement to the server.
        if (key != null) m.Headers.TryAddWithoutValidation("X-Player-Key", key);
        using var r = await s.Http.SendAsync(m);
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        Assert.Contains("X-Player-Key", await r.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The key is well formed, so the 401 comes from there being no player for it, and the message
    /// says what to do first.
    /// </summary>
    [Fact]
    public async Task A_key_nobody_signed_in_with_cannot_ask_for_a_run()
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        using var r = await s.Http.SendAsync(s.Request(HttpMethod.Post, "/api/runs", RunningServer.NewKey()));
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        Assert.Contains("sign in first", await r.Content.ReadAsStringAsync());
    }
}
