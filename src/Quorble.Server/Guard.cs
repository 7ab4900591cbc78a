using Microsoft.AspNetCore.Diagnostics;
using Quorble.Server.Api;
using Quorble.Server.Data;

namespace Quorble.Server;

/// <summary>
/// Every answer that is not a success carries its reason; what a client sent wrong is a 4xx, a
/// database that cannot be reached a 503 with Retry-After; nothing a client sends is logged. Pages
/// and API answers carry the security headers.
/// </summary>
public sealed class Guard(RequestDelegate next, ILogger<Guard> log)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var headers = http.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        headers["Cross-Origin-Opener-Policy"] = "same-origin";
        headers["Cross-Origin-Resource-Policy"] = "same-origin";
        headers.ContentSecurityPolicy =
            "default-src 'none'; style-src 'self'; script-src 'self'; img-src 'self'; connect-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";
        try
        {
            await next(http);
        }
        catch (Refusal r)
        {
            await WriteErrorAsync(http, r.Status, r.Message);
        }
        catch (BadHttpRequestException e)
        {
            await WriteErrorAsync(http, e.StatusCode is >= 400 and < 500 ? e.StatusCode : 400, "the request could not be read: " + e.Message);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // the client went away
        }
        catch (Exception e) when (ScoreDatabase.IsUnavailable(e))
        {
            log.LogWarning("score database unavailable: {Kind}", e.GetType().Name);
            http.Response.Headers.RetryAfter = "5";
            await WriteErrorAsync(http, StatusCodes.Status503ServiceUnavailable, "the score database is not reachable just now: try again shortly");
        }
    }

    public static async Task WriteErrorAsync(HttpContext http, int status, string reason)
    {
        if (http.Response.HasStarted) return;
        http.Response.StatusCode = status;
        http.Response.Headers.CacheControl = "no-store";
        await http.Response.WriteAsJsonAsync(new ErrorBody(reason), ServerJson.Default.ErrorBody, "application/json; charset=utf-8", http.RequestAborted);
    }

    /// <summary>The framework's own refusals (wrong method, a body too large for Kestrel) get a reason too.</summary>
    public static Task WriteEmptyStatusAsync(StatusCodeContext ctx)
    {
        int status = ctx.HttpContext.Response.StatusCode;
        string reason = status switch
        {
            405 => "this address does not take that method",
            413 => "the body is too large",
            415 => "the body is not of a type this address takes",
            _ => ReasonPhrases(status),
        };
        return WriteErrorAsync(ctx.HttpContext, status, reason);
    }

    private static string ReasonPhrases(int status) =>
        Microsoft.AspNetCore.WebUtilities.ReasonPhrases.GetReasonPhrase(status) is { Length: > 0 } p ? p.ToLowerInvariant() : "refused";
}
