/*
 * Follows a run from its start to the boards: the server deals a seed and a token, the client
 * sends back a log of moves, and the score comes from replaying that log. PlayedGame supplies
 * honest games, and Forge bends one into a log that must be refused. The other tests cover
 * repeated and competing finishes, the binding of a token to its run, player and time, the cap on
 * moves, and the mark for helpers. Most of them also read a board afterwards, since a refusal
 * matters only if nothing was ranked.
 */
using System.Net;
using System.Text.Json;
using Quorble.Rules;

namespace Quorble.Server.Tests;

public class RunTests
{
    /// <summary>
    /// The game is played here on the seed the server dealt, so the expected score comes from the
    /// same rules but not from the server's answer.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_game_played_by_the_rules_is_ranked_with_the_score_the_server_computed(string store)
    {
        Stores.Require(store);
        await using var s = await RunningServer.StartAsync(store);
        string key = RunningServer.NewKey();
        Runs.Started run = await Runs.StartAsync(s, key, name: "Ann");
        // The start must announce the rules and board size the server will replay with, as a log
        // made for others is refused.
        Assert.Equal(MoveLog.RulesVersion, run.Rules);
        Assert.Equal(Replay.RulesReplay.Columns, run.Body.GetProperty("columns").GetInt32());
        Assert.Equal(Replay.RulesReplay.Rows, run.Body.GetProperty("rows").GetInt32());

        PlayedGame game = PlayedGame.Play(run.Seed, randomSeed: 3);
        var (status, result) = await Runs.FinishAsync(s, key, run.Id, run.Token, game.Log);

        Assert.Equal(HttpStatusCode.Created, status);
        Assert.Equal(game.Score, result.GetProperty("score").GetInt64());
        Assert.Equal(game.Moves, result.GetProperty("moves").GetInt32());
        Assert.False(result.GetProperty("assisted").GetBoolean());
        Assert.True(game.Score > 0);
        // A run finished just now belongs to all three periods. The key is passed along so that
        // the answer also has the asker's own rank.
        foreach (string board in new[] { "today", "week", "all" })
        {
            JsonElement b = await Runs.BoardAsync(s, board, key);
            JsonElement top = Assert.Single(b.GetProperty("top").EnumerateArray());
            Assert.Equal("Ann", top.GetProperty("name").GetString());
            Assert.Equal(game.Score, top.GetProperty("score").GetInt64());
            Assert.Equal(run.Id, top.GetProperty("run").GetString());
            Assert.True(top.GetProperty("bestTile").GetInt64() >= 16);
            Assert.Equal(1, b.GetProperty("you").GetProperty("rank").GetInt32());
        }
        // the log comes back as it was sent
        Assert.Equal(game.Log, await s.Http.GetStringAsync($"/api/runs/{run.Id}/log"));
    }

    /// <summary>
    /// Ways to tamper with a log; Forge has one case for each.
    /// </summary>
    public enum Forgery { ClaimedScore, OtherSeed, IllegalMove, ChangedCell, StartBoardWithScore, GameNotOver, Truncated, OtherRules, WiderBoard, TwoRevives }

    /// <summary>
    /// The second value is a piece of the expected error text, so a log refused for some other
    /// reason fails the test.
    /// </summary>
    [SkippableTheory]
    [InlineData(Forgery.ClaimedScore, "do not replay")]
    [InlineData(Forgery.OtherSeed, "not dealt from this run's seed")]
    [InlineData(Forgery.IllegalMove, "move ")]
    [InlineData(Forgery.ChangedCell, "move ")]
    [InlineData(Forgery.StartBoardWithScore, "empty board")]
    [InlineData(Forgery.GameNotOver, "not over")]
    [InlineData(Forgery.Truncated, "line")]
    [InlineData(Forgery.OtherRules, "rules")]
    [InlineData(Forgery.WiderBoard, "6 x 6")]
    [InlineData(Forgery.TwoRevives, "revive")]
    public async Task A_forged_log_is_refused_422_with_the_reason_and_ranks_nothing(Forgery forgery, string reason)
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        string key = RunningServer.NewKey();
        Runs.Started run = await Runs.StartAsync(s, key, name: "Mallory");
        string log = Forge(forgery, run.Seed);

        var (status, body) = await Runs.FinishAsync(s, key, run.Id, run.Token, log);

        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.Contains(reason, body.GetProperty("error").GetString());
        // Checks that the refused log left no entry behind, before the same run is finished with
        // an honest game.
        Assert.Empty((await Runs.BoardAsync(s, "all")).GetProperty("top").EnumerateArray());
        // and the run can still be finished with its true game
        var (again, _) = await Runs.FinishAsync(s, key, run.Id, run.Token, PlayedGame.Play(run.Seed).Log);
        Assert.Equal(HttpStatusCode.Created, again);
    }

    /// <summary>
    /// Starts from an honest game on the run's own seed and changes one thing, so that in most
    /// cases a single rule is at stake.
    /// </summary>
    private static string Forge(Forgery forgery, int seed)
    {
        PlayedGame honest = PlayedGame.Play(seed, randomSeed: 5);
        string[] lines = honest.Log.Split('\n');
        // Move lines begin with their time in digits and header lines with a word, so the first
        // line starting with a digit is the first move.
        int firstMove = Array.FindIndex(lines, l => l.Length > 0 && char.IsAsciiDigit(l[0]));
        switch (forgery)
        {
            case Forgery.ClaimedScore:
                // a score is never taken from a client, only moves
                return "{\"score\":99999999,\"bestTile\":65536}";
            // A complete, legal game, but dealt from the next seed. The unchecked addition lets
            // the largest int wrap round instead of throwing.
            case Forgery.OtherSeed:
                return PlayedGame.Play(unchecked(seed + 1), randomSeed: 5).Log;
            case Forgery.IllegalMove:
                // two far cells are no chain
                lines[firstMove] = "100 c 0,0 5,5";
                // The line reads as time 100, a chain, and its two cells; the rest of the log is
                // left as it was.
                return string.Join('\n', lines);
            case Forgery.ChangedCell:
            {
                // the first move played one cell over: on this board it joins tiles it could not
                string[] w = lines[firstMove].Split(' ');
                // The words of a move line are time, kind and then the cells, so index 2 is the
                // first cell of the chain.
                string[] xy = w[2].Split(',');
                // Moves x three columns to the right; the remainder keeps it on the board, so the
                // last column becomes column 2. The coordinates stay legal and the replay has to
                // notice the tiles.
                w[2] = ((int.Parse(xy[0]) + 3) % Replay.RulesReplay.Columns) + "," + xy[1];
                lines[firstMove] = string.Join(' ', w);
                return string.Join('\n', lines);
            }
            // Begins the log from a board that already carries points, so the moves alone would
            // not account for the score.
            case Forgery.StartBoardWithScore:
            {
                var log = new MoveLog();
                log.Begin(seed, Replay.RulesReplay.Columns, Replay.RulesReplay.Rows, 0);
                var model = new BoardModel();
                model.NewGame(Replay.RulesReplay.Columns, Replay.RulesReplay.Rows, seed, 0);
                model.score = 9_999_999;
                log.BeginFrom(model, seed, false);
                return MoveLogText.Write(log);
            }
            case Forgery.GameNotOver:
            {
                var log = new MoveLog();
                log.Begin(seed, Replay.RulesReplay.Columns, Replay.RulesReplay.Rows, 0);
                // Copies the first three moves with their times and cells, so the log is legal as
                // far as it goes but stops while moves are left.
                for (int i = 0; i < 3; i++) log.Add(honest.MoveLog.moves[i].kind, honest.MoveLog.moves[i].timeMs, honest.MoveLog.CellsOf(honest.MoveLog.moves[i]));
                return MoveLogText.Write(log);
            }
            case Forgery.Truncated:
                // Half of the characters, which may well cut a line in two.
                return honest.Log[..(honest.Log.Length / 2)];
            case Forgery.OtherRules:
                // Works on the header line as MoveLogText writes it; if that text or the version
                // changes, nothing is replaced and the case tests an honest log.
                return honest.Log.Replace("rules 1\n", "rules 99\n");
            case Forgery.WiderBoard:
                // Played by the rules on a board one column wider, so the size is what gives it
                // away.
                return PlayedGame.Play(seed, randomSeed: 5, columns: Replay.RulesReplay.Columns + 1).Log;
            case Forgery.TwoRevives:
            {
                var log = new MoveLog();
                log.Begin(seed, Replay.RulesReplay.Columns, Replay.RulesReplay.Rows, 0);
                foreach (Move m in honest.MoveLog.moves) log.Add(m.kind, m.timeMs, honest.MoveLog.CellsOf(m));
                // The times stay in order after the game: a chain adds 900 ms and a game has at
                // most 5000 moves, so the last move is at 4,500,000 or earlier.
                log.Add(MoveKind.Revive, 9_000_000);
                log.Add(MoveKind.Revive, 9_000_001);
                return MoveLogText.Write(log);
            }
        }
        // Reached for a value without a case above, so a new forgery cannot go untested unnoticed.
        throw new ArgumentOutOfRangeException(nameof(forgery));
    }

    /// <summary>
    /// A client that lost the answer must be able to send again, so the same log is answered with
    /// the stored result, while a different one is a conflict.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_finish_sent_again_counts_once_and_another_log_for_a_finished_run_is_refused(string store)
    {
        Stores.Require(store);
        await using var s = await RunningServer.StartAsync(store);
        string key = RunningServer.NewKey();
        Runs.Started run = await Runs.StartAsync(s, key, name: "Retry");
        PlayedGame game = PlayedGame.Play(run.Seed, randomSeed: 7);

        // a retried upload, some at the same time
        var sends = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Runs.FinishAsync(s, key, run.Id, run.Token, game.Log)));
        // However the six overlap, one of them stores the result and gets 201.
        Assert.Single(sends, x => x.Status == HttpStatusCode.Created);
        Assert.All(sends, x => Assert.Equal(game.Score, x.Body.GetProperty("score").GetInt64()));
        // The other five get 200 with the repeated mark, and the check above has shown that they
        // carry the same score.
        Assert.Equal(5, sends.Count(x => x.Status == HttpStatusCode.OK && x.Body.GetProperty("repeated").GetBoolean()));

        // The same deal played with other random choices: a valid game for this token, but with
        // another log.
        PlayedGame better = PlayedGame.Play(run.Seed, randomSeed: 8);
        var (status, body) = await Runs.FinishAsync(s, key, run.Id, run.Token, better.Log);
        Assert.Equal(HttpStatusCode.Conflict, status);
        Assert.Contains("already finished", body.GetProperty("error").GetString());
        JsonElement board = await Runs.BoardAsync(s, "all");
        // One entry with the first game's score shows that neither the repeats nor the refused log
        // changed the board.
        Assert.Equal(game.Score, Assert.Single(board.GetProperty("top").EnumerateArray()).GetProperty("score").GetInt64());
    }

    /// <summary>
    /// Two players with a run each let tokens, keys and run ids be crossed. The expiry check has to
    /// come last, because moving the clock would make the earlier refusals prove nothing.
    /// </summary>
    [Fact]
    public async Task A_token_must_be_this_runs_this_players_and_in_time()
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite, new Dictionary<string, string> { ["Quorble:TokenHours"] = "2" });
        string ann = RunningServer.NewKey(), bob = RunningServer.NewKey();
        Runs.Started a = await Runs.StartAsync(s, ann, name: "Ann");
        Runs.Started b = await Runs.StartAsync(s, bob, name: "Bob");
        string log = PlayedGame.Play(a.Seed).Log;

        // Ann's own run, but with the token of Bob's.
        Assert.Equal(HttpStatusCode.Forbidden, (await Runs.FinishAsync(s, ann, a.Id, b.Token, log)).Status);
        // Run and token match, but the key is Bob's, so holding someone's token is not enough.
        Assert.Equal(HttpStatusCode.Forbidden, (await Runs.FinishAsync(s, bob, a.Id, a.Token, log)).Status);
        // Changes the end of the signature and leaves the claims alone.
        Assert.Equal(HttpStatusCode.Forbidden, (await Runs.FinishAsync(s, ann, a.Id, a.Token[..^2] + "AA", log)).Status);
        // a token made up with the run's id and another seed, unsigned
        string forgedClaims = a.Token.Split('.')[0];
        // The claims are unchanged and the part after the dot is empty, so a missing signature
        // must not pass for a valid one.
        Assert.Equal(HttpStatusCode.Forbidden, (await Runs.FinishAsync(s, ann, a.Id, forgedClaims + ".", log)).Status);

        // Half an hour past the two hours set above. This token with this key and run was good
        // until now, so time is the one reason left.
        s.Clock.Now += TimeSpan.FromHours(2.5);
        var (status, body) = await Runs.FinishAsync(s, ann, a.Id, a.Token, log);
        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Contains("expired", body.GetProperty("error").GetString());
    }

    /// <summary>
    /// The cap is lowered to 5 so that an ordinary full game exceeds it, and the message must name
    /// the limit.
    /// </summary>
    [Fact]
    public async Task A_log_over_the_move_cap_is_refused_413()
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite, new Dictionary<string, string> { ["Quorble:MaxMoves"] = "5" });
        string key = RunningServer.NewKey();
        Runs.Started run = await Runs.StartAsync(s, key);
        var (status, body) = await Runs.FinishAsync(s, key, run.Id, run.Token, PlayedGame.Play(run.Seed).Log);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Contains("5 moves", body.GetProperty("error").GetString());
    }

    [Fact]
    public async Task A_game_with_helpers_is_ranked_marked_assisted()
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        string key = RunningServer.NewKey();
        Runs.Started run = await Runs.StartAsync(s, key, name: "Helped");
        // With helpers the game asks for a hint once three moves are logged and undoes a move once
        // six are, so they are the fourth and seventh entries.
        PlayedGame game = PlayedGame.Play(run.Seed, withHelpers: true);
        var (status, result) = await Runs.FinishAsync(s, key, run.Id, run.Token, game.Log);
        Assert.Equal(HttpStatusCode.Created, status);
        // One hint and one undo make two. The game is still ranked, and the mark has to appear
        // both here and on the board.
        Assert.Equal(2, result.GetProperty("helpers").GetInt32());
        Assert.True(result.GetProperty("assisted").GetBoolean());
        JsonElement top = Assert.Single((await Runs.BoardAsync(s, "today")).GetProperty("top").EnumerateArray());
        Assert.True(top.GetProperty("assisted").GetBoolean());
    }
}
