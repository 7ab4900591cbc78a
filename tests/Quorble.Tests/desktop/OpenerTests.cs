/*
 * Checks how ApplicationFacts hands URLs, files and folders to the operating system's opener. Each
 * test swaps urlOpener or fileOpener for a delegate that records or throws, so no real program
 * starts, then calls OpenURL, OpenFile or OpenFolder and looks at both the result and the recorded
 * values. The recorded value is then passed to OpenerStart, which shows that the argument stays in
 * one piece. The last test follows failures back through openFailed.
 */
using Quorble.Platform;

namespace Quorble.Tests.Desktop;

public sealed class OpenerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the run begins before the test body and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly EngineRun run = EngineRun.Begin();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Spaces become %20 and double quotes %22, while ' ; $ ( ) and &amp; stay as typed, so the
    /// result still holds characters a shell would act on.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a b/\"quoted\" 'x';$(rm -rf ~)&y=1", "https://example.com/a%20b/%22quoted%22%20'x';$(rm%20-rf%20~)&y=1")]
    [InlineData("https://example.com/path with spaces?q=\"a b\"", "https://example.com/path%20with%20spaces?q=%22a%20b%22")]
    public void AUrlWithSpacesAndQuotesReachesTheOpenerAsOneArgument(string url, string expected)
    {
        var opened = new List<string>();
        var app = new ApplicationFacts { urlOpener = opened.Add };
        Assert.True(app.OpenURL(url));
        Assert.Equal(new[] { expected }, opened);
        // Looping over the enum makes a newly added HostOs value subject to the same rule: no
        // shell, and the whole URL as the single argument.
        foreach (HostOs os in Enum.GetValues<HostOs>())
        {
            var psi = ApplicationFacts.OpenerStart(os, opened[0]);
            Assert.False(psi.UseShellExecute);
            Assert.Equal(new[] { expected }, psi.ArgumentList);
        }
    }

    [Fact]
    public void AFileWithSpacesAndQuotesReachesTheOpenerAsOneArgument()
    {
        using var dir = new TempDir();
        string sub = Path.Combine(dir.path, "a \"b\" 'c'; $(x)");
        Directory.CreateDirectory(sub);
        string file = Path.Combine(sub, "share me.png");
        File.WriteAllBytes(file, new byte[] { 1 });
        var opened = new List<string>();
        var app = new ApplicationFacts { fileOpener = opened.Add };

        Assert.True(app.OpenFile(file, dir.path));
        Assert.Equal(new[] { file }, opened);
        var psi = ApplicationFacts.OpenerStart(HostOs.Linux, opened[0]);
        Assert.Equal(new[] { file }, psi.ArgumentList);
        // ProcessStartInfo takes either Arguments or ArgumentList; Process.Start throws when both
        // are filled.
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void OnlyExistingFilesInsideTheDirectoryAreOpened()
    {
        using var dir = new TempDir();
        using var other = new TempDir();
        string outside = Path.Combine(other.path, "x.png");
        File.WriteAllBytes(outside, new byte[] { 1 });
        var opened = new List<string>();
        var app = new ApplicationFacts { fileOpener = opened.Add };

        Assert.False(app.OpenFile(outside, dir.path));
        // As text this path starts with dir.path, but the ".." leads to the existing file in the
        // other directory.
        Assert.False(app.OpenFile(Path.Combine(dir.path, "..", Path.GetFileName(other.path), "x.png"), dir.path));
        Assert.False(app.OpenFile(Path.Combine(dir.path, "missing.png"), dir.path));
        Assert.False(app.OpenFile(dir.path, dir.path));
        // A sibling shares the directory's leading characters without lying inside it.
        Assert.False(app.OpenFile(dir.path + "-sibling/x.png", dir.path));
        Assert.False(app.OpenFile("x.png", dir.path));
        Assert.False(app.OpenFile(Path.Combine(dir.path, "a\nb.png"), dir.path));
        // A false result alone would not show that the opener was left alone.
        Assert.Empty(opened);
    }

    [Fact]
    public void OnlyExistingFoldersAtOrBelowTheDirectoryAreOpenedEachAsOneArgument()
    {
        using var dir = new TempDir();
        using var other = new TempDir();
        string sub = Path.Combine(dir.path, "Cache \"data\"; $(x)");
        Directory.CreateDirectory(sub);
        File.WriteAllBytes(Path.Combine(sub, "share.png"), new byte[] { 1 });
        var opened = new List<string>();
        var app = new ApplicationFacts { fileOpener = opened.Add };

        Assert.False(app.OpenFolder(other.path, dir.path));
        Assert.False(app.OpenFolder(Path.Combine(dir.path, ".."), dir.path));
        Assert.False(app.OpenFolder(dir.path + "-sibling", dir.path));
        Assert.False(app.OpenFolder(Path.Combine(sub, "share.png"), dir.path)); // a file is no folder
        Assert.False(app.OpenFolder(Path.Combine(dir.path, "missing"), dir.path));
        Assert.False(app.OpenFolder("CacheData", dir.path));
        Assert.False(app.OpenFolder(Path.Combine(dir.path, "a\nb"), dir.path));
        Assert.Empty(opened);

        // The trailing separator is dropped on the way: the list below expects plain sub.
        Assert.True(app.OpenFolder(sub + Path.DirectorySeparatorChar, dir.path));
        // The directory itself counts as a folder to open, whereas OpenFile refuses it.
        Assert.True(app.OpenFolder(dir.path, dir.path));
        Assert.Equal(new[] { sub, dir.path }, opened);
        Assert.Equal(new[] { sub }, ApplicationFacts.OpenerStart(HostOs.Linux, opened[0]).ArgumentList);
    }

    [Fact]
    public void AnOpenerThatCannotStartOrGivesUpLaterIsHeardOnTheFrameThreadOnce()
    {
        var failed = new List<string>();
        // Process.Start throws Win32Exception when the program cannot be found, so the delegate
        // imitates a missing opener. OpenURL must turn that into false and call openFailed before
        // it returns.
        var app = new ApplicationFacts
        {
            urlOpener = _ => throw new System.ComponentModel.Win32Exception("no xdg-open"),
            openFailed = failed.Add,
        };
        Assert.False(app.OpenURL("https://example.com/x"));
        Assert.Equal(new[] { "https://example.com/x" }, failed);

        // Reported from the opener's own thread: handed over at the next delivery, and only once.
        var opener = new Thread(() => app.ReportOpenFailed("https://example.com/y"));
        opener.Start();
        // Join guarantees the report has been made, so the count still being one proves that it
        // waits for delivery.
        opener.Join();
        Assert.Single(failed);
        app.DeliverOpenFailures();
        app.DeliverOpenFailures();
        Assert.Equal(new[] { "https://example.com/x", "https://example.com/y" }, failed);
    }
}
