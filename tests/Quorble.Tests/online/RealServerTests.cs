using System.Text.Json;
using Quorble.Desktop;
using Quorble.Platform;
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
            OnlinePlay.WaitFor(f, () => services.online.HasReadyRun, "a run kept ready");
            Assert.Equal(OnlineState.Online, services.online.State);
            f.ShowGameScreen();
            int seed = f.game.gameSeed;
            OnlinePlay.PlayToTheEnd(f);
            long score = f.game.model.score;
            var kept = new List<HistoryGame>();
            services.history.Recent(1, kept);
            long gameId = kept[0].id;

            OnlinePlay.WaitFor(f, () => OnlinePlay.Count(services, UploadState.Sent) == 1, "the run sent");
            OnlinePlay.WaitFor(f, () => services.online.TryGetRank(gameId, out _, out _), "the run's rank");
            Assert.True(services.online.TryGetRank(gameId, out int rank, out int daily));
            Assert.Equal(1, rank);
            Assert.Equal(0, daily);

            services.online.RequestBoard(OnlineBoardKind.Today, 0);
            OnlinePlay.WaitFor(f, () => services.online.Board(OnlineBoardKind.Today, 0, out _) == OnlineBoardStatus.Fresh, "today's board");
            services.online.Board(OnlineBoardKind.Today, 0, out OnlineBoard? board);
            OnlineEntry mine = Assert.Single(board!.top);
            Assert.True(mine.you);
            Assert.Equal(score, mine.score);

            // The server dealt the game: its run holds the seed the board was dealt from.
            using JsonDocument run = JsonDocument.Parse(await server.http.GetStringAsync("api/runs/" + mine.run));
            Assert.Equal(score, run.RootElement.GetProperty("score").GetInt64());
            Assert.Contains("seed " + seed + "\n", await server.http.GetStringAsync("api/runs/" + mine.run + "/log"));
            Assert.Contains(mine.run, await server.http.GetStringAsync("boards/today"));
        }
    }
}
