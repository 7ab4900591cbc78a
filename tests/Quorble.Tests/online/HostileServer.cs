using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorble.Tests.Online;

/// <summary>
/// A server on loopback that answers each request the way a test says, down to the bytes: a good
/// sign-in, then garbage, wrong statuses, a slow trickle, a line closed mid-answer or a huge body.
/// </summary>
public sealed class HostileServer : IDisposable
{
    public delegate Task Answer(string requestLine, NetworkStream stream, CancellationToken ct);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Answer answer;
    private int requests;

    public HostileServer(Answer answer)
    {
        this.answer = answer;
        listener.Start();
        _ = AcceptAll();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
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
                NetworkStream s = c.GetStream();
                while (!stop.IsCancellationRequested)
                {
                    string? head = await ReadHead(s);
                    if (head == null) return;
                    Interlocked.Increment(ref requests);
                    int length = 0;
                    foreach (string line in head.Split("\r\n"))
                        if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                    var body = new byte[length];
                    int got = 0;
                    while (got < length) got += await s.ReadAsync(body.AsMemory(got), stop.Token);
                    await answer(head.Split("\r\n")[0], s, stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
            }
        }
    }

    private async Task<string?> ReadHead(NetworkStream s)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 64 * 1024)
        {
            if (await s.ReadAsync(one, stop.Token) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
                return Encoding.ASCII.GetString(head.ToArray());
        }
        return null;
    }

    /// <summary>A whole answer with a status, a JSON body and optional extra header lines.</summary>
    public static Task Write(NetworkStream s, int status, string body, CancellationToken ct, string headers = "") =>
        s.WriteAsync(Encoding.UTF8.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n{headers}\r\n{body}"), ct).AsTask();

    public static Task Raw(NetworkStream s, byte[] bytes, CancellationToken ct) => s.WriteAsync(bytes, ct).AsTask();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
