/*
 * Carries the server traffic of the online boards on one loop: Work sleeps, runs a Cycle and
 * sleeps again for as long as the cycle says, unless woken. A cycle first writes waiting history
 * work and prepares the client, the kept boards and the player's key. It then signs in, sends
 * finished runs, keeps a run ready and fetches the boards and replays asked for, in that order. A
 * sign-in, upload or ready run that fails ends the cycle in Failed, which sets a growing back-off.
 * State shared with the rest of the class is copied or changed under gate, and requests are sent
 * outside it.
 */
using System.Globalization;
using System.Text.Json;
using Quorble.Platform;

namespace Quorble.Desktop;

public sealed partial class OnlineBoards
{
    /// <summary>
    /// Null until a cycle finds a usable address; replaced when the address changes and disposed
    /// when the loop ends.
    /// </summary>
    private ServerClient? client;
    private string? key;
    private bool reconciled, cacheRead;
    /// <summary>
    /// Zero when no failure stands since the last full cycle or change of server.
    /// </summary>
    private TimeSpan backoff;
    private DateTime retryAt;
    private readonly List<QueuedUpload> due = new();

    // The worker's own loop: it sleeps until woken or until the next thing falls due.
    private void Work()
    {
        // Zero, so the first cycle runs without waiting.
        TimeSpan sleep = TimeSpan.Zero;
        while (!stopping)
        {
            // Switched off or without an address: asleep until something changes.
            if (sleep == Timeout.InfiniteTimeSpan) wake.WaitOne();
            else if (sleep > TimeSpan.Zero) wake.WaitOne(sleep > LastRetry ? LastRetry : sleep);
            // Stopping may have been asked for during the sleep, so it is tested again before a
            // cycle begins.
            if (stopping) break;
            try
            {
                sleep = Cycle();
            }
            catch (Exception e)
            {
                // Nothing here may end the game; the next cycle tries again.
                Log.Debug($"online: {e.GetType().Name}: {e.Message}");
                // An exception counts like an unreachable server, so a fault that keeps coming
                // back is slowed by the same back-off.
                sleep = Failed();
            }
        }
        client?.Dispose();
    }

    /// <summary>One round of everything waiting; answers how long to sleep.</summary>
    /// <summary>Rounds the worker made, for tests: a worker with nothing to do must not spin.</summary>
    internal int cycles;

    /// <summary>
    /// Answers an infinite sleep when switched off or without a usable address, the time left or
    /// the back-off after a failure, and otherwise the time until NextWake's next task.
    /// </summary>
    private TimeSpan Cycle()
    {
        Interlocked.Increment(ref cycles);
        // Done before the switch and the address are looked at, so the history's queue is written
        // even while online play is off.
        RunHistoryWork();
        string addr;
        bool on, sendName;
        string name;
        // One consistent copy of the settings; the requests below can take long and must not hold
        // the lock.
        lock (gate)
        {
            addr = address;
            on = enabled;
            sendName = nameToSend;
            name = displayName;
        }
        if (addr.Length == 0 || !on) return Timeout.InfiniteTimeSpan;
        Uri? url = ServerAddress.Check(addr, out _);
        if (url == null) return Timeout.InfiniteTimeSpan;
        // A new address means a new server: the sign-in has to be made again, and the old server's
        // back-off no longer counts.
        if (client == null || client.BaseAddress != url)
        {
            client?.Dispose();
            client = new ServerClient(url, requestTimeout);
            lock (gate) signedIn = false;
            backoff = TimeSpan.Zero;
            retryAt = default;
        }
        if (!cacheRead)
        {
            // Set before the load, so a load that throws is not repeated every cycle.
            cacheRead = true;
            var read = new Dictionary<string, OnlineBoard>();
            boardCache.Load(read);
            lock (gate)
            {
                // TryAdd leaves a board that is already there in place of the kept one.
                foreach (var (k, b) in read) boards.TryAdd(k, b);
                boardsVersion++;
            }
        }
        // Made or loaded once and kept through a change of server; without a data folder the key
        // lasts only for this session.
        key ??= dataDir == null ? PlayerKeyFile.New() : PlayerKeyFile.LoadOrCreate(dataDir);
        if (!reconciled && history != null)
        {
            int queued = 0;
            // Takes WithUploads' result, so a reconcile that could not be written is tried again
            // next cycle.
            reconciled = history.WithUploads(d => queued = d.Reconcile(DateTime.UtcNow));
            if (queued > 0) Log.Debug($"online: {queued} finished runs found unqueued and queued");
        }

        DateTime now = DateTime.UtcNow;
        // A player waiting on something (a board, a replay) tries now; the back-off still grows.
        if (now < retryAt && !tryNow) return Until(retryAt);
        // Cleared before the attempt: one request buys one early try, and one raised during this
        // cycle holds for the next.
        tryNow = false;

        bool needSignIn;
        // A changed display name also needs a sign-in, since that request carries the name.
        lock (gate) needSignIn = !signedIn || sendName;
        if (needSignIn && !SignInNow(sendName ? name : null)) return Failed();
        // Finished runs first: a run kept ready matters only to a game not begun yet.
        if (!SendDue(addr)) return Failed();
        if (!KeepRunReady()) return Failed();
        // Boards and replays report their own failures, so neither turns the cycle into a failed
        // one.
        FetchBoards();
        FetchRuns();
        backoff = TimeSpan.Zero;
        connection = OnlineState.Online;
        return NextWake(addr);
    }

    /// <summary>
    /// The list is copied and emptied under the lock and run outside it, so whoever queues work
    /// does not wait for the database. Without a history the work is dropped.
    /// </summary>
    private void RunHistoryWork()
    {
        Action<HistoryDatabase>[] work;
        lock (gate)
        {
            if (historyWork.Count == 0) return;
            work = [.. historyWork];
            historyWork.Clear();
        }
        if (history == null) return;
        foreach (Action<HistoryDatabase> w in work)
            if (!history.WithUploads(w)) Log.Debug("online: the queue could not be written (no history this session)");
    }

    private TimeSpan Failed()
    {
        connection = OnlineState.Unreachable;
        lock (gate)
        {
            // Whoever waits for a board now sees the kept one, or that there is none.
            foreach (string k in boardsWanted) boardsFailed.Add(k);
            boardsWanted.Clear();
            boardsVersion++;
            FailRunsWanted();
        }
        // With a firstRetry of 10 s the waits run 10, 20, 40 s and so on, held at LastRetry; a
        // cycle that gets through sets it back to zero.
        backoff = backoff == TimeSpan.Zero ? firstRetry : (backoff * 2 > LastRetry ? LastRetry : backoff * 2);
        retryAt = DateTime.UtcNow + backoff;
        return backoff;
    }

    /// <summary>
    /// Call with gate held, as Failed does. One notice answers all the waiting replays together.
    /// </summary>
    private void FailRunsWanted()
    {
        if (runsWanted.Count == 0) return;
        runsWanted.Clear();
        notices.Enqueue(new Notice(NoticeKind.ReplayFailed, null));
    }

    private static TimeSpan Until(DateTime at)
    {
        TimeSpan left = at - DateTime.UtcNow;
        // The floor of 10 ms matters: a time already past would give a negative wait, which Work
        // does not sleep on, and exactly -1 ms equals Timeout.InfiniteTimeSpan.
        return left > TimeSpan.FromMilliseconds(10) ? left : TimeSpan.FromMilliseconds(10);
    }

    /// <summary>
    /// The earliest of three times: the queue's next due upload, the ready run's renewal and
    /// LastRetry from now.
    /// </summary>
    private TimeSpan NextWake(string server)
    {
        DateTime? next = null;
        history?.WithUploads(d => next = d.NextDue(server));
        TimeSpan sleep = LastRetry;
        if (next is DateTime n) sleep = n <= DateTime.UtcNow ? TimeSpan.FromMilliseconds(10) : Until(n);
        lock (gate)
            if (readyRun != null && readyRun.RenewAt - DateTime.UtcNow < sleep)
                sleep = Until(readyRun.RenewAt);
        return sleep;
    }

    /// <summary>A failure that will come again at once (no server, a dropped line) and one in the answer itself.</summary>
    private bool Reachable(in ServerAnswer a)
    {
        if (a.failure == ServerFailure.Certificate) Tell(NoticeKind.Certificate);
        else if (a.failure is ServerFailure.TooLarge or ServerFailure.NotText) Tell(NoticeKind.BadAnswer);
        if (a.failure != ServerFailure.None) Log.Debug($"online: no answer ({a.failure})");
        // True means only that an answer came; a status of 500 passes here, and the caller judges
        // it.
        return a.failure == ServerFailure.None;
    }

    private bool SignInNow(string? name)
    {
        // The encoding escapes quotes and backslashes, so no name can break the JSON built around
        // it.
        string? body = name == null ? null : "{\"name\":\"" + JsonEncodedText.Encode(name) + "\"}";
        ServerAnswer a = client!.Send(HttpMethod.Put, "api/players/me", key, json: body ?? "{}");
        if (!Reachable(a)) return false;
        if (a.status is 200 or 201)
        {
            lock (gate)
            {
                signedIn = true;
                // The name may have changed while this one was on its way; then nameToSend stays
                // set and the next cycle sends the new one.
                if (name != null && name == displayName) nameToSend = false;
            }
            Log.Debug("online: signed in");
            return true;
        }
        if (a.status is 400 or 422 && name != null)
        {
            // The name itself was refused: the sign-in stands without it.
            Log.Debug($"online: the display name was refused ({a.status})");
            lock (gate) nameToSend = false;
            // Repeats at most once: the second call has no name, so it cannot come back to this
            // branch.
            return SignInNow(null);
        }
        Log.Debug($"online: sign-in answered {a.status}");
        // A 429 or a 5xx is taken as passing trouble and retried without telling the player; other
        // statuses here mean the server does not speak as expected.
        if (a.status is >= 200 and < 500 and not 429) Tell(NoticeKind.BadAnswer);
        return false;
    }

    private bool KeepRunReady()
    {
        lock (gate)
            if (readyRun != null && readyRun.Fresh(DateTime.UtcNow)) return true;
        // The empty body asks for a run of no daily, so an answer that carries one is not accepted
        // below.
        ServerAnswer a = client!.Send(HttpMethod.Post, "api/runs", key, json: "{}");
        if (!Reachable(a)) return false;
        // A run that is stale as it comes (a clock far off, a strange server) would be asked for again and again.
        if (a.status != 201 || !OnlineAnswers.TryRun(a.body, out ServerRun? run) || run!.daily != 0 || !run.Fresh(DateTime.UtcNow))
        {
            Log.Debug($"online: a new run answered {a.status}, not a run");
            if (a.status is >= 200 and < 500 and not 429) Tell(NoticeKind.BadAnswer);
            return false;
        }
        lock (gate) readyRun = run;
        return true;
    }

    /// <summary>Sends what the queue holds that is due; false when the server could not be reached at all.</summary>
    private bool SendDue(string server)
    {
        if (history == null) return true;
        // At most 10 rounds of 20 uploads in one cycle. What is left is still due, so NextWake
        // starts the next cycle about 10 ms later.
        for (int round = 0; round < 10; round++)
        {
            due.Clear();
            history.WithUploads(d => d.Due(server, DateTime.UtcNow, 20, due));
            if (due.Count == 0) return true;
            foreach (QueuedUpload u in due.ToArray())
                if (!SendOne(u)) return false;
        }
        return true;
    }

    private TimeSpan RetryDelay(int attempts)
    {
        // No attempts gives firstRetry, 3 attempts give 8 times that. The exponent stops at 20, so
        // the number stays small enough to compare with LastRetry.
        double s = firstRetry.TotalSeconds * Math.Pow(2, Math.Min(attempts, 20));
        return s >= LastRetry.TotalSeconds ? LastRetry : TimeSpan.FromSeconds(s);
    }

    /// <summary>
    /// False only when no answer came, which ends the whole cycle; an upload that was sent, refused
    /// or put off answers true, so the rest of the queue goes on.
    /// </summary>
    private bool SendOne(QueuedUpload u)
    {
        string? run = u.run, token = u.token;
        // An upload without a run or token must first get one for its daily before its moves can
        // be sent.
        if (run == null || token == null)
        {
            ServerAnswer r = client!.Send(HttpMethod.Post, "api/runs", key, json: "{\"daily\":" + u.daily.ToString(CultureInfo.InvariantCulture) + "}");
            // The queue is left as it is here: the attempt is not counted, and the cycle's
            // back-off alone sets the next try.
            if (!Reachable(r)) return false;
            // Daily and seed must both match, because the moves only make sense on the deal they
            // were played on.
            if (r.status == 201 && OnlineAnswers.TryRun(r.body, out ServerRun? got) && got!.daily == u.daily && got.seed == (int)u.seed)
            {
                run = got.run;
                token = got.token;
                string newRun = run, newToken = token;
                // Stored before the moves go out, so that a failed send can be repeated with the
                // same run.
                history!.WithUploads(d => d.SetRun(u.id, newRun, newToken, got.expiresUtc));
            }
            else if (r.status == 422 || (r.status == 201 && OnlineAnswers.TryRun(r.body, out _)))
            {
                // A 422, or a readable run of another daily or seed, settles the upload for good;
                // a 201 that cannot be read goes to the retry below.
                Log.Notice($"daily #{u.daily} is kept on this computer only: the server takes only today's daily and the days beside it");
                history!.WithUploads(d => d.Settle(u.id, UploadState.Refused, r.status, u.attempts + 1, DateTime.UtcNow));
                return true;
            }
            else
            {
                Retry(u, r);
                return true;
            }
        }
        ServerAnswer a = client!.Send(HttpMethod.Post, "api/runs/" + run + "/finish", key, text: u.moves, token: token);
        if (!Reachable(a))
        {
            // Status 0 stands for no answer; this attempt counts, so the upload's own delay grows
            // as well.
            RetryLater(u, default, 0);
            return false;
        }
        // A 200 or 201 whose body is no result for this run falls through to Retry, and the moves
        // are sent again later.
        if (a.status is 200 or 201 && OnlineAnswers.TryResult(a.body, run, out long score, out bool assisted))
        {
            history!.WithUploads(d => d.Settle(u.id, UploadState.Sent, a.status, u.attempts + 1, DateTime.UtcNow, score, assisted));
            Log.Debug($"online: run sent, the server scored it {score}");
            FetchRank(u.gameId, run, u.daily);
            return true;
        }
        // These statuses are final: the upload is settled as Refused and the player is told.
        if (a.status is 403 or 409 or 413 or 422)
        {
            Log.Notice($"the score server refused a finished run ({a.status}: {ErrorOf(a.body)}); it stays in the history and is not sent again");
            history!.WithUploads(d => d.Settle(u.id, UploadState.Refused, a.status, u.attempts + 1, DateTime.UtcNow));
            Tell(NoticeKind.Refused);
            return true;
        }
        Retry(u, a);
        return true;
    }

    private void Retry(QueuedUpload u, in ServerAnswer a)
    {
        if (a.status is >= 200 and < 500 and not 429) Tell(NoticeKind.BadAnswer);
        RetryLater(u, a.retryAfter, a.status);
    }

    private void RetryLater(QueuedUpload u, TimeSpan retryAfter, int status)
    {
        TimeSpan wait = RetryDelay(u.attempts);
        // The longer wait wins: with an own delay of 40 s, a server asking for 60 s gets 60, and
        // one asking for 10 s gets 40.
        if (retryAfter > wait) wait = retryAfter;
        DateTime next = DateTime.UtcNow + wait;
        history!.WithUploads(d => d.Settle(u.id, UploadState.Queued, status, u.attempts + 1, next));
        Log.Debug($"online: a finished run waits to be sent ({(status == 0 ? "no answer" : status.ToString(CultureInfo.InvariantCulture))}), next in {wait.TotalSeconds:0} s");
    }

    /// <summary>An error body's reason, short and printable, for the log line.</summary>
    private static string ErrorOf(string body)
    {
        using JsonDocument? doc = DesktopNative.ParseObject(body, ServerClient.MaxAnswerBytes);
        string text = doc != null && doc.RootElement.TryGetProperty("error", out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "no reason given";
        // Cut to 200 characters before the control characters are dropped, so the line may come
        // out shorter.
        text = new string([.. text.Take(200).Where(c => !char.IsControl(c))]);
        return text;
    }

    /// <summary>The run's place on its board, when it is the player's best there.</summary>
    private void FetchRank(long gameId, string run, int daily)
    {
        OnlineBoardKind kind = daily > 0 ? OnlineBoardKind.Daily : OnlineBoardKind.Today;
        // Goes through FetchBoard, so the shown and kept board are renewed too; if it fails, the
        // run stays sent and only its rank is missing.
        OnlineBoard? board = FetchBoard(OnlineBoardCache.KeyOf(kind, daily), kind, daily);
        if (board?.you is OnlineEntry you && you.run == run)
            lock (gate) ranks[gameId] = (you.rank, daily);
    }

    private void FetchBoards()
    {
        while (true)
        {
            string k;
            lock (gate)
            {
                if (boardsWanted.Count == 0) return;
                // The key stays in the list until its fetch is over. If the fetch throws, Failed
                // still finds it there and marks it as failed.
                k = boardsWanted[0];
            }
            OnlineBoardKind kind = k switch { "week" => OnlineBoardKind.Week, "all" => OnlineBoardKind.All, "today" => OnlineBoardKind.Today, _ => OnlineBoardKind.Daily };
            // Skips the six characters of "daily/": "daily/12" gives 12. A key that is no number
            // throws and ends the cycle through Work's catch.
            int daily = kind == OnlineBoardKind.Daily ? int.Parse(k.AsSpan(6), CultureInfo.InvariantCulture) : 0;
            OnlineBoard? got = FetchBoard(k, kind, daily);
            lock (gate)
            {
                boardsWanted.Remove(k);
                if (got == null) boardsFailed.Add(k);
                boardsVersion++;
            }
        }
    }

    private OnlineBoard? FetchBoard(string k, OnlineBoardKind kind, int daily)
    {
        ServerAnswer a = client!.Send(HttpMethod.Get, "api/boards/" + k, key);
        DateTime now = DateTime.UtcNow;
        if (!Reachable(a)) return null;
        if (a.status != 200 || !OnlineAnswers.TryBoard(a.body, kind, daily, now, out OnlineBoard? board))
        {
            Log.Debug($"online: board {k} answered {a.status}, not a board");
            // A 404 is logged but not told to the player as a bad answer.
            if (a.status is >= 200 and < 500 and not 429 and not 404) Tell(NoticeKind.BadAnswer);
            return null;
        }
        // Kept as raw text, and only once it has read as a board, because the cache reads it back
        // with the same check.
        boardCache.Keep(k, now, a.body);
        lock (gate)
        {
            boards[k] = board!;
            boardsFresh.Add(k);
            boardsVersion++;
        }
        return board;
    }

    private void FetchRuns()
    {
        while (true)
        {
            string run;
            lock (gate)
            {
                if (runsWanted.Count == 0) return;
                run = runsWanted[0];
                // Taken off before the request is sent, unlike a board's key; each answer then
                // ends in one notice, Replay or ReplayFailed.
                runsWanted.RemoveAt(0);
            }
            // A run's log is asked for without the player's key.
            ServerAnswer a = client!.Send(HttpMethod.Get, "api/runs/" + run + "/log", null);
            if (a.failure == ServerFailure.None && a.status == 200
                && MoveLogText.TryRead(System.Text.Encoding.UTF8.GetBytes(a.body), out MoveLog log, out string problem))
            {
                notices.Enqueue(new Notice(NoticeKind.Replay, log));
                continue;
            }
            // Called for its notice and log line; the result is not needed, as the loop goes on to
            // the next replay either way.
            Reachable(a);
            Log.Debug($"online: the run's log could not be fetched ({a.status} {a.failure})");
            notices.Enqueue(new Notice(NoticeKind.ReplayFailed, null));
        }
    }
}
