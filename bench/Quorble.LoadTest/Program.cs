/*
 * Load-tests the score server over real HTTP in one process and prints throughput and latency.
 * Set-up registers players, starts runs and plays their games, so that the timed part only sends
 * finished logs. Two timed phases follow, finishes and then board reads, both driven by Measure,
 * which runs a request delegate in parallel until the count or the time limit is reached. The keys
 * and runs filled during set-up are shared by the later phases, so the order of the steps matters.
 * The exit code reflects failed requests, not missed speed goals.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Quorble.Server;
using Quorble.Server.Tests;

// Usage: dotnet run -c Release --project bench/Quorble.LoadTest -- [--postgres CONNECTION] [--finishes N] [--reads N]
//   [--concurrency N] [--seconds S]. Without --postgres it reads QUORBLE_TEST_POSTGRES, else it runs on SQLite.
// The server runs in this process on 127.0.0.1 with a free port; every request goes there.
var options = Options.Parse(args);
string dataDir = Directory.CreateTempSubdirectory("quorble-load-").FullName;
// Port 0 lets the system pick a free port. All the load comes from one address, so the rate limits
// are raised far beyond what a run can send; otherwise refusals would be measured instead of work.
var serverArgs = new List<string>
{
    "--urls", "http://127.0.0.1:0", "--Quorble:DataDir", dataDir,
    "--Quorble:RatePerAddress", "100000000", "--Quorble:RatePerPlayer", "100000000",
    "--Logging:LogLevel:Default", "Warning",
};
if (options.Postgres != null) serverArgs.AddRange(["--ConnectionStrings:Scores", options.Postgres]);
WebApplication app = ServerHost.Build(serverArgs.ToArray());
await app.StartAsync();
// Despite its name this limits nothing: it times the set-up for the line printed after it, server
// start excluded.
var deadline = Stopwatch.StartNew();
// The loops keep at most Concurrency requests open, so twice that many connections means no
// request queues for one in the client.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency * 2 })
{
    // The real port is known only once the server has started, so this must come after StartAsync.
    BaseAddress = new Uri(ServerHost.Addresses(app).First()),
    Timeout = TimeSpan.FromSeconds(30),
};
Console.WriteLine($"store: {ServerHost.DescribeStore(app)}; {options.Finishes} finishes, {options.Reads} board reads, {options.Concurrency} at a time; {Environment.ProcessorCount} cores");

// players and their runs, and each run's game played here beforehand (not timed)
int playerCount = Math.Max(1, options.Finishes / 10);
// 24 random bytes make exactly 32 Base64 characters without padding; swapping + and / gives the
// URL-safe alphabet.
string[] keys = Enumerable.Range(0, playerCount).Select(_ => Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_')).ToArray();
await Parallel.ForEachAsync(keys, new ParallelOptions { MaxDegreeOfParallelism = options.Concurrency }, async (key, cancel) =>
{
    using var m = new HttpRequestMessage(HttpMethod.Put, "/api/players/me") { Content = Json($"{{\"name\":\"Load {key[..6]}\"}}") };
    m.Headers.Add("X-Player-Key", key);
    (await http.SendAsync(m, cancel)).EnsureSuccessStatusCode();
});
// Each parallel step writes only the slot of its own index, so the array needs no lock.
var runs = new (string Key, string Id, string Token, string Log)[options.Finishes];
await Parallel.ForAsync(0, options.Finishes, new ParallelOptions { MaxDegreeOfParallelism = options.Concurrency }, async (i, cancel) =>
{
    // Runs are dealt round the players: with 5000 finishes there are 500 players, and player 0
    // gets runs 0, 500, 1000 and so on.
    string key = keys[i % keys.Length];
    using var m = new HttpRequestMessage(HttpMethod.Post, "/api/runs");
    m.Headers.Add("X-Player-Key", key);
    using var r = await http.SendAsync(m, cancel);
    r.EnsureSuccessStatusCode();
    using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync(cancel));
    int seed = doc.RootElement.GetProperty("seed").GetInt32();
    runs[i] = (key, doc.RootElement.GetProperty("run").GetString()!, doc.RootElement.GetProperty("token").GetString()!,
        PlayedGame.Play(seed, randomSeed: i).Log);
});
Console.WriteLine($"set-up: {playerCount} players, {runs.Length} games played ({runs.Average(r => r.Log.Length):F0} bytes of moves on average) in {deadline.Elapsed.TotalSeconds:F1} s");

var finish = await Measure("verified finishes", runs.Length, options, async (i, cancel) =>
{
    var run = runs[i];
    using var m = new HttpRequestMessage(HttpMethod.Post, $"/api/runs/{run.Id}/finish") { Content = new StringContent(run.Log, Encoding.ASCII, "text/plain") };
    m.Headers.Add("X-Player-Key", run.Key);
    m.Headers.Add("X-Run-Token", run.Token);
    using var r = await http.SendAsync(m, cancel);
    return r.StatusCode == HttpStatusCode.Created;
});
string[] boards = ["today", "week", "all"];
var reads = await Measure("board reads", options.Reads, options, async (i, cancel) =>
{
    using var m = new HttpRequestMessage(HttpMethod.Get, "/api/boards/" + boards[i % boards.Length]);
    // Even reads carry a player key and odd ones are anonymous. With three boards the pattern
    // repeats every six reads, so each board is read both ways.
    if (i % 2 == 0) m.Headers.Add("X-Player-Key", keys[i % keys.Length]);
    using var r = await http.SendAsync(m, cancel);
    await r.Content.ReadAsByteArrayAsync(cancel);
    return r.StatusCode == HttpStatusCode.OK;
});
// The server stops before its data directory is deleted, as it may still use files there.
await app.StopAsync();
Directory.Delete(dataDir, true);
bool met = finish.PerSecond >= 1000 && reads.PerSecond >= 5000 && finish.P99 < 50 && reads.P99 < 50;
Console.WriteLine(met ? "goals met" : "goals (1,000 finishes/s, 5,000 reads/s, p99 under 50 ms) not met on this machine now");
return finish.Failed + reads.Failed == 0 ? 0 : 1;

static StringContent Json(string s) => new(s, new MediaTypeHeaderValue("application/json"));

// Calls one for the indexes 0 to count - 1; it returns false for an unexpected status. Exceptions
// other than cancellation end the program.
static async Task<Result> Measure(string what, int count, Options options, Func<int, CancellationToken, Task<bool>> one)
{
    var times = new double[count];
    int failed = 0, done = 0;
    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
    var clock = Stopwatch.StartNew();
    try
    {
        // The stop token also reaches requests in flight. One that is cancelled throws before its
        // time is stored, so it counts neither as done nor as failed.
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = options.Concurrency, CancellationToken = stop.Token }, async (i, cancel) =>
        {
            long start = Stopwatch.GetTimestamp();
            bool ok = await one(i, cancel);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Interlocked.Increment(ref done);
            if (!ok) Interlocked.Increment(ref failed);
        });
    }
    catch (OperationCanceledException) { Console.WriteLine($"{what}: stopped after {options.Seconds} s"); }
    double seconds = clock.Elapsed.TotalSeconds;
    double[] sorted = times.Take(done).Where(t => t > 0).Order().ToArray();
    var result = new Result(done / seconds, Percentile(sorted, 0.50), Percentile(sorted, 0.99), failed);
    Console.WriteLine($"{what}: {done} in {seconds:F2} s = {result.PerSecond:F0}/s; p50 {result.P50:F1} ms, p99 {result.P99:F1} ms; {failed} failed");
    return result;
}

// Nearest-rank percentile of an ascending array, with p as a fraction: for 150 values and 0.99,
// 148.5 rounds up to 149, so index 148 is taken. No values give 0.
static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

record Result(double PerSecond, double P50, double P99, int Failed);

sealed record Options(string? Postgres, int Finishes, int Reads, int Concurrency, int Seconds)
{
    public static Options Parse(string[] args)
    {
        string? pg = Environment.GetEnvironmentVariable("QUORBLE_TEST_POSTGRES");
        int finishes = 5000, reads = 20000, concurrency = 32, seconds = 60;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--postgres": pg = args[i + 1]; break;
                // Numbers out of range are pulled to the nearest limit, so 0 becomes 1. At least
                // one run must exist, because the average in the set-up line throws on an empty
                // array.
                case "--finishes": finishes = Math.Clamp(int.Parse(args[i + 1]), 1, 100_000); break;
                case "--reads": reads = Math.Clamp(int.Parse(args[i + 1]), 1, 1_000_000); break;
                case "--concurrency": concurrency = Math.Clamp(int.Parse(args[i + 1]), 1, 256); break;
                case "--seconds": seconds = Math.Clamp(int.Parse(args[i + 1]), 1, 600); break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        return new Options(string.IsNullOrEmpty(pg) ? null : pg, finishes, reads, concurrency, seconds);
    }
}
