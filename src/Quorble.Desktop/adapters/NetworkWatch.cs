using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// Keeps the engine's "internet reachable" guess (some non-loopback interface is up) fresh from a
/// timer. Asking the OS walks every network interface, opens sockets and allocates; the game reads
/// the answer every frame, so the frame reads a stored value instead.
/// </summary>
public sealed class NetworkWatch : IDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(5);
    private readonly Timer timer;

    private NetworkWatch() => timer = new Timer(_ => Check(), null, Interval, Interval);

    /// <summary>Checks once now (on the calling thread), then every <see cref="Interval"/> on a worker.</summary>
    public static NetworkWatch Start()
    {
        Check();
        return new NetworkWatch();
    }

    private static void Check() => Engine.app.internetReachable = NetworkInterfaces.AnyUp();

    public void Dispose() => timer.Dispose();
}
