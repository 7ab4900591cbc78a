/*
 * Turns a running OnlineBoards off and on, and watches the requests a HostileServer receives and
 * the worker's own count of rounds. Both are compared over a stretch of real time, since silence
 * can only be shown by waiting.
 */
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Online;

/// <summary>Switching online play off and on while the game runs.</summary>
public sealed class OnlineSwitchTests
{
    [Fact]
    public void Switched_off_the_online_side_sends_nothing_and_sleeps_and_switched_on_it_signs_in_again()
    {
        // Sign-ins, which are PUT requests, get a 200 and all else a 503.
        using var server = new HostileServer((line, s, ct) => HostileServer.Write(s, line.StartsWith("PUT ", StringComparison.Ordinal) ? 200 : 503, "{}", ct));
        using var dir = new TempDir();
        Prefs.Open(dir.path);
        OnlineBoards.CommandLineAddress = server.Url;
        using var online = new OnlineBoards(dir.path, null, TimeSpan.FromMilliseconds(500), TimeSpan.FromMilliseconds(100));
        online.Start();
        Wait(() => server.Requests >= 1);

        online.SetEnabled(false);
        Assert.Equal(OnlineState.Off, online.State);
        // Lets a request already under way arrive before the counts are taken.
        Thread.Sleep(300);
        int requests = server.Requests, rounds = online.cycles;
        Thread.Sleep(500);
        Assert.Equal(requests, server.Requests);
        // One round may be just ending; more would mean the worker keeps waking while switched
        // off.
        Assert.InRange(online.cycles - rounds, 0, 1);

        online.SetEnabled(true);
        // Counted from the number before switching on, so only a new request ends the wait.
        Wait(() => server.Requests > requests);
        Assert.Equal(1, Prefs.GetInt(OnlineBoards.EnabledKey, -1));
    }

    private static void Wait(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "waited in vain");
            Thread.Sleep(10);
        }
    }
}
