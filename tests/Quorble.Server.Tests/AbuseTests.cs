/*
 * Sends malformed, random, too frequent and oversized requests to a running test server and checks
 * that they are refused as client errors and that the server still serves afterwards. The first
 * test draws requests from Hostile, which fills the shared path and junk tables, takes its bodies
 * from Body, and uses Mutate and RandomAscii for damaged text. The raw-bytes test writes straight
 * to a socket, so input that HttpClient would not send reaches the server too. The last two start
 * servers with lowered limits and check where the refusals begin. The random generators have fixed
 * seeds, so the draws repeat from run to run.
 */
using System.Diagnostics;
using System.Net;
using System.Text;

namespace Quorble.Server.Tests;

public class AbuseTests
{
    /// <summary>
    /// Hostile replaces {run} with the id of a real run two times in three and with junk otherwise,
    /// and {junk} with junk. A path without a placeholder is sent as it stands.
    /// </summary>
    private static readonly string[] Paths =
    [
        "/api/players/me", "/api/runs", "/api/runs/{run}/finish", "/api/runs/{run}", "/api/runs/{run}/log", "/api/runs/{run}/frames",
        "/api/boards/today", "/api/boards/week", "/api/boards/all", "/api/boards/daily/1", "/api/boards/{junk}", "/api/boards/daily/{junk}",
        "/api/daily", "/health", "/", "/boards/today", "/boards/daily/{junk}", "/runs/{run}", "/runs/{junk}", "/static/site.css", "/{junk}",
    ];

    /// <summary>
    /// Used for one request in three, whatever the path; the others get a method chosen by path in
    /// Hostile.
    /// </summary>
    private static readonly HttpMethod[] Methods = [HttpMethod.Get, HttpMethod.Post, HttpMethod.Put, HttpMethod.Delete, HttpMethod.Patch, HttpMethod.Options];

    /// <summary>
    /// These go into the path and query as they are, so bytes that need escaping are already
    /// percent-encoded. The 32-character entries differ in kind: f is a lower-case hex digit, F an
    /// upper-case one, g none at all.
    /// </summary>
    private static readonly string[] Junk =
    [
        "..%2F..%2Fetc%2Fpasswd", "%00", "%FF%FE", "'%20OR%201=1--", "9999999999999999999999", "-1", "0", "%E2%80%AE", "a%0d%0aSet-Cookie:x",
        new string('f', 32), new string('F', 32), new string('g', 32), new string('9', 2000), "%F0%9F%90%99", "daily", "NaN", "1e9",
    ];

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Thousands_of_hostile_requests_to_every_address_get_a_4xx_with_a_reason_and_never_a_5xx(string store)
    {
        Stores.Require(store);
        await using var s = await RunningServer.StartAsync(store);
        string key = RunningServer.NewKey();
        Runs.Started run = await Runs.StartAsync(s, key, name: "Fuzz");
        // The seed fixes the sequence of draws, but the eight workers take the lock in no fixed
        // order, so "#17" in a failure may be another request on the next run.
        var rng = new Random(27);
        var failures = new List<string>();
        var clock = Stopwatch.StartNew();
        int sent = 0;
        const int Count = 3000;
        await Parallel.ForAsync(0, Count, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (i, cancel) =>
        {
            // Past 90 seconds the remaining iterations return unsent, so a slow machine ends the
            // loop early. The minimum of 1000 answers below keeps such a run from passing on too
            // little.
            if (clock.Elapsed > TimeSpan.FromSeconds(90)) return;
            HttpRequestMessage m;
            string what;
            // Random is not thread-safe, so each request is built whole under the lock. Sending
            // happens outside it, or the workers would go one at a time.
            lock (rng) (m, what) = Hostile(rng, run, key, i);
            using (m)
            {
                using var r = await s.Http.SendAsync(m, cancel);
                string body = await r.Content.ReadAsStringAsync(cancel);
                Interlocked.Increment(ref sent);
                // Anything below 400 passes, since some of the requests are valid. A 4xx needs an
                // "error" member in its body, and only a 400 may come empty: an empty 404 is a
                // failure.
                int status = (int)r.StatusCode;
                // Kestrel answers what is not HTTP at all (a NUL in the path) with a bare 400 before the app sees it
                bool fine = status < 500 && (status < 400 || body.Contains("\"error\":") || (status == 400 && body.Length == 0));
                // The list is shared by the workers, hence the lock. Ten entries of at most 300
                // body characters keep the assertion message readable.
                if (!fine) lock (failures) if (failures.Count < 10) failures.Add($"{status} for {what}: {body[..Math.Min(body.Length, 300)]}");
            }
        });
        Assert.Empty(failures);
        Assert.True(sent >= 1000, $"only {sent} requests in the time");
        // and the server still serves
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/health")).StatusCode);
    }

    /// <summary>
    /// The caller must hold the lock on rng. The number i only labels the request in the returned
    /// description and has no part in the choices.
    /// </summary>
    private static (HttpRequestMessage, string) Hostile(Random rng, Runs.Started run, string key, int i)
    {
        // The replacements are drawn even when the path has no placeholder, so each path uses up
        // draws from rng. Changing these lines shifts every later request.
        string path = Paths[rng.Next(Paths.Length)]
            .Replace("{run}", rng.Next(3) == 0 ? Junk[rng.Next(Junk.Length)] : run.Id)
            .Replace("{junk}", Junk[rng.Next(Junk.Length)]);
        if (rng.Next(10) == 0) path += "?" + Junk[rng.Next(Junk.Length)] + "=" + Junk[rng.Next(Junk.Length)];
        // The path is compared with its query included, so "/api/runs?0=NaN" is not equal to
        // "/api/runs" and goes as GET unless the random method is taken.
        HttpMethod method = rng.Next(3) == 0 ? Methods[rng.Next(Methods.Length)]
            : path.EndsWith("/finish") || path == "/api/runs" ? HttpMethod.Post
            : path == "/api/players/me" ? HttpMethod.Put : HttpMethod.Get;
        var m = new HttpRequestMessage(method, path);
        // Four outcomes for three cases: a draw of 3 sends no key. TryAddWithoutValidation skips
        // the header format checks, so odd values are still sent.
        switch (rng.Next(4))
        {
            case 0: m.Headers.TryAddWithoutValidation("X-Player-Key", key); break;
            case 1: m.Headers.TryAddWithoutValidation("X-Player-Key", RandomAscii(rng, rng.Next(0, 200))); break;
            case 2: m.Headers.TryAddWithoutValidation("X-Player-Key", RunningServer.NewKey()); break;
        }
        // The token gets the same treatment: the real one, one with a few edits, random text of up
        // to 699 characters, or none. The edits insert only printable ASCII, which keeps the value
        // fit for a header.
        switch (rng.Next(4))
        {
            case 0: m.Headers.TryAddWithoutValidation("X-Run-Token", run.Token); break;
            case 1: m.Headers.TryAddWithoutValidation("X-Run-Token", Mutate(rng, run.Token, ascii: true)); break;
            case 2: m.Headers.TryAddWithoutValidation("X-Run-Token", RandomAscii(rng, rng.Next(0, 700))); break;
        }
        // GET goes without a body, and so does one in eight of the other requests.
        if (method != HttpMethod.Get && rng.Next(8) != 0)
        {
            byte[] body = Body(rng, run);
            var content = new ByteArrayContent(body);
            // The type is drawn apart from the body, so JSON may be labelled as a form or as
            // UTF-16. The empty entry leaves the header out, as ByteArrayContent sets none itself.
            string[] types = ["application/json", "text/plain", "application/x-www-form-urlencoded", "application/json; charset=utf-16", "multipart/form-data", ""];
            string type = types[rng.Next(types.Length)];
            if (type.Length > 0) content.Headers.TryAddWithoutValidation("Content-Type", type);
            m.Content = content;
        }
        return (m, $"#{i} {method} {path}");
    }

    /// <summary>
    /// Half of the bodies start from the list, as they are or mutated; a quarter are random bytes
    /// and a quarter random ASCII.
    /// </summary>
    private static byte[] Body(Random rng, Runs.Started run)
    {
        string[] jsons =
        [
            "{}", "[]", "null", "true", "\"name\"", "{\"name\":null}", "{\"name\":123}", "{\"name\":\"x\",\"name\":\"y\"}",
            "{\"daily\":\"1\"}", "{\"daily\":1e400}", "{\"daily\":-5}", "{\"daily\":2147483648}", "{\"extra\":1}", "{\"name\":\"a\",}",
            "{/*c*/\"name\":\"a\"}", "{\"name\":\"" + new string('x', 3000) + "\"}", new string('[', 5000), "{\"name\":\"\\ud800\"}",
            "quorble-moves 1\nrules 1\nseed " + run.Seed + "\nboard 7 6\nextra 0\nend 0\n",
            "quorble-moves 1\nrules 1\nseed " + run.Seed + "\nboard 7 6\nextra 0\n0 c 0,0 0,1\nend 1\n",
            "quorble-moves 1\nrules 1\nseed " + run.Seed + "\nboard 99999 99999\nextra 0\nend 0\n",
            "quorble-moves 1\nrules 1\nseed " + run.Seed + "\nboard 7 6\nextra 0\nstart 999999999 3 " + string.Join(' ', Enumerable.Repeat("5", 42)) + "\nend 0\n",
            "quorble-moves 9\n", "quorble-moves 1\nrules 1\nseed 1\nboard 7 6\nextra 0\n" + string.Concat(Enumerable.Repeat("1 u\n", 500)) + "end 500\n",
        ];
        switch (rng.Next(4))
        {
            case 0: return Encoding.UTF8.GetBytes(jsons[rng.Next(jsons.Length)]);
            case 1: return Encoding.UTF8.GetBytes(Mutate(rng, jsons[rng.Next(jsons.Length)]));
            case 2:
            {
                // Up to 4095 bytes that need not be valid UTF-8; a length of zero gives an empty
                // body.
                byte[] b = new byte[rng.Next(0, 4096)];
                rng.NextBytes(b);
                return b;
            }
            default:
                return Encoding.UTF8.GetBytes(RandomAscii(rng, rng.Next(0, 2000)));
        }
    }

    /// <summary>
    /// Makes one to five edits, each replacing, removing or inserting a character, so the result
    /// stays close to the input. With ascii false an insert may be anything up to U+2FFF, control
    /// characters included, but no surrogate.
    /// </summary>
    private static string Mutate(Random rng, string s, bool ascii = false)
    {
        var b = new StringBuilder(s);
        int edits = rng.Next(1, 6);
        // Removals can empty a short text before the edits are used up: "ab" is gone after two.
        // Without the length check the next edit would index into nothing.
        for (int e = 0; e < edits && b.Length > 0; e++)
        {
            int at = rng.Next(b.Length);
            switch (rng.Next(3))
            {
                case 0: b[at] = (char)rng.Next(32, 127); break;
                case 1: b.Remove(at, 1); break;
                default: b.Insert(at, (char)(ascii ? rng.Next(33, 127) : rng.Next(0, 0x3000))); break;
            }
        }
        return b.ToString();
    }

    /// <summary>
    /// Characters 33 to 126 only: no space and no control character, so a header value made from
    /// this cannot break its line. Zero gives an empty string.
    /// </summary>
    private static string RandomAscii(Random rng, int n)
    {
        var c = new char[n];
        for (int i = 0; i < n; i++) c[i] = (char)rng.Next(33, 127);
        return new string(c);
    }

    [Fact]
    public async Task Raw_bytes_that_are_not_http_get_a_4xx_or_a_closed_connection_never_a_5xx()
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        var rng = new Random(2727);
        Uri at = s.Http.BaseAddress!;
        // The empty start leaves only the random tail. Others announce far more body than is sent,
        // or give "zz" where a chunk size in hex belongs.
        string[] starts =
        [
            "", "GET / HTTP/1.1\r\n", "POST /api/runs HTTP/1.1\r\nHost: x\r\nContent-Length: 99999999999\r\n\r\n",
            "GET /\u00ff HTTP/1.1\r\nHost: x\r\n\r\n", "PUT /api/players/me HTTP/1.1\r\nHost: x\r\nX-Player-Key: \u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\u00e9\r\nContent-Length: 2\r\n\r\n{}",
            "GET / HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n",
        ];
        var failures = new List<string>();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 300 && clock.Elapsed < TimeSpan.FromSeconds(60); i++)
        {
            using var tcp = new System.Net.Sockets.TcpClient();
            await tcp.ConnectAsync(at.Host, at.Port);
            var stream = tcp.GetStream();
            byte[] head = Encoding.Latin1.GetBytes(starts[rng.Next(starts.Length)]);
            byte[] tail = new byte[rng.Next(0, 2000)];
            rng.NextBytes(tail);
            try
            {
                // The server may close the connection while these bytes are still being written.
                // The resulting IOException counts as a refusal, and the loop goes on.
                await stream.WriteAsync(head);
                await stream.WriteAsync(tail);
                // Ending the sending side tells the server that no more is coming, so it need not
                // wait for the rest of an announced body.
                tcp.Client.Shutdown(System.Net.Sockets.SocketShutdown.Send);
            }
            catch (IOException) { continue; }
            stream.ReadTimeout = 5000;
            // A reset while reading keeps whatever arrived before it. A connection still open
            // after ten seconds throws TimeoutException, which is not caught here and fails the
            // test.
            var reply = new MemoryStream();
            try { await stream.CopyToAsync(reply).WaitAsync(TimeSpan.FromSeconds(10)); }
            catch (IOException) { }
            string text = Encoding.Latin1.GetString(reply.ToArray());
            // An empty reply passes as a closed connection; only a status line in the 500s is
            // recorded.
            if (text.StartsWith("HTTP/1.1 5", StringComparison.Ordinal)) failures.Add(text[..Math.Min(200, text.Length)]);
        }
        Assert.Empty(failures);
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/health")).StatusCode);
    }

    [Fact]
    public async Task Each_address_and_each_player_is_held_to_its_rate_with_a_429_and_the_reason()
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite, new Dictionary<string, string>
        {
            ["Quorble:RatePerAddress"] = "40",
            ["Quorble:RatePerPlayer"] = "10",
        });
        string key = RunningServer.NewKey();
        await Runs.SignInAsync(s, key, "Rate");
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 15; i++)
        {
            using var r = await s.Http.SendAsync(s.Request(HttpMethod.Get, "/api/boards/today", key));
            statuses.Add(r.StatusCode);
            if (r.StatusCode == HttpStatusCode.TooManyRequests) Assert.Contains("too many requests", await r.Content.ReadAsStringAsync());
        }
        // the sign-in spent one of the player's ten
        Assert.Equal(9, statuses.Count(x => x == HttpStatusCode.OK));
        // Ten less the sign-in leaves nine served, and 15 - 9 = 6 are refused.
        Assert.Equal(6, statuses.Count(x => x == HttpStatusCode.TooManyRequests));
        // the address still has room for requests without the key, until its own limit
        var anonymous = new List<HttpStatusCode>();
        for (int i = 0; i < 30; i++)
        {
            using var r = await s.Http.GetAsync("/api/boards/today");
            anonymous.Add(r.StatusCode);
        }
        int served = anonymous.Count(x => x == HttpStatusCode.OK);
        // The address has already sent 16 requests, the sign-in and the fifteen above, so at most
        // 40 - 16 = 24 of these thirty may be served.
        Assert.InRange(served, 1, 40 - 16);
        // Checks the order as well as the count: with OK, 429, OK, served is 2 and the third
        // answer, an OK, fails here.
        Assert.All(anonymous.Skip(served), x => Assert.Equal(HttpStatusCode.TooManyRequests, x));
    }

    [Fact]
    public async Task A_body_over_the_cap_is_refused_413_before_it_is_read_whole()
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite, new Dictionary<string, string> { ["Quorble:MaxLogBytes"] = "2048" });
        string key = RunningServer.NewKey();
        Runs.Started run = await Runs.StartAsync(s, key);
        // One byte over the cap of 2048, as each x is one byte; the reason must name the cap.
        var (status, body) = await Runs.FinishAsync(s, key, run.Id, run.Token, new string('x', 2049));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Contains("2048", body.GetProperty("error").GetString());

        // The limit holds for JSON sent to another address too, not only for move logs.
        using var big = s.Request(HttpMethod.Put, "/api/players/me", key, RunningServer.JsonBody("{\"name\":\"" + new string('x', 100_000) + "\"}"));
        using var r = await s.Http.SendAsync(big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
    }
}
