namespace Quorble.Platform;

/// <summary>
/// Loads bundled assets by resource path ("binaryData/localization", "music/btn"): files under the
/// assets folder that sits beside the program. The extension may be left off.
/// </summary>
public static class Resources
{
    /// <summary>The assets folder; tests may point it elsewhere.</summary>
    public static string root { get => EngineRun.Current.assetsRoot; set => EngineRun.Current.assetsRoot = value; }

    /// <summary>Full file path of a resource, trying the given extensions when the path has none; null when missing.</summary>
    public static string? Find(string resourcePath, params string[] extensions)
    {
        string basePath = Path.Combine(root, resourcePath.Replace('/', Path.DirectorySeparatorChar));
        if (IsThere(basePath)) return basePath;
        foreach (string ext in extensions)
        {
            string candidate = basePath + ext;
            if (IsThere(candidate)) return candidate;
        }
        return null;
    }

    // A link to nothing is missing, as a folder is; a pipe is there, and its reader refuses it.
    private static bool IsThere(string path) => FileKind.Of(path) is FileKindOf.Regular or FileKindOf.Special;

    /// <summary>Far beyond any text the game ships.</summary>
    public const int MaxTextBytes = 8 << 20;

    /// <summary>
    /// The text of a resource (UTF-8, BOM dropped), or null when it does not exist. Throws
    /// <see cref="IOException"/> when it is there but cannot be read: a pipe, a folder, too large.
    /// </summary>
    public static string? LoadText(string resourcePath)
    {
        string? path = Find(resourcePath, ".txt", ".csv", ".json");
        if (path == null) return null;
        switch (StoredFile.Read(path, MaxTextBytes, out byte[] bytes, out string problem))
        {
            case StoredFileState.Missing: return null;
            case StoredFileState.Unreadable: throw new IOException(problem);
            case StoredFileState.TooLarge: throw new IOException($"it is larger than {MaxTextBytes >> 20} MB");
        }
        return System.Text.Encoding.UTF8.GetString(StoredFile.Utf8Text(bytes));
    }
}
