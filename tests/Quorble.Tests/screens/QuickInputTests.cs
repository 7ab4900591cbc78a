using Quorble.Tests.Puzzle;
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Tests.Screens;

/// <summary>Presses, releases and keys that all reach the window between two frames, as a touchpad's tap does.</summary>
public class QuickInputTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)] // a double tap
    [InlineData(3)]
    public void EveryTapOnAButtonBetweenTwoFramesIsOneClick(int taps)
    {
        using var f = new GameFixture(onGame: false);
        int clicks = 0;
        f.manager.menuPanel!.btnSound.onClick += () => clicks++;
        bool before = AudioSystem.isSound;

        f.host.Tap("MenuPanel/btnSound", taps);

        Assert.Equal(taps, clicks);
        Assert.Equal(taps % 2 == 1 ? !before : before, AudioSystem.isSound);
        Assert.False(Input.mouseHeld);
    }

    [Theory]
    [InlineData(true, 2)]   // Ctrl+Z undoes
    [InlineData(false, 3)]  // Z alone is no key of the game
    public void ControlAndZTappedTogetherUndo(bool ctrl, int undosLeft)
    {
        using var f = new GameFixture(prepare: () => Prefs.SetInt(RewardScriptableObject.UndoTipKey, 3));
        f.ShowGameScreen();
        f.Settle();
        f.game.LayLevel(0, 0, 0);
        f.game.LayLevel(0, 1, 0);
        f.Drag((0, 0), (0, 1));
        f.Settle(0.05f);
        Assert.NotNull(f.game.model.undo.list);

        f.host.TapKeys(ctrl, Key.Z);

        Assert.Equal(undosLeft, RewardScriptableObject.instance!.tipUndoCount);
    }
}
