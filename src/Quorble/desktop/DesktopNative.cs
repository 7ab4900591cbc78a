using System.Text.Json;
using Quorble.Bridge;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Desktop;

/// <summary>
/// What stands behind the native bridge on a computer: uploaded scores kept on the local leaderboard, sharing
/// through the clipboard and the picture viewer, reminders shown as a toast at start, and the store
/// and social pages opened in the browser. Messages are read as JSON and anything odd in them is
/// ignored; no op ever throws.
/// </summary>
public sealed class DesktopNative : INativeLayer
{
    private readonly DesktopServices services;
    // The folder the last share opened, and whether its text went to the clipboard.
    private string? shareFolder;
    private bool shareCopied;

    public DesktopNative(DesktopServices services) => this.services = services;

    public string Invoke(int op, string msg)
    {
        msg ??= "";
        switch (op)
        {
            case BrambleNative.BN_LOGIN_GAMECENTER:
                // The local board needs no account; with a server on, the online side signs in behind it.
                if (services.online.State is not (OnlineState.NoServer or OnlineState.Off)) services.online.SignIn();
                BrambleNative.PostCallback(BrambleNative.IG_GAMECENTER, "true");
                return "";
            case BrambleNative.BN_UPLOADSCORE:
                UploadScore(msg);
                return "";
            case BrambleNative.BN_SHOWRANK:
                // The rank button tells the records directly.
                return "";
            case BrambleNative.BN_GETSHARELINK:
                return BuildSettings.Links.shareLink;
            case BrambleNative.BN_SHOWSHARE:
                Share(msg);
                return "";
            case BrambleNative.BN_ADD_LOCALNOTICE:
                AddNotice(msg);
                return "";
            case BrambleNative.BN_REMOVE_LOCALNOTICE:
                services.reminders.Remove(msg);
                return "";
            case BrambleNative.BN_REQUEST_LOCALNOTICE:
                // Reminders are toasts inside the game: nothing to allow.
                BrambleNative.PostCallback(BrambleNative.IG_GRANTEDNOTIFICATION, "true");
                return "";
            case BrambleNative.BN_SHOWRATE: return Open(BuildSettings.Links.rateUrl);
            case BrambleNative.BN_FBLIKE: return Open(BuildSettings.Links.likeUrl);
            case BrambleNative.BN_TWITTERFOLLOW: return Open(BuildSettings.Links.followUrl);
            case BrambleNative.BN_MOREGAME: return Open(BuildSettings.Links.moreGamesUrl);
            default:
                return "";
        }
    }

    private void UploadScore(string msg)
    {
        using JsonDocument? doc = ParseObject(msg);
        if (doc == null || !TryGetLong(doc.RootElement, "score", out long score) || score < 0)
        {
            Log.Debug("leaderboard: upload ignored, no score in " + BridgeCall.OneLine(msg));
            return;
        }
        // Only finished games are entries: the rank button also posts a running game's score, or 0 on a
        // profile that never finished one. What the record holds as the best of finished games may stand
        // for a game the board never saw (a board begun after it).
        long finishedBest = GameUser.Instance.bestRecord;
        if (finishedBest < 0 || score > finishedBest)
        {
            Log.Debug("leaderboard: upload of " + score + " kept off the board, no finished game scored it");
            return;
        }
        services.leaderboard.AddUpload(score, Engine.clock.UtcNow);
    }

    private void Share(string msg)
    {
        string text = "", image = "";
        using (JsonDocument? doc = ParseObject(msg))
        {
            if (doc == null)
            {
                Log.Debug("share ignored: not a share message");
                return;
            }
            text = GetString(doc.RootElement, "text").TrimEnd();
            image = GetString(doc.RootElement, "imgPath");
        }
        shareCopied = text.Length > 0;
        if (shareCopied) Engine.clipboard.SetText(text);
        string dataDir = Engine.app.persistentDataPath;
        bool picture = ApplicationFacts.IsOpenableFile(image, dataDir, out string checkedImage);
        shareFolder = picture ? Path.GetDirectoryName(checkedImage) : null;
        services.Toast(ShareToast.Text(shareCopied, picture));
        // The folder, not a viewer: the player finds the picture among their files, ready to send.
        if (shareFolder != null) Engine.app.OpenFolder(shareFolder, dataDir);
    }

    /// <summary>
    /// Nothing could show a link or the picture's folder: the player hears it, and what they need
    /// goes to the clipboard instead (the link's address; the folder's path unless the share text is there).
    /// </summary>
    public void OnOpenFailed(string target)
    {
        if (target == shareFolder)
        {
            if (!shareCopied) Engine.clipboard.SetText(target);
            services.Toast(ShareToast.FolderFailed(target));
            return;
        }
        Engine.clipboard.SetText(target);
        services.Toast(ShareToast.LinkFailed());
    }

    private void AddNotice(string msg)
    {
        using JsonDocument? doc = ParseObject(msg);
        if (doc == null) return;
        JsonElement root = doc.RootElement;
        string key = GetString(root, "key"), content = GetString(root, "content");
        bool repeat = root.TryGetProperty("isRepeat", out JsonElement r) && r.ValueKind == JsonValueKind.True;
        if (!TryGetLong(root, "delayTim", out long delay)
            || !services.reminders.Add(key, content, repeat, delay, Engine.clock.UtcNow, NativeMessages.NoticeKeyOf(content)))
            Log.Debug("reminder ignored: " + BridgeCall.OneLine(msg));
    }

    private static string Open(string url)
    {
        if (string.IsNullOrEmpty(url)) Log.Debug("no address for this link in the build settings");
        else Engine.app.OpenURL(url);
        return "";
    }

    // ---- reading messages ----

    internal static JsonDocument? ParseObject(string msg, int maxLength = RemoteSettingsSource.MaxBytes)
    {
        if (msg.Length == 0 || msg.Length > maxLength) return null;
        try
        {
            var doc = JsonDocument.Parse(msg);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
        }
        catch (JsonException)
        {
        }
        return null;
    }

    private static bool TryGetLong(JsonElement o, string name, out long value)
    {
        value = 0;
        return o.TryGetProperty(name, out JsonElement e) && WholeNumbers.TryInt64(e, out value);
    }

    private static string GetString(JsonElement o, string name) =>
        o.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
}
