/*
 * Turns one HTTP exchange with the score server into a ServerAnswer, so that network trouble
 * reaches the caller as a ServerFailure and not as an exception. Send sets the time limit, blocks
 * on SendAsync and maps what that throws; SendAsync builds the request, reads the body up to the
 * cap and decodes it. Thrown failures carry status 0, while TooLarge and NotText keep the server's
 * status and retry time. One HttpClient serves all requests of a ServerClient until Dispose.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Authentication;
using System.Text;

namespace Quorble.Desktop;

/// <summary>How a request to the score server went, beside its status.</summary>
public enum ServerFailure { None, Unreachable, Timeout, Dropped, TooLarge, NotText, Certificate }

/// <summary>One answer: the status and the body as text, or what kept it from coming.</summary>
public readonly record struct ServerAnswer(int status, string body, ServerFailure failure, TimeSpan retryAfter)
{
    /// <summary>
    /// Both parts count: a 200 with an oversized body has a good status but a failure, and an
    /// unfollowed 302 has no failure but a status out of range.
    /// </summary>
    public bool Ok => failure == ServerFailure.None && status is >= 200 and < 300;
}

/// <summary>
/// Requests to the score server, one at a time from the online side's own thread. Every request
/// has a few seconds; an answer is read up to a cap and must be UTF-8 text. Certificates are
/// checked the system's way, and redirects are not followed (one could leave https).
/// </summary>
public sealed class ServerClient : IDisposable
{
    public const int MaxAnswerBytes = 256 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly Uri baseAddress;
    private readonly HttpClient http;
    private readonly TimeSpan timeout;

    public ServerClient(Uri baseAddress, TimeSpan? timeout = null)
    {
        this.baseAddress = baseAddress;
        this.timeout = timeout ?? DefaultTimeout;
        // The client's own timeout is off because the token made in Send covers the body too; with
        // ResponseHeadersRead the client's would stop at the headers. The header limit is in
        // kilobytes.
        http = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = this.timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxResponseHeadersLength = 64,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
        }) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public Uri BaseAddress => baseAddress;

    /// <summary>Sends one request and waits for its answer (on the caller's thread, never the frame's).</summary>
    public ServerAnswer Send(HttpMethod method, string path, string? key, string? json = null, string? text = null, string? token = null)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            // GetResult rethrows the exception itself, not wrapped in an AggregateException; the
            // catch clauses below depend on that.
            return SendAsync(method, path, key, json, text, token, cancel.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            return new ServerAnswer(0, "", ServerFailure.Timeout, default);
        }
        catch (HttpRequestException e) when (e.InnerException is AuthenticationException || e.HttpRequestError == HttpRequestError.SecureConnectionError)
        {
            return new ServerAnswer(0, "", ServerFailure.Certificate, default);
        }
        catch (HttpRequestException e) when (e.HttpRequestError is HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse)
        {
            return new ServerAnswer(0, "", ServerFailure.Dropped, default);
        }
        catch (HttpRequestException)
        {
            // Must stay after the two filtered clauses, or it would take their cases as well.
            return new ServerAnswer(0, "", ServerFailure.Unreachable, default);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            return new ServerAnswer(0, "", ServerFailure.Dropped, default);
        }
    }

    private async Task<ServerAnswer> SendAsync(HttpMethod method, string path, string? key, string? json, string? text, string? token, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(method, new Uri(baseAddress, path));
        if (key != null) request.Headers.TryAddWithoutValidation("X-Player-Key", key);
        if (token != null) request.Headers.TryAddWithoutValidation("X-Run-Token", token);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        else if (text != null) request.Content = new StringContent(text, Encoding.UTF8, new MediaTypeHeaderValue("text/plain"));
        using HttpResponseMessage response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        TimeSpan retry = RetryAfter(response);
        // An answer without a declared length compares as false here and is measured in the loop
        // instead.
        if (response.Content.Headers.ContentLength > MaxAnswerBytes) return new ServerAnswer(status, "", ServerFailure.TooLarge, retry);
        await using Stream body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        // The spare byte lets a body of the declared length end without growing the buffer: 100
        // declared gives 101.
        var buffer = new byte[Math.Min(MaxAnswerBytes + 1, (int)(response.Content.Headers.ContentLength ?? 16 * 1024) + 1)];
        int total = 0, n;
        while ((n = await body.ReadAsync(buffer.AsMemory(total), ct).ConfigureAwait(false)) > 0)
        {
            total += n;
            if (total > MaxAnswerBytes) return new ServerAnswer(status, "", ServerFailure.TooLarge, retry);
            // A full buffer must grow, since reading into an empty slice returns 0 and would pass
            // for the end.
            if (total == buffer.Length) Array.Resize(ref buffer, Math.Min(MaxAnswerBytes + 1, buffer.Length * 2));
        }
        string? decoded = RemoteSettingsSource.Decode(buffer.AsSpan(0, total));
        if (decoded == null) return new ServerAnswer(status, "", ServerFailure.NotText, retry);
        return new ServerAnswer(status, decoded, ServerFailure.None, retry);
    }

    private static TimeSpan RetryAfter(HttpResponseMessage r)
    {
        RetryConditionHeaderValue? h = r.Headers.RetryAfter;
        // Only the header's form in seconds counts, held to an hour: 120 stays two minutes, 7200
        // becomes one hour. A date, zero or no header gives zero.
        if (h?.Delta is TimeSpan d && d > TimeSpan.Zero) return d < TimeSpan.FromHours(1) ? d : TimeSpan.FromHours(1);
        return default;
    }

    public void Dispose() => http.Dispose();
}
