/*
 * Routes each numbered bridge call to one of the desktop services or the engine, by op code alone,
 * and hands the reply back as text.
 */
using Quorble.Bridge;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>The ad side of the bridge on a computer: tally events to the local analytics file, remote settings, leaving.</summary>
public sealed class DesktopAds : INativeLayer
{
    private readonly DesktopServices services;

    public DesktopAds(DesktopServices services) => this.services = services;

    public string Invoke(int op, string msg)
    {
        // A null message is tallied as empty text.
        msg ??= "";
        switch (op)
        {
            case BrambleAds.BA_ADD_TALLY_EVENT:
                services.analytics.Tally("tally", msg);
                return "";
            case BrambleAds.BA_ADD_TALLY_CALEVENT:
                services.analytics.Tally("calevent", msg);
                return "";
            // Both codes share one answer, and msg plays no part in it.
            case BrambleAds.BA_GET_TALLY_OLPARAMS:
            case BrambleAds.BA_GET_ORRERY_OLPARAMS:
                return services.remoteSettings.Answer();
            case BrambleAds.BA_LEAVE_GAME:
                Engine.app.RequestQuit();
                return "";
            // An unknown code gets the same empty reply as a tally, without an exception.
            default:
                return "";
        }
    }
}
