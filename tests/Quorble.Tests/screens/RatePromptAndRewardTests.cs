/*
 * Plays the rate prompt, the reward for a watched video with its popup, and the screen capture to
 * a file, mostly through clicks and keys on a whole game held by a GameFixture. Stored ratings are
 * put in by the fixture's prepare step, and results are read back from Prefs, the item counters
 * and the panels. The counters, Base._instance and the app's url opener are reached through
 * statics, so a test works on them only while its own fixture is alive. Waits matter: closing a
 * panel takes 0.4 s of scaling out, and a panel stays active until that is over.
 */
using Quorble.Content;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;
using Quorble.Services;

namespace Quorble.Tests.Screens;

public class RatePromptAndRewardTests
{
    /// <summary>
    /// Opens the prompt from the menu and hands back a live fixture, which the caller must dispose;
    /// that is why the tests wrap it in using (f).
    /// </summary>
    private static (GameFixture f, RatePanel rate, List<string> opened) OpenPrompt(Action? prepare = null)
    {
        var f = new GameFixture(onGame: false, prepare: prepare);
        var opened = new List<string>();
        // Set before the first click, so an address the prompt opens lands in the list and no
        // browser starts.
        Engine.app.urlOpener = opened.Add;
        f.host.Click("MenuPanel/btnRate");
        // This half second already counts towards the time after which a thank-you closes itself,
        // and the tests below reckon with it.
        f.host.StepSeconds(0.5f);
        return (f, f.manager.ratePanel!, opened);
    }

    /// <summary>
    /// Counts the stars that wear the rated picture, wherever they stand in the row.
    /// </summary>
    private static int FilledStars(RatePanel rate)
    {
        int n = 0;
        foreach (SceneObject star in rate.starBtn)
            if (star.Find("icon")!.GetComponent<Image>()!.sprite == rate.ratedSpr) n++;
        return n;
    }

    /// <summary>
    /// The index counts from 0 while the button names count from 1: index 3 clicks btnStar4, fills
    /// four stars and stores 3. Of the cases here only index 4, the fifth star, opens the store
    /// page.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(0, false)]
    public void AStarTapRatesOnceThanksAndClosesAfterASecondAndTheScaleOut(int index, bool storePage)
    {
        (GameFixture f, RatePanel rate, List<string> opened) = OpenPrompt();
        using (f)
        {
            Assert.True(rate.laterBtn.activeSelf);
            Assert.False(rate.thanksContainer.activeSelf);
            Assert.Equal(0, FilledStars(rate));

            f.host.Click("RatePanel/btnStar" + (index + 1));

            Assert.Equal(index + 1, FilledStars(rate));
            // The default of -9 is no possible rating, so a missing key cannot pass for a stored
            // 0.
            Assert.Equal(index, Prefs.GetInt(RatePanel.RatedKey, -9));
            Assert.False(rate.laterBtn.activeSelf);
            Assert.True(rate.thanksContainer.activeSelf);
            if (storePage) Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=" + BuildSettings.ApplicationIdentifier }, opened);
            else Assert.Empty(opened);

            // The looks at 1.3 s and 1.45 s after the tap stand on either side of the 1.4 s at
            // which the panel goes.
            f.host.StepSeconds(1.3f);
            Assert.True(rate.gameObject.activeSelf); // 1 s, then 0.4 s of scaling out
            f.host.StepSeconds(0.15f);
            Assert.False(rate.gameObject.activeSelf);
        }
    }

    [Fact]
    public void ShownAgainAfterARatingThePromptThanksShowsTheRatingIgnoresTapsAndClosesItself()
    {
        (GameFixture f, RatePanel rate, List<string> opened) = OpenPrompt(() => Prefs.SetInt(RatePanel.RatedKey, 2));
        using (f)
        {
            Assert.False(rate.laterBtn.activeSelf);
            Assert.True(rate.thanksContainer.activeSelf);
            Assert.Equal(3, FilledStars(rate));

            f.host.Click("RatePanel/btnStar5");
            // The fifth star would have stored 4 and filled five, so an unchanged 2 and three
            // stars show that the tap was ignored.
            Assert.Equal(2, Prefs.GetInt(RatePanel.RatedKey, -9));
            Assert.Equal(3, FilledStars(rate));
            Assert.Empty(opened);
            // Nothing to press on a thank-you: it goes as it would after a rating, 1 s plus the scale-out.
            f.host.StepSeconds(0.6f);
            // 0.5 s in OpenPrompt and 0.6 s here make 1.1 s: past the 1 s of waiting, but inside
            // the scale-out that ends at 1.4 s. The next wait goes beyond it.
            Assert.True(rate.gameObject.activeSelf);
            f.host.StepSeconds(0.5f);
            Assert.False(rate.gameObject.activeSelf);
            Assert.Same(f.manager.menuPanel, KeyBoardListener.FrontPanel());
        }
    }

    /// <summary>
    /// A click outside is tried on both the asking prompt and the thank-you, the two keys on the
    /// thank-you alone.
    /// </summary>
    [Theory]
    [InlineData("enter", true)]
    [InlineData("space", true)]
    [InlineData("outside", true)]
    [InlineData("outside", false)]
    public void EnterSpaceOrAClickBesideTheCardCloseThePrompt(string how, bool rated)
    {
        (GameFixture f, RatePanel rate, _) = OpenPrompt(rated ? () => Prefs.SetInt(RatePanel.RatedKey, 4) : null);
        using (f)
        {
            // Half a second in: a thank-you would close by itself only at 1.4 s.
            switch (how)
            {
                case "enter": f.host.PressKey(Key.Enter); break;
                case "space": f.host.PressKey(Key.Space); break;
                default:
                    // Below the card, where the dimmed screen lies over the menu's own buttons.
                    System.Numerics.Vector2 px = Screen.CanvasToScreen(new System.Numerics.Vector2(-280, -560));
                    // PressScreen takes window pixels, hence the conversion from canvas units
                    // above.
                    f.host.PressScreen(px);
                    f.host.ReleaseScreen(px);
                    break;
            }
            // Long enough for the 0.4 s scale-out, yet only 0.95 s after opening, so the panel
            // cannot have closed by its own timer.
            f.host.StepSeconds(0.45f);
            Assert.False(rate.gameObject.activeSelf);
            // An unrated prompt that is dismissed must leave no key behind, or the next opening
            // would thank instead of ask.
            Assert.Equal(rated, Prefs.HasKey(RatePanel.RatedKey));
            Assert.Same(f.manager.menuPanel, KeyBoardListener.FrontPanel());
        }
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-7)]
    public void AStoredRatingOutOfRangeStillShowsThePrompt(int stored)
    {
        (GameFixture f, RatePanel rate, _) = OpenPrompt(() => Prefs.SetInt(RatePanel.RatedKey, stored));
        using (f)
        {
            Assert.True(rate.thanksContainer.activeSelf);
            // Either value counts as a rating, so the thanks are shown. The stars stop at the ends
            // of the row: 99 fills five, -7 fills none.
            Assert.Equal(stored > 0 ? 5 : 0, FilledStars(rate));
        }
    }

    [Fact]
    public void LaterClosesThePromptWithoutRating()
    {
        (GameFixture f, RatePanel rate, List<string> opened) = OpenPrompt();
        using (f)
        {
            f.host.Click("RatePanel/btnLater");
            f.host.StepSeconds(0.45f);
            Assert.False(rate.gameObject.activeSelf);
            Assert.False(Prefs.HasKey(RatePanel.RatedKey));
            Assert.Empty(opened);
            // Back on the menu: the rate button opens it again, asking.
            f.host.Click("MenuPanel/btnRate");
            // No rating was stored, so the second opening offers Later again, unlike one after a
            // rating.
            Assert.True(rate.laterBtn.activeSelf);
        }
    }

    [Fact]
    public void AWatchedVideoAddsTwoOrThreeToExactlyOneCounterAndTheLostOneAddsNothing()
    {
        using var f = new GameFixture(onGame: false);
        RewardScriptableObject items = RewardScriptableObject.instance!;
        TopPanel top = f.manager.topPanel!;
        var grants = new HashSet<(int index, int count)>();
        // Three items in two amounts make six possible grants; the rounds are there to collect
        // them all in the set.
        for (int round = 0; round < 40; round++)
        {
            // The order remove, light, undo is also the order of randomRewardindex. The loop below
            // compares the two, so the arrays must keep it.
            int[] before = [items.tipRemoveCount, items.tipLightCount, items.tipUndoCount];
            // The lost video comes first in a round; as it changes nothing, the same before also
            // serves the watched one.
            top.OnRewardVideoDone(false);
            Assert.Equal(before, new[] { items.tipRemoveCount, items.tipLightCount, items.tipUndoCount });
            Assert.False(f.manager.rewardPopup!.gameObject.activeSelf);

            top.OnRewardVideoDone(true);
            int[] after = [items.tipRemoveCount, items.tipLightCount, items.tipUndoCount];
            int changed = 0;
            for (int i = 0; i < 3; i++)
            {
                // A changed counter must be the one the index names, and it must have grown by the
                // announced amount. Counting the changes then rules out a second item.
                if (after[i] == before[i]) continue;
                changed++;
                Assert.Equal(Base._instance!.randomRewardindex, i);
                Assert.Equal(Base._instance!.randomRewardCount, after[i] - before[i]);
            }
            Assert.Equal(1, changed);
            Assert.InRange(Base._instance!.randomRewardCount, 2, 3);
            grants.Add((Base._instance!.randomRewardindex, Base._instance!.randomRewardCount));
            // Stored at once, and the popup says what came.
            Assert.Equal(after[0], Prefs.GetInt(RewardScriptableObject.RemoveTipKey, 0));
            Assert.True(f.manager.rewardPopup!.gameObject.activeSelf);
            // Closed by its button, by Enter or by the back key.
            switch (round % 3)
            {
                // Rounds 0, 3, 6 and so on use the button, the next ones Enter, the others Escape.
                case 0: f.host.Click("RewardPopup/btnClose"); break;
                case 1: f.host.PressKey(Key.Enter); break;
                default: f.host.PressKey(Key.Escape); break;
            }
            // The popup must be gone before the next round, which begins by checking that a lost
            // video leaves it closed.
            f.host.StepSeconds(0.45f);
            Assert.False(f.manager.rewardPopup!.gameObject.activeSelf);
        }
        Assert.Equal(6, grants.Count); // every item, both amounts
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRandomRewardButtonPlaysAVideoAndPaysOnlyForOneWatchedToTheEnd(bool watched)
    {
        using var f = new GameFixture();
        RewardScriptableObject items = RewardScriptableObject.instance!;
        int before = items.tipRemoveCount + items.tipLightCount + items.tipUndoCount;
        // Without a ready video the click ends in a toast instead, as the next test shows.
        f.host.ads.ready = true;

        f.host.Click("TopPanel/btnRandomReward");
        Assert.Single(f.host.ads.shown);
        f.host.ads.FinishVideo(watched);
        // The reward is looked for two frames after the video ends, not at once.
        f.host.Step(2);

        int after = items.tipRemoveCount + items.tipLightCount + items.tipUndoCount;
        // The sum of the three counters is enough here, because which item comes is random and
        // only one of them grows.
        Assert.Equal(watched ? Base._instance!.randomRewardCount : 0, after - before);
        Assert.Equal(watched, f.manager.rewardPopup!.gameObject.activeSelf);
        if (!watched) return;
        // The item bar shows the new count at once.
        Label[] shown = [Base._instance!.removeCount!, Base._instance!.ligtCount!, Base._instance!.undoCount!];
        // In the same order as the labels above, so position i is the same item in both arrays.
        int[] counts = [items.tipRemoveCount, items.tipLightCount, items.tipUndoCount];
        for (int i = 0; i < 3; i++) Assert.Equal(counts[i].ToString(System.Globalization.CultureInfo.InvariantCulture), shown[i].text);
    }

    [Fact]
    public void WithNoVideoReadyTheRewardButtonSaysSoAndGrantsNothing()
    {
        using var f = new GameFixture(onGame: false);
        f.host.ads.ready = false;
        f.host.Click("TopPanel/btnRandomReward");
        Assert.Empty(f.host.ads.shown);
        // The toast appears in place of a video, and nothing is shown or paid.
        Assert.True(UIMessage.Instance!.transform_ui_message.activeSelf);
        Assert.False(f.manager.rewardPopup!.gameObject.activeSelf);
    }

    /// <summary>
    /// The index picks the item, 0 remove, 1 light, 2 undo, and the count goes into the sentence.
    /// The texts differ in word order, so each is compared whole.
    /// </summary>
    [Theory]
    [InlineData("en", 1, 3, "You got 3 hints")]
    [InlineData("de", 0, 2, "Du erhältst 2 Hämmer")]
    [InlineData("ja", 2, 3, "獲得：3回分の取り消し")]
    [InlineData("zh_CN", 0, 2, "你获得 2 碎锤道具")]
    [InlineData("zh_CN", 1, 3, "你获得 3 提示道具")]
    [InlineData("zh_CN", 2, 2, "你获得 2 撤回道具")]
    public void ThePopupNamesTheItemAndTheAmountInThePlayersLanguage(string lang, int index, int count, string text)
    {
        using var f = new GameFixture(onGame: false);
        Localization.switchLang(Localization.instance.langs.IndexOf(lang));
        RewardPopup popup = f.manager.rewardPopup!;
        // Index and count are set while the popup is off, since it takes its text and picture on
        // activation; the checks follow with no frame between.
        Base._instance!.randomRewardindex = index;
        Base._instance!.randomRewardCount = count;
        popup.gameObject.SetActive(true);
        Assert.Equal(text, popup.bodyText.text);
        Sprite[] pictures = [popup.removeSpr, popup.lightSpr, popup.undoSpr];
        Assert.Equal(pictures[index], popup.tipImg.sprite);

        // An index of no item leaves the popup as it was.
        popup.gameObject.SetActive(false);
        Base._instance!.randomRewardindex = 7;
        popup.gameObject.SetActive(true);
        Assert.Equal(text, popup.bodyText.text);
        Assert.Equal(pictures[index], popup.tipImg.sprite);
    }

    [Fact]
    public void ACaptureToTheSamePathReplacesTheFileWhole()
    {
        using var f = new GameFixture(onGame: false);
        var shooter = Scene.FindObjectOfType<ScreenTexture2DReadPixels>()!;
        string path = Path.Combine(f.host.dataDir, ScreenTexture2DReadPixels.FileName);

        // Two different backdrops give two different pictures, so a second capture that never
        // reached the file would be noticed.
        f.host.capture.backdrop = Color.Hex("#102030");
        shooter.StartScreenShoot();
        // Three frames carry a capture through to the written file.
        f.host.Step(3);
        byte[] first = File.ReadAllBytes(path);

        f.host.capture.backdrop = Color.Hex("#F0E0D0");
        shooter.StartScreenShoot();
        f.host.Step(3);
        byte[] second = File.ReadAllBytes(path);

        Assert.NotEqual(first, second);
        string fresh = Path.Combine(f.host.dataDir, "fresh.png");
        // Nothing on screen has changed since the second capture, so a direct one must match it
        // byte for byte; any remainder of the first picture would break that.
        Engine.capture.CaptureToPng(fresh);
        Assert.Equal(File.ReadAllBytes(fresh), second);
        // No neighbour with the .new ending may remain once the capture is done.
        Assert.False(File.Exists(path + ".new"));
    }

    [Fact]
    public void ACaptureIsInPlaceOnceItsFrameIsReadSoAQuitThenLeavesNothingBesideIt()
    {
        using var f = new GameFixture(onGame: false);
        var shooter = Scene.FindObjectOfType<ScreenTexture2DReadPixels>()!;
        string path = Path.Combine(f.host.dataDir, ScreenTexture2DReadPixels.FileName);
        f.host.capture.backdrop = Color.Hex("#102030");
        shooter.StartScreenShoot();
        f.host.Step(3);

        f.host.capture.backdrop = Color.Hex("#F0E0D0");
        shooter.StartScreenShoot();
        // A single frame, against three in the test above; stopping the routines then cuts off
        // whatever would have followed.
        f.host.Step();
        shooter.StopAllRoutines(); // the game closes right after the frame was read

        string fresh = Path.Combine(f.host.dataDir, "fresh.png");
        Engine.capture.CaptureToPng(fresh);
        Assert.Equal(File.ReadAllBytes(fresh), File.ReadAllBytes(path));
        // The trailing star also matches longer names that begin with the file's, so a leftover
        // beside it would make a second entry.
        Assert.Equal([path], Directory.GetFiles(f.host.dataDir, ScreenTexture2DReadPixels.FileName + "*"));
    }
}
