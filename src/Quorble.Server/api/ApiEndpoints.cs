/*
 * Maps the HTTP routes to handlers that check a request, work through ScoreStore and answer in
 * JSON. A run begins in NewRun, which stores a seed and signs it into a token. It ends in Finish,
 * which checks token and stored row against each other, replays the uploaded moves and stores the
 * score the replay gives. The result, log and frames routes serve finished runs only, and the
 * board routes shape cached rows through Board. Handlers throw Refusal for what they reject, so
 * they must run behind Guard, which turns it into an answer.
 */
using System.Security.Cryptography;
using System.Text;
using Quorble.Rules;
using Quorble.Server.Data;
using Quorble.Server.Replay;
using Quorble.Server.Security;

namespace Quorble.Server.Api;

/// <summary>The JSON API the game talks to.</summary>
public static class ApiEndpoints
{
    public const string TokenHeader = "X-Run-Token";

    /// <summary>
    /// Handler parameters are filled by name from the route or by type from the services, so a new
    /// service parameter must also be registered in ServerHost. The path /api/boards/daily without
    /// a number matches the scope route and gets its 404.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapPut("/api/players/me", SignIn);
        app.MapPost("/api/runs", NewRun);
        app.MapPost("/api/runs/{id}/finish", Finish);
        app.MapGet("/api/runs/{id}", RunResult);
        app.MapGet("/api/runs/{id}/log", RunLog);
        app.MapGet("/api/runs/{id}/frames", RunFrames);
        app.MapGet("/api/boards/daily/{number}", DailyBoard);
        app.MapGet("/api/boards/{scope}", ClassicBoard);
        app.MapGet("/api/daily", DailyToday);
        app.MapGet("/health", Health);
    }

    private static IResult Json<T>(T value, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, int status = 200) =>
        Results.Json(value, type, statusCode: status);

    /// <summary>
    /// Needs only a well-formed key, not a known player. The answer is 201 when the store created
    /// the player and 200 when it already had one.
    /// </summary>
    private static async Task<IResult> SignIn(HttpContext http, ScoreStore store, TimeProvider clock)
    {
        string key = Requests.KeyOf(http) ?? throw new Refusal(StatusCodes.Status401Unauthorized,
            $"the {PlayerKeys.Header} header must hold {PlayerKeys.MinLength} to {PlayerKeys.MaxLength} characters of A-Z a-z 0-9 - _");
        SignInRequest request = await Requests.ReadJsonAsync(http, ServerJson.Default.SignInRequest, new SignInRequest());
        string? name = null;
        // A missing name is passed to the store as null, while a name that fails cleaning is
        // refused with 422 and nothing is stored.
        if (request.Name != null)
        {
            if (!DisplayNames.TryClean(request.Name, out string clean, out string reason))
                throw new Refusal(StatusCodes.Status422UnprocessableEntity, reason);
            name = clean;
        }
        // Only the key's hash goes to the store. A new id is offered on every call, but the answer
        // carries the id of the player the store returns.
        var (player, created) = await store.SignInAsync(PlayerKeys.Hash(key), name, NewId(), clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted);
        return Json(new PlayerBody(player.Id, player.Name), ServerJson.Default.PlayerBody, created ? 201 : 200);
    }

    private static async Task<IResult> NewRun(HttpContext http, ScoreStore store, RunTokens tokens, IRunReplay replay,
        ServerSettings settings, TimeProvider clock)
    {
        PlayerRow player = await Requests.PlayerAsync(http, store);
        NewRunRequest request = await Requests.ReadJsonAsync(http, ServerJson.Default.NewRunRequest, new NewRunRequest());
        DateTimeOffset now = clock.GetUtcNow();
        int seed;
        // A daily run takes its seed from the daily number, so everyone who plays that number gets
        // the same seed. Any other run gets a random one.
        if (request.Daily is int daily)
        {
            if (!BoardTimes.IsOpenDaily(daily, now))
                throw new Refusal(StatusCodes.Status422UnprocessableEntity, $"daily #{daily} is not open: today is #{DailyNumbers.NumberOf(now)}");
            seed = DailyNumbers.DailySeed(daily);
        }
        else
        {
            // The upper bound is exclusive, so int.MaxValue itself is not drawn.
            seed = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        }
        string id = NewId();
        DateTimeOffset expires = now.AddHours(settings.TokenHours);
        // Token and stored row are made from the same values, and Finish later compares player and
        // seed and takes the earlier expiry. A change to one must be made to the other.
        var claims = new RunClaims(id, player.Id, seed, replay.RulesVersion, request.Daily, expires.ToUnixTimeMilliseconds());
        await store.CreateRunAsync(id, player.Id, seed, replay.RulesVersion, request.Daily, now.ToUnixTimeMilliseconds(), claims.ExpiresMs, http.RequestAborted);
        var (columns, rows) = replay.Board;
        return Json(new RunBody(id, seed, replay.RulesVersion, columns, rows, request.Daily, tokens.Sign(claims), expires),
            ServerJson.Default.RunBody, 201);
    }

    /// <summary>
    /// The order of checks matters: id, player and token are settled before the body is read, so a
    /// request without a valid token is refused before its log is taken in. The result comes from
    /// the replay; the client sends no score.
    /// </summary>
    private static async Task<IResult> Finish(string id, HttpContext http, ScoreStore store, BoardCache boards, RunTokens tokens, IRunReplay replay,
        ServerSettings settings, TimeProvider clock)
    {
        if (!Requests.IsRunId(id)) throw new Refusal(StatusCodes.Status404NotFound, "no such run");
        PlayerRow player = await Requests.PlayerAsync(http, store);
        var tokenValues = http.Request.Headers[TokenHeader];
        // A missing header and one sent more than once are both refused, so exactly one token is
        // ever considered.
        if (tokenValues.Count != 1 || !tokens.TryRead(tokenValues[0], out RunClaims claims))
            throw new Refusal(StatusCodes.Status403Forbidden, $"the {TokenHeader} header holds no token this server signed");
        if (claims.RunId != id) throw new Refusal(StatusCodes.Status403Forbidden, "the token is for another run");
        if (claims.PlayerId != player.Id) throw new Refusal(StatusCodes.Status403Forbidden, "the token is another player's");

        byte[] log = await Requests.ReadBodyAsync(http, settings.MaxLogBytes);
        RunRow run = await store.GetRunAsync(id, http.RequestAborted)
            ?? throw new Refusal(StatusCodes.Status404NotFound, "no such run");
        // A correctly signed token must also agree with the row the store holds under this id.
        if (run.PlayerId != player.Id || run.Seed != claims.Seed)
            throw new Refusal(StatusCodes.Status403Forbidden, "the token does not match the run");
        // Hashes the raw bytes, so the same moves with other line endings count as another log.
        string hash = Convert.ToHexStringLower(SHA256.HashData(log));
        // Stands before the expiry check so that a retried upload still gets its stored result
        // after the token has run out.
        if (run.FinishedMs != null) return Repeat(run, hash);

        DateTimeOffset now = clock.GetUtcNow();
        // The earlier of the two expiries counts, and a finish in that very millisecond is still
        // accepted.
        if (now.ToUnixTimeMilliseconds() > Math.Min(claims.ExpiresMs, run.ExpiresMs))
            throw new Refusal(StatusCodes.Status403Forbidden, "the run's token expired: start a new run");
        if (log.Length == 0) throw new Refusal(StatusCodes.Status400BadRequest, "the body must be the run's move log");
        // Allows printable ASCII and line ends; a tab (0x09) is refused. This is what lets the log
        // be stored as a string and turned back into the same bytes in RunFrames.
        foreach (byte b in log)
            if (b != (byte)'\n' && b != (byte)'\r' && (b < 0x20 || b > 0x7e))
                throw new Refusal(StatusCodes.Status422UnprocessableEntity, "the move log must be ASCII text");

        ReplayOutcome outcome = replay.Replay(log, settings.MaxMoves);
        // The reason's prefix picks the status: 413 for a log over the cap, 422 for any other
        // failed replay.
        if (!outcome.Ok)
            throw new Refusal(outcome.Reason.StartsWith(ReplayReasons.OverCap, StringComparison.Ordinal)
                ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status422UnprocessableEntity, "the moves do not replay: " + outcome.Reason);
        // A log can replay well and still belong to another run, so the rules version and seed it
        // was played with must equal those stored by NewRun.
        if (outcome.Rules != run.Rules)
            throw new Refusal(StatusCodes.Status422UnprocessableEntity, $"the moves were played by rules {outcome.Rules}, the run is for rules {run.Rules}");
        if (outcome.Seed != run.Seed)
            throw new Refusal(StatusCodes.Status422UnprocessableEntity, "the moves were not dealt from this run's seed");

        // Returns false when the run was finished after the row was read above, so of two
        // simultaneous uploads only one is answered with 201.
        bool first = await store.FinishRunAsync(id, now.ToUnixTimeMilliseconds(), outcome.Score, outcome.BestLevel, outcome.Moves,
            outcome.Helpers, Encoding.ASCII.GetString(log), hash, http.RequestAborted);
        // Follows the store call: told earlier, the cache could read a board again before this
        // result is in it.
        boards.Changed();
        if (!first)
        {
            // another request finished it in between: answered as that one was
            RunRow done = await store.GetRunAsync(id, http.RequestAborted) ?? throw new Refusal(StatusCodes.Status404NotFound, "no such run");
            return Repeat(done, hash);
        }
        return Json(new ResultBody(id, outcome.Score, LevelValue(outcome.BestLevel), outcome.Moves, outcome.Helpers, outcome.Helpers > 0,
            run.Daily, now, false), ServerJson.Default.ResultBody, 201);
    }

    /// <summary>A finish sent again: the same log is answered with the stored result (a retried upload), another log is refused.</summary>
    private static IResult Repeat(RunRow run, string hash)
    {
        // Both hashes come from the same lowercase hex conversion in Finish, so a plain string
        // comparison is enough.
        if (run.LogHash != hash)
            throw new Refusal(StatusCodes.Status409Conflict, "the run was already finished with another log");
        return Json(Result(run, true), ServerJson.Default.ResultBody);
    }

    /// <summary>
    /// Meant for finished runs: a row without a finish time would be shown as finished at the start
    /// of 1970.
    /// </summary>
    private static ResultBody Result(RunRow run, bool repeated) => new(run.Id, run.Score, LevelValue(run.BestLevel), run.Moves, run.Helpers,
        run.Helpers > 0, run.Daily, DateTimeOffset.FromUnixTimeMilliseconds(run.FinishedMs ?? 0), repeated);

    /// <summary>
    /// Turns a level into the number on its tile: level 0 gives 2, level 10 gives 2,048. Level 61
    /// gives 2 to the power 62, the last that fits, as one more shift would reach the sign bit of a
    /// long. Levels outside 0 to 61 give 0.
    /// </summary>
    public static long LevelValue(int level) => level is >= 0 and < 62 ? 2L << level : 0;

    /// <summary>
    /// A malformed id is refused without a store call. An unfinished run gets the same 404 as an
    /// unknown one.
    /// </summary>
    private static async Task<RunRow> FinishedRunAsync(string id, ScoreStore store, CancellationToken cancel)
    {
        if (!Requests.IsRunId(id)) throw new Refusal(StatusCodes.Status404NotFound, "no such run");
        RunRow? run = await store.GetRunAsync(id, cancel);
        if (run?.FinishedMs == null) throw new Refusal(StatusCodes.Status404NotFound, "no finished run has this id");
        return run;
    }

    private static async Task<IResult> RunResult(string id, HttpContext http, ScoreStore store) =>
        Json(Result(await FinishedRunAsync(id, store, http.RequestAborted), false), ServerJson.Default.ResultBody);

    private static async Task<IResult> RunLog(string id, HttpContext http, ScoreStore store)
    {
        // Called for its checks alone; the row is not needed here.
        await FinishedRunAsync(id, store, http.RequestAborted);
        string log = await store.GetLogAsync(id, http.RequestAborted) ?? throw new Refusal(StatusCodes.Status404NotFound, "no finished run has this id");
        http.Response.Headers.ContentDisposition = $"attachment; filename=\"quorble-run-{id}.txt\"";
        return Results.Text(log, "text/plain; charset=us-ascii");
    }

    /// <summary>
    /// Frames are not stored: each request replays the saved log, under the same move limit as
    /// Finish. A log accepted once may no longer replay after the rules change, which is answered
    /// with 410.
    /// </summary>
    private static async Task<IResult> RunFrames(string id, HttpContext http, ScoreStore store, IRunReplay replay, ServerSettings settings)
    {
        RunRow run = await FinishedRunAsync(id, store, http.RequestAborted);
        string log = await store.GetLogAsync(id, http.RequestAborted) ?? throw new Refusal(StatusCodes.Status404NotFound, "no finished run has this id");
        ReplayFrames frames = replay.Frames(Encoding.ASCII.GetBytes(log), settings.MaxMoves)
            ?? throw new Refusal(StatusCodes.Status410Gone, "this run no longer replays with this server's rules");
        string name = await store.GetPlayerNameAsync(run.PlayerId, http.RequestAborted) ?? "";
        var list = new List<FrameBody>(frames.Frames.Count);
        foreach (ReplayFrame f in frames.Frames) list.Add(new FrameBody(f.Move, f.Score, f.Levels));
        return Json(new FramesBody(id, name, frames.Columns, frames.Rows, list), ServerJson.Default.FramesBody);
    }

    private static async Task<IResult> ClassicBoard(string scope, HttpContext http, ScoreStore store, BoardCache boards, TimeProvider clock)
    {
        DateTimeOffset now = clock.GetUtcNow();
        DateTimeOffset? since = scope switch
        {
            "today" => BoardTimes.TodayStart(now),
            "week" => BoardTimes.WeekStart(now),
            "all" => null,
            _ => throw new Refusal(StatusCodes.Status404NotFound, "boards are today, week, all and daily/N"),
        };
        string? me = await AskerAsync(http, store);
        // The "all" scope has no start, so the query counts from 0, the Unix epoch, while the
        // answer keeps its start as null.
        BoardRows rows = await boards.ClassicAsync(since?.ToUnixTimeMilliseconds() ?? 0, me, http.RequestAborted);
        return Json(Board(scope, since, rows), ServerJson.Default.BoardBody);
    }

    private static async Task<IResult> DailyBoard(string number, HttpContext http, ScoreStore store, BoardCache boards)
    {
        // NumberStyles.None takes digits only, so "+3", "-1" and " 3" are refused, as is a number
        // too large for an int. Leading zeros pass: "007" is answered as daily/7.
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new Refusal(StatusCodes.Status404NotFound, "a daily board is numbered from 1");
        string? me = await AskerAsync(http, store);
        BoardRows rows = await boards.DailyAsync(n, me, http.RequestAborted);
        return Json(Board("daily/" + n, null, rows), ServerJson.Default.BoardBody);
    }

    private static IResult DailyToday(TimeProvider clock)
    {
        int n = DailyNumbers.NumberOf(clock.GetUtcNow());
        return Json(new DailyBody(n, DailyNumbers.DateOf(n).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)),
            ServerJson.Default.DailyBody);
    }

    /// <summary>The asking player, when the request names one; boards are open to anyone.</summary>
    private static async Task<string?> AskerAsync(HttpContext http, ScoreStore store)
    {
        // Only a request without the header counts as anonymous; one that sends it goes through
        // the full player check.
        if (http.Request.Headers.ContainsKey(PlayerKeys.Header)) return (await Requests.PlayerAsync(http, store)).Id;
        return null;
    }

    /// <summary>
    /// Splits one set of rows into the top places, the asker's own entry and the places around it.
    /// A row can appear in both lists, and an asker below the top is still found. Without an asker
    /// in the rows, you stays null and around stays empty.
    /// </summary>
    public static BoardBody Board(string name, DateTimeOffset? since, BoardRows rows)
    {
        var top = new List<BoardEntry>();
        var around = new List<BoardEntry>();
        BoardEntry? you = null;
        foreach (BoardRow r in rows.Rows)
        {
            var e = new BoardEntry(r.Position, r.Name, r.Score, LevelValue(r.BestLevel), DateTimeOffset.FromUnixTimeMilliseconds(r.FinishedMs),
                r.Assisted, r.RunId, r.IsAsker);
            if (r.Position <= ScoreStore.TopCount) top.Add(e);
            if (r.IsAsker) you = e;
        }
        // Needs a second pass, because the rows ahead of the asker are read before the asker's
        // rank is known. The asker's own row, at distance 0, is included.
        if (you != null)
            foreach (BoardRow r in rows.Rows)
                if (Math.Abs(r.Position - you.Rank) <= ScoreStore.Neighbours)
                    around.Add(new BoardEntry(r.Position, r.Name, r.Score, LevelValue(r.BestLevel), DateTimeOffset.FromUnixTimeMilliseconds(r.FinishedMs),
                        r.Assisted, r.RunId, r.IsAsker));
        return new BoardBody(name, since, rows.Players, top, you, around);
    }

    /// <summary>
    /// The lookup's result is ignored; only its success matters. If the database cannot be reached,
    /// the exception goes to Guard, which answers 503.
    /// </summary>
    private static async Task<IResult> Health(HttpContext http, ScoreStore store)
    {
        // one round trip, so a balancer takes an instance whose database is away out of service
        await store.FindPlayerAsync("-", http.RequestAborted);
        return Json(new HealthBody("ok", Schema.Latest), ServerJson.Default.HealthBody);
    }

    /// <summary>
    /// Sixteen random bytes give 32 lowercase hex characters, used for players and runs alike. Run
    /// ids must pass Requests.IsRunId, so the two have to change together.
    /// </summary>
    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
