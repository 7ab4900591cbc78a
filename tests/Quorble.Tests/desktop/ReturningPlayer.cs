using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Tests.Desktop;

/// <summary>Fills a data directory the way the game leaves it for a player who has finished the guide.</summary>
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
            GameUser.Save();
            Prefs.Save();
        }
        GameUser.ResetForTests();
        Storage.ResetForTests();
    }
}
