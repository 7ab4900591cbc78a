/*
 * Drives the static Log and LogFile against a fresh temporary directory, with StringWriters
 * standing in for the debug and notice outputs. xUnit builds a new instance for each test, so the
 * constructor and Dispose bracket every case and no lines carry over in the captured text. Tests
 * set Log.printDebug where it matters, open the log, speak through Log, then read the file back
 * through Messages or directly.
 */
using Quorble.Platform;

namespace Quorble.Tests.Platform;

public class LogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorble-log-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRun run = EngineRun.Begin();
    private readonly StringWriter printed = new(), notices = new();

    public LogFileTests()
    {
        Directory.CreateDirectory(dir);
        // Field initialisers run before the constructor body, so these replace whatever outputs
        // EngineRun.Begin has set up.
        Log.debugOut = printed;
        Log.noticeOut = notices;
    }

    public void Dispose()
    {
        // Closing comes before the delete: on Windows a file still held open can keep its
        // directory from being removed.
        LogFile.Close();
        run.Dispose();
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private string LogPath => Path.Combine(dir, LogFile.FileName);

    /// <summary>
    /// Cuts each line after its first space, so "0.12 later" gives "later" and spaces inside the
    /// message survive. A line without a space stays whole, since IndexOf gives -1 and the slice
    /// starts at 0.
    /// </summary>
    private static string[] Messages(string path) =>
        // each line is "<seconds> <text>"
        Array.ConvertAll(File.ReadAllLines(path), l => l[(l.IndexOf(' ') + 1)..]);

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // --verbose
    public void DebugLinesGoToTheLogAndAreOnlyPrintedWhenAskedNoticesGoToBoth(bool verbose)
    {
        Log.printDebug = verbose;
        Assert.True(LogFile.Open(dir));
        Log.Debug("ads op 113: x -> \"\"");
        Log.Notice("no sound device; the game runs silently");

        // A notice puts everything before it on the disk at once.
        string[] kept = Messages(LogPath);
        // The slice from 1 skips the line that stands in the file ahead of the first message. Only
        // the notice carries the "quorble: " prefix.
        Assert.Equal(new[] { "ads op 113: x -> \"\"", "quorble: no sound device; the game runs silently" }, kept[1..]);
        Assert.Equal(verbose ? "ads op 113: x -> \"\"" + Environment.NewLine : "", printed.ToString());
        Assert.Equal("quorble: no sound device; the game runs silently" + Environment.NewLine, notices.ToString());
    }

    [Fact]
    public void WhatIsSaidBeforeTheLogOpensIsKeptInOrder()
    {
        Log.printDebug = false;
        Log.Debug("said while the window opens");
        Log.Notice("no sound device; the game runs silently");
        Assert.True(LogFile.Open(dir));
        Log.Debug("later");
        LogFile.Close();
        // Spoken after Close, so it must be missing from the lines compared below.
        Log.Debug("after the end");

        Assert.Equal(new[] { "said while the window opens", "quorble: no sound device; the game runs silently", "later" }, Messages(LogPath)[1..]);
    }

    [Fact]
    public void LinesReachTheDiskWithinAMomentWithoutANoticeOrAnEnd()
    {
        Log.printDebug = false;
        Assert.True(LogFile.Open(dir));
        Log.Debug("a quiet line a killed run must not lose");

        // What a kill -9 would leave: the file as it is on the disk, the writer never closed.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string onDisk = "";
        // Polls for four flush intervals plus a second; with the interval held to at most one
        // second below, that is five seconds at the longest.
        while (clock.Elapsed < LogFile.FlushInterval * 4 + TimeSpan.FromSeconds(1))
        {
            // The sharing flags let this open succeed on Windows while the log's writer still
            // holds the file.
            using (var read = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                onDisk = new StreamReader(read).ReadToEnd();
            if (onDisk.Contains("a quiet line")) break;
            Thread.Sleep(50);
        }
        Assert.Contains("a quiet line a killed run must not lose", onDisk);
        Assert.True(LogFile.FlushInterval <= TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void EachStartBeginsAfreshAndKeepsOnlyThePreviousRun()
    {
        // An older ".1" is already there, so the start has to replace it with the last run's text
        // rather than fail or add a third file.
        File.WriteAllText(LogPath + ".1", "the run before last");
        File.WriteAllText(LogPath, "last run");

        Assert.True(LogFile.Open(dir));
        Log.Debug("this run");
        LogFile.Close();

        Assert.Equal("last run", File.ReadAllText(LogPath + ".1"));
        Assert.Equal("this run", Messages(LogPath)[^1]);
        Assert.Equal(new[] { LogFile.FileName, LogFile.FileName + ".1" }.Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void ARunThatSaysTooMuchStopsAtTheCapWithALineSayingSo()
    {
        Assert.True(LogFile.Open(dir));
        // With its newline each line takes at least 1000 bytes before the time stamp, so 3000 of
        // them offer more than 3,000,000 bytes to reach the cap.
        string line = new('x', 999);
        for (int i = 0; i < 3000; i++) Log.Debug(line);
        Log.Debug("after the cap");
        LogFile.Close();

        long size = new FileInfo(LogPath).Length;
        // The closing line counts towards the cap too. The 2000 bytes of slack cover one long line
        // that no longer fitted, plus room kept for that closing line.
        Assert.InRange(size, LogFile.MaxBytes - 2000, LogFile.MaxBytes);
        string[] kept = Messages(LogPath);
        Assert.Equal(LogFile.FullLine, kept[^1]);
        Assert.DoesNotContain("after the cap", kept);
        Assert.False(LogFile.IsOpen);
    }

    [Fact]
    public void AnUnwritablePlaceMeansNoLogAndOneNoticeNotAStop()
    {
        // A file where the data directory should be: nothing can be created below it.
        string blocked = Path.Combine(dir, "not-a-dir");
        File.WriteAllText(blocked, "");

        Assert.False(LogFile.Open(blocked));
        // The second failure must stay silent: the two notices counted below are the first Open's
        // and "still heard".
        Assert.False(LogFile.Open(blocked));
        Log.Debug("goes nowhere");
        Log.NoticeOnce(Log.DataDirNotice, "cannot write preferences"); // the same cause, already said
        Log.Notice("still heard");

        string[] said = notices.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, said.Length);
        Assert.Contains("cannot write in the data directory " + blocked, said[0]);
        Assert.Equal("quorble: still heard", said[1]);
        Assert.False(LogFile.IsOpen);
    }

    [Fact]
    public void ALogFileThatIsADirectoryIsLeftAloneAndTheGameGoesOn()
    {
        Directory.CreateDirectory(LogPath); // any bytes, or no file at all, may sit there

        Assert.False(LogFile.Open(dir));
        Log.Debug("goes nowhere");
        Assert.True(Directory.Exists(LogPath));
        Assert.Contains("cannot write the log", notices.ToString());
    }
}
