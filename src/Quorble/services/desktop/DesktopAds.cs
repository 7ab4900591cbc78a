using System.Text.Json;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Services.Desktop;

/// <summary>The ad side of the bridge on a computer: tally events to the local analytics file, remote settings, leaving.</summary>
public sealed class DesktopAds : INativeLayer
{
    private readonly DesktopServices services;

    public DesktopAds(DesktopServices services) => this.services = services;

    public string Invoke(int op, string msg)
    {
        msg ??= "";
        switch (op)
        {
            case BrambleAds.BA_ADD_TALLY_EVENT:
                services.analytics.Tally("tally", msg);
                return "";
            case BrambleAds.BA_ADD_TALLY_CALEVENT:
                services.analytics.Tally("calevent", msg);
                if (IsPassEvent(msg)) GameEnded();
                return "";
            case BrambleAds.BA_GET_TALLY_OLPARAMS:
            case BrambleAds.BA_GET_ORRERY_OLPARAMS:
                return services.remoteSettings.Answer();
            case BrambleAds.BA_LEAVE_GAME:
                Engine.app.RequestQuit();
                return "";
            default:
                return "";
        }
    }

    /// <summary>
    /// The end-of-game event carries only the best score; the board wants every game, so it takes the
    /// score from the game that has just ended.
    /// </summary>
    private void GameEnded()
    {
        IPlaySession? session = GameUser.session;
        if (session == null) return;
        services.leaderboard.AddGame(session.Score, Engine.clock.UtcNow);
    }

    private static bool IsPassEvent(string msg)
    {
        using JsonDocument? doc = DesktopNative.ParseObject(msg);
        return doc != null && doc.RootElement.TryGetProperty("event", out JsonElement e)
            && e.ValueKind == JsonValueKind.String && e.GetString() == "pass";
    }
}
