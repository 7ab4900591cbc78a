/*
 * Checks how NetworkInterfaces decides that a network is up, using a fake class/net folder built
 * under a fresh temp directory. A theory row is a short text spec that the test splits and hands
 * to Interface, which creates a device folder and the link to it; AnyUpIn then reads the result.
 * The last test leaves the fake folder alone and compares two answers about the machine it runs
 * on.
 */
using Quorble.Platform;

namespace Quorble.Tests.Platform;

public sealed class NetworkInterfacesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("quorble-net-").FullName;
    private readonly string classNet;

    public NetworkInterfacesTests()
    {
        classNet = Path.Combine(root, "class-net");
        Directory.CreateDirectory(classNet);
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>An interface as sysfs shows one: a link in class/net to its device folder, values ending in a newline.</summary>
    private void Interface(string name, string? operstate, string? type)
    {
        string device = Path.Combine(root, "devices", name);
        Directory.CreateDirectory(device);
        // A null leaves the file out, so "eth1:up:-" gives an interface that has an operstate but
        // no type to read.
        if (operstate != null) File.WriteAllText(Path.Combine(device, "operstate"), operstate + "\n");
        if (type != null) File.WriteAllText(Path.Combine(device, "type"), type + "\n");
        Directory.CreateSymbolicLink(Path.Combine(classNet, name), device);
    }

    [Theory]
    [InlineData("lo:unknown:772", false)]
    [InlineData("lo:up:772", false)]
    [InlineData("lo:unknown:772 eth0:down:1", false)]
    [InlineData("lo:unknown:772 eth0:up:1", true)]
    [InlineData("wlan0:dormant:1 eth0:lowerlayerdown:1", false)]
    [InlineData("wlan0:dormant:1 tun0:up:65534", true)]
    [InlineData("eth0:-:1 eth1:up:-", true)] // no type: not known to be loopback
    [InlineData("eth0:UP:1", false)] // the kernel writes it in lower case; anything else is not up
    [InlineData("", false)]
    public void AnInterfaceOtherThanLoopbackMustBeUp(string interfaces, bool expected)
    {
        // Dropping empty entries makes the "" row mean a folder that exists but lists no
        // interface, unlike the missing folder tested below.
        foreach (string nic in interfaces.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] f = nic.Split(':');
            Interface(f[0], f[1] == "-" ? null : f[1], f[2] == "-" ? null : f[2]);
        }
        Assert.Equal(expected, NetworkInterfaces.AnyUpIn(classNet));
    }

    [Fact]
    public void AMissingFolderIsNoNetwork() =>
        Assert.False(NetworkInterfaces.AnyUpIn(Path.Combine(root, "nothing-here")));

    [Fact]
    public void ReadingSysfsGivesTheFrameworksAnswer()
    {
        // Where there is no sysfs folder to read, the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux() || !Directory.Exists(NetworkInterfaces.LinuxDir)) return;
        Assert.Equal(NetworkInterfaces.AnyUpByFramework(), NetworkInterfaces.AnyUp());
    }
}
