/*
 * Checks what every screen gets from BasePanel: switching to another panel, running an action
 * once, changing scene, filling labels and hearing the back key. The tests use bare probe panels
 * built under the scene root and step the host frame by frame, which separates what happens inside
 * a call from what waits for the end of the frame. Those that look at the UIManager or the
 * language table start the game first with GameBoot.Start.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>A bare panel for framework tests, counting what happens to it.</summary>
public sealed class ProbePanel : BasePanel
{
    /// <summary>
    /// Can be replaced, so that several probes write to one list and the order between them shows.
    /// </summary>
    public List<string> heard = new();
    public override void OnBackKeyEvent() => heard.Add(name);
    public void Listen() => SubscribeBackKey();
    public void StopListening() => UnsubscribeBackKey();
}

public class PanelFrameworkTests
{
    /// <summary>
    /// The object is switched off before the component is added, so the panel already has its
    /// motion when it is first shown. With active false it stays hidden, ready to be the target of
    /// a switch.
    /// </summary>
    private static ProbePanel Panel(string name, bool animated, bool active = true)
    {
        SceneObject o = Ui.Node(name, Scene.root, Vector2.Zero, new Vector2(400, 400));
        o.SetActive(false);
        ProbePanel p = o.AddComponent<ProbePanel>();
        if (animated) p.switchAnim = PanelMotion.Enter(o);
        o.SetActive(active);
        return p;
    }

    [Fact]
    public void AnAnimatedSwitchWaitsForTheEndOfTheFrameAndIgnoresASecondRequest()
    {
        using var host = new HeadlessHost();
        UIManager manager = GameBoot.Start();
        ProbePanel a = Panel("a", animated: true), b = Panel("b", animated: false, active: false), c = Panel("c", animated: false, active: false);
        host.Step();

        a.NextPanel(b.gameObject);
        a.NextPanel(c.gameObject); // same frame: ignored
        // isEnd is the lock that makes the second request do nothing. The manager already names a
        // as the previous panel, although a is still on screen and b is not until the frame ends.
        Assert.True(a.isEnd);
        Assert.Same(a, manager.PreviousPanel);
        Assert.True(a.gameObject.activeSelf);
        Assert.False(b.gameObject.activeSelf);

        host.Step();
        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeSelf);
        Assert.False(c.gameObject.activeSelf);
        Assert.Same(b, manager.CurrentMainPanel);
        Assert.False(a.isEnd); // hidden: idle again
    }

    [Fact]
    public void ASwitchWithoutAnimatorIsImmediateAndLeavesTheMainPanel()
    {
        using var host = new HeadlessHost();
        UIManager manager = GameBoot.Start();
        BasePanel before = manager.CurrentMainPanel!;
        ProbePanel a = Panel("a", animated: false), b = Panel("b", animated: false, active: false);

        // With no motion to wait for, the swap is complete when the call returns, so no frame is
        // stepped before the checks. Unlike the animated switch, this one does not make b the main
        // panel.
        a.NextPanel(b.gameObject);

        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeSelf);
        Assert.Same(before, manager.CurrentMainPanel);
        Assert.Same(a, manager.PreviousPanel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnActionRunsOnceAndThePanelStaysLockedUntilShownAgain(bool animated)
    {
        using var host = new HeadlessHost();
        ProbePanel a = Panel("a", animated);
        host.Step();
        int runs = 0;

        // Requests that must be ignored add 100 instead of 1, so a wrong run stands out in the
        // total. The second comes in the same frame and the third a frame later, and the count
        // must still be 1.
        a.NextFunction(() => runs++);
        a.NextFunction(() => runs += 100);
        host.Step();
        a.NextFunction(() => runs += 100);
        host.Step();
        Assert.Equal(1, runs);
        Assert.True(a.isEnd);

        // Hiding and showing the panel releases the lock, so the next action runs and the count
        // goes to 2.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        a.NextFunction(() => runs++);
        host.Step();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void ASceneChangePlaysTheExitAfterAShortPauseThenLoads()
    {
        using var host = new HeadlessHost { frameTime = 0.02f };
        ProbePanel a = Panel("a", animated: true);
        // Lets the entrance finish before the scene change is asked for.
        host.StepSeconds(0.5f);

        a.NextScene("Other");
        // After 0.1 s the panel is still in its entered state, and after 0.2 s it is leaving, so
        // the pause before the exit ends between the two. The scene loads only once the exit has
        // had its EnterTime.
        host.StepSeconds(0.1f);
        Assert.Equal(a.PANEL_IN, a.switchAnim!.AnimState);
        host.StepSeconds(0.1f);
        Assert.Equal(a.PANEL_OUT, a.switchAnim.AnimState);
        Assert.Equal("", LoadingPanel.lastLoaded);
        host.StepSeconds(Theme.EnterTime + 0.05f);
        Assert.Equal("Other", LoadingPanel.lastLoaded);
    }

    [Fact]
    public void LabelsTakeTheirTextByObjectNameWithLineBreaksAndUnknownNamesKeepTheirs()
    {
        using var host = new HeadlessHost();
        GameBoot.Start(); // the language table, in English (the host's locale is not forced)
        SceneObject o = Ui.Node("p", Scene.root, Vector2.Zero, new Vector2(400, 400));
        // The labels are built while the parent is off, because the panel fills them when it is
        // shown. The language must therefore be chosen before SetActive(true) as well.
        o.SetActive(false);
        Label guide = Ui.Text("txtGuide", o, Vector2.Zero, new Vector2(300, 100), "x", 32, Color.white);
        Label own = Ui.Text("notAKey", o, Vector2.Zero, new Vector2(300, 100), "mine", 32, Color.white);
        Label hidden = Ui.Text("labHome", o, Vector2.Zero, new Vector2(300, 100), "hidden", 32, Color.white);
        hidden.gameObject.SetActive(false);
        o.AddComponent<ProbePanel>();
        Quorble.Content.Localization.instance.curIndex = 0;

        o.SetActive(true);

        Assert.Equal("Join the numbers\nas the hand shows", guide.text);
        Assert.Equal("mine", own.text);
        // A label that is itself switched off when the panel is shown keeps the text it was built
        // with.
        Assert.Equal("hidden", hidden.text);
    }

    [Fact]
    public void TheBackKeyReachesOnlyTheScreenInFrontAndOnlyWhileItListens()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        var heard = new List<string>();
        SceneObject root = Ui.Node("probes", Scene.root, Vector2.Zero, Vector2.Zero);
        ProbePanel Make(string n)
        {
            ProbePanel p = Ui.Node(n, root, Vector2.Zero, Vector2.Zero).AddComponent<ProbePanel>();
            p.heard = heard;
            return p;
        }
        // The probes are made in another order than they listen in, because being in front depends
        // on their place under the shared root. Third is last there, and once third and first are
        // hidden, second is in front.
        ProbePanel second = Make("second"), first = Make("first"), third = Make("third");
        first.Listen();
        second.Listen();
        third.Listen();
        second.StopListening();

        // The last one drawn is in front: it alone hears the key, not the screens beneath it.
        host.PressKey(Key.Escape);
        Assert.Equal(new[] { "third" }, heard);

        // In front but not listening: the key goes to nobody beneath.
        third.gameObject.SetActive(false);
        first.gameObject.SetActive(false);
        host.PressKey(Key.Escape);
        Assert.Equal(new[] { "third" }, heard);

        second.Listen();
        host.PressKey(Key.Escape);
        Assert.Equal(new[] { "third", "second" }, heard);
        // The key presses meant for the probes must not have opened the game's own pause screen
        // behind them.
        Assert.False(UIManager.selfInstance!.pausePanel!.gameObject.activeSelf);
    }
}
