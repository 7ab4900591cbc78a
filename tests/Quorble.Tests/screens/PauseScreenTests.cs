/*
 * Follows the pause screen from the game's pause button to each way out of it: resume, settings,
 * home and restart. Paused brings a fixture to the stopped game, and the tests then click or call
 * the screen's handlers and step a frame, since a panel change is complete only after the frame
 * ends. They compare three things that must agree: which panels are shown, whether the game runs,
 * and what GameUser holds as the saved game.
 */
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

public class PauseScreenTests
{
    /// <summary>
    /// Goes through the real pause button, so the game is stopped the way a player stops it. The
    /// prepare action is handed on to the fixture, and the caller disposes the result.
    /// </summary>
    private static GameFixture Paused(Action? prepare = null)
    {
        var f = new GameFixture(prepare: prepare);
        f.ShowGameScreen();
        f.Settle();
        f.host.Click("GamePanel/btnPause");
        f.host.Step();
        Assert.True(LoopSteps.Shown(f.Pause()));
        return f;
    }

    [Fact]
    public void PausingShowsTheScreenOverTheStoppedGameBehindAVeil()
    {
        using GameFixture f = Paused();
        Assert.True(LoopSteps.Shown(f.screen));
        Assert.Equal(PLAYSTATUS.STOP, f.game.status);
        Assert.Same(f.Pause(), KeyBoardListener.FrontPanel());
        // The board lies under a veil that hides it and takes every press.
        Image veil = f.Pause().gameObject.Find("veil")!.GetComponent<Image>()!;
        Assert.True(veil.color.a >= 0.9f);
        // Two opposite corners stand for the whole board. The hit test at each must find something
        // inside the pause panel, not a tile.
        foreach (var cell in new[] { (0, 0), (f.game.cellSizeX - 1, f.game.cellSizeY - 1) })
            Assert.StartsWith("PausePanel/", HeadlessHost.PathOf(UiRaycaster.HitAt(Screen.CanvasToScreen(f.Centre(cell.Item1, cell.Item2)))!));
    }

    [Fact]
    public void TheBackKeyResumesOnceAndAFurtherPressInTheSameFrameChangesNothing()
    {
        using GameFixture f = Paused();
        KeyBoardListener kbl = f.manager.kbl!;
        int sounds = f.host.audio.played.Count;

        // Two presses before the frame ends: the game screen ignores both (it is paused), the pause screen acts once.
        kbl.onBackKeyEvent!();
        kbl.onBackKeyEvent!();
        f.Pause().OnRestart();
        f.host.Step();

        Assert.False(LoopSteps.Shown(f.Pause()));
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        // The game screen has to be unlocked again, or the next back press could not pause it.
        Assert.False(f.screen.isEnd);
        Assert.Equal(sounds + 1, f.host.audio.played.Count);
        // Resumed, not restarted: the saved game is still there.
        Assert.NotEmpty(GameUser.Instance.lastGames);

        // The next back press belongs to the game screen again: it pauses.
        f.host.PressKey(Key.Escape);
        f.host.Step();
        Assert.True(LoopSteps.Shown(f.Pause()));
        Assert.Equal(PLAYSTATUS.STOP, f.game.status);
    }

    [Fact]
    public void BackFromTheSettingsThePauseScreenSlidesInAndTheNextPauseEntersAsUsual()
    {
        using GameFixture f = Paused();
        Assert.Equal(0, f.Pause().switchAnim!.AnimState);

        f.host.Click("PausePanel/btnSetting");
        f.host.Step();
        Assert.True(LoopSteps.Shown(f.Settings()));
        Assert.False(LoopSteps.Shown(f.Pause()));
        Assert.True(LoopSteps.Shown(f.screen));
        Assert.Equal(PLAYSTATUS.STOP, f.game.status);

        // Only the settings act on the back key; the paused game screen stays paused.
        f.host.PressKey(Key.Escape);
        f.host.Step();
        Assert.True(LoopSteps.Shown(f.Pause()));
        Assert.False(LoopSteps.Shown(f.Settings()));
        // Coming back from the settings uses the other entrance. The state must not stick: the
        // next pause from the game starts from 0 again, as the end of this test checks.
        Assert.Equal(BasePanel.PANEL_IN_ALT, f.Pause().switchAnim!.AnimState);
        Assert.Same(f.Pause(), f.manager.CurrentMainPanel);
        Assert.Equal(PLAYSTATUS.STOP, f.game.status);

        f.host.Click("PausePanel/btnResume");
        f.host.Step();
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        f.host.Click("GamePanel/btnPause");
        f.host.Step();
        Assert.Equal(0, f.Pause().switchAnim!.AnimState);
    }

    [Fact]
    public void HomeHidesTheGameAtOnceAndKeepsTheSavedGameForTheNextStart()
    {
        using var f = new GameFixture();
        f.ShowGameScreen();
        f.Settle();
        // An unusual score makes it plain that the saved and the continued game are this one. The
        // levels are noted before leaving and compared twice, with the saved game and with the
        // board after the new start.
        f.screen.session.AddScore(4321);
        f.host.Step();
        f.host.Click("GamePanel/btnPause");
        f.host.Step();
        int[] levels = LevelsOf(f.game);

        // This handler leads to the home screen. It hides the game screen within the call, while
        // the pause screen itself stays until the frame ends.
        f.Pause().OnBack();
        // The game screen goes before the pause screen hands over.
        Assert.False(LoopSteps.Shown(f.screen));
        Assert.True(LoopSteps.Shown(f.Pause()));
        f.host.Step();
        Assert.False(LoopSteps.Shown(f.Pause()));
        Assert.Same(PanelLinks.HomeScreen(), f.manager.CurrentMainPanel!.gameObject);
        Assert.Equal(4321, GameUser.Instance.lastRecord);
        Assert.Equal(levels, GameUser.Instance.lastGames);

        // Starting again continues the same game.
        f.ShowGameScreen();
        Assert.Equal(levels, LevelsOf(f.game));
        Assert.Equal(4321, f.screen.session.Score);
    }

    [Fact]
    public void RestartForgetsTheSavedGameAndStartsANewOneAtZero()
    {
        using GameFixture f = Paused();
        f.screen.session.AddScore(900);
        // Saves the game on purpose, so that there is something for the restart to forget. Without
        // it the empty list at the end would prove less.
        GameUser.Instance.SaveLastGameData(f.game);
        f.host.Click("PausePanel/btnRestart");
        f.host.Step();

        Assert.False(LoopSteps.Shown(f.Pause()));
        Assert.False(f.screen.isEnd);
        Assert.Equal(0, f.screen.session.Score);
        Assert.Equal("0", f.screen.labNow.text);
        Assert.Empty(GameUser.Instance.lastGames);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
    }

    [Fact]
    public void TheSoundSwitchTurnsSoundOffAndTheSettingsShowItOffToo()
    {
        using GameFixture f = Paused();
        // Each of the two objects shows a state, and a click on it changes to the other: clicking
        // soundOn turns the sound off and leaves soundOff visible.
        f.host.Click("PausePanel/soundOn");
        Assert.False(AudioSystem.isSound);
        Assert.False(f.Pause().soundOn.activeSelf);
        Assert.True(f.Pause().soundOff.activeSelf);
        // The fallback passed in is "true", so reading "false" shows that the choice was really
        // stored.
        Assert.Equal("false", Storage.ReadConfig(Storage.TypeSound, "true"));

        f.host.Click("PausePanel/btnSetting");
        f.host.Step();
        Assert.False(f.Settings().soundOn.activeSelf);
        Assert.True(f.Settings().soundOff.activeSelf);

        f.host.Click("SettingPanel/soundOff");
        Assert.True(AudioSystem.isSound);
        f.host.Click("SettingPanel/btnClose");
        f.host.Step();
        // The pause screen must show the change made in the settings when it comes back, not the
        // state it was left in.
        Assert.True(f.Pause().soundOn.activeSelf);
        Assert.False(f.Pause().soundOff.activeSelf);
    }

    /// <summary>
    /// Lists the levels column by column, the order in which the saved game is compared: on a board
    /// 5 cells high, cell (2, 3) is at index 2 * 5 + 3 = 13. Every cell must hold a tile, since an
    /// empty one would throw here.
    /// </summary>
    private static int[] LevelsOf(Game g)
    {
        var list = new List<int>();
        for (int x = 0; x < g.cellSizeX; x++)
            for (int y = 0; y < g.cellSizeY; y++) list.Add(g.DotAt(x, y)!.numberLevel);
        return list.ToArray();
    }
}
