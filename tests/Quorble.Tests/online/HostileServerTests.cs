/*
 * Runs the online side against a HostileServer whose answers are wrong in one chosen way, and
 * checks the queue, the state and the number of toasts. QueuedRun prepares a history with one run
 * waiting to be sent, Start points a new OnlineBoards at the server, and Wait polls until the
 * worker has got far enough. Settle then pumps the frame's side and disposes the worker, so the
 * counts that follow are read when nothing moves any more. Time limits are kept short, as the
 * waiting is done in real time.
 */
using System.Diagnostics;
using System.Text;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Online;

/// <summary>
/// Whatever a server answers (garbage, any status, slowness, a dropped line, a huge body, JSON of
/// the wrong shape), the online side neither throws nor hangs, tells at most one toast of a kind,
/// and loses no queued run: it stays queued, unless the server refused it for good.
/// </summary>
public sealed class HostileServerTests
{
    /// <summary>
    /// The time limit given to OnlineBoards, and part of the bound in Settle. It must stay well
    /// below the slow trickle's 50 steps of 100 ms, about 5 s, or that row would no longer test a
    /// timeout.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(600);

    /// <summary>
    /// A sign-in answer good enough to let the client go on to the call under test.
    /// </summary>
    private static Task Ok(Stream s, CancellationToken ct) => HostileServer.Write(s, 200, "{\"player\":\"p1\",\"name\":\"\"}", ct);

    /// <summary>
    /// Each row holds a label for failure messages, the answer to the finish request and the state
    /// the run must end in. Many rows answer 201 with an unusable body: the status alone must not
    /// mark the run as sent. Only the 422 row expects Refused; 503, 429, 418 and 302 leave the run
    /// Queued.
    /// </summary>
    public static TheoryData<string, HostileServer.Answer, UploadState> FinishAnswers => new()
    {
        { "not json", (_, s, ct) => HostileServer.Write(s, 201, "<html>thanks</html>", ct), UploadState.Queued },
        { "json of another shape", (_, s, ct) => HostileServer.Write(s, 201, "[{\"run\":\"r1\"}]", ct), UploadState.Queued },
        { "another run's result", (_, s, ct) => HostileServer.Write(s, 201, "{\"run\":\"r2\",\"score\":5,\"assisted\":false}", ct), UploadState.Queued },
        { "a negative score", (_, s, ct) => HostileServer.Write(s, 201, "{\"run\":\"r1\",\"score\":-5,\"assisted\":false}", ct), UploadState.Queued },
        { "busy", (_, s, ct) => HostileServer.Write(s, 503, "{\"error\":\"later\"}", ct, "Retry-After: 1\r\n"), UploadState.Queued },
        { "too many", (_, s, ct) => HostileServer.Write(s, 429, "{}", ct), UploadState.Queued },
        { "a teapot", (_, s, ct) => HostileServer.Write(s, 418, "", ct), UploadState.Queued },
        { "a redirect", (_, s, ct) => HostileServer.Write(s, 302, "", ct, "Location: http://example.com/\r\n"), UploadState.Queued },
        { "closed mid-answer", async (_, s, ct) => { await HostileServer.Raw(s, "HTTP/1.1 201 X\r\nContent-Length: 900\r\n\r\n{\"run\""u8.ToArray(), ct); s.Close(); }, UploadState.Queued },
        { "a slow trickle", async (_, s, ct) => { await HostileServer.Raw(s, "HTTP/1.1 201 X\r\nContent-Length: 900\r\n\r\n"u8.ToArray(), ct); for (int i = 0; i < 50; i++) { await HostileServer.Raw(s, " "u8.ToArray(), ct); await Task.Delay(100, ct); } }, UploadState.Queued },
        { "a huge body", async (_, s, ct) => { await HostileServer.Raw(s, "HTTP/1.1 201 X\r\nContent-Length: 100000000\r\n\r\n"u8.ToArray(), ct); var junk = new byte[65536]; for (int i = 0; i < 20; i++) await HostileServer.Raw(s, junk, ct); }, UploadState.Queued },
        { "a huge chunked body", async (_, s, ct) => { await HostileServer.Raw(s, "HTTP/1.1 201 X\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray(), ct); var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('{', 65536) + "\r\n"); for (int i = 0; i < 20; i++) await HostileServer.Raw(s, chunk, ct); }, UploadState.Queued },
        { "bytes that are not text", (_, s, ct) => HostileServer.Raw(s, [.. "HTTP/1.1 201 X\r\nContent-Length: 4\r\n\r\n"u8, 0xFF, 0xFE, 0x00, 0x7B], ct), UploadState.Queued },
        { "refused for good", (_, s, ct) => HostileServer.Write(s, 422, "{\"error\":\"the moves do not replay\"}", ct), UploadState.Refused },
    };

    [Theory]
    [MemberData(nameof(FinishAnswers))]
    public void A_bad_answer_to_a_finish_loses_no_run(string why, HostileServer.Answer finish, UploadState expected)
    {
        // The sign-in succeeds and the finish of r1 gets the row's answer, so that answer decides
        // the run's fate. Other requests get a plain 500.
        using var hostile = new HostileServer((line, s, ct) =>
            line.StartsWith("PUT /api/players/me", StringComparison.Ordinal) ? Ok(s, ct)
            : line.StartsWith("POST /api/runs/r1/finish", StringComparison.Ordinal) ? finish(line, s, ct)
            : HostileServer.Write(s, 500, "{}", ct));
        using var dir = new TempDir();
        using GameHistory history = QueuedRun(dir, hostile.Url);
        OnlineBoards online = Start(dir, history, hostile.Url);
        // Without a recorded try the Queued rows would pass before anything had been sent.
        Wait(() => Attempts(history) >= 1, why);
        // Stops the worker first, so that no retry can change the state or add a toast between the
        // two checks.
        Settle(online);
        Assert.Equal(1, Count(history, expected));
        Assert.InRange(online.toastsShown, 0, 1);
    }

    /// <summary>
    /// These answers go to each request, the sign-in included, so the client never gets a usable
    /// start. The one that never answers ends only by the stop token or the client's own time
    /// limit.
    /// </summary>
    public static TheoryData<string, HostileServer.Answer> EveryAnswer => new()
    {
        { "garbage", (_, s, ct) => HostileServer.Raw(s, "\u0001\u0002 this is no HTTP at all\r\n\r\n"u8.ToArray(), ct) },
        { "closed at once", (_, s, _) => { s.Close(); return Task.CompletedTask; } },
        { "never answers", (_, _, ct) => Task.Delay(System.Threading.Timeout.Infinite, ct) },
        { "server errors", (_, s, ct) => HostileServer.Write(s, 500, "{\"error\":\"boom\"}", ct) },
        { "json everywhere", (_, s, ct) => HostileServer.Write(s, 200, "{\"player\":7,\"top\":\"x\",\"run\":null}", ct) },
        { "a status line of its own", (_, s, ct) => HostileServer.Raw(s, "HTTP/1.1 99999 WHAT\r\n\r\n"u8.ToArray(), ct) },
    };

    [Theory]
    [MemberData(nameof(EveryAnswer))]
    public void A_server_that_answers_nothing_usable_leaves_the_game_offline_with_its_queue_whole(string why, HostileServer.Answer every)
    {
        using var hostile = new HostileServer(every);
        using var dir = new TempDir();
        using GameHistory history = QueuedRun(dir, hostile.Url);
        OnlineBoards online = Start(dir, history, hostile.Url);
        online.RequestBoard(OnlineBoardKind.Today, 0);
        // Waits for both: one failed request could already set the state, while the second shows
        // that the client did not fall silent after the first.
        Wait(() => hostile.Requests >= 2 && online.State == OnlineState.Unreachable, why);
        Wait(() => online.Board(OnlineBoardKind.Today, 0, out _) == OnlineBoardStatus.Unavailable, "the board given up");
        // No run could be fetched from this server, so there is no ranked seed to hand out and the
        // game has to deal its own.
        Assert.False(online.TakeRankedSeed(6, 6, 0, out _));
        // Asks for a replay that cannot be fetched; its failure may add the replay toast allowed
        // for below.
        online.OpenRun("r1");
        Settle(online);
        // A failure of the server is no refusal: the run must still be waiting, neither dropped
        // nor marked Refused.
        Assert.Equal(1, Count(history, UploadState.Queued));
        // "not ranked" once, a failed replay at most once, and one of the server's failures at most.
        Assert.InRange(online.toastsShown, 1, 3);
    }

    [Fact]
    public void A_certificate_nobody_vouches_for_is_refused_with_one_toast_and_nothing_sent()
    {
        // Set by the server's delegate, which runs only after a completed handshake and a whole
        // request, so null at the end proves that nothing was sent.
        string? asked = null;
        using var hostile = new HostileServer((line, s, ct) => { asked = line; return Ok(s, ct); }, selfSigned: true);
        using var dir = new TempDir();
        using GameHistory history = QueuedRun(dir, hostile.Url);
        OnlineBoards online = Start(dir, history, hostile.Url);
        Wait(() => online.State == OnlineState.Unreachable, "the refusal");
        online.RequestBoard(OnlineBoardKind.Week, 0);
        // Leaves time for the board request to meet the same refusal, so that a second toast would
        // show up in the count.
        Thread.Sleep(400);
        Settle(online);
        // Not a single request got through the handshake.
        Assert.Null(asked);
        Assert.Equal(1, Count(history, UploadState.Queued));
        Assert.Equal(1, online.toastsShown);
    }

    [Theory]
    [InlineData(10, 1)]      // a token of ten minutes: one run, renewed only near its end
    [InlineData(-60, 0)]     // already run out as it comes: no run, and not asked for again at once
    public void A_run_is_asked_for_again_only_when_its_token_nears_its_end(int minutes, int ready)
    {
        // Counts the runs handed out. It also numbers them r1, r2 and so on, so a repeated request
        // gets a new run.
        int runs = 0;
        using var hostile = new HostileServer((line, s, ct) =>
        {
            if (line.StartsWith("PUT ", StringComparison.Ordinal)) return Ok(s, ct);
            // The space after "runs" ends the path, so "POST /api/runs/r1/finish" does not match
            // and is not counted as asking for a run.
            if (!line.StartsWith("POST /api/runs ", StringComparison.Ordinal)) return HostileServer.Write(s, 404, "{}", ct);
            int n = Interlocked.Increment(ref runs);
            // For -60 the end lies an hour in the past when the answer arrives; for 10 it lies
            // well beyond the test's length.
            string expires = DateTime.UtcNow.AddMinutes(minutes).ToString("O");
            return HostileServer.Write(s, 201, $"{{\"run\":\"r{n}\",\"seed\":{n},\"rules\":1,\"columns\":6,\"rows\":6,\"daily\":null,\"token\":\"t{n}\",\"expires\":\"{expires}\"}}", ct);
        });
        using var dir = new TempDir();
        using GameHistory history = QueuedRun(dir, "https://elsewhere.example/");
        // The waiting run is filed under another server's address than this one. Even a finish
        // sent here would get a 404 and leave the count of runs alone.
        OnlineBoards online = Start(dir, history, hostile.Url);
        Wait(() => Volatile.Read(ref runs) >= 1, "a first run");
        // Time for a client that asks too eagerly to give itself away. With waits of 200 and 400
        // ms, tries fall at about 0, 200 and 600 ms; the next, at about 1400 ms, lies outside this
        // second.
        Thread.Sleep(1000);
        Assert.Equal(ready == 1, online.HasReadyRun);
        // At 200 ms doubling, a second of back-off is two more tries at most.
        Assert.InRange(Volatile.Read(ref runs), 1, ready == 1 ? 1 : 3);
        Settle(online);
    }

    // ---- the fixture: a history with one finished ranked run waiting ----

    private static GameHistory QueuedRun(TempDir dir, string server)
    {
        Prefs.Open(dir.path);
        var history = new GameHistory(dir.path, []);
        // The history must be open before the uploads are touched below.
        Assert.True(history.WaitOpen());
        DateTime now = DateTime.UtcNow;
        history.WithUploads(d =>
        {
            // The run is taken under seed 42 and the finished game queued under the same 42. The
            // assert makes a mismatch fail here, not later as a puzzling count of 0. The token has
            // 20 hours left, so its end plays no part in the tests.
            d.TakeRun(server, "r1", "token-1", now.AddHours(20), 42, now);
            Assert.True(d.QueueClassic(42, 7, "quorble-moves 1\n", now));
        });
        return history;
    }

    private static OnlineBoards Start(TempDir dir, GameHistory history, string url)
    {
        // A static setting, so it has to be in place before the new object starts; it stays until
        // another test sets it.
        OnlineBoards.CommandLineAddress = url;
        var online = new OnlineBoards(dir.path, history, Timeout, firstRetry: TimeSpan.FromMilliseconds(200));
        online.Start();
        return online;
    }

    /// <summary>
    /// Polls because the worker runs on its own time. After 15 s it fails with the name of what was
    /// missing, where a plain loop would hang the test run.
    /// </summary>
    private static void Wait(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "waited in vain: " + what);
            Thread.Sleep(10);
        }
    }

    /// <summary>The frame's side taken a few times, then the worker stopped within its request time.</summary>
    private static void Settle(OnlineBoards online)
    {
        // Gives the worker time to bring in late results, which the pumps below then take up,
        // toasts included.
        Thread.Sleep(300);
        for (int i = 0; i < 5; i++)
        {
            online.Pump();
            Thread.Sleep(50);
        }
        var clock = Stopwatch.StartNew();
        online.Dispose();
        // With the limit of 600 ms this allows 2.6 s: a request under way may run to its time
        // limit, but Dispose must not wait for a slow server to finish.
        Assert.True(clock.Elapsed < Timeout + TimeSpan.FromSeconds(2), "the online side took too long to stop");
        // A frame may still come after the worker is gone; pumping then must not throw.
        online.Pump();
    }

    /// <summary>
    /// The number leaves the callback through a captured local, which relies on WithUploads having
    /// run the callback by the time it returns.
    /// </summary>
    private static int Attempts(GameHistory h)
    {
        int n = 0;
        h.WithUploads(d => n = d.Attempts());
        return n;
    }

    private static int Count(GameHistory h, UploadState state)
    {
        int n = 0;
        h.WithUploads(d => n = d.CountIn(state));
        return n;
    }
}
