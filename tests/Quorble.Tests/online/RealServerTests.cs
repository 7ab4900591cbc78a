/*
 * Plays whole games against a LocalScoreServer and follows each score from the board through the
 * upload queue to the server's leaderboards. OnlinePlay.Start sets up the game with its services,
 * and OnlinePlay.WaitFor steps frames while the worker talks to the server in real time. The
 * results are then read from two sides: the game's own panels and services, and plain HTTP
 * requests to the server. The online side is disposed inside each game's block, before the fixture
 * and the server go.
 */
using System.Text.Json;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Content;
using Quorble.Screens;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Online;

/// <summary>The online side against the real score server on loopback, with the game played through its board.</summary>
public sealed class RealServerTests
{
    [Fact]
    public async Task A_ranked_game_plays_the_servers_seed_and_its_score_shows_on_the_everyone_board()
    {
        await using LocalScoreServer server = await LocalScoreServer.StartAsync();
        using var dir = new TempDir();
        var (f, services) = OnlinePlay.Start(dir.path, server.Url);
        using (f)
        {
            // The run has to be there before the game screen opens, since the board takes its seed
            // from it; a game started sooner would not be the server's.
            OnlinePlay.WaitFor(f, () => services.online.HasReadyRun, "a run kept ready");
            Assert.Equal(OnlineState.Online, services.online.State);
            f.ShowGameScreen();
            int seed = f.game.gameSeed;
            OnlinePlay.PlayToTheEnd(f);
            long score = f.game.model.score;
            var kept = new List<HistoryGame>();
            services.history.Recent(1, kept);
            // The newest game in the history is the one just played; its local id is what the rank
            // is looked up by.
            long gameId = kept[0].id;

            // Sending and ranking are separate steps, so each gets its own wait and its own
            // message on failure.
            OnlinePlay.WaitFor(f, () => OnlinePlay.Count(services, UploadState.Sent) == 1, "the run sent");
            OnlinePlay.WaitFor(f, () => services.online.TryGetRank(gameId, out _, out _), "the run's rank");
            Assert.True(services.online.TryGetRank(gameId, out int rank, out int daily));
            Assert.Equal(1, rank);
            // The game was no daily, so its daily number is 0.
            Assert.Equal(0, daily);

            // The result screen says where the run stands once the server has said it.
            f.host.Step();
            Label rankLabel = f.manager.passPanel!.labOnlineRank;
            Assert.True(rankLabel.gameObject.activeInHierarchy);
            Assert.Equal("Everyone today: #1", rankLabel.text);

            // The rank button (once the count-up is over) opens the leaderboard on the Everyone side, with the server's score on the player's line.
            f.host.StepSeconds(2f);
            f.manager.passPanel.OnRank();
            LeaderboardPanel panel = LeaderboardPanel.Instance!;
            // The panel shows the board once its answer is in; the two frames after this let it
            // fill its lines.
            OnlinePlay.WaitFor(f, () => services.online.Board(OnlineBoardKind.Today, 0, out _) == OnlineBoardStatus.Fresh, "today's board");
            f.host.Step(2);
            Assert.True(panel.ShowsEveryone);
            services.online.Board(OnlineBoardKind.Today, 0, out OnlineBoard? board);
            // The server started with an empty database and this is its one player, so the board
            // holds a single line.
            OnlineEntry mine = Assert.Single(board!.top);
            Assert.True(mine.you);
            Assert.Equal(score, mine.score);
            LeaderboardPanel.EntryRow row = panel.entries[0];
            Assert.True(row.go.activeInHierarchy && row.highlight.gameObject.activeSelf);
            Assert.Equal(score.ToString("N0", Localization.NumberCulture), row.labScore.text);
            // The second line is hidden, as one player fills only one; the local rows are hidden
            // too while the Everyone side shows.
            Assert.False(panel.entries[1].go.activeSelf);
            Assert.False(panel.rows[0].go.activeInHierarchy);

            // Keys reach the sides, the boards and the lines.
            var seen = new HashSet<string>();
            // Walks the focus ring for 40 steps and collects the names it lands on. The check
            // below asks only that the listed ones are among them, so further stops do no harm.
            for (int i = 0; i < 40; i++)
                if (FocusRing.instance!.Step(1)) seen.Add(FocusRing.instance.target!.gameObject.name);
            Assert.Superset(new HashSet<string> { "btnSource0", "btnSource1", "btnBoard0", "btnBoard3", "entry0" }, seen);
            FocusRing.instance!.Hide();

            // Its line opens the run's replay, fetched from the server.
            row.button.Click();
            OnlinePlay.WaitFor(f, () => ReplayPanel.Instance?.gameObject.activeSelf == true, "the run's replay");

            // Back to this computer: the local board as it always was.
            panel.OnSource(false);
            // Switching the side must hide the server's lines as well as bring the local ones
            // back.
            Assert.False(panel.ShowsEveryone);
            Assert.True(panel.rows[0].go.activeInHierarchy);
            Assert.False(row.go.activeSelf);

            // The server dealt the game: its run holds the seed the board was dealt from.
            using JsonDocument run = JsonDocument.Parse(await server.http.GetStringAsync("api/runs/" + mine.run));
            Assert.Equal(score, run.RootElement.GetProperty("score").GetInt64());
            // The line break after the number keeps seed 12 from matching a log that says 123.
            Assert.Contains("seed " + seed + "\n", await server.http.GetStringAsync("api/runs/" + mine.run + "/log"));
            Assert.Contains(mine.run, await server.http.GetStringAsync("boards/today"));
            services.online.Dispose();
        }
    }

    [Fact]
    public async Task A_daily_asks_for_its_run_when_it_is_sent_and_counts_on_the_daily_board()
    {
        await using LocalScoreServer server = await LocalScoreServer.StartAsync();
        using var dir = new TempDir();
        // The game's clock is set to UTC now, so that the game and the server mean the same day;
        // the number is checked against DailyNumbers below.
        var (f, services) = OnlinePlay.Start(dir.path, server.Url, DateTime.UtcNow);
        using (f)
        {
            OnlinePlay.WaitFor(f, () => services.online.State == OnlineState.Online, "the sign-in");
            // The name chosen goes to the server with the next sign-in and is kept here at once.
            services.online.Rename("Ada Lovelace");
            // Read at once, without stepping a frame: the local name must not wait for the server.
            Assert.Equal("Ada Lovelace", services.online.DisplayName);
            f.manager.menuPanel!.OnDaily();
            f.host.StepSeconds(1f);
            int number = f.game.dailyNumber;
            Assert.Equal(DailyNumbers.NumberOf(DateTimeOffset.UtcNow), number);
            OnlinePlay.PlayToTheEnd(f);
            long score = f.game.model.score;

            OnlinePlay.WaitFor(f, () => OnlinePlay.Count(services, UploadState.Sent) == 1, "the daily sent");
            // Asked for only after the run is sent, since a board fetched earlier could lack the
            // score.
            services.online.RequestBoard(OnlineBoardKind.Daily, number);
            OnlinePlay.WaitFor(f, () => services.online.Board(OnlineBoardKind.Daily, number, out _) == OnlineBoardStatus.Fresh, "the daily's board");
            services.online.Board(OnlineBoardKind.Daily, number, out OnlineBoard? board);
            OnlineEntry mine = Assert.Single(board!.top);
            // Score and name together show that both the upload and the renaming reached the
            // server.
            Assert.Equal((score, "Ada Lovelace"), (mine.score, mine.name));
            Assert.True(board.you?.you);
            services.online.Dispose();
        }
    }

    [Fact]
    public async Task A_run_finished_while_the_server_is_down_arrives_after_a_restart_of_the_game_once_it_is_back()
    {
        await using LocalScoreServer server = await LocalScoreServer.StartAsync();
        using var dir = new TempDir();
        long score;
        var (f, services) = OnlinePlay.Start(dir.path, server.Url);
        using (f)
        {
            // The run must be in hand before the server stops, or there would be no ranked game to
            // queue.
            OnlinePlay.WaitFor(f, () => services.online.HasReadyRun, "a run kept ready");
            await server.StopAsync();
            f.ShowGameScreen();
            OnlinePlay.PlayToTheEnd(f);
            score = f.game.model.score;
            // Waits for a try that really failed; before it, Queued would say nothing about how
            // failures are handled.
            OnlinePlay.WaitFor(f, () => OnlinePlay.Attempts(services) > 0, "a first try");
            Assert.Equal(1, OnlinePlay.Count(services, UploadState.Queued));
            Assert.Equal(OnlineState.Unreachable, services.online.State);
            // The first game is shut down fully before a second one opens the same data folder, so
            // what it finds there comes from disk.
            services.online.Dispose();
            Engine.Quit();
        }

        // Same port and same database: the address kept with the queued run still fits, and the
        // server still knows the run it dealt.
        await server.StartAgainAsync();
        (f, services) = OnlinePlay.Start(dir.path, server.Url);
        using (f)
        {
            // Allows 40 s, twice the usual limit, for the new game to start, sign in and send.
            OnlinePlay.WaitFor(f, () => OnlinePlay.Count(services, UploadState.Sent) == 1, "the queued run sent", seconds: 40);
            Assert.Equal(0, OnlinePlay.Count(services, UploadState.Queued));
            services.online.Dispose();
        }
        using JsonDocument board = JsonDocument.Parse(await server.http.GetStringAsync("api/boards/today"));
        // The score comes from the first game's memory and the board from the restarted server, so
        // the run survived both restarts unchanged.
        Assert.Equal(score, board.RootElement.GetProperty("top")[0].GetProperty("score").GetInt64());
        // One player also shows that the restarted game signed in under the same key and not as
        // somebody new.
        Assert.Equal(1, board.RootElement.GetProperty("players").GetInt32());
    }
}
