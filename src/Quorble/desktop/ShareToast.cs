using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>What the share and link toasts say, in the player's words.</summary>
public static class ShareToast
{
    public const string SavedKey = "txtShareSaved";
    public const string PictureKey = "txtSharePicture";
    public const string CopiedKey = "txtShareCopied";
    public const string NothingKey = "txtShareNothing";
    public const string LinkFailedKey = "txtLinkCopied";
    public const string FolderFailedKey = "txtFolderFailed";

    /// <summary>Below the result screen's lowest row of buttons, where Share is pressed, and between the corner buttons.</summary>
    public const float ClearOfButtonsY = -590f;
    public const float ClearOfButtonsWidth = 440f;

    public static string Text(bool copied, bool pictureSaved) => (copied, pictureSaved) switch
    {
        (true, true) => Localization.getLocalString(SavedKey, "Picture saved; text and link copied"),
        (true, false) => Localization.getLocalString(CopiedKey, "Share text and link copied"),
        (false, true) => Localization.getLocalString(PictureKey, "Picture saved"),
        _ => Localization.getLocalString(NothingKey, "Nothing to copy"),
    };

    public static string LinkFailed() => Localization.getLocalString(LinkFailedKey, "Could not open the link; address copied");

    /// <summary>No file manager came up: then the player needs to know where the picture is.</summary>
    public static string FolderFailed(string folder) =>
        Localization.getLocalString(FolderFailedKey, "Could not open the picture's folder:") + "\n" + ShortPath(folder);

    /// <summary>The path with the home directory written "~", as a player reads it.</summary>
    public static string ShortPath(string path)
    {
        string home = HomeDirectory.Find();
        if (!OperatingSystem.IsWindows() && home.Length > 1 && path.StartsWith(home + "/", StringComparison.Ordinal))
            return "~" + path[home.Length..];
        return path;
    }
}
