using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Desktop;

/// <summary>Fills a data directory the way the game leaves it for a player who has finished the guide and turned the Christmas look off.</summary>
public static class ReturningPlayer
{
    public static void Prepare(string dataDir)
    {
        using (new HeadlessHost(dataDirectory: dataDir))
        {
            BuildSettings.Load();
            Storage.Init(BuildSettings.Salt);
            GameUser.ReadFromLocal();
            GameUser.Instance.guideStep = 4;
            // The player keeps the ordinary look in Christmas week too (no snow), so what is still does not depend on the date.
            GameUser.Instance.forceChristmas = true;
            GameUser.Save();
            Prefs.Save();
        }
    }
}
