using Quorble.Platform;

namespace Quorble.Tests.Platform;

public sealed class ApplicationFactsTests : IDisposable
{
    private readonly EngineRun run = EngineRun.Begin();
    /// <summary>
    /// xUnit builds a new instance for each case, so the refusal text found here comes from that
    /// case alone.
    /// </summary>
    private readonly StringWriter debug = new();

    public ApplicationFactsTests() => Log.debugOut = debug;
    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("market://details?id=com.quorble.game")]
    [InlineData("example.com/page")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("http://")]
    public void OpenUrlRefusesAnythingButAbsoluteHttpAndHttps(string? url)
    {
        var opened = new List<string>();
        var app = new ApplicationFacts { urlOpener = opened.Add };

        Assert.False(app.OpenURL(url));
        Assert.Empty(opened);
        Assert.Contains("OpenURL refused", debug.ToString());
    }

    /// <summary>
    /// The opener gets the normalised form, not the typed text: spaces become %20, scheme and host
    /// become lower case, and an empty path becomes "/".
    /// </summary>
    [Theory]
    [InlineData("https://example.com/app?id=com.quorble.game&l=en", "https://example.com/app?id=com.quorble.game&l=en")]
    [InlineData("http://example.com/a b;rm -rf ~", "http://example.com/a%20b;rm%20-rf%20~")]
    [InlineData("HTTPS://Example.COM", "https://example.com/")]
    public void OpenUrlHandsTheCheckedUrlToTheOpenerAsOneArgument(string url, string expected)
    {
        var opened = new List<string>();
        var app = new ApplicationFacts { urlOpener = opened.Add };

        Assert.True(app.OpenURL(url));
        Assert.Equal(new[] { expected }, opened);

        foreach (HostOs os in Enum.GetValues<HostOs>())
        {
            // The URL must be a single ArgumentList entry with no shell involved, so characters
            // such as "&" in it cannot split the command. Arguments stays empty because a process
            // start accepts only one of the two.
            var psi = ApplicationFacts.OpenerStart(os, expected);
            Assert.False(psi.UseShellExecute);
            Assert.Equal(new[] { expected }, psi.ArgumentList);
            Assert.Equal("", psi.Arguments);
        }
    }

    [Fact]
    public void AnOpenerThatFailsIsReportedNotThrown()
    {
        // Process.Start throws this exception type when the program cannot be started; the caller
        // must see false instead.
        var app = new ApplicationFacts { urlOpener = _ => throw new System.ComponentModel.Win32Exception(2, "no opener") };

        Assert.False(app.OpenURL("https://example.com"));
    }

    /// <summary>
    /// On Linux the variable counts only when it holds an absolute path; empty, relative or unset
    /// falls back to .local/share under the home folder. macOS ignores it.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME", "/data/xdg", "/data/xdg/quorble")]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME", "", "/home/ann/.local/share/quorble")]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME", "relative/dir", "/home/ann/.local/share/quorble")]
    [InlineData(HostOs.Linux, null, null, "/home/ann/.local/share/quorble")]
    [InlineData(HostOs.MacOS, "XDG_DATA_HOME", "/data/xdg", "/home/ann/Library/Application Support/Quorble")]
    public void DataDirectoryFollowsTheRulesOfEachSystem(HostOs os, string? name, string? value, string expected)
    {
        string? Env(string n) => n == name ? value : null;
        Assert.Equal(expected, ApplicationFacts.DataDirFor(os, Env, "/home/ann"));
    }

    /// <summary>
    /// Only full paths count: a relative or missing home or XDG folder would put the data (or the
    /// cache) below whatever folder the game was started from.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, "", null, "{temp}")]
    [InlineData(HostOs.Linux, "rel", "xdg/rel", "{temp}")]
    [InlineData(HostOs.Linux, "./home", "/data/xdg", "/data/xdg/quorble")]
    [InlineData(HostOs.Linux, "/home/ann", "~/xdg", "/home/ann/.local/share/quorble")]
    [InlineData(HostOs.MacOS, "Users/ann", null, "{temp}")]
    [InlineData(HostOs.Windows, @"C:Users\ann", @"\AppData", "{temp}")]
    [InlineData(HostOs.Windows, @"C:\Users\ann", "AppData", @"C:\Users\ann/AppData/Roaming/Quorble")]
    [InlineData(HostOs.Windows, "", @"\\server\share", @"\\server\share/Quorble")]
    public void A_folder_that_is_not_a_full_path_is_never_used_for_the_data(HostOs os, string home, string? folder, string expected)
    {
        string? Env(string n) => n is "XDG_DATA_HOME" or "APPDATA" ? folder : null;
        string dir = ApplicationFacts.DataDirFor(os, Env, home);
        // Separators as this machine's Path.Combine puts them; the folders are what is tested.
        static string Slashed(string p) => p.Replace('\\', '/');
        Assert.Equal(Slashed(expected.Replace("{temp}", Path.Combine(Path.GetTempPath(), "quorble-data"))), Slashed(dir));
    }

    [Theory]
    [InlineData(HostOs.Linux, "", null, null)]
    [InlineData(HostOs.Linux, "rel", "cache/rel", null)]
    [InlineData(HostOs.Linux, "rel", "/var/cache/ann", "/var/cache/ann/quorble")]
    [InlineData(HostOs.Linux, "/home/ann", "cache", "/home/ann/.cache/quorble")]
    [InlineData(HostOs.MacOS, "Users/ann", null, null)]
    [InlineData(HostOs.Windows, @"\Users\ann", @"C:Local", null)]
    public void A_folder_that_is_not_a_full_path_is_never_used_for_the_cache(HostOs os, string home, string? folder, string? expected)
    {
        string? Env(string n) => n is "XDG_CACHE_HOME" or "LOCALAPPDATA" ? folder : null;
        Assert.Equal(expected, Quorble.Desktop.AtlasCache.DirFor(os, Env, home));
    }

    [Theory]
    [InlineData("/home/ann", "/root", "/home/ann")]
    [InlineData("rel", "/root", "/root")]
    [InlineData("", "/root", "/root")]
    [InlineData(null, "/root", "/root")]
    [InlineData("~", "relative", "")]
    [InlineData(null, null, "")]
    public void The_home_is_HOME_when_that_is_a_full_path_else_the_accounts(string? variable, string? account, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // full paths there start with a drive
        Assert.Equal(expected, HomeDirectory.Choose(variable, () => account));
    }

    [SkippableFact]
    public void The_accounts_home_is_the_one_the_password_file_gives()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "read from /etc/passwd on Linux");
        string uid = File.ReadAllText("/proc/self/status").Split('\n').First(l => l.StartsWith("Uid:", StringComparison.Ordinal)).Split('\t')[2];
        string? line = File.ReadLines("/etc/passwd").FirstOrDefault(l => l.Split(':') is { Length: >= 6 } f && f[2] == uid);
        Skip.If(line == null, "this account is not in /etc/passwd");
        Assert.Equal(line.Split(':')[5], HomeDirectory.AccountHome());
    }

    [Fact]
    public void OnWindowsTheDataDirectoryIsUnderAppData()
    {
        string? Env(string n) => n == "APPDATA" ? @"C:\Users\ann\AppData\Roaming" : null;
        // Path.Combine builds the expected value because the separator depends on the system
        // running the test.
        Assert.Equal(Path.Combine(@"C:\Users\ann\AppData\Roaming", "Quorble"), ApplicationFacts.DataDirFor(HostOs.Windows, Env, @"C:\Users\ann"));
    }

    [Fact]
    public void SettableFactsOverrideTheMachine()
    {
        var app = new ApplicationFacts { persistentDataPath = "/tmp/q", internetReachable = false };

        Assert.Equal("/tmp/q", app.persistentDataPath);
        Assert.False(app.internetReachable);
        Assert.Equal(RuntimePlatform.Other, app.platform);
        Assert.Equal(60, app.targetFrameRate);
    }
}
