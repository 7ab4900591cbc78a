/*
 * Exercises single screen pieces under a HeadlessHost: a toast, a popup, a recycling list, the
 * Enter key's choice of panel, a click trigger and the loading screen. A test makes its host
 * first, builds the nodes it needs under Scene.root or starts the game with GameBoot, then steps
 * frames by hand, so time passes only when the test says so. Timed behaviour is pinned by one
 * check shortly before a moment and another shortly after it. The host is disposed at the end of
 * each test, which keeps scene and input from leaking into the next.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

public class PopupToastListTests
{
    [Fact]
    public void ANewToastReplacesTheTextAtOnceAndIsGoneOneAndAFifthSecondsAfterTheLastCall()
    {
        // Frames of 0.01 s keep the checks below within about a frame of the times they name; 0.15
        // s is 15 frames.
        using var host = new HeadlessHost { frameTime = 0.01f };
        GameBoot.Start();
        UIMessage toast = UIMessage.Instance!;

        toast.DisplayMessage("first");
        host.StepSeconds(0.5f);
        toast.DisplayMessage("second");
        Assert.Equal("second", toast.text_message.text);
        Assert.Equal(Vector2.Zero, toast.panel_message.scale); // starts its pop-in again
        Assert.True(toast.transform_ui_message.activeSelf);

        host.StepSeconds(0.15f);
        Assert.Equal(1f, toast.panel_message.scale.X, 3);
        // Counted from the first call the toast would have ended at 1.2 s, only 0.7 s after the
        // second. Still being active here shows that the second call started the time afresh.
        host.StepSeconds(1.0f); // 1.15 s after the last call: still shrinking
        Assert.True(toast.transform_ui_message.activeSelf);
        host.StepSeconds(0.08f); // 1.23 s
        Assert.False(toast.transform_ui_message.activeSelf);
    }

    [Fact]
    public void APopupGrowsPastFullSizeSettlesAndClosesThroughHalfSize()
    {
        using var host = new HeadlessHost { frameTime = 0.01f };
        SceneObject root = Ui.Node("popup", Scene.root, Vector2.Zero, new Vector2(400, 400));
        SceneObject body = Ui.Node("body", root, Vector2.Zero, new Vector2(400, 400));
        // The root stays off while the controller gets its child and the body its start scale, so
        // the activation below finds both set.
        root.SetActive(false);
        PopupController popup = root.AddComponent<PopupController>();
        popup.popupChild = body;
        body.scale = new Vector2(0.5f, 0.5f);

        root.SetActive(true);
        host.StepSeconds(0.21f);
        // The opening overshoots: about 1.1 near 0.2 s, then back to exactly 1 by 0.43 s.
        Assert.InRange(body.scale.X, 1.08f, 1.1f);
        host.StepSeconds(0.22f);
        Assert.Equal(1f, body.scale.X, 3);

        popup.ClosePopup();
        host.StepSeconds(0.2f);
        // Closing swells to 1.1 first and only then shrinks, so the root must still be active at
        // 0.2 s. It is off by 0.42 s.
        Assert.Equal(1.1f, body.scale.X, 2);
        Assert.True(root.activeSelf);
        host.StepSeconds(0.22f);
        Assert.False(root.activeSelf);
        // The body is left at 0.5, the same scale it had before it was opened.
        Assert.Equal(0.5f, body.scale.X, 3);
    }

    /// <summary>A vertical list of 100-unit items in a view of the given height.</summary>
    private static (ListView, SceneObject template) List(float viewHeight)
    {
        SceneObject view = Ui.Node("list", Scene.root, Vector2.Zero, new Vector2(400, viewHeight));
        ScrollView scroll = view.AddComponent<ScrollView>();
        scroll.content = Ui.Node("content", view, Vector2.Zero, new Vector2(400, 0));
        SceneObject template = Ui.Node("item", scroll.content, Vector2.Zero, new Vector2(400, 100));
        ListView list = view.AddComponent<ListView>();
        // The template is itself a child of the content, so it is handed back for a test to check
        // that the list hides it.
        list.child = template;
        return (list, template);
    }

    [Fact]
    public void AShortListPlacesOnlyItsItemsAndParksTheOtherViews()
    {
        using var host = new HeadlessHost();
        (ListView list, SceneObject template) = List(viewHeight: 500);
        var filled = new List<int>();

        list.Init(0, 3, (item, index) => filled.Add(index));
        list.RefreshView(-1);

        Assert.Equal(7, list.childs.Count); // 500 / 100 + 2
        // Checked after both calls, so each index was filled once over Init and RefreshView
        // together.
        Assert.Equal(new[] { 0, 1, 2 }, filled);
        int parked = 0;
        foreach (SceneObject c in list.childs)
            if (c.anchoredPosition.Y == ListView.Hidden) parked++;
        // Seven views less three items leaves four, which stand at the Hidden height.
        Assert.Equal(4, parked);
        Assert.Equal(list.ItemY(1), list.childs[1].anchoredPosition.Y);
        Assert.False(template.activeSelf);
    }

    [Fact]
    public void ScrollingRefillsOnlyTheViewsThatShowANewIndex()
    {
        using var host = new HeadlessHost();
        (ListView list, _) = List(viewHeight: 300);
        var filled = new List<int>();
        list.Init(0, 50, (item, index) => filled.Add(index));
        list.RefreshView(-1);
        Assert.Equal(new[] { 0, 1, 2, 3 }, filled); // window 0..3 (300 high, items 100)
        filled.Clear();

        // One and a half items further down: index 4 comes in; 1..3 only move.
        list.OnScrollValueChange(new Vector2(0, 1f - 150f / (5000f - 300f)));
        // The scroll value is 1 at the top. 50 items make 5000 units, of which 4700 can scroll, so
        // 1 - 150/4700 puts the view over 150 to 450: items 1 to 4.
        Assert.Equal(new[] { 4 }, filled);
        Assert.Equal((1, 4), (list.minAllShowIndex, list.maxAllShowIndex));
    }

    [Fact]
    public void EnterPressesThePrimaryButtonOfTheScreenInFrontOnly()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        int back = 0, front = 0;
        // Builds the panel switched off, so its primary button is wired before it is shown. Both
        // panels lie at the same place, and the one activated last counts as in front.
        ProbePanel Make(string n, Action onPress)
        {
            SceneObject o = Ui.Node(n, Scene.root, Vector2.Zero, new Vector2(300, 300));
            o.SetActive(false);
            ProbePanel p = o.AddComponent<ProbePanel>();
            p.primary = Ui.Button("ok", o, Vector2.Zero, new Vector2(200, 90), ButtonLook.Primary);
            p.primary.onClick += onPress;
            o.SetActive(true);
            return p;
        }
        Make("behind", () => back++);
        ProbePanel top = Make("front", () => front++);

        host.PressKey(Key.Enter);
        host.PressKey(Key.Space);
        Assert.Equal((0, 2), (back, front));

        // With the front panel off, Enter passes to the one behind, whose count goes from 0 to 1.
        top.gameObject.SetActive(false);
        host.PressKey(Key.Enter);
        Assert.Equal((1, 2), (back, front));
    }
}

public class ClickTriggerAndLoadingTests
{
    [Fact]
    public void TheTriggerForwardsDownUpAndClickButNoClickWhenReleasedElsewhere()
    {
        using var host = new HeadlessHost();
        SceneObject o = Ui.Image("pad", Scene.root, Vector2.Zero, new Vector2(200, 200), Sprite.rect, Color.white, catchesPointer: true).gameObject;
        InheritClickEventTrigger trigger = o.AddComponent<InheritClickEventTrigger>();
        var seen = new List<string>();
        trigger.onPointDown += () => seen.Add("down");
        trigger.onPointUp += () => seen.Add("up");
        trigger.onClick += () => seen.Add("click");

        host.PressCanvas(Vector2.Zero);
        host.ReleaseCanvas(Vector2.Zero);
        host.PressCanvas(Vector2.Zero);
        // The pad reaches 100 units from its centre, so this release is well off it: the up still
        // arrives, the click does not.
        host.ReleaseCanvas(new Vector2(500, 500));

        Assert.Equal(new[] { "down", "up", "click", "down", "up" }, seen);
    }

    [Fact]
    public void TheLoadingScreenWaitsTwoFramesThenReportsDoneAndLetsTheSceneIn()
    {
        using var host = new HeadlessHost();
        // The scene is named before the panel exists; the panel's load then carries that name.
        LoadingPanel.NextScene("Game");
        LoadingPanel loading = Ui.Node("Loading", Scene.root, Vector2.Zero, Vector2.Zero).AddComponent<LoadingPanel>();
        host.Step();
        Assert.NotNull(loading.async_operation);
        Assert.Equal("Game", loading.async_operation!.sceneName);
        Assert.False(loading.async_operation.allowSceneActivation);
        host.Step(2);
        Assert.True(loading.async_operation.allowSceneActivation);
    }

    [Fact]
    public void TheLoadingScreenHoldsTheSceneBackUntilItsLoadIsReady()
    {
        using var host = new HeadlessHost();
        LoadingPanel.NextScene("Game");
        LoadingPanel loading = Ui.Node("Loading", Scene.root, Vector2.Zero, Vector2.Zero).AddComponent<LoadingPanel>();
        // The frame is run in its two halves by hand, so that loaded can be lowered after the load
        // is made and before the frame ends.
        Engine.Frame(host.frameTime);
        SceneLoad load = loading.async_operation!;
        load.loaded = 0.3f; // a scene that takes a while
        Engine.EndOfFrame();

        // Five frames are more than the two that sufficed above, so it is the load that holds the
        // scene back here, not the frame count.
        host.Step(5);
        Assert.False(load.allowSceneActivation);
        Assert.False(load.isDone);

        // HeldBack is as far as loaded has to come; progress reads 1 only once the scene has been
        // let in.
        load.loaded = SceneLoad.HeldBack;
        host.Step(2);
        Assert.True(load.allowSceneActivation);
        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
    }
}
