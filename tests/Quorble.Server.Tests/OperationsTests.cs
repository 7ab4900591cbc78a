/*
 * Checks what an operator relies on: a log free of credentials, a schema applied once, and several
 * instances working on one database. The tests start servers through RunningServer and look at
 * them from outside, through captured log lines, the HTTP answers and direct queries on the
 * schema_version table. Where a database is reused, the order matters: servers are disposed and
 * connection pools cleared before the file or database is handed on or removed.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorble.Server.Tests;

public class OperationsTests
{
    /// <summary>
    /// Goes through an accepted finish, a repeated one and two bad ones, because refusals are where
    /// a server is most tempted to log what it was sent. Their statuses are not checked here.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task No_key_token_or_secret_reaches_the_log(string store)
    {
        Stores.Require(store);
        const string Secret = "a-secret-that-must-never-be-logged-0123456789";
        await using var s = await RunningServer.StartAsync(store, new Dictionary<string, string> { ["Quorble:Secret"] = Secret });
        string key = RunningServer.NewKey();
        Runs.Started run = await Runs.StartAsync(s, key, name: "Quiet");
        PlayedGame game = PlayedGame.Play(run.Seed);
        await Runs.FinishAsync(s, key, run.Id, run.Token, "garbage");
        await Runs.FinishAsync(s, key, run.Id, run.Token + "x", game.Log);
        await Runs.FinishAsync(s, key, run.Id, run.Token, game.Log);
        await Runs.FinishAsync(s, key, run.Id, run.Token, game.Log);
        await s.Http.GetAsync("/api/boards/today");

        // Without this an empty log would pass all the checks below.
        Assert.NotEmpty(s.Log.Lines);
        string all = string.Join("\n", s.Log.Lines);
        Assert.DoesNotContain(key, all);
        Assert.DoesNotContain(Security.PlayerKeys.Hash(key), all);
        // A token is two parts joined by a dot. They are looked for separately, so a log line that
        // quotes just one of them is caught too.
        Assert.DoesNotContain(run.Token.Split('.')[1], all);
        Assert.DoesNotContain(run.Token.Split('.')[0], all);
        Assert.DoesNotContain(Secret, all);
    }

    /// <summary>
    /// Starts twice on one folder, then plants a higher version and expects the third start to
    /// fail.
    /// </summary>
    [Fact]
    public async Task The_schema_is_applied_once_and_a_newer_database_stops_an_older_server_with_the_reason()
    {
        string dir = Directory.CreateTempSubdirectory("quorble-schema-").FullName;
        string key = RunningServer.NewKey();
        await using (var s = await RunningServer.StartAsync(Stores.Sqlite, dataDir: dir))
            await Runs.SignInAsync(s, key, "Kept");
        await using (var s = await RunningServer.StartAsync(Stores.Sqlite, dataDir: dir))
        {
            // No name is sent, so the one in the answer can come only from what the first server
            // stored.
            using var r = await s.Http.SendAsync(s.Request(HttpMethod.Put, "/api/players/me", key));
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Contains("Kept", await r.Content.ReadAsStringAsync());
        }
        await using (var c = new SqliteConnection("Data Source=" + Path.Combine(dir, "scores.db")))
        {
            await c.OpenAsync();
            // The scalar is the count from the first statement: one row after two starts. The
            // second statement adds version 99 for the next start to meet.
            await using var cmd = new SqliteCommand("SELECT COUNT(*) FROM schema_version; INSERT INTO schema_version (version) VALUES (99)", c);
            Assert.Equal(1L, await cmd.ExecuteScalarAsync());
        }
        SqliteConnection.ClearAllPools();
        // The refusal comes from the start itself, so there is no server to dispose.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => RunningServer.StartAsync(Stores.Sqlite, dataDir: dir));
        Assert.Contains("schema version 99", e.Message);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Four instances race to set up one empty database, then share runs and boards through it.
    /// </summary>
    [SkippableFact]
    public async Task Instances_starting_together_on_one_PostgreSQL_apply_the_schema_once()
    {
        Stores.Require(Stores.Postgres);
        var (cs, db) = await Stores.NewPostgresDatabaseAsync();
        try
        {
            // instances behind one balancer share the secret setting
            var shared = new Dictionary<string, string> { ["Quorble:Secret"] = "the-same-secret-for-every-instance-0123" };
            // The starts are launched together and then awaited, so their schema steps can
            // overlap.
            var servers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => RunningServer.StartAsync(Stores.Postgres, shared, connectionString: cs)));
            // a run asked of one instance finishes on another: nothing lives in one instance's memory
            string key = RunningServer.NewKey();
            Runs.Started run = await Runs.StartAsync(servers[0], key, name: "Spread");
            // Instance 3 did not issue this token and accepts it because the secret is shared.
            var (status, _) = await Runs.FinishAsync(servers[3], key, run.Id, run.Token, PlayedGame.Play(run.Seed).Log);
            Assert.Equal(HttpStatusCode.Created, status);
            // This read also gives instance 1 a board with one entry, which the read after the
            // second finish must not repeat.
            Assert.Single((await Runs.BoardAsync(servers[1], "all")).GetProperty("top").EnumerateArray());
            // a board read on one instance shows another's finish once its second is over
            string other = RunningServer.NewKey();
            Runs.Started second = await Runs.StartAsync(servers[2], other, name: "Later");
            Assert.Equal(HttpStatusCode.Created, (await Runs.FinishAsync(servers[2], other, second.Id, second.Token, PlayedGame.Play(second.Seed, 2).Log)).Status);
            // Each server has its own clock. Only that of the instance being read is moved, by 1.1
            // seconds, just past the one second a board may be kept.
            servers[1].Clock.Now += TimeSpan.FromSeconds(1.1);
            Assert.Equal(2, (await Runs.BoardAsync(servers[1], "all")).GetProperty("top").GetArrayLength());
            // The servers must let go of the database before it is dropped below.
            foreach (var s in servers) await s.DisposeAsync();
            await using var c = new NpgsqlConnection(cs);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM schema_version", c);
            Assert.Equal(1L, await cmd.ExecuteScalarAsync());
        }
        finally
        {
            // Pooled connections would count as users of the database and could block the drop.
            NpgsqlConnection.ClearAllPools();
            await Stores.DropPostgresDatabaseAsync(db);
        }
    }
}
