using System.Runtime.InteropServices;

namespace Quorble.Desktop;

/// <summary>
/// Points the process's stderr at /dev/null for a moment, for native libraries that print noise
/// we cannot switch off (ALSA when there is no sound card). Linux only; elsewhere it does nothing.
/// </summary>
public readonly partial struct StderrMute : IDisposable
{
    private readonly int saved;

    private StderrMute(int saved) => this.saved = saved;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    public static StderrMute Begin()
    {
        if (!OperatingSystem.IsLinux()) return new StderrMute(-1);
        try
        {
            Console.Error.Flush();
            int saved = dup(2);
            if (saved < 0) return new StderrMute(-1);
            int devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (devNull < 0) { close(saved); return new StderrMute(-1); }
            dup2(devNull, 2);
            close(devNull);
            return new StderrMute(saved);
        }
        catch (DllNotFoundException)
        {
            return new StderrMute(-1);
        }
    }

    public void Dispose()
    {
        if (saved < 0) return;
        dup2(saved, 2);
        close(saved);
    }
}
