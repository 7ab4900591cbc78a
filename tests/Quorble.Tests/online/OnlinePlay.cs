using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Tests.Puzzle;
using Quorble.Tests.Screens;

namespace Quorble.Tests.Online;

/// <summary>The game with its desktop services on a real score server, played through its board.</summary>
public static class OnlinePlay
{
    /// <summary>Starts the game on the menu with the server given for the run, its services installed.</summary>
    /// <summary>
    /// A player who chose a display name before (<paramref name="name"/>), so the first-name popup
    /// does not stand over the board; null starts a player who never went online.
    /// </summary>
    public static (GameFixture f, DesktopServices services) Start(string dataDir, string? server, DateTime? localNow = null,
        string? name = "Tester")
    {
        var f = new GameFixture(dataDir: dataDir, onGame: false, localNow: localNow);
        f.host.videoPackage.ready = false;
        f.host.ads.ready = false;
        if (name != null && Prefs.GetString(OnlineBoards.NameKey, "").Length == 0) Prefs.SetString(OnlineBoards.NameKey, name);
        OnlineBoards.CommandLineAddress = server;
        DesktopServices services = DesktopServices.Install(dataDir);
        return (f, services);
    }

    /// <summary>Waits in real time (the worker's) for <paramref name="done"/>, stepping frames meanwhile.</summary>
    public static void WaitFor(GameFixture f, Func<bool> done, string what, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("waited in vain for " + what);
            f.host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>Random legal chains dragged on the board until no move is left and the result screen is up.</summary>
    public static void PlayToTheEnd(GameFixture f, int rngSeed = 5)
    {
        var rng = new Random(rngSeed);
        for (int moves = 0; moves < 2000; moves++)
        {
            f.Settle();
            if (!f.game.model.HasMove() || f.game.isEnding) break;
            List<Cell>? chain = RandomMoves.Chain(f.game.model, rng);
            if (chain == null) break;
            f.Drag(chain.Select(c => (c.x, c.y)).ToArray());
        }
        for (int i = 0; i < 3000 && !f.manager.passPanel!.gameObject.activeSelf; i++) f.host.Step();
        Assert.True(f.manager.passPanel!.gameObject.activeSelf, "the result screen never came");
    }

    public static int Attempts(DesktopServices s)
    {
        int n = 0;
        s.history.WithUploads(d => n = d.Attempts());
        return n;
    }

    public static int Count(DesktopServices s, UploadState state)
    {
        int n = 0;
        s.history.WithUploads(d => n = d.CountIn(state));
        return n;
    }
}
