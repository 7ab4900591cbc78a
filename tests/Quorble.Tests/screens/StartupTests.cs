using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

public class StartupTests
{
    [Fact]
    public void AFreshStartHasTheDefaultRecordSoundOnAndTheStoreFormatMark()
    {
        using var host = new HeadlessHost();
        UIManager manager = GameBoot.Start();
        host.Step();

        Assert.Same(manager, UIManager.selfInstance);
        Assert.NotNull(manager.kbl);
        Assert.Same(Scene.root, manager.canvas);
        Assert.True(InitScript.initialized);
        Assert.False(Input.multiTouchEnabled);
        Assert.Equal(60, Engine.app.targetFrameRate);
        Assert.True(AudioSystem.isSound);
        Assert.Equal(0, GameUser.Instance.guideStep);
        Assert.Equal(-1, GameUser.Instance.bestRecord);
        Assert.Equal("1.0", Prefs.GetString("key_version", ""));
        // The menu comes first; starting from it runs the guide.
        Assert.Same(manager.menuPanel, manager.CurrentMainPanel);
        Assert.True(manager.menuPanel!.gameObject.activeSelf);
        host.Click("MenuPanel/btnStart");
        host.Step();
        Assert.True(manager.gamePanel!.gameObject.activeSelf);
        Assert.True(Game.main!.isGuide);
    }

    [Fact]
    public void InitAllTwiceChangesNothingTheSecondTime()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        GameUser first = GameUser.Instance;
        GameRandom.InitState(99);
        int expected = GameRandom.Range(0, int.MaxValue);
        GameRandom.InitState(99);

        InitScript.InitAll();

        Assert.Same(first, GameUser.Instance);
        Assert.Equal(expected, GameRandom.Range(0, int.MaxValue));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGeneratorIsReseededEveryFiveSecondsUnlessTheSeedIsFixed(bool seedFixed)
    {
        using var host = new HeadlessHost { frameTime = 0.1f };
        UIManager manager = GameBoot.Start();
        GameRandom.seedFixed = seedFixed;
        // Two other draws from the generator would look like re-seeds here: the reminder's text, picked
        // at the end of the menu's first entrance, and the wait before the theme button's next spin,
        // which a player who chose a theme never gets.
        manager.menuPanel!.firstIn = true;
        GameUser.Instance.forceTheme = true;

        // Before each frame the generator gets a known state; a frame that replaced it re-seeded.
        var reseededAt = new List<int>();
        for (int frame = 1; frame <= 160; frame++)
        {
            GameRandom.InitState(1234);
            host.Step();
            int drawn = GameRandom.Range(0, int.MaxValue);
            GameRandom.InitState(1234);
            if (drawn != GameRandom.Range(0, int.MaxValue)) reseededAt.Add(frame);
        }

        if (seedFixed)
        {
            Assert.Empty(reseededAt);
            return;
        }
        Assert.Equal(3, reseededAt.Count);
        Assert.InRange(reseededAt[0], 50, 51); // 5 s of 0.1 s frames, give or take float sums
        Assert.InRange(reseededAt[1] - reseededAt[0], 50, 51);
        Assert.InRange(reseededAt[2] - reseededAt[1], 50, 51);
    }

    [Fact]
    public void DisposingTheHostForgetsTheGame()
    {
        using (var host = new HeadlessHost())
        {
            GameBoot.Start();
            Assert.NotNull(UIManager.selfInstance);
        }
        using (var next = new HeadlessHost())
        {
            Assert.Null(UIManager.selfInstance);
            Assert.Null(UIMessage.Instance);
            Assert.Null(Game.main);
            Assert.False(InitScript.initialized);
        }
    }
}
