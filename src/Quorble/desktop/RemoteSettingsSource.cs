/*
 * Supplies the remote settings text from one of two sources, the local file first and the download
 * second. Answer drives it all: its first call reads the file, and only when that gives nothing
 * usable does it start FetchAsync, which runs Download on a pool thread. Text from either source
 * must pass Decode and then AdData.TryParse before it is handed out. The download's result comes
 * back through the fetched field, so callers see it by asking again later.
 */
using System.Text;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// Where the desktop's remote settings come from: remote-settings.json in the data directory when
/// it is there, otherwise an https address from the build settings, fetched once in the background.
/// Asking never waits: until the fetch has brought a usable answer the answer is "".
/// </summary>
public sealed class RemoteSettingsSource
{
    public const string FileName = "remote-settings.json";
    /// <summary>
    /// Bounds the settings file and the downloaded body alike, and DesktopNative.ParseObject also
    /// uses it to limit the length of bridge messages.
    /// </summary>
    public const int MaxBytes = 64 * 1024;
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(5);

    private readonly string? filePath;
    private readonly Uri? url;
    private readonly HttpMessageHandler? handler;
    private readonly TimeSpan timeout;
    private bool fileChecked;
    private string? fileAnswer;
    /// <summary>
    /// Never reset once set, so a failed fetch is not tried again by this object.
    /// </summary>
    private Task? fetch;
    /// <summary>
    /// Volatile because FetchAsync writes it from a pool thread while Answer reads it without a
    /// lock.
    /// </summary>
    private volatile string? fetched;

    /// <param name="remoteUrl">The build's address; anything but an absolute https URL means no fetch.</param>
    /// <param name="handler">The HTTP stack; tests pass their own.</param>
    public RemoteSettingsSource(string? dataDir, string? remoteUrl, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        this.timeout = timeout ?? FetchTimeout;
        filePath = dataDir == null ? null : Path.Combine(dataDir, FileName);
        url = IsFetchable(remoteUrl, out Uri? u) ? u : null;
        if (!string.IsNullOrEmpty(remoteUrl) && url == null) Log.Debug("remote settings: address refused, not https: " + remoteUrl);
        this.handler = handler;
    }

    /// <summary>The fetch in flight or done, for tests to wait on.</summary>
    internal Task? Fetch => fetch;

    /// <summary>The answer to a remote-settings op, at once.</summary>
    public string Answer()
    {
        if (!fileChecked)
        {
            fileChecked = true;
            fileAnswer = ReadFile();
        }
        if (fileAnswer != null) return fileAnswer;
        if (url != null && fetch == null) fetch = FetchAsync(url);
        return fetched ?? "";
    }

    public static bool IsFetchable(string? text, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? u)) return false;
        if (u.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    private string? ReadFile()
    {
        if (filePath == null) return null;
        DataFile.ReadResult result = DataFile.TryRead(filePath, MaxBytes, out byte[]? bytes);
        // A missing or unreadable file stays where it is and leaves the answer to the fetch.
        if (result != DataFile.ReadResult.Read) return null;
        string? text = bytes == null ? null : Decode(bytes);
        if (text != null && AdData.TryParse(text, out _)) return text;
        DataFile.MoveAside(filePath, "remote settings");
        return null;
    }

    /// <summary>Strict UTF-8 (a byte-order mark allowed); null for anything else.</summary>
    internal static string? Decode(ReadOnlySpan<byte> bytes)
    {
        // GetString would keep the mark as a first character, which a JSON parser rejects.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        try
        {
            // Throwing on invalid bytes keeps damaged text from passing with replacement
            // characters in it.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private async Task FetchAsync(Uri address)
    {
        try
        {
            // Task.Run also moves the client's setup off the caller's thread, so Answer returns
            // without waiting for it.
            string? text = await Task.Run(() => Download(address)).ConfigureAwait(false);
            if (text == null) return;
            if (!AdData.TryParse(text, out _))
            {
                Log.Debug("remote settings: the answer from the address is not a settings object");
                return;
            }
            fetched = text;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            // A timeout ends here too, as a cancellation; fetched stays null and Answer keeps
            // returning "".
            Log.Debug("remote settings: fetch failed: " + e.Message);
        }
    }

    private async Task<string?> Download(Uri address)
    {
        // With ResponseHeadersRead the client's own timeout ends once the headers are in, so this
        // token is what limits reading the body.
        using var cancel = new CancellationTokenSource(timeout);
        // A handler passed in belongs to the caller and outlives the client; the one made here is
        // disposed with it.
        using var client = handler == null
            ? new HttpClient(new SocketsHttpHandler { MaxAutomaticRedirections = 3, ConnectTimeout = timeout })
            : new HttpClient(handler, disposeHandler: false);
        client.Timeout = timeout;
        using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            Log.Debug($"remote settings: the address answered {(int)response.StatusCode}");
            return null;
        }
        // A redirect may not leave https.
        if (response.RequestMessage?.RequestUri is Uri final && final.Scheme != Uri.UriSchemeHttps) return null;
        // Without a declared length this comparison with null is false, and the counted read below
        // enforces the limit.
        if (response.Content.Headers.ContentLength > MaxBytes)
        {
            Log.Debug("remote settings: the answer is larger than " + MaxBytes + " bytes");
            return null;
        }
        await using Stream body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        // The spare byte tells a full body from an oversized one: 65536 bytes leave total at 65536
        // and pass, while a longer body fills all 65537 and is refused without reading the rest.
        var buffer = new byte[MaxBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = await body.ReadAsync(buffer.AsMemory(total), cancel.Token).ConfigureAwait(false)) > 0) total += n;
        if (total > MaxBytes)
        {
            Log.Debug("remote settings: the answer is larger than " + MaxBytes + " bytes");
            return null;
        }
        string? text = Decode(buffer.AsSpan(0, total));
        if (text == null) Log.Debug("remote settings: the answer is not UTF-8 text");
        return text;
    }
}
