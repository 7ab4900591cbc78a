/*
 * Puts the score server through two failures and checks what outlives them: a hard kill while
 * finishes are being written to SQLite, and a PostgreSQL cluster stopped and started beneath a
 * running server. The kill test passes one data folder through three servers in turn: a
 * RunningServer that hands out the runs, a ServerProcess that is killed, and a second
 * RunningServer that answers for what is left. Run tokens are carried from server to server, so
 * the three get the same secret. The restart test keeps one server up and drives the cluster
 * through Shell, which turns a failed command into an exception.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorble.Server.Tests;

/// <summary>The server killed mid-write, and its database going away and coming back.</summary>
public class FaultTests
{
    /// <summary>
    /// Climbs from the test output folder until a folder holds Quorble.slnx. GetDirectoryName gives
    /// null at the root of the drive, which ends the climb with an exception instead of an endless
    /// loop.
    /// </summary>
    private static string RepoRoot()
    {
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Quorble.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("no repository above the tests");
        return dir;
    }

    /// <summary>The server as its own process, as an operator starts it; its address read from what it prints.</summary>
    private sealed class ServerProcess : IAsyncDisposable
    {
        /// <summary>
        /// Owned by this object: DisposeAsync kills it if it still runs and releases its handle.
        /// </summary>
        public required Process Process { get; init; }
        public required HttpClient Http { get; init; }

        /// <summary>
        /// Port 0 lets the system pick a free port, so the address can be learnt only from the
        /// server's output. The returned object owns the child process, and the caller must dispose
        /// it.
        /// </summary>
        public static async Task<ServerProcess> StartAsync(string dataDir, string secret, string? postgres = null)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // Both rate limits are raised far above what a test sends, because the requests come
            // from one address in a burst.
            foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "quorble-server.dll"), "--urls", "http://127.0.0.1:0",
                "--Quorble:DataDir", dataDir, "--Quorble:Secret", secret, "--Quorble:RatePerAddress", "1000000", "--Quorble:RatePerPlayer", "1000000" })
                psi.ArgumentList.Add(a);
            if (postgres != null) { psi.ArgumentList.Add("--ConnectionStrings:Scores"); psi.ArgumentList.Add(postgres); }
            var p = Process.Start(psi)!;
            // The error stream is drained and dropped, since a child whose pipe fills up would
            // block on its next write.
            _ = p.StandardError.ReadToEndAsync();
            // One limit of 60 seconds covers the whole wait, not each line; when it passes,
            // ReadLineAsync throws.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (true)
            {
                // A null line means the output was closed, so a server that fails at start is
                // reported at once and not after the timeout.
                string? line = await p.StandardOutput.ReadLineAsync(timeout.Token) ?? throw new InvalidOperationException("the server ended before saying its address");
                Match m = Regex.Match(line, "listening on (http://127\\.0\\.0\\.1:\\d+)");
                if (!m.Success) continue;
                // From here on nobody reads the output line by line, so it too is drained to keep
                // the pipe from filling.
                _ = p.StandardOutput.ReadToEndAsync();
                return new ServerProcess { Process = p, Http = new HttpClient { BaseAddress = new Uri(m.Groups[1].Value), Timeout = TimeSpan.FromSeconds(20) } };
            }
        }

        /// <summary>
        /// After the kill test the process has already exited, so only the client and the handle
        /// are released; otherwise the process and its children are killed first.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            Http.Dispose();
            if (!Process.HasExited) { Process.Kill(true); await Process.WaitForExitAsync(); }
            Process.Dispose();
        }
    }

    /// <summary>
    /// Starts 300 runs and plays their games beforehand, so that the phase under the kill does
    /// nothing but send finishes. The database is then read directly, before any server has opened
    /// it again and could tidy it.
    /// </summary>
    [Fact]
    public async Task A_server_killed_mid_write_leaves_every_run_whole_or_unfinished_and_keeps_what_it_acknowledged()
    {
        string dir = Directory.CreateTempSubdirectory("quorble-kill-").FullName;
        const string Secret = "kill-test-secret-kill-test-secret-0000";
        var acknowledged = new List<string>();
        var all = new List<(string Key, Runs.Started Run, PlayedGame Game)>();
        await using (var s = await RunningServer.StartAsync(Stores.Sqlite, new Dictionary<string, string> { ["Quorble:Secret"] = Secret }, dataDir: dir))
        {
            for (int i = 0; i < 300; i++)
            {
                string key = RunningServer.NewKey();
                Runs.Started run = await Runs.StartAsync(s, key, name: "K" + i);
                all.Add((key, run, PlayedGame.Play(run.Seed, i)));
            }
        }
        // Closes the pooled connections this process still holds on the file before another
        // process opens it.
        SqliteConnection.ClearAllPools();

        await using (var server = await ServerProcess.StartAsync(dir, Secret))
        {
            // Not awaited yet: the sends run alongside the wait and the kill below, at most 16 at
            // a time.
            var sending = Parallel.ForEachAsync(all, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (r, cancel) =>
            {
                // Requests cut off by the kill, or sent after it, fail with one of the two caught
                // exceptions. Swallowing them lets the remaining sends run out, so awaiting them
                // does not throw.
                try
                {
                    using var m = new HttpRequestMessage(HttpMethod.Post, $"/api/runs/{r.Run.Id}/finish") { Content = new StringContent(r.Game.Log) };
                    m.Headers.Add("X-Player-Key", r.Key);
                    m.Headers.Add("X-Run-Token", r.Run.Token);
                    using var answer = await server.Http.SendAsync(m, cancel);
                    // A run counts as acknowledged once its 201 has arrived here. The lock is
                    // needed because up to 16 bodies add to a plain list while the loop below
                    // reads it.
                    if (answer.StatusCode == HttpStatusCode.Created) lock (acknowledged) acknowledged.Add(r.Run.Id);
                }
                catch (HttpRequestException) { }
                catch (TaskCanceledException) { }
            });
            // kill once some are through, while others are being written
            var clock = Stopwatch.StartNew();
            // If 40 answers do not come within 30 seconds the loop just ends, and the range check
            // further down fails the test.
            while (clock.Elapsed < TimeSpan.FromSeconds(30)) { lock (acknowledged) if (acknowledged.Count >= 40) break; await Task.Delay(1); }
            server.Process.Kill(); // SIGKILL: no shutdown of any kind
            await server.Process.WaitForExitAsync();
            // Once the sends are over nothing writes to the list, so it is read without the lock
            // from here on.
            await sending;
        }
        // At least 40 shows that finishes got through, and at most 299 of the 300 shows that the
        // kill came before the last one.
        Assert.InRange(acknowledged.Count, 40, all.Count - 1);

        await using (var c = new SqliteConnection($"Data Source={Path.Combine(dir, "scores.db")}"))
        {
            await c.OpenAsync();
            // Columns after the id: whether the run is finished, whether its score, log, hash and
            // moves are all there, and whether score and log are both absent.
            await using var cmd = new SqliteCommand("SELECT id, finished_ms IS NOT NULL, score IS NOT NULL AND log IS NOT NULL AND log_hash IS NOT NULL AND moves IS NOT NULL, score IS NULL AND log IS NULL FROM runs", c);
            await using var r = await cmd.ExecuteReaderAsync();
            var finished = new HashSet<string>();
            while (await r.ReadAsync())
            {
                bool done = r.GetBoolean(1);
                // A finished row must have all four values and an unfinished one neither score nor
                // log. A row with finished_ms set and a null log, for example, fails here.
                Assert.True(done ? r.GetBoolean(2) : r.GetBoolean(3), $"run {r.GetString(0)} is half written");
                if (done) finished.Add(r.GetString(0));
            }
            // The acknowledged runs must lie within the finished ones, not equal them: a write can
            // be committed and its answer lost in the kill.
            Assert.Subset(finished, acknowledged.ToHashSet());
        }
        SqliteConnection.ClearAllPools();
        // after a start on the same folder, the runs left unfinished finish, the others answer as before
        await using (var s = await RunningServer.StartAsync(Stores.Sqlite, new Dictionary<string, string> { ["Quorble:Secret"] = Secret }, dataDir: dir))
        {
            // The sends went out roughly in list order, so the front of the list is where the runs
            // that reached the killed server are found.
            foreach (var (key, run, game) in all.Take(60))
            {
                var (status, body) = await Runs.FinishAsync(s, key, run.Id, run.Token, game.Log);
                // 201 is a run finished only now, 200 one whose finish had been stored before the
                // kill. Both must answer with the score of the same game.
                Assert.True(status is HttpStatusCode.Created or HttpStatusCode.OK, body.ToString());
                Assert.Equal(game.Score, body.GetProperty("score").GetInt64());
            }
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Runs five games, stops the cluster, checks the answers during the outage, starts it again
    /// and runs five more through the same server, which is not restarted.
    /// </summary>
    [SkippableFact]
    public async Task A_PostgreSQL_restart_gives_503s_while_it_lasts_then_full_service_with_nothing_acknowledged_lost()
    {
        string script = Path.Combine(RepoRoot(), "tools", "server", "throwaway-postgres.sh");
        // Comes before the skip, so that a machine which demands PostgreSQL fails here and does
        // not pass over the test silently.
        if (!Directory.Exists("/usr/lib/postgresql") && Environment.GetEnvironmentVariable("QUORBLE_REQUIRE_POSTGRES") == "1")
            Assert.Fail("no PostgreSQL server installed, and QUORBLE_REQUIRE_POSTGRES=1 wants this test run");
        Skip.If(!Directory.Exists("/usr/lib/postgresql"), "no PostgreSQL server installed (apt-get install postgresql)");
        string cluster = Path.Combine(Path.GetTempPath(), "quorble-pg-restart-" + Guid.NewGuid().ToString("N")[..8]);
        // The script prints the connection string; the trim takes off the line end.
        string cs = (await Shell(script, "start", cluster)).Trim();
        string bin = Directory.GetDirectories("/usr/lib/postgresql").Order().Last() + "/bin/pg_ctl";
        try
        {
            await using var s = await RunningServer.StartAsync(Stores.Postgres, connectionString: cs);
            var acknowledged = new List<(string Run, long Score)>();
            var statuses = new List<HttpStatusCode>();
            // Takes one new player from sign-in to finish and records the last status. An
            // assertion failure that quotes an error body is recorded as a 503 and not thrown, so
            // it shows up in the check of all statuses at the end.
            async Task OneAsync(int i)
            {
                string key = RunningServer.NewKey();
                try
                {
                    Runs.Started run = await Runs.StartAsync(s, key, name: "R" + i);
                    PlayedGame game = PlayedGame.Play(run.Seed, i);
                    var (status, _) = await Runs.FinishAsync(s, key, run.Id, run.Token, game.Log);
                    lock (statuses) statuses.Add(status);
                    if (status == HttpStatusCode.Created) lock (acknowledged) acknowledged.Add((run.Id, game.Score));
                }
                catch (Xunit.Sdk.XunitException e) when (e.Message.Contains("\"error\"")) { lock (statuses) statuses.Add(HttpStatusCode.ServiceUnavailable); }
            }
            for (int i = 0; i < 5; i++) await OneAsync(i);
            // Fast mode disconnects the server's sessions where a gentler stop would wait for
            // them, and -w returns only when the cluster is down, so the requests below surely
            // meet a missing database. It runs as postgres because pg_ctl refuses to run as root.
            await Shell("runuser", "-u", "postgres", "--", bin, "-D", cluster + "/data", "-m", "fast", "-w", "stop");
            // while it is away: a clear 503 with Retry-After, no hang, no 500
            for (int i = 0; i < 3; i++)
            {
                using var w = await s.Http.SendAsync(s.Request(HttpMethod.Put, "/api/players/me", RunningServer.NewKey()));
                Assert.Equal(HttpStatusCode.ServiceUnavailable, w.StatusCode);
                using var h = await s.Http.GetAsync("/health");
                Assert.Equal(HttpStatusCode.ServiceUnavailable, h.StatusCode);
                Assert.NotNull(h.Headers.RetryAfter);
                Assert.Contains("not reachable", await h.Content.ReadAsStringAsync());
            }
            // The port is read back from the cluster's own file, so the connection string the
            // server already holds stays valid. With -w the command waits until the cluster is up.
            await Shell("runuser", "-u", "postgres", "--", bin, "-D", cluster + "/data", "-l", cluster + "/server.log", "-w", "start",
                "-o", $"-c listen_addresses=127.0.0.1 -p {File.ReadAllText(cluster + "/port").Trim()} -k {cluster}");
            // There is no retry here: the first request after the restart must already succeed,
            // even if the server still holds connections the stop has broken.
            for (int i = 5; i < 10; i++) await OneAsync(i);
            Assert.All(statuses, x => Assert.Equal(HttpStatusCode.Created, x));
            Assert.Equal(10, acknowledged.Count);
            // Moves the server's clock on, so that a board answer kept for a second cannot be
            // served in place of the current one.
            s.Clock.Now += TimeSpan.FromSeconds(2);
            var board = await Runs.BoardAsync(s, "all");
            // Each game had its own key, so ten players means that the five from before the stop
            // are still there.
            Assert.Equal(10, board.GetProperty("players").GetInt32());
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await Shell(script, "stop", cluster);
        }
    }

    /// <summary>
    /// Runs a program to its end and returns its standard output; any exit code but 0 throws with
    /// the error text.
    /// </summary>
    private static async Task<string> Shell(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading errors starts before output is awaited: reading one stream to its end first
        // could leave the child blocked on the other.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: exit {p.ExitCode}: {await err}");
        return output;
    }
}
