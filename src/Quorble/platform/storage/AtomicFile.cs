namespace Quorble.Platform;

/// <summary>
/// Replaces a file whole: the contents go to a temporary file beside it, are flushed to the disk,
/// and the temporary file is renamed over the old one. A kill or a power cut at any moment leaves
/// the old file or the new one, never half of either. On failure the temporary file is removed,
/// the old file is left as it was, and the exception goes to the caller, which knows what a failed
/// write means for its file.
/// A path that is a symbolic link is written through: the file it leads to is replaced (its
/// temporary file beside it), and the link stays as the player made it. A path that leads to a
/// named pipe, a socket or a device is never written: <see cref="NotAFileException"/>.
/// </summary>
public static class AtomicFile
{
    /// <summary>What the temporary file's name adds to the target's, unless the caller gives another.</summary>
    public const string TempSuffix = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> bytes, string tempSuffix = TempSuffix) =>
        Write(path, bytes, static (stream, bytes) => stream.Write(bytes), tempSuffix);

    /// <summary>
    /// For contents made straight into the file. <paramref name="write"/> runs once the directory
    /// is there and the temporary file is open, so nothing is made for a write that cannot happen;
    /// the state (a span too) lets a caller pass what it writes without a closure.
    /// </summary>
    public static void Write<TState>(string path, TState state, Action<Stream, TState> write, string tempSuffix = TempSuffix)
        where TState : allows ref struct
    {
        string target = Target(path, out bool linked);
        string tempPath = Begin(target, linked, tempSuffix);
        try
        {
            using (var stream = Open(tempPath))
            {
                write(stream, state);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, target, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>Removes a file if it is there; a file that will not go is left (the next write replaces it).</summary>
    public static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The file a write to <paramref name="path"/> replaces: the path itself, or the file its links
    /// lead to (<paramref name="linked"/>), which need not exist yet. Throws
    /// <see cref="NotAFileException"/> for a pipe, socket or device, and an <see cref="IOException"/>
    /// for links that go round in a loop.
    /// </summary>
    public static string Target(string path, out bool linked)
    {
        string full = Path.GetFullPath(path);
        FileSystemInfo? final = null;
        try
        {
            final = File.ResolveLinkTarget(full, returnFinalTarget: true);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Nothing there yet: the write makes it.
        }
        linked = final != null;
        string target = final?.FullName ?? full;
        if (FileKind.Of(target) == FileKindOf.Special) throw new NotAFileException(target);
        return target;
    }

    // Beside the target: a rename within one directory is one step on every file system. The
    // folder is made for a first write; a link's target folder is the player's, and is left alone.
    private static string Begin(string target, bool linked, string tempSuffix)
    {
        string? dir = Path.GetDirectoryName(target);
        if (!linked && !string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return target + tempSuffix;
    }

    // A temporary file left by a write cut short is ours to replace; removing it first means that a
    // pipe or a link someone put in its place is neither waited on nor written through.
    private static FileStream Open(string tempPath)
    {
        try
        {
            File.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then the new file cannot be made either, and that says why.
        }
        return new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }
}
