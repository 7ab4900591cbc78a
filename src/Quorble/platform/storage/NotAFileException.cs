namespace Quorble.Platform;

/// <summary>
/// A write refused because its path names a named pipe, a socket or a device: renaming a file over
/// it would replace the node itself (as root, even /dev/null), and opening it may wait for ever.
/// An <see cref="IOException"/>, so every caller that reports a failed write reports this one too.
/// </summary>
public sealed class NotAFileException(string path) : IOException(StoredFile.NotRegular)
{
    /// <summary>The path that was refused, after its links were followed.</summary>
    public string Path { get; } = path;
}
