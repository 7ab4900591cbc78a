using System.Net.NetworkInformation;
using System.Runtime.CompilerServices;

namespace Quorble.Platform;

/// <summary>
/// The cheap "internet reachable" guess: some interface other than loopback is up. On Linux it is
/// read from /sys/class/net, where the framework's own answer comes from too, without loading the
/// framework's networking assemblies during the start (about a megabyte); elsewhere the framework is asked.
/// </summary>
public static class NetworkInterfaces
{
    public const string LinuxDir = "/sys/class/net";
    private const string LoopbackType = "772"; // ARPHRD_LOOPBACK

    public static bool AnyUp() => OperatingSystem.IsLinux() && Directory.Exists(LinuxDir) ? AnyUpIn(LinuxDir) : AnyUpByFramework();

    /// <summary>Reads a folder laid out as /sys/class/net: one entry (a link there) per interface, holding its operstate and type.</summary>
    public static bool AnyUpIn(string dir)
    {
        try
        {
            foreach (string nic in Directory.EnumerateDirectories(dir))
                if (Value(nic, "operstate") == "up" && Value(nic, "type") != LoopbackType) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return false;
    }

    private static string? Value(string nic, string name)
    {
        try
        {
            return File.ReadAllText(Path.Combine(nic, name)).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Kept out of line so the networking assemblies load only where this runs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool AnyUpByFramework()
    {
        try
        {
            foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback) return true;
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
