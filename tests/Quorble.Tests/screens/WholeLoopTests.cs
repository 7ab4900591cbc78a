using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>
/// A new player's first session from an empty data directory, through the real input path only:
/// the menu, the guide, a game paused into the settings and back, played to its end, the result, another game,
/// and home.
/// </summary>
public class WholeLoopTests
{
    [Fact]
    public void FromAFreshDataDirectoryThroughGuideGamePauseSettingsResultAndBack()
    {
        using var f = new GameFixture(guideStep: 0, onGame: false);
        Assert.Same(f.manager.menuPanel, f.manager.CurrentMainPanel);
        f.host.StepSeconds(0.5f);
        f.host.Click("MenuPanel/btnStart");
        f.host.Step();
        Assert.True(LoopSteps.Shown(f.screen));
        Assert.True(f.game.isGuide);

        // The guide's four lessons, as the hand shows them.
        f.Drag((2, 4), (2, 3));
        f.host.StepSeconds(1.1f);
        f.Drag((2, 3), (3, 3), (4, 3));
        f.host.StepSeconds(1.1f);
        f.Drag((1, 3), (2, 3), (3, 3), (4, 3));
        f.host.StepSeconds(1.1f);
        f.Drag((1, 3), (2, 3), (3, 3), (4, 3), (5, 3));
        f.Settle(0.5f);
        Assert.False(f.game.isGuide);
        long afterGuide = f.screen.session.Score;

        // Pause, the settings and back, resume.
        f.host.Click("GamePanel/btnPause");
        f.host.Step();
        f.host.Click("PausePanel/btnSetting");
        f.host.Step();
        f.host.Click("SettingPanel/btnClose");
        f.host.Step();
        Assert.Equal(BasePanel.PANEL_IN_ALT, f.Pause().switchAnim!.AnimState);
        f.host.Click("PausePanel/btnResume");
        f.host.Step();
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        Assert.Equal(afterGuide, f.screen.session.Score);

        // Played to the end by a player who always joins two equal neighbours.
        long expected = afterGuide;
        int moves = 0;
        while (f.game.status == PLAYSTATUS.RUN && !f.game.isEnding && moves < 600)
        {
            (int x, int y, int nx, int ny)? pair = FindPair(f.game);
            if (pair == null) break;
            var (x, y, nx, ny) = pair.Value;
            expected += 2 * (2L << f.game.DotAt(x, y)!.numberLevel);
            f.Drag((x, y), (nx, ny));
            f.Settle();
            moves++;
        }
        Assert.True(moves > 5, $"only {moves} moves");
        Assert.Equal(expected, f.screen.session.Score);

        // No video is ready, so the result screen follows the end of the game.
        f.StepUntil(() => LoopSteps.Shown(f.Result()), what: "the result screen");
        Assert.False(LoopSteps.Shown(f.screen));
        f.FinishCountUp();
        Assert.Equal(PassPanel.ScoreText(expected), f.Result().labNow.text);
        Assert.Equal(expected, GameUser.Instance.bestRecord);
        Assert.Empty(GameUser.Instance.lastGames);

        // Another game, then home from its pause screen.
        f.host.Click("PassPanel/btnGoOn");
        f.host.Step();
        Assert.Equal(0, f.screen.session.Score);
        f.Settle();
        f.host.Click("GamePanel/btnPause");
        f.host.Step();
        f.host.Click("PausePanel/btnHome");
        f.host.Step();
        Assert.False(LoopSteps.Shown(f.Pause()));
        Assert.False(LoopSteps.Shown(f.screen));
        Assert.Same(f.manager.menuPanel, f.manager.CurrentMainPanel);

        // The menu's start button continues the game left there.
        long left = GameUser.Instance.lastRecord;
        f.host.StepSeconds(0.5f);
        f.host.Click("MenuPanel/btnStart");
        f.host.Step();
        Assert.True(LoopSteps.Shown(f.screen));
        Assert.Equal(left, f.screen.session.Score);
    }

    internal static (int, int, int, int)? FindPair(Game g)
    {
        for (int x = 0; x < g.cellSizeX; x++)
            for (int y = 0; y < g.cellSizeY; y++)
                for (int dir = 0; dir < HexGeometry.Directions; dir++)
                {
                    if (!g.grid.TryNeighbour(x, y, dir, out int nx, out int ny)) continue;
                    if (g.DotAt(nx, ny)!.numberLevel == g.DotAt(x, y)!.numberLevel) return (x, y, nx, ny);
                }
        return null;
    }
}
