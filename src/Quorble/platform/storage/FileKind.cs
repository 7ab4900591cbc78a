using System.Runtime.InteropServices;

namespace Quorble.Platform;

/// <summary>What a path names, asked without opening it.</summary>
public enum FileKindOf
{
    Missing,
    Regular,
    Directory,
    /// <summary>A named pipe, socket or device: opening one may wait for ever, and reading it never ends.</summary>
    Special,
}

/// <summary>
/// Tells a regular file from a named pipe or a device before anything opens it: opening a pipe
/// for reading waits until someone writes to it. Links are followed; a dangling one is missing.
/// </summary>
public static partial class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000;

    [LibraryImport("libc.so.6", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int LinuxStatx(int dirFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libSystem.dylib", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int MacStat(string path, byte* buffer);

    [LibraryImport("libSystem.dylib", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int MacStatIntel(string path, byte* buffer);

    public static FileKindOf Of(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) return FileKindOf.Missing;
        int mode = -1;
        try
        {
            if (OperatingSystem.IsLinux()) mode = LinuxMode(path);
            else if (OperatingSystem.IsMacOS()) mode = MacMode(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            mode = -1;
        }
        if (mode == -1)
        {
            // Windows keeps its pipes out of the file system, so what exists as a file is one.
            if (File.Exists(path)) return FileKindOf.Regular;
            return Directory.Exists(path) ? FileKindOf.Directory : FileKindOf.Missing;
        }
        if (mode == -2) return FileKindOf.Missing;
        return (mode & TypeMask) switch
        {
            TypeRegular => FileKindOf.Regular,
            TypeDirectory => FileKindOf.Directory,
            _ => FileKindOf.Special,
        };
    }

    // No such entry, a path through a file, a link loop: nothing there. Other failures (no right to
    // look) go the ordinary way, where opening the file reports them.
    private static int Gone(int errno) => errno is 2 or 20 or 40 or 62 ? -2 : -1;

    /// <summary>The mode bits; -2 when the path names nothing, -1 when that cannot be told here.</summary>
    private static unsafe int LinuxMode(string path)
    {
        byte* buffer = stackalloc byte[256]; // struct statx, the same on every architecture
        if (LinuxStatx(AtFdCwd, path, 0, StatxType, buffer) != 0) return Gone(Marshal.GetLastPInvokeError());
        return *(ushort*)(buffer + 28);
    }

    private static unsafe int MacMode(string path)
    {
        byte* buffer = stackalloc byte[256]; // struct stat with 64-bit inodes: st_mode follows the 32-bit st_dev
        int rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStatIntel(path, buffer) : MacStat(path, buffer);
        if (rc != 0) return Gone(Marshal.GetLastPInvokeError());
        return *(ushort*)(buffer + 4);
    }
}
