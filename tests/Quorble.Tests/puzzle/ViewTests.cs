/*
 * Plays tile and link animations on a headless board and checks what the scene shows from frame to
 * frame. A board test builds its own BoardFixture, starts a motion through a call such as
 * UpdatePos, PlayTipScale or PlayWave, steps the host by frames or seconds, and then reads
 * position, size, scale, rotation and visibility. Tiles and links that leave the board are looked
 * for in the game's pools, cacheDots and cacheLines. The smoothing function and the update list
 * are tested alone, without a board. Time moves only through the host's steps, so the numbers of
 * seconds decide exactly which frame is examined.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public class ViewTests
{
    [Fact]
    public void WaitingTileHoldsStillThenGlidesWithoutOvershooting()
    {
        using var f = new BoardFixture();
        Dot d = f.At(2, 2);
        Vector2 cell = f.Centre(2, 2);
        // Three cells above its own cell, so the glide runs downwards and Y may only fall.
        Vector2 start = cell + new Vector2(0, 3 * f.game.cellHeight);
        d.gameObject.anchoredPosition = start;
        d.UpdatePos(0.3f, null, false);

        // One frame of 0.01 s short of the 0.3 s wait: the tile must not have moved at all yet.
        f.host.StepSeconds(0.29f);
        Assert.Equal(start, d.gameObject.anchoredPosition);
        float lastY = start.Y;
        for (int i = 0; i < 150; i++)
        {
            f.host.Step();
            float y = d.gameObject.anchoredPosition.Y;
            // Two rules in one: Y never rises again, and it never drops below the cell, which
            // would be an overshoot.
            Assert.True(y <= lastY && y >= cell.Y, $"frame {i}: {y}");
            lastY = y;
        }
        // Exact equality, so the glide has to end on the cell itself and not just come ever closer
        // to it.
        Assert.Equal(cell, d.gameObject.anchoredPosition);
        Assert.True(d.gameObject.activeSelf);
    }

    [Fact]
    public void SmoothingNeverPassesTheTargetAndKeepsToTheSpeedLimit()
    {
        // The velocity is passed by reference and carried from step to step. At 5000 units a
        // second one frame of 1/60 s would cover 83 of the 100 units, so a second such step would
        // shoot past the goal.
        var v = new Vector2(5000, 0); // arriving fast
        Vector2 p = new(-100, 0), goal = Vector2.Zero;
        for (int i = 0; i < 200; i++)
        {
            Vector2 next = Smoothing.SmoothDamp(p, goal, ref v, 0.16f, 2400f, 1f / 60);
            Assert.True(next.X <= 0f);
            p = next;
        }
        Assert.Equal(goal, p);

        var v2 = Vector2.Zero;
        Vector2 far = Smoothing.SmoothDamp(new Vector2(0, 10000), goal, ref v2, 0.16f, 2400f, 0.01f);
        // At 2400 units a second a step of 0.01 s may cover 24 units; the check leaves half as
        // much again, 36, although the goal is 10000 away.
        Assert.True(10000 - far.Y < 2400 * 0.01f * 1.5f);
    }

    [Fact]
    public void TilesSentOntoAnotherArePooledWhenTheyReachIt()
    {
        using var f = new BoardFixture();
        Dot a = f.At(0, 0), b = f.At(2, 0), target = f.At(1, 0);
        foreach (Dot d in new[] { a, b })
        {
            // The tile is taken out of its grid cell before it is sent off, so the board no longer
            // counts it while it is still flying to the target.
            f.game.dots![d.CellX][d.CellY] = null;
            d.mPos = target.mPos;
            d.UpdatePos(0, target.gameObject, false);
        }
        // Drawn beneath the rest.
        Assert.True(b.gameObject.GetSiblingIndex() < target.gameObject.GetSiblingIndex());

        int frames = 0;
        while (a.gameObject.activeSelf || b.gameObject.activeSelf)
        {
            Vector2 pa = a.gameObject.anchoredPosition;
            // Read before the step, because the step may pool the tile. A tile within one unit of
            // the target when a frame begins must be hidden when that frame ends.
            bool aWasClose = a.gameObject.activeSelf && Vector2.DistanceSquared(pa, target.gameObject.anchoredPosition) <= 1f;
            f.host.Step();
            if (aWasClose) Assert.False(a.gameObject.activeSelf);
            // Ends the loop with a failure if a tile never arrives, instead of letting it run
            // forever.
            Assert.True(++frames < 200);
        }
        Assert.Contains(a, f.game.cacheDots);
        Assert.Contains(b, f.game.cacheDots);
        // The tile that was flown to stays visible and in place; only the two arrivals are pooled.
        Assert.True(target.gameObject.activeSelf);
        Assert.Equal(f.Centre(1, 0), target.gameObject.anchoredPosition);
    }

    [Fact]
    public void TileSentToVanishThatAlreadyStandsOnItsGoalStillLeaves()
    {
        using var f = new BoardFixture();
        Dot a = f.At(0, 0), target = f.At(1, 0), top = f.At(4, 5);
        f.game.dots![0][0] = null;
        // Placed on the goal beforehand, so there is no distance left to cover. Arrival still has
        // to be noticed, or the tile would stay on the board for good.
        a.gameObject.anchoredPosition = target.gameObject.anchoredPosition;
        a.mPos = target.mPos;
        a.UpdatePos(0, target.gameObject, false);
        f.game.dots![4][5] = null;
        top.UpdatePos(0, null, true); // dying, aimed at the cell it stands on
        f.host.Step();
        Assert.False(a.gameObject.activeSelf);
        Assert.False(top.gameObject.activeSelf);
        Assert.Contains(a, f.game.cacheDots);
        Assert.Contains(top, f.game.cacheDots);
    }

    [Fact]
    public void GlideFollowsATargetThatMoves()
    {
        using var f = new BoardFixture();
        Dot mover = f.At(0, 0), target = f.At(3, 3);
        f.game.dots![0][0] = null;
        mover.mPos = target.mPos;
        mover.UpdatePos(0, target.gameObject, false);
        f.host.Step(5);
        target.gameObject.anchoredPosition += new Vector2(0, 200);
        // The target is sent back to its own cell from 200 units above it, so it is itself moving
        // while the other tile follows it.
        target.UpdatePos(0, null, false);
        f.host.Step(8);
        // Aimed at where the target is now (as of this frame's pass), not at the target's cell.
        Assert.True(Vector2.Distance(target.gameObject.anchoredPosition, mover.targetPos) < 20f);
        // An aim at the cell would give 0 here. The target still has more than 100 of its 200
        // units to go after 8 frames, and the follower's aim has to show that.
        Assert.True(mover.targetPos.Y - f.Centre(3, 3).Y > 100f);
    }

    [Fact]
    public void TilePulseReturnsToScaleOne()
    {
        using var f = new BoardFixture();
        Dot d = f.At(1, 1);
        d.PlayTipScale(0, false, 1.5f);
        f.host.StepSeconds(0.24f);
        Assert.Equal(1.5f, d.gameObject.scale.X, 2);
        // The fall takes 0.24 s like the rise; the one extra frame makes sure that the scale is
        // exactly 1 and the tween is gone.
        f.host.StepSeconds(0.25f);
        Assert.Equal(1f, d.gameObject.scale.X);
        Assert.False(Tweens.IsTweening(d.gameObject));

        // With true as second argument the pulse repeats, so it is still running after 3 s and
        // only StopTip ends it and restores scale and rotation.
        d.PlayTipScale(0, true, 1.12f);
        f.host.StepSeconds(3f);
        Assert.True(Tweens.IsTweening(d.gameObject));
        d.StopTip();
        Assert.Equal((1f, 0f), (d.gameObject.scale.X, d.gameObject.rotation));
        Assert.False(Tweens.IsTweening(d.gameObject));
    }

    // Sine ease-out at half time: sin(pi/4).
    private const float HalfEased = 0.70710678f;

    /// <summary>
    /// The rows pin 0.24 s for a birth and for each half of a pulse, and 0.18 s for a shrink. A
    /// delay only shifts the start: a tile waiting to be born is held at scale 0, one waiting to
    /// pulse at 1. The falls differ: the single pulse eases out afresh, so at 0.36 s it is at 1.5 -
    /// 0.354 = 1.146, while the repeating one retraces its rise and is at 1.085, the same as at
    /// 0.12 s.
    /// </summary>
    [Theory]
    // animation, delay, seconds after the call, expected tile scale
    [InlineData("born", 0f, 0.12f, HalfEased)]
    [InlineData("born", 0f, 0.24f, 1f)]
    [InlineData("born", 0.1f, 0.1f, 0f)]
    [InlineData("born", 0.1f, 0.22f, HalfEased)]
    [InlineData("gone", 0f, 0.09f, 1f - HalfEased)]
    [InlineData("pulse", 0f, 0.12f, 1f + 0.5f * HalfEased)]
    [InlineData("pulse", 0f, 0.24f, 1.5f)]
    [InlineData("pulse", 0f, 0.36f, 1.5f - 0.5f * HalfEased)]
    [InlineData("pulse", 0.2f, 0.2f, 1f)]
    [InlineData("pulse", 0.2f, 0.32f, 1f + 0.5f * HalfEased)]
    [InlineData("pulse", 0.2f, 0.56f, 1.5f - 0.5f * HalfEased)]
    [InlineData("light", 0f, 0.12f, 1f + 0.12f * HalfEased)]
    [InlineData("light", 0f, 0.24f, 1.12f)]
    [InlineData("light", 0f, 0.36f, 1f + 0.12f * HalfEased)]
    [InlineData("light", 0f, 0.60f, 1f + 0.12f * HalfEased)]
    [InlineData("light", 0f, 0.72f, 1.12f)]
    public void ScaleAnimationsFollowTheirDurationsDelaysAndCurve(string animation, float delay, float seconds, float scale)
    {
        using var f = new BoardFixture();
        Dot d = f.At(1, 1);
        switch (animation)
        {
            case "born": d.PlayBornScale(delay); break;
            case "gone": d.PlayGoneScale(delay); break;
            case "pulse": d.PlayTipScale(delay, false, 1.5f); break;
            case "light": d.PlayTipScale(delay, true, 1.12f); break;
        }
        f.host.StepSeconds(seconds);
        Assert.Equal(scale, d.gameObject.scale.X, 3);
        Assert.Equal(scale, d.gameObject.scale.Y, 3);
    }

    [Fact]
    public void ShrinkEndsAfterEighteenHundredthsAndPoolsTheTile()
    {
        using var f = new BoardFixture();
        Dot d = f.At(1, 1);
        d.PlayGoneScale(0);
        // One frame before the end the tile is still visible; the next frame must both hide and
        // pool it.
        f.host.StepSeconds(0.17f);
        Assert.True(d.gameObject.activeSelf);
        f.host.StepSeconds(0.01f);
        Assert.False(d.gameObject.activeSelf);
        Assert.Contains(d, f.game.cacheDots);
    }

    [Fact]
    public void ShrinkPoolsTheTileUnlessBornCancelsIt()
    {
        using var f = new BoardFixture();
        Dot gone = f.At(0, 0), saved = f.At(1, 0);
        gone.PlayGoneScale(0);
        saved.PlayGoneScale(0);
        f.host.StepSeconds(0.1f);
        // The birth replaces the shrink at 0.1 of its 0.18 s, and with it the pooling that would
        // have come at the end.
        saved.PlayBornScale(0);
        f.host.StepSeconds(0.1f);
        Assert.False(gone.gameObject.activeSelf);
        Assert.Contains(gone, f.game.cacheDots);
        // Makes 0.3 s since the birth began, more than its 0.24 s, so the scale has reached 1.
        f.host.StepSeconds(0.2f);
        Assert.True(saved.gameObject.activeSelf);
        Assert.Equal(1f, saved.gameObject.scale.X);
        Assert.DoesNotContain(saved, f.game.cacheDots);
    }

    [Fact]
    public void ShakeSwingsAlternateWithinFourToSixDegrees()
    {
        using var f = new BoardFixture();
        Dot d = f.At(2, 2);
        d.PlayWarningShake();
        Assert.True(d.warnDot.gameObject.activeSelf);
        // The first angle is already set by the call itself, before any frame has run.
        var swings = new List<float> { d.shakeTargertZ };
        var swingFrames = new List<int>();
        int framesInSwing = 0;
        for (int i = 0; i < 400 && swings.Count < 20; i++)
        {
            // Read before the step, because the step that finishes a swing may also choose the
            // next angle.
            float aim = d.shakeTargertZ;
            f.host.Step();
            framesInSwing++;
            // A new aim marks the end of a swing. Neighbouring swings have opposite signs and are
            // never 0, so two in a row cannot be equal and go unnoticed.
            if (d.shakeTargertZ != swings[^1])
            {
                // The swing that just ended reached its angle before the next one began.
                Assert.Equal(aim, d.gameObject.rotation, 3);
                swings.Add(d.shakeTargertZ);
                swingFrames.Add(framesInSwing);
                framesInSwing = 0;
            }
            Assert.InRange(MathF.Abs(d.gameObject.rotation), 0f, 6f);
        }
        Assert.Equal(20, swings.Count);
        for (int i = 0; i < swings.Count; i++)
        {
            Assert.InRange(MathF.Abs(swings[i]), 4f, 6f);
            if (i > 0) Assert.True(MathF.Sign(swings[i]) == -MathF.Sign(swings[i - 1]), $"swing {i}");
        }
        // Each swing takes 0.08 to 0.12 s (frames of 0.01 s; a swing starts moving the frame after it is set).
        Assert.All(swingFrames.Skip(1), n => Assert.InRange(n, 8, 13));
        Assert.True(swingFrames.Distinct().Count() > 1, "swing speeds vary");
        d.StopTip();
        Assert.False(d.warnDot.gameObject.activeSelf);
        Assert.Equal(0f, d.gameObject.rotation);
        // StopTip straightens the tile but leaves the last aim in the field; it is NewDot that
        // sets it back to 0.
        Assert.NotEqual(0f, d.shakeTargertZ);
    }

    [Fact]
    public void RippleGrowsAndFadesOnTheOverlay()
    {
        using var f = new BoardFixture();
        Dot d = f.At(2, 2);
        Vector2 face = d.imgDot.gameObject.size;
        d.PlayWave(0);
        SceneObject wave = d.waveDot.gameObject;
        Assert.True(wave.activeSelf);
        f.host.StepSeconds(0.12f);
        Assert.InRange(d.waveDot.color.a, 0.2f, 0.5f);
        // The ripple ends at 1.5 times the face, so 1.25 is half of its growth, which it has
        // passed by 0.12 s.
        Assert.True(wave.size.X > face.X * 1.25f);
        Assert.Equal(d.imgDot.color.r, d.waveDot.color.r);
        // The tile's own tweens do not stop it.
        d.StopTip();
        f.host.StepSeconds(0.14f);
        Assert.False(wave.activeSelf);
        Assert.Equal(face.X * 1.5f, wave.size.X, 2);
    }

    [Fact]
    public void LinkFollowsThePointerThenItsSecondTile()
    {
        using var f = new BoardFixture();
        f.Lay(new int[6, 6]);
        f.Press(2, 2);
        Line first = f.game.linkLines[0];
        // An offset of 30 and 40 gives a 3-4-5 triangle: the link must be 50 long and turned by
        // atan(40/30), or 53.13 degrees.
        Vector2 p = f.Centre(2, 2) + new Vector2(30, 40);
        f.host.MoveCanvas(p);
        f.host.Step();
        Assert.Equal(f.Centre(2, 2), first.gameObject.anchoredPosition);
        Assert.Equal(50f, first.baseLineTran.size.X, 1);
        Assert.Equal(53.13f, first.baseLineTran.rotation, 1);
        Assert.Equal(PuzzleTemplates.LinkHeight, first.baseLineTran.size.Y);

        f.Move(2, 3);
        Dot second = f.At(2, 3);
        // Lifts the tile out of its cell to show that the link ends at the tile, not at the cell.
        // Both tiles are in one column, so the angle stays 90 degrees.
        second.gameObject.anchoredPosition += new Vector2(0, 80);
        f.host.Step();
        Assert.Equal(second.gameObject.anchoredPosition, first.targetPos);
        Assert.Equal(Vector2.Distance(f.Centre(2, 2), second.gameObject.anchoredPosition), first.baseLineTran.size.X, 1);
        Assert.Equal(90f, first.baseLineTran.rotation, 1);
        Assert.Equal(DotLevels.ColorOf(0), first.baseLineImg.color);
    }

    [Fact]
    public void BroadcastRunsOverTheListAsItStoodWhenThePassBegan()
    {
        var list = new InvokeUpdateList();
        var calls = new List<string>();
        OnInvokeUpdate? a = null, b = null, c = null, late = null;
        late = _ => calls.Add("late");
        // Changes the list in the middle of a pass: a removes itself and c and adds late. The
        // running pass still calls c and not late; the changes count from the next pass.
        a = _ => { calls.Add("a"); list.Remove(a!); list.Remove(c!); list.Add(late); };
        b = _ => calls.Add("b");
        c = _ => calls.Add("c");
        list.Add(a);
        list.Add(b);
        list.Add(c);
        list.Invoke(0.1f);
        Assert.Equal(new[] { "a", "b", "c" }, calls);
        calls.Clear();
        list.Invoke(0.1f);
        Assert.Equal(new[] { "b", "late" }, calls);
    }

    [Fact]
    public void PoolsHandOutTilesAndLinksInTheOrderTheyCameBack()
    {
        using var f = new BoardFixture();
        Dot a = f.At(0, 0), b = f.At(3, 3);
        a.Clear(false);
        b.Clear(false);
        // First in, first out: a was cleared before b, so it is handed out first.
        Assert.Same(a, f.game.NewDot(1, 0, 0, f.Centre(0, 0)));
        Assert.Same(b, f.game.NewDot(1, 3, 3, f.Centre(3, 3)));
        Assert.Empty(f.game.cacheDots);

        // Five links; cutting the last two leaves the first three, and the pool gives the cut ones back last-cut first.
        for (int i = 0; i < 5; i++) f.game.linkLines.Add(f.game.NewLine(f.At(i, 1)));
        Line fourth = f.game.linkLines[3], fifth = f.game.linkLines[4];
        f.game.ClearLine(false, 2);
        Assert.Equal(3, f.game.linkLines.Count);
        Assert.Equal(new[] { fifth, fourth }, f.game.cacheLines);
        Assert.Empty(fourth.linkDots);
        Assert.False(fourth.gameObject.activeSelf);
        // The fifth link was cut first and so stands at the front of the pool. It takes its colour
        // from the tile it now starts at.
        Assert.Same(fifth, f.game.NewLine(f.At(5, 5)));
        Assert.Equal(DotLevels.ColorOf(f.At(5, 5).numberLevel), fifth.baseLineImg.color);
    }

    [Fact]
    public void ShownTileIsSquareAndResetsItsLook()
    {
        using var f = new BoardFixture();
        Dot d = f.At(0, 0);
        // Leaves the mark showing and an angle set, so that there is something for the reuse to
        // reset.
        d.PlayWarningShake();
        d.Clear(false);
        Assert.False(d.gameObject.activeSelf);
        Dot again = f.game.NewDot(2, 0, 0, f.Centre(0, 0));
        Assert.Same(d, again);
        Assert.Equal(new Vector2(f.game.cellWidth, f.game.cellWidth), again.gameObject.size);
        Assert.Equal((1f, 0f), (again.gameObject.scale.X, again.gameObject.rotation));
        Assert.False(again.warnDot.gameObject.activeSelf);
        Assert.Equal(0f, again.shakeTargertZ);
        Assert.Equal(1, again.gameObject.GetSiblingIndex());
        // Level 2 reads 8: level 0 is a 2, and each level doubles it.
        Assert.Equal("8", again.labDot.text);

        // Hiding twice still pools it once.
        again.Clear(false);
        again.Clear(false);
        Assert.Single(f.game.cacheDots, x => x == again);
    }
}
