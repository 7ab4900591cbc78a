using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Services.Desktop;

/// <summary>What the share toast says: what went to the clipboard, and where the picture is.</summary>
public static class ShareToast
{
    public const string CopiedKey = "txtShareCopied";
    public const string NothingKey = "txtShareNothing";

    public static string Text(bool copied, string? imagePath)
    {
        string first = copied
            ? Localization.getLocalString(CopiedKey, "Share text and link copied")
            : Localization.getLocalString(NothingKey, "Nothing to copy");
        return imagePath == null ? first : first + "\n" + ShortPath(imagePath);
    }

    /// <summary>The path with the home directory written "~", as a player reads it.</summary>
    public static string ShortPath(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!OperatingSystem.IsWindows() && home.Length > 1 && path.StartsWith(home + "/", StringComparison.Ordinal))
            return "~" + path[home.Length..];
        return path;
    }
}
