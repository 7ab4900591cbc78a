extern alias scoreserver;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using scoreserver::Quorble.Server;

namespace Quorble.Tests.Online;

/// <summary>
/// The real score server on 127.0.0.1 with SQLite in a folder of its own. It can be stopped and
/// started again on the same port and database, as a server that went away and came back.
/// </summary>
public sealed class LocalScoreServer : IAsyncDisposable
{
    public readonly string dataDir = Directory.CreateTempSubdirectory("quorble-online-test-").FullName;
    private WebApplication? app;
    public string Url { get; private set; } = "";
    public readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public static async Task<LocalScoreServer> StartAsync()
    {
        var s = new LocalScoreServer();
        await s.StartAgainAsync();
        return s;
    }

    /// <summary>Starts (again): on a free port the first time, then on the same one.</summary>
    public async Task StartAgainAsync()
    {
        string urls = Url.Length == 0 ? "http://127.0.0.1:0" : Url.TrimEnd('/');
        app = ServerHost.Build(["--urls", urls, "--Quorble:DataDir", dataDir,
            "--Quorble:RatePerAddress", "1000000", "--Quorble:RatePerPlayer", "1000000"],
            b => b.Logging.SetMinimumLevel(LogLevel.Warning));
        await app.StartAsync();
        Url = ServerHost.Addresses(app).First().TrimEnd('/') + "/";
        http.BaseAddress ??= new Uri(Url);
    }

    public async Task StopAsync()
    {
        if (app == null) return;
        await app.StopAsync();
        await app.DisposeAsync();
        app = null;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        http.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
