/*
 * Boots the server inside the test process and takes it down again. RunningServer.StartAsync picks
 * a data folder, has Stores create a database when PostgreSQL is wanted without a connection
 * string, builds the app with a TestClock and a CapturedLog added, and returns an HttpClient aimed
 * at the bound address. DisposeAsync stops the app before it removes storage, and removes only
 * what StartAsync created. Stores.Require belongs before a PostgreSQL start, because the database
 * helpers connect through the environment variable it checks.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Quorble.Server;

namespace Quorble.Server.Tests;

/// <summary>The real server on 127.0.0.1, a free port, on a fresh SQLite file or a fresh PostgreSQL database.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    public required WebApplication App { get; init; }
    public required HttpClient Http { get; init; }
    public required string DataDir { get; init; }
    public required TestClock Clock { get; init; }
    public required CapturedLog Log { get; init; }
    /// <summary>
    /// Set only when StartAsync created the database; null for SQLite and for a caller's own
    /// connection string, so DisposeAsync then drops nothing.
    /// </summary>
    public string? PostgresDatabase { get; init; }
    /// <summary>
    /// True when no dataDir was passed. A caller's folder outlives the server, so another server
    /// can start on the same files.
    /// </summary>
    public bool OwnsDataDir { get; init; }
    public string? ConnectionString { get; init; }

    public static async Task<RunningServer> StartAsync(string store, IDictionary<string, string>? settings = null,
        string? dataDir = null, string? connectionString = null)
    {
        bool owns = dataDir == null;
        dataDir ??= Directory.CreateTempSubdirectory("quorble-server-test-").FullName;
        string? database = null;
        if (store == Stores.Postgres && connectionString == null)
            (connectionString, database) = await Stores.NewPostgresDatabaseAsync();
        var args = new List<string>
        {
            "--urls", "http://127.0.0.1:0",
            "--Quorble:DataDir", dataDir,
            // the limits have tests of their own; here they must not get in the way
            "--Quorble:RatePerAddress", "1000000",
            "--Quorble:RatePerPlayer", "1000000",
        };
        if (connectionString != null) args.AddRange(["--ConnectionStrings:Scores", connectionString]);
        // Test settings go last: .NET's command-line configuration lets a later duplicate key
        // replace an earlier one, so a test can lower Quorble:RatePerPlayer again.
        foreach (var (k, v) in settings ?? new Dictionary<string, string>()) args.AddRange(["--" + k, v]);
        var clock = new TestClock(DateTimeOffset.UtcNow);
        var log = new CapturedLog();
        WebApplication app = ServerHost.Build(args.ToArray(), b =>
        {
            b.Services.AddSingleton<TimeProvider>(clock);
            b.Logging.AddProvider(log);
            // The logger factory filters by level before it asks a provider, so the minimum is
            // lowered here for detailed lines to reach CapturedLog.
            b.Logging.SetMinimumLevel(LogLevel.Trace);
        });
        await app.StartAsync();
        // The address is read only after the start, because port 0 becomes a real port number once
        // the server listens.
        var http = new HttpClient { BaseAddress = new Uri(ServerHost.Addresses(app).First()), Timeout = TimeSpan.FromSeconds(30) };
        return new RunningServer { App = app, Http = http, DataDir = dataDir, Clock = clock, Log = log, PostgresDatabase = database, OwnsDataDir = owns, ConnectionString = connectionString };
    }

    /// <summary>
    /// 24 bytes encode to exactly 32 Base64 characters (24 / 3 * 4), so there is no '=' padding to
    /// strip; the replacements give the URL-safe alphabet.
    /// </summary>
    public static string NewKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_');

    public HttpRequestMessage Request(HttpMethod method, string path, string? key = null, HttpContent? body = null)
    {
        var m = new HttpRequestMessage(method, path) { Content = body };
        if (key != null) m.Headers.Add("X-Player-Key", key);
        return m;
    }

    public static StringContent JsonBody(string json) => new(json, new MediaTypeHeaderValue("application/json"));

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        // Idle pooled connections still count as sessions on the database, so they are closed
        // before the drop. This clears the pools of the whole process, not just this server's.
        NpgsqlConnection.ClearAllPools();
        if (PostgresDatabase != null) await Stores.DropPostgresDatabaseAsync(PostgresDatabase);
        // Best effort: a file still held open, or a folder already gone
        // (DirectoryNotFoundException is an IOException), does not fail the test.
        if (OwnsDataDir) try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A clock the test moves.</summary>
public sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// Kept as UTC ticks because Interlocked can read and write a long in one step, so a test may
    /// move the clock while server threads read it.
    /// </summary>
    private long ticks = start.UtcTicks;
    public DateTimeOffset Now { get => new(Interlocked.Read(ref ticks), TimeSpan.Zero); set => Interlocked.Exchange(ref ticks, value.UtcTicks); }
    /// <summary>
    /// Only the wall clock is replaced; timers and GetTimestamp from the base TimeProvider still
    /// follow real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Every line the server logs, to look for what must not be there.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly List<string> lines = new();
    /// <summary>
    /// Returns a copy made under the lock, so a test can loop over it while the server goes on
    /// logging.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }
    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void Dispose() { }

    private sealed class Logger(CapturedLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (owner.lines) owner.lines.Add($"{category}: {formatter(state, exception)} {exception}");
        }
    }
}

/// <summary>The stores the server tests run on: SQLite always, PostgreSQL where QUORBLE_TEST_POSTGRES names a server.</summary>
public static class Stores
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string Variable = "QUORBLE_TEST_POSTGRES";

    public static TheoryData<string> Both => new() { Sqlite, Postgres };

    /// <summary>
    /// An empty variable counts as unset.
    /// </summary>
    public static string? PostgresBase => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    /// <summary>Skips a PostgreSQL case with its reason when no server is given (fails instead where QUORBLE_REQUIRE_POSTGRES=1, as in CI).</summary>
    public static void Require(string store)
    {
        if (store != Postgres || PostgresBase != null) return;
        if (Environment.GetEnvironmentVariable("QUORBLE_REQUIRE_POSTGRES") == "1")
            Assert.Fail($"{Variable} names no PostgreSQL, and QUORBLE_REQUIRE_POSTGRES=1 wants these tests run");
        Skip.If(true, $"no PostgreSQL: set {Variable} to a connection string (.ci/run starts one)");
    }

    public static async Task<(string ConnectionString, string Database)> NewPostgresDatabaseAsync()
    {
        // Lower-case hex matters: PostgreSQL folds an unquoted name to lower case, while the
        // connection string's database name is matched exactly. The name goes into the SQL text
        // because an identifier cannot be a parameter.
        string name = "quorble_test_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        await using (var c = new NpgsqlConnection(PostgresBase))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var b = new NpgsqlConnectionStringBuilder(PostgresBase) { Database = name };
        return (b.ConnectionString, name);
    }

    public static async Task DropPostgresDatabaseAsync(string name)
    {
        // Connects through the base connection string, since PostgreSQL refuses to drop the
        // database a session is connected to.
        await using var c = new NpgsqlConnection(PostgresBase);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
