/*
 * Turns the command line and configuration into a web application that is ready to start but not
 * yet listening. Build binds the settings first, because the data folder, the store, the body
 * limit and the rate limits derive from them. It then registers the services, lets the caller
 * change them, orders the middleware, maps the routes and applies the schema before it returns.
 * Addresses and DescribeStore read from the finished application, and Addresses needs it to be
 * started.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Timeouts;
using Quorble.Server.Api;
using Quorble.Server.Data;
using Quorble.Server.Pages;
using Quorble.Server.Replay;
using Quorble.Server.Security;

namespace Quorble.Server;

/// <summary>Puts the server together: settings, store, schema, limits, the API and the pages.</summary>
public static class ServerHost
{
    public const string DefaultUrl = "http://127.0.0.1:8127";

    /// <param name="configure">lets a test swap services (the clock) before the app is built</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(args);
        // request lines, headers and bodies stay out of the log: they carry keys and tokens
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // The longer category prefix wins over the filter above, so start and stop messages still
        // appear.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Lifetime", LogLevel.Information);
        // The default applies only when neither key names an address, so a configured one is not
        // overridden.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
            builder.WebHost.UseUrls(DefaultUrl);

        var settings = new ServerSettings();
        // Bind sets only the properties the configuration names; the others keep the defaults of
        // ServerSettings.
        builder.Configuration.GetSection("Quorble").Bind(settings);
        string dataDir = settings.ResolveDataDir();
        // Does nothing when the folder exists. It has to come before the SQLite path and the token
        // secret, which both use the folder.
        Directory.CreateDirectory(dataDir);

        string? postgres = builder.Configuration.GetConnectionString("Scores");
        ScoreDatabase db = string.IsNullOrWhiteSpace(postgres)
            ? ScoreDatabase.Sqlite(Path.Combine(dataDir, "scores.db"))
            : ScoreDatabase.Postgres(postgres);

        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton<ScoreStore>();
        builder.Services.AddSingleton<BoardCache>();
        builder.Services.AddSingleton(new RunTokens(TokenSecret.Load(settings, dataDir)));
        builder.Services.AddSingleton<IRunReplay, RulesReplay>();
        builder.Services.AddSingleton(TimeProvider.System);

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Kept above the log limit that Finish passes on for its own body check: by default
            // 524,288 + 1,024 = 525,312 bytes.
            k.Limits.MaxRequestBodySize = settings.MaxLogBytes + 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            k.Limits.MaxRequestHeaderCount = 50;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(60);
            // A body arriving slower than 1,024 bytes a second is cut off once the five seconds of
            // grace are over.
            k.Limits.MinRequestBodyDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(1024, TimeSpan.FromSeconds(5));
        });
        builder.Services.AddRequestTimeouts(o =>
        {
            o.DefaultPolicy = new RequestTimeoutPolicy
            {
                Timeout = TimeSpan.FromSeconds(settings.RequestSeconds),
                TimeoutStatusCode = StatusCodes.Status503ServiceUnavailable,
            };
        });
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // A request needs a permit from both limiters. The first counts by remote address,
            // with "-" shared by connections that have none. The second counts by the hash of the
            // player key, so the partition does not hold the key itself, and lets requests without
            // a usable key through uncounted.
            o.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(http => RateLimitPartition.GetFixedWindowLimiter(
                    "a:" + (http.Connection.RemoteIpAddress?.ToString() ?? "-"),
                    _ => Window(settings.RatePerAddress))),
                PartitionedRateLimiter.Create<HttpContext, string>(http => Requests.KeyOf(http) is string key
                    ? RateLimitPartition.GetFixedWindowLimiter("p:" + PlayerKeys.Hash(key), _ => Window(settings.RatePerPlayer))
                    : RateLimitPartition.GetNoLimiter("-")));
            o.OnRejected = async (ctx, cancel) =>
            {
                // Matches the one-minute window: after 60 seconds a new window has begun.
                ctx.HttpContext.Response.Headers.RetryAfter = "60";
                await Guard.WriteErrorAsync(ctx.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests: wait a minute");
            };
        });
        // Runs after the registrations above, because the last one for a service type is the one
        // resolved, and before Build, which closes the service collection.
        configure?.Invoke(builder);

        WebApplication app = builder.Build();
        // Guard comes first so that it wraps what follows: a Refusal thrown in an endpoint passes
        // up to it and becomes an error answer. The status code pages come next and fill in error
        // answers that would otherwise have no body.
        app.UseMiddleware<Guard>();
        app.UseStatusCodePages(Guard.WriteEmptyStatusAsync);
        app.UseRateLimiter();
        app.UseRequestTimeouts();
        ApiEndpoints.Map(app);
        PageEndpoints.Map(app);
        // Reached only when no other route matches. It writes its own body, so the status code
        // pages leave the answer alone.
        app.MapFallback(() => Results.Json(new ErrorBody("no such address"), ServerJson.Default.ErrorBody, statusCode: 404));

        // forward only, before the first request; a database that is not there yet stops the start with its reason
        Schema.ApplyAsync(db, CancellationToken.None).GetAwaiter().GetResult();
        if (db.Kind == StoreKind.Postgres && string.IsNullOrEmpty(settings.Secret))
            app.Logger.LogWarning("Quorble:Secret is not set: this instance signs runs with the secret in its own data folder, so another instance cannot finish them; give every instance the same Quorble:Secret");
        return app;
    }

    /// <summary>
    /// The limiter does not accept a permit limit below 1, so a setting of 0 or less counts as one
    /// request a minute. With no queue, a request over the limit is refused at once instead of
    /// waiting.
    /// </summary>
    private static FixedWindowRateLimiterOptions Window(int perMinute) => new()
    {
        PermitLimit = Math.Max(1, perMinute),
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
    };

    /// <summary>
    /// Taken as a copy of what the server reports after start, when a port given as 0 has become
    /// the real one. Empty when the server offers no address feature.
    /// </summary>
    public static IReadOnlyCollection<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];

    public static string DescribeStore(WebApplication app) => app.Services.GetRequiredService<ScoreDatabase>().Describe();
}
