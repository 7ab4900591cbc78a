/*
 * Puts a pipe, a folder or a dangling link at the path of each file the game reads, and checks
 * that the reader returns promptly with its answer for an unreadable file. Each theory calls
 * Prepare for a clean path, creates the odd thing there and passes the reader's name to
 * RunBounded, which runs Read on another thread under a time limit. Asset cases work on a copy of
 * the asset tree, to which Resources.root is redirected, so the real assets stay untouched.
 */
using System.Runtime.InteropServices;
using Xunit.Abstractions;
using Quorble.Content;
using Quorble.Data;
using Quorble.Desktop;
using Quorble.Platform;

namespace Quorble.Tests.Platform;

/// <summary>
/// A named pipe, a folder or a device where one of the game's files belongs: opening a pipe to
/// read waits until someone writes, so every reader must refuse it unopened, as an unreadable file.
/// </summary>
public sealed class NamedPipeTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorble-pipe-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter notices = new();
    private readonly EngineRun run = EngineRun.Begin();
    /// <summary>
    /// Taken before CopyAssets redirects Resources.root, as it is the source of that copy.
    /// </summary>
    private readonly string oldRoot = Resources.root;

    /// <summary>
    /// Returns 0 on success. The path is marshalled as UTF-8, and the mode is narrowed by the
    /// process's umask.
    /// </summary>
    [DllImport("libc.so.6", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public void Dispose()
    {
        run.Dispose();
        // A skipped test never reaches Prepare, so the directory may not exist; the
        // DirectoryNotFoundException this raises is an IOException and is swallowed here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>What each reader makes of the odd thing at its path; must come back well within the limit.</summary>
    public static TheoryData<string, string> Readers => new()
    {
        { "prefs", "prefs.json" },
        { "window", "window.json" },
        { "leaderboard", "leaderboard.json" },
        { "reminders", "reminders.json" },
        { "remote settings", "remote-settings.json" },
        { "analytics", "analytics.jsonl" },
        { "glyph cache", "atlas.bin" },
        { "language table", "assets/binaryData/localization.txt" },
        { "build settings", "assets/build-settings.json" },
        { "font", "assets/fonts/ui.otf" },
        { "sound", "assets/music/btn.wav" },
        { "window icon", "assets/icon/quorble-32.png" },
    };

    /// <summary>
    /// Skippable, so that Skip.IfNot reports the case as skipped instead of failed on other
    /// systems.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Readers))]
    public void A_named_pipe_is_refused_unopened(string reader, string file)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes are made with Linux's mkfifo here");
        string path = Prepare(file);
        // 0x1B6 is octal 666, read and write for everyone; C# has no octal literals.
        Assert.Equal(0, MakeFifo(path, 0x1B6));
        Assert.Equal(FileKindOf.Special, FileKind.Of(path));
        RunBounded(reader, path);
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_folder_or_a_dangling_link_is_refused_too(string reader, string file)
    {
        string path = Prepare(file);
        Directory.CreateDirectory(path);
        RunBounded(reader, path);
        // Not recursive, so this also fails the test if a reader has left something inside the
        // folder.
        Directory.Delete(path);
        // The link's target is never created. Read then runs a second time in the same directory,
        // beside anything the first pass wrote there.
        File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere"));
        Assert.Equal(FileKindOf.Missing, FileKind.Of(path));
        RunBounded(reader, path);
    }

    private string Prepare(string file)
    {
        Directory.CreateDirectory(dir);
        if (file.StartsWith("assets/", StringComparison.Ordinal)) CopyAssets(Path.Combine(dir, "assets"));
        Log.noticeOut = notices;
        string path = Path.Combine(dir, file);
        // Removes the copied asset to free its name. For data files nothing is there yet, which
        // File.Delete accepts as long as the parent directory exists, hence the steps before it.
        File.Delete(path);
        return path;
    }

    private void CopyAssets(string to)
    {
        foreach (string f in Directory.GetFiles(oldRoot, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(oldRoot, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        Resources.root = to;
    }

    private void RunBounded(string reader, string path)
    {
        var read = Task.Run(() => Read(reader, path));
        // False means only that time ran out. If Read failed within the limit, Wait itself throws
        // an AggregateException holding the failed assertion.
        if (!read.Wait(TimeSpan.FromSeconds(5)))
        {
            // Let the stuck one go: the other end of the pipe ends its wait.
            _ = Task.Run(() => { try { using var w = new FileStream(path, FileMode.Open, FileAccess.Write); } catch (IOException) { } });
            // Opening a pipe waits for the opposite end, whichever that is, so a reader stuck
            // opening it to write needs this one. Each release has its own task because it can
            // block as well.
            _ = Task.Run(() => { try { using var r = new FileStream(path, FileMode.Open, FileAccess.Read); } catch (IOException) { } });
            Assert.Fail(reader + " waited on " + path);
        }
        read.GetAwaiter().GetResult();
        output.WriteLine(notices.ToString());
    }

    /// <summary>
    /// Each case states what its reader gives when the file is unusable: an empty result, null,
    /// false or a named exception. Some go on to write, so that saving is held to the same time
    /// limit. A name in Readers without a case here ends in the ArgumentException.
    /// </summary>
    private void Read(string reader, string path)
    {
        switch (reader)
        {
            case "prefs":
                var prefs = new PrefsStore(dir);
                Assert.Equal(0, prefs.Count);
                // The notice is demanded only for a special file; a dangling link counts as
                // Missing and may pass without one.
                if (FileKind.Of(path) == FileKindOf.Special) Assert.Contains("cannot read", notices.ToString(), StringComparison.Ordinal);
                prefs.SetInt("LightTip", 2);
                prefs.Save();
                break;
            case "window":
                Assert.Null(WindowPlacement.Load(dir));
                break;
            case "leaderboard":
                var board = new LocalLeaderboard(dir);
                Assert.Equal(0, board.Count);
                board.AddGame(5, DateTime.UtcNow); // not written over the odd thing, and no wait
                break;
            case "reminders":
                var book = new ReminderBook(dir);
                Assert.Empty(book.All);
                book.Add("k", "t", false, 60, DateTime.UtcNow);
                break;
            case "remote settings":
                Assert.Equal("", new RemoteSettingsSource(dir, null).Answer());
                break;
            case "analytics":
                // Nothing is asserted: the case passes if OnPause returns in time without
                // throwing.
                new LocalAnalytics(dir).OnPause();
                break;
            case "glyph cache":
                Assert.Null(AtlasCache.Load(dir, out string problem));
                // A reason is required even for the dangling link, where the file merely looks
                // missing.
                Assert.NotEqual("", problem);
                break;
            case "language table":
                Assert.Empty(CSVReader.ReadCSVData(Res.DATA_LOCALIZATION, 0));
                // The fonts still open: they then hold the base characters only.
                Assert.Contains('A', FontSet.TextCodepoints(path));
                break;
            case "build settings":
                Assert.Throws<BuildSettingsException>(() => BuildSettings.Load());
                break;
            case "font":
                // Unlike an absent sound or cache, an unusable font is an error, and its message
                // has to name the file.
                var e = Assert.Throws<StartupException>(() => FontSet.Open(Resources.root));
                Assert.StartsWith("font ui.otf ", e.Message);
                break;
            case "sound":
                Assert.Null(new HeadlessAudio().LoadClip("music/btn.wav"));
                break;
            case "window icon":
                Assert.False(WindowIcon.IsPngOfSize(path, 32));
                // The untouched 16-pixel icon in the same copy must still pass, which shows that
                // the refusal above comes from the odd thing and not from a check that refuses
                // everything.
                Assert.True(WindowIcon.IsPngOfSize(Path.Combine(Resources.root, "icon", "quorble-16.png"), 16));
                break;
            default:
                throw new ArgumentException(reader);
        }
    }
}
