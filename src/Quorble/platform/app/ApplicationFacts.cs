using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Quorble.Platform;

public enum RuntimePlatform { IPhonePlayer, Android, Other }

public enum HostOs { Linux, Windows, MacOS }

/// <summary>What the game may know about the application and the machine, and the one action (open a URL).</summary>
public sealed class ApplicationFacts
{
    /// <summary>The desktop is Other; tests set a phone platform to exercise its paths.</summary>
    public RuntimePlatform platform = RuntimePlatform.Other;
    public bool isPhone => platform is RuntimePlatform.IPhonePlayer or RuntimePlatform.Android;
    public string identifier = "com.quorble.game";
    public string version = "1.0";
    public int targetFrameRate = 60;
    public bool multiTouchEnabled;

    private string? dataPath;
    private bool? reachable;

    /// <summary>Writable directory of this application; the host overrides it with --data-dir.</summary>
    public string persistentDataPath
    {
        get => dataPath ??= DefaultDataDir();
        set => dataPath = value;
    }

    /// <summary>A cheap guess (some non-loopback interface is up) unless set, as tests do.</summary>
    public bool internetReachable
    {
        get => reachable ?? NetworkInterfaces.AnyUp();
        set => reachable = value;
    }

    /// <summary>Starts the OS opener; replaced by tests. Receives an already checked absolute http(s) URL.</summary>
    public Action<string> urlOpener;

    /// <summary>Starts the OS opener on a file or folder; replaced by tests. Receives an already checked full path.</summary>
    public Action<string> fileOpener;

    public ApplicationFacts()
    {
        urlOpener = StartOsOpener;
        fileOpener = StartOsOpener;
    }

    /// <summary>
    /// Hears, on the frame thread, that an address or path could not be opened (no browser, no
    /// viewer): at once when the opener cannot start, or when it gives up a moment later.
    /// </summary>
    public Action<string>? openFailed;

    // Failures an opener reports from its own thread, handed over at the next frame.
    private readonly object failGate = new();
    private readonly List<string> failedOpens = new();
    private volatile int failedCount;

    private volatile bool quitAsked;

    /// <summary>Set by <see cref="RequestQuit"/>; the host ends the game as if its window were closed.</summary>
    public bool quitRequested => quitAsked;

    /// <summary>
    /// The game (or a signal, from its own thread) asks to end, as closing the window does: the
    /// frame loop pauses, saves and quits at its next turn.
    /// </summary>
    public void RequestQuit() => quitAsked = true;

    /// <summary>
    /// Opens an existing file with the program the OS shows it with. Only a file below
    /// <paramref name="insideDir"/> is opened, so a path from outside cannot reach the rest of the disk.
    /// </summary>
    public bool OpenFile(string? path, string insideDir)
    {
        if (!IsOpenableFile(path, insideDir, out string checkedPath))
        {
            Log.Debug("OpenFile refused: " + (path ?? "(null)"));
            return false;
        }
        return Start(fileOpener, checkedPath, "OpenFile");
    }

    /// <summary>
    /// Opens an existing folder in the OS file manager: <paramref name="insideDir"/> or a folder below
    /// it, so a path from outside cannot reach the rest of the disk.
    /// </summary>
    public bool OpenFolder(string? path, string insideDir)
    {
        if (!IsOpenableFolder(path, insideDir, out string checkedPath))
        {
            Log.Debug("OpenFolder refused: " + (path ?? "(null)"));
            return false;
        }
        return Start(fileOpener, checkedPath, "OpenFolder");
    }

    /// <summary>An existing folder, given as an absolute path that is <paramref name="insideDir"/> or lies below it.</summary>
    public static bool IsOpenableFolder(string? path, string insideDir, out string checkedPath)
    {
        checkedPath = "";
        if (!IsPlainFullPath(path, insideDir, out string full, out string dir)) return false;
        StringComparison cmp = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        string folder = Path.TrimEndingDirectorySeparator(full);
        if (!(folder + Path.DirectorySeparatorChar).StartsWith(dir, cmp)) return false;
        try
        {
            if (!Directory.Exists(folder)) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        checkedPath = folder;
        return true;
    }

    private static bool IsPlainFullPath(string? path, string insideDir, out string full, out string dir)
    {
        full = dir = "";
        if (string.IsNullOrWhiteSpace(path) || string.IsNullOrEmpty(insideDir)) return false;
        foreach (char c in path)
            if (char.IsControl(c)) return false;
        try
        {
            if (!Path.IsPathFullyQualified(path)) return false;
            full = Path.GetFullPath(path);
            dir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(insideDir)) + Path.DirectorySeparatorChar;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>An existing regular file, given as an absolute path that stays below <paramref name="insideDir"/>.</summary>
    public static bool IsOpenableFile(string? path, string insideDir, out string checkedPath)
    {
        checkedPath = "";
        if (!IsPlainFullPath(path, insideDir, out string full, out string dir)) return false;
        StringComparison cmp = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (!full.StartsWith(dir, cmp)) return false;
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists || (info.Attributes & FileAttributes.Directory) != 0) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        // A full path starts with the root, so an opener can never read it as an option.
        checkedPath = full;
        return true;
    }

    /// <summary>Opens an absolute http or https URL in the browser; anything else is refused.</summary>
    public bool OpenURL(string? url)
    {
        if (!IsOpenableUrl(url, out string checkedUrl))
        {
            Log.Debug("OpenURL refused: " + (url ?? "(null)"));
            return false;
        }
        return Start(urlOpener, checkedUrl, "OpenURL");
    }

    private bool Start(Action<string> opener, string target, string what)
    {
        try
        {
            opener(target);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Debug(what + " failed: " + e.Message);
            openFailed?.Invoke(target);
            return false;
        }
    }

    /// <summary>An opener gave up on <paramref name="target"/>; may be called from any thread.</summary>
    public void ReportOpenFailed(string target)
    {
        lock (failGate)
        {
            failedOpens.Add(target);
            failedCount = failedOpens.Count;
        }
    }

    /// <summary>Hands the openers' failures to <see cref="openFailed"/>; the frame loop calls it, and it costs nothing while there are none.</summary>
    public void DeliverOpenFailures()
    {
        if (failedCount == 0) return;
        string[] failed;
        lock (failGate)
        {
            failed = failedOpens.ToArray();
            failedOpens.Clear();
            failedCount = 0;
        }
        foreach (string target in failed)
        {
            Log.Debug("could not open " + target);
            openFailed?.Invoke(target);
        }
    }

    /// <summary>Only absolute http/https URLs with a host; the canonical form is what gets opened.</summary>
    public static bool IsOpenableUrl(string? url, out string checkedUrl)
    {
        checkedUrl = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        // The canonical form starts with the scheme, so an opener can never read it as an option.
        checkedUrl = uri.AbsoluteUri;
        return true;
    }

    public static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    public static string DefaultDataDir()
    {
        string dir = DataDirFor(CurrentOs, Environment.GetEnvironmentVariable, HomeDirectory.Find());
        if (dir.StartsWith(NoHomeDir(), StringComparison.Ordinal))
            Log.NoticeOnce("no-home", $"no home folder is known (HOME and the account give none); the game's data goes to {dir} this session");
        return dir;
    }

    private static string NoHomeDir() => Path.Combine(Path.GetTempPath(), "quorble-data");

    /// <summary>
    /// The per-OS data directory rule, from environment values only. A folder that is not a full path
    /// (a relative XDG_DATA_HOME, APPDATA or home) is ignored, so the data never lands below the folder
    /// the game was started from; with no home at all it goes to the temporary folder.
    /// </summary>
    public static string DataDirFor(HostOs os, Func<string, string?> env, string home)
    {
        bool homeKnown = IsFullPath(os, home);
        switch (os)
        {
            case HostOs.Windows:
            {
                string? appData = env("APPDATA");
                if (!IsFullPath(os, appData))
                {
                    if (!homeKnown) return NoHomeDir();
                    appData = Path.Combine(home, "AppData", "Roaming");
                }
                return Path.Combine(appData, "Quorble");
            }
            case HostOs.MacOS:
                return homeKnown ? Path.Combine(home, "Library", "Application Support", "Quorble") : NoHomeDir();
            default:
            {
                // XDG: a relative value is invalid and must be ignored.
                string? xdg = env("XDG_DATA_HOME");
                if (!IsFullPath(os, xdg))
                {
                    if (!homeKnown) return NoHomeDir();
                    xdg = Path.Combine(home, ".local", "share");
                }
                return Path.Combine(xdg, "quorble");
            }
        }
    }

    /// <summary>A folder given as a full path here; a relative one depends on where the game was started.</summary>
    public static bool IsFullPath([NotNullWhen(true)] string? path) => IsFullPath(CurrentOs, path);

    /// <summary>A full path on <paramref name="os"/>: "/…" on Linux and macOS, "C:\…" or "\\server\…" on Windows (not "C:dir" or "\dir").</summary>
    public static bool IsFullPath(HostOs os, [NotNullWhen(true)] string? path)
    {
        if (string.IsNullOrEmpty(path) || path.IndexOf('\0') >= 0) return false;
        if (os != HostOs.Windows) return path[0] == '/';
        static bool Separator(char c) => c is '\\' or '/';
        if (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && Separator(path[2])) return true;
        return path.Length >= 3 && Separator(path[0]) && Separator(path[1]) && !Separator(path[2]);
    }

    private void StartOsOpener(string target)
    {
        Process? process = Process.Start(OpenerStart(CurrentOs, target));
        if (process == null) throw new InvalidOperationException("no opener started");
        // xdg-open and open say by their exit code that nothing could show the target; Explorer's
        // code means nothing, so there only a failure to start counts.
        if (CurrentOs == HostOs.Windows)
        {
            process.Dispose();
            return;
        }
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            int code;
            try { code = process.ExitCode; }
            catch (InvalidOperationException) { code = 0; }
            process.Dispose();
            if (code != 0) ReportOpenFailed(target);
        };
    }

    /// <summary>The opener runs directly, never through a shell, with the URL or path as its only argument.</summary>
    internal static ProcessStartInfo OpenerStart(HostOs os, string url)
    {
        var psi = new ProcessStartInfo
        {
            FileName = os switch { HostOs.Windows => "explorer.exe", HostOs.MacOS => "open", _ => "xdg-open" },
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }
}
