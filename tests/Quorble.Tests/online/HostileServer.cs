/*
 * Listens on a loopback port and hands each request line, with the raw stream, to a delegate that
 * writes whatever bytes the test wants. The constructor starts the accept loop, which gives each
 * connection its own unawaited Serve task. Serve reads one head and its body, calls the delegate,
 * then waits for the next request on the same connection. The tasks share the request counter, the
 * certificate and the stop token. Requests on one connection are answered in turn, but two
 * connections can call the delegate at the same time.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Quorble.Tests.Online;

/// <summary>
/// A server on loopback that answers each request the way a test says, down to the bytes: a good
/// sign-in, then garbage, wrong statuses, a slow trickle, a line closed mid-answer or a huge body.
/// </summary>
public sealed class HostileServer : IDisposable
{
    public delegate Task Answer(string requestLine, Stream stream, CancellationToken ct);

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests need no fixed number; Url reads the chosen
    /// one back.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Answer answer;
    /// <summary>
    /// Raised by Serve tasks on several threads while a test polls it, hence Interlocked for
    /// writing and Volatile for reading.
    /// </summary>
    private int requests;
    private readonly X509Certificate2? certificate;

    /// <param name="selfSigned">Speaks TLS with a certificate nobody vouches for, as a server in the middle would.</param>
    public HostileServer(Answer answer, bool selfSigned = false)
    {
        this.answer = answer;
        if (selfSigned)
        {
            using RSA rsa = RSA.Create(2048);
            var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var names = new SubjectAlternativeNameBuilder();
            // With the address named in the certificate, the host matches and what is left to
            // object to is the unknown issuer.
            names.AddIpAddress(IPAddress.Loopback);
            request.CertificateExtensions.Add(names.Build());
            using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            // The trip through PKCS#12 yields a certificate with its own private key, which
            // outlives the two disposed at the end of this block.
            certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
        }
        // Must come before Url is read, since the real port is known only once the listener is
        // bound.
        listener.Start();
        _ = AcceptAll();
    }

    public string Url => $"{(certificate != null ? "https" : "http")}://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
    public int Requests => Volatile.Read(ref requests);

    private async Task AcceptAll()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient c = await listener.AcceptTcpClientAsync(stop.Token);
                _ = Serve(c);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task Serve(TcpClient c)
    {
        using (c)
        {
            try
            {
                Stream s = c.GetStream();
                if (certificate != null)
                {
                    var tls = new SslStream(s);
                    await tls.AuthenticateAsServerAsync(certificate);
                    s = tls;
                }
                while (!stop.IsCancellationRequested)
                {
                    // Null means the client closed the line or sent a head without an end within
                    // 64 KiB; either way the connection is dropped.
                    string? head = await ReadHead(s);
                    if (head == null) return;
                    // Counted before the body is read and the answer written, so a request that
                    // never gets an answer still counts, while a failed TLS handshake does not.
                    Interlocked.Increment(ref requests);
                    int length = 0;
                    // "Content-Length:" is 15 characters, so line[15..] is the number. Without
                    // that header the length stays 0 and no body is read.
                    foreach (string line in head.Split("\r\n"))
                        if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                    // The body is taken off the stream though nobody looks at it, or its bytes
                    // would be read as the head of the next request.
                    var body = new byte[length];
                    int got = 0;
                    while (got < length) got += await s.ReadAsync(body.AsMemory(got), stop.Token);
                    await answer(head.Split("\r\n")[0], s, stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException
                                          or System.Security.Authentication.AuthenticationException)
            {
            }
        }
    }

    private async Task<string?> ReadHead(Stream s)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 64 * 1024)
        {
            // One byte at a time, so that nothing past the blank line is consumed and the body is
            // still there for Serve.
            if (await s.ReadAsync(one, stop.Token) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
                return Encoding.ASCII.GetString(head.ToArray());
        }
        return null;
    }

    /// <summary>A whole answer with a status, a JSON body and optional extra header lines.</summary>
    public static Task Write(Stream s, int status, string body, CancellationToken ct, string headers = "") =>
        s.WriteAsync(Encoding.UTF8.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n{headers}\r\n{body}"), ct).AsTask();

    public static Task Raw(Stream s, byte[] bytes, CancellationToken ct) => s.WriteAsync(bytes, ct).AsTask();

    public void Dispose()
    {
        // Cancelling ends the pending accept and reads, whose exceptions the loops swallow. The
        // tasks are not waited for.
        stop.Cancel();
        listener.Stop();
        certificate?.Dispose();
    }
}
