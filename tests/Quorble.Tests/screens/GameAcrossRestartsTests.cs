using Quorble.Data;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Screens;

/// <summary>
/// A game and the data folder across starts: the window closed (the desktop's quit path) or the process
/// killed (no quit at all) at any moment, then a new host on the same folder.
/// </summary>
public sealed class GameAcrossRestartsTests
{
    /// <summary>One start of the game on <paramref name="dir"/> with the desktop's leaderboard, on the game screen.</summary>
    private static GameFixture Start(TempDir dir, bool videos = false, Action? prepare = null)
    {
        var f = new GameFixture(dataDir: dir.path, prepare: prepare);
        DesktopServices.Install(dir.path);
        f.host.videoPackage.ready = videos;
        f.host.ads.ready = videos;
        return f;
    }

    private static int[,] Levels(Game g)
    {
        var lv = new int[g.cellSizeX, g.cellSizeY];
        for (int x = 0; x < g.cellSizeX; x++)
            for (int y = 0; y < g.cellSizeY; y++) lv[x, y] = g.dots![x][y]!.numberLevel;
        return lv;
    }

    private static bool OfferShown(GameFixture f) => f.manager.revivePanel!.gameObject.activeSelf;

    private static long[] Scores(TempDir dir) => new LocalLeaderboard(dir.path).Entries.Select(e => e.score).ToArray();

    [Theory]
    [InlineData(true)]  // the window closed while "Continue?" was up
    [InlineData(false)] // closed during the end sweep, before the offer came
    public void AGameClosedAtItsEndComesBackToItsEndAndCountsOnce(bool atOffer)
    {
        using var dir = new TempDir();
        const long score = 1234;
        int[,] finished;
        using (GameFixture f = Start(dir, videos: true))
        {
            f.Settle();
            f.screen.session.AddScore(score);
            GameOverBoards.LayNoMoves(f.game, revivable: true);
            finished = Levels(f.game);
            f.game.CheckEnd();
            if (atOffer) f.StepUntil(() => OfferShown(f), what: "the revive offer");
            else f.StepUntil(() => f.game.status == PLAYSTATUS.STOP, what: "the end of the sweep");
            Engine.Quit();
        }
        Assert.Empty(Scores(dir));

        using (GameFixture f = Start(dir, videos: true))
        {
            Assert.Equal(finished, Levels(f.game));
            Assert.Equal(score, f.screen.session.Score);
            // The same game ends again, and its one revive is offered again.
            f.StepUntil(() => OfferShown(f), what: "the revive offer");
            f.host.Click("RevivePanel/btnClose");
            f.StepUntil(() => LoopSteps.Shown(f.Result()), what: "the result screen");
            f.FinishCountUp();
            Assert.Equal(score, GameUser.Instance.bestRecord);
            Engine.Quit();
        }
        Assert.Equal(new[] { score }, Scores(dir));

        using (GameFixture f = Start(dir, videos: true))
        {
            // Recorded once: the next game is a new one.
            f.Settle();
            Assert.Equal(0, f.screen.session.Score);
            Assert.NotEqual(finished, Levels(f.game));
            Assert.True(GameUser.Instance.isNewGame);
            Assert.Equal(score, GameUser.Instance.bestRecord);
        }
        Assert.Equal(new[] { score }, Scores(dir));
    }

    [Fact]
    public void AGameRevivedAfterARestartPlaysOnFromItsResortedBoard()
    {
        using var dir = new TempDir();
        using (GameFixture f = Start(dir, videos: true))
        {
            f.Settle();
            GameOverBoards.LayNoMoves(f.game, revivable: true);
            f.game.CheckEnd();
            f.StepUntil(() => OfferShown(f), what: "the revive offer");
            Engine.Quit();
        }
        int[,] revived;
        using (GameFixture f = Start(dir, videos: true))
        {
            f.StepUntil(() => OfferShown(f), what: "the revive offer");
            f.host.Click("RevivePanel/btnRevive");
            f.host.ads.FinishVideo(watched: true);
            f.StepUntil(() => f.game.status == PLAYSTATUS.RUN && !OfferShown(f), what: "the revive");
            revived = Levels(f.game);
            f.host.Step();
        } // killed
        using (GameFixture f = Start(dir, videos: true))
        {
            Assert.Equal(revived, Levels(f.game));
            Assert.False(GameUser.Instance.isNewGame);
            Assert.False(GameUser.Instance.reviveOpen);
        }
    }

    public enum Move { Merge, Remove, Undo }

    // Killed at the end of the frame that made the move: the board, the score and the item counters come back as they were then.
    [Theory]
    [InlineData(Move.Merge)]
    [InlineData(Move.Remove)]
    [InlineData(Move.Undo)]
    public void AKillRightAfterAMoveLosesNothing(Move move)
    {
        using var dir = new TempDir();
        int[,] after;
        long score;
        int removes, undos;
        using (GameFixture f = Start(dir, prepare: () =>
               {
                   Prefs.SetInt(RewardScriptableObject.RemoveTipKey, 2);
                   Prefs.SetInt(RewardScriptableObject.UndoTipKey, 2);
               }))
        {
            f.Settle();
            MergeSomePair(f);
            if (move == Move.Undo)
            {
                // Undo the second merge: the board the first one left is no board a fresh deal gives.
                f.Settle();
                MergeSomePair(f);
                f.Settle();
                f.host.Click("GamePanel/btnUndo");
            }
            if (move == Move.Remove)
            {
                f.Settle();
                f.host.Click("GamePanel/btnRemove");
                f.host.PressCanvas(f.Centre(2, 3));
                f.host.ReleaseCanvas(f.Centre(2, 3));
            }
            after = Levels(f.game);
            score = f.screen.session.Score;
            removes = RewardScriptableObject.instance!.tipRemoveCount;
            undos = RewardScriptableObject.instance.tipUndoCount;
            Assert.Equal(move == Move.Remove ? 1 : 2, removes);
            Assert.Equal(move == Move.Undo ? 1 : 2, undos);
        } // no quit, no pause: killed

        using (GameFixture f = Start(dir))
        {
            Assert.Equal(after, Levels(f.game));
            Assert.Equal(score, f.screen.session.Score);
            Assert.Equal(removes, RewardScriptableObject.instance!.tipRemoveCount);
            Assert.Equal(undos, RewardScriptableObject.instance.tipUndoCount);
        }
    }

    // The one way out the executable takes (window closed, or a signal it turns into a close): the
    // running game is saved as it stands at that moment, clock and all, not as the last move left it.
    [Fact]
    public void TheQuitPathSavesTheRunningGameAsItStands()
    {
        using var dir = new TempDir();
        int[,] board;
        float clock;
        using (GameFixture f = Start(dir))
        {
            f.Settle();
            MergeSomePair(f);
            f.Settle(atLeast: 3f);
            board = Levels(f.game);
            clock = f.screen.session.PlayTime;
            Engine.Quit();
        }
        using (GameFixture f = Start(dir))
        {
            Assert.Equal(board, Levels(f.game));
            Assert.Equal(clock, f.screen.session.PlayTime, 0.05f);
        }
    }

    /// <summary>Drags the first two equal neighbours found into one merge.</summary>
    private static void MergeSomePair(GameFixture f)
    {
        Game g = f.game;
        for (int x = 0; x < g.cellSizeX; x++)
            for (int y = 0; y < g.cellSizeY; y++)
                for (int dir = 0; dir < HexGeometry.Directions; dir++)
                    if (g.grid.TryNeighbour(x, y, dir, out int nx, out int ny) && g.dots![x][y]!.numberLevel == g.dots[nx][ny]!.numberLevel)
                    {
                        long before = f.screen.session.Score;
                        f.Drag((x, y), (nx, ny));
                        Assert.True(f.screen.session.Score > before);
                        return;
                    }
        throw new InvalidOperationException("no pair to merge on the dealt board");
    }

    // The leaderboard file is replaced at once, the record only at the end of the frame: a kill in between
    // leaves a recorded game that the next start still holds as finished. Its second arrival changes nothing.
    [Fact]
    public void AKillBetweenTheLeaderboardAndTheRecordStillCountsTheGameOnce()
    {
        using var dir = new TempDir();
        const long score = 777;
        string prefs = dir.File(PrefsStore.FileName);
        using (GameFixture f = Start(dir))
        {
            f.Settle();
            f.screen.session.AddScore(score);
            LoopSteps.LayDeadBoard(f.game);
            f.game.CheckEnd();
            byte[] before;
            do
            {
                before = File.ReadAllBytes(prefs);
                f.host.Step();
            } while (!LoopSteps.Shown(f.Result()));
            Assert.Equal(new[] { score }, Scores(dir));
            // The frame that showed the result never reached its end.
            File.WriteAllBytes(prefs, before);
        }

        using (GameFixture f = Start(dir))
        {
            f.StepUntil(() => LoopSteps.Shown(f.Result()), what: "the result screen of the same game");
            f.FinishCountUp();
            Assert.Equal(score, GameUser.Instance.bestRecord);
            Engine.Quit();
        }
        Assert.Equal(new[] { score }, Scores(dir));
    }
}
