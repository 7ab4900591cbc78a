namespace Quorble.Platform;

/// <summary>
/// Replaces a file whole: the contents go to a temporary file beside it, are flushed to the disk,
/// and the temporary file is renamed over the old one. A kill or a power cut at any moment leaves
/// the old file or the new one, never half of either. On failure the temporary file is removed,
/// the old file is left as it was, and the exception goes to the caller, which knows what a failed
/// write means for its file.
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
        string tempPath = Begin(path, tempSuffix);
        try
        {
            using (var stream = Open(tempPath))
            {
                write(stream, state);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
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

    // Beside the target: a rename within one directory is one step on every file system.
    private static string Begin(string path, string tempSuffix)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return path + tempSuffix;
    }

    private static FileStream Open(string tempPath) =>
        new(tempPath, FileMode.Create, FileAccess.Write, FileShare.None);
}
