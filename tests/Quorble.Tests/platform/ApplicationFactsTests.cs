/*
 * Checks which URLs ApplicationFacts passes on, how the opener process would be started, and where
 * data is kept on each system. The urlOpener delegate is replaced by a list or a throwing stub, so
 * no browser starts, and the data directory gets its environment and home folder as arguments, so
 * one machine can check the rules of several. An engine run is begun before the log is redirected
 * and is ended by Dispose.
 */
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
