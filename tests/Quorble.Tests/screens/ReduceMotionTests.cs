/*
 * Starts the game with the motion setting stored as on or off and watches, frame by frame, what
 * moves. Rotation, scale, alpha and tile positions are sampled over many frames, because one look
 * could fall on a moment when a moving thing happens to stand straight. The last test turns the
 * question round and checks that a chain, its merge and its score still show.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Screens;

/// <summary>The settings' "Reduce motion": nothing shakes or spins, glides are short, screens only fade; nothing is lost.</summary>
public class ReduceMotionTests
{
    /// <summary>
    /// The setting is written in the prepare step, before the game is up. Passing a dataDir lets a
    /// later fixture read what this one stored.
    /// </summary>
    private static GameFixture Start(bool reduced, string? dataDir = null) =>
        new(dataDir: dataDir, prepare: () => Prefs.SetInt(Motion.PrefKey, reduced ? 1 : 0));

    /// <summary>
    /// Goes through a running game, so the fixture must have been made with its game screen
    /// showing; the board settles first and each click gets a frame.
    /// </summary>
    private static void OpenSettingsFromPause(GameFixture f)
    {
        f.Settle();
        f.host.Click("GamePanel/btnPause");
        f.host.Step();
        f.host.Click("PausePanel/btnSetting");
        f.host.Step();
    }

    [Fact]
    public void TheSwitchTurnsItOnAndTheChoiceIsKept()
    {
        using var dir = new TempDir();
        using (var f = Start(reduced: false, dir.path))
        {
            OpenSettingsFromPause(f);
            Assert.True(f.Settings().btnMotionReducedOff.gameObject.activeSelf);
            Assert.False(f.Settings().btnMotionReducedOn.gameObject.activeSelf);
            f.host.Click("SettingPanel/motionReducedOff");
            f.host.Step();
            Assert.True(Motion.reduced);
            Assert.True(f.Settings().btnMotionReducedOn.gameObject.activeSelf);
            Assert.Equal("Reduce motion", f.Settings().btnMotionReducedOn.gameObject.Find("labReduceMotion")!.GetComponent<Label>()!.text);
        }
        // Made without Start, which would write the setting again and hide whether the choice was
        // kept. The first fixture is already disposed, so the value comes from the folder.
        using (var again = new GameFixture(dataDir: dir.path))
        {
            Assert.True(Motion.reduced);
            OpenSettingsFromPause(again);
            again.host.Click("SettingPanel/motionReducedOn");
            again.host.Step();
            Assert.False(Motion.reduced);
            // The default of -1 tells a stored 0 from a missing key: switching off is written down
            // too.
            Assert.Equal(0, Prefs.GetInt(Motion.PrefKey, -1));
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void OnlyAStoredOneReducesMotion(int stored, bool reduced)
    {
        using var f = new GameFixture(prepare: () => Prefs.SetInt(Motion.PrefKey, stored));
        Assert.Equal(reduced, Motion.reduced);
    }

    [Fact]
    public void AStoredTextIsMotionAsUsual()
    {
        using var f = new GameFixture(prepare: () => Prefs.SetString(Motion.PrefKey, "yes please"));
        Assert.False(Motion.reduced);
        // The text where a number belongs must not stop the game from running on until its board
        // rests.
        f.Settle();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RemoveModeShakesTheTilesOnlyWhenMotionIsNotReduced(bool reduced)
    {
        using var f = Start(reduced);
        f.Settle();
        f.game.TipRemove();
        f.host.StepSeconds(0.5f);
        Dot d = f.game.DotAt(2, 2)!;
        Assert.True(d.warnDot.gameObject.activeSelf);
        float turned = 0;
        for (int i = 0; i < 30; i++)
        {
            f.host.Step();
            // Keeps the largest angle of 30 frames, as a shaking tile passes through 0 again and
            // again.
            turned = MathF.Max(turned, MathF.Abs(d.gameObject.rotation));
        }
        if (reduced) Assert.Equal(0f, turned);
        else Assert.True(turned > 1f);
    }

    [Fact]
    public void TheThemeButtonDoesNotSpin()
    {
        using var f = Start(reduced: true);
        TopPanel top = f.manager.topPanel!;
        // Looks at every frame over 40 s of game time, so a spin that comes only now and then
        // would be caught as well.
        for (float t = 0; t < 40f; t += GameFixture.FrameTime)
        {
            f.host.Step();
            Assert.Equal(0f, top.themeIcon.rotation);
        }
    }

    /// <summary>Seconds until the first board of a game has dropped in and rests.</summary>
    private static float FirstFill(bool reduced)
    {
        using var f = Start(reduced);
        float t = 0;
        while (TilesMoving(f.game))
        {
            f.host.Step();
            t += GameFixture.FrameTime;
        }
        return t;
    }

    private static bool TilesMoving(Game g)
    {
        foreach (SceneObject c in g.dotsParent.children)
        {
            // Switched-off tiles are passed over; they may lie anywhere.
            if (!c.activeSelf) continue;
            Dot d = c.GetComponent<Dot>()!;
            // Exact comparison works because a tile that has arrived stands on its target itself,
            // not merely near it.
            if (d.gameObject.anchoredPosition != d.targetPos) return true;
        }
        return false;
    }

    [Fact]
    public void TilesDropInAShortMoment()
    {
        float usual = FirstFill(false), reduced = FirstFill(true);
        // The limit is relative to a usual fill: if that took 1 s, the reduced one would have to
        // rest before 0.6 s.
        Assert.True(reduced < usual * 0.6f, $"reduced {reduced:F2} s, usual {usual:F2} s");
    }

    [Fact]
    public void ScreensOnlyFadeIn()
    {
        using var f = Start(reduced: true);
        f.Settle();
        f.host.Click("GamePanel/btnPause");
        SceneObject pause = f.Pause().gameObject;
        float lowestAlpha = 1;
        for (int i = 0; i < 20; i++)
        {
            f.host.Step();
            // The scale must be 1 in each frame, while for the fade it is enough that the alpha
            // was once below 0.9.
            Assert.Equal(Vector2.One, pause.scale);
            lowestAlpha = MathF.Min(lowestAlpha, pause.alpha);
        }
        Assert.True(lowestAlpha < 0.9f, "the screen still fades in");
    }

    [Fact]
    public void AChainStillShowsItsLinksAndItsMergeTheResultAndTheScore()
    {
        using var f = Start(reduced: true);
        f.Settle();
        // Two neighbours of the same level make a chain whatever the board dealt; merged they give
        // a 4 and score 4.
        f.game.DotAt(2, 2)!.UpdateNumLevel(0);
        f.game.DotAt(2, 3)!.UpdateNumLevel(0);
        f.host.PressCanvas(f.Centre(2, 2));
        f.host.MoveCanvas(f.Centre(2, 3));
        // The pointer is still down here, so the line is checked before the release merges the
        // chain.
        Assert.NotEmpty(f.game.linkLines);
        Assert.All(f.game.linkLines, l => Assert.True(l.gameObject.activeInHierarchy));
        Assert.Equal(2, f.game.linkLines[0].linkDots.Count);
        Dot merged = f.game.DotAt(2, 3)!;
        f.host.ReleaseCanvas(f.Centre(2, 3));
        f.host.Step();
        Assert.Equal("4", merged.labDot.text);
        Assert.True(merged.labDot.gameObject.activeInHierarchy);
        Assert.Equal(4, f.screen.session.Score);
        // Tile and session have the result after one frame; the score label is given a second to
        // get there.
        f.host.StepSeconds(1f);
        Assert.Equal("4", f.screen.labNow.text);
    }
}
