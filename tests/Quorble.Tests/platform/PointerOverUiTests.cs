/*
 * Checks which scene objects catch the pointer and which button gets a click, by driving a
 * headless host of 540 by 960. The tests build small scenes, place the pointer through Input or
 * press and release through the host, then look at IsPointerOverUI, the button's pressed flag and
 * a click counter. Positions are given in canvas units and converted with CanvasToScreen before
 * they go to Input.mousePosition.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Platform;

public class PointerOverUiTests
{
    [Fact]
    public void Only_active_raycast_targets_count_as_ui_and_clicks_go_to_the_topmost_button()
    {
        using var host = new HeadlessHost(540, 960);
        var panel = new SceneObject("panel") { size = new Vector2(400, 400) };
        panel.AddComponent<Image>();
        var decor = new SceneObject("decor") { anchoredPosition = new Vector2(0, 400), size = new Vector2(100, 100) };
        // The decor has a picture like the panel, but with raycastTarget off a pointer right on
        // its position must find nothing.
        decor.AddComponent<Image>().raycastTarget = false;
        var button = new SceneObject("ok", panel) { size = new Vector2(100, 60) };
        button.AddComponent<Image>();
        int clicks = 0;
        button.AddComponent<Button>().onClick += () => clicks++;

        // This point lies on the panel but outside the 100 by 60 button, so the panel's own
        // picture gives the answer.
        Input.mousePosition = Screen.CanvasToScreen(new Vector2(150, 150));
        Assert.True(Input.IsPointerOverUI());
        Input.mousePosition = Screen.CanvasToScreen(new Vector2(0, 400));
        Assert.False(Input.IsPointerOverUI());
        panel.SetActive(false);
        Input.mousePosition = Screen.CanvasToScreen(new Vector2(150, 150));
        Assert.False(Input.IsPointerOverUI());
        // The button is a child of the panel, so the panel has to be active again before the click
        // below.
        panel.SetActive(true);

        host.Click("ok");
        Assert.Equal(1, clicks);

        // Pressed on the button, released elsewhere: no click.
        host.PressCanvas(Vector2.Zero);
        Assert.True(button.GetComponent<Button>()!.pressed);
        host.ReleaseCanvas(new Vector2(180, 180));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_picture_scaled_to_nothing_covers_nothing()
    {
        using var host = new HeadlessHost(540, 960);
        var popup = new SceneObject("popup") { size = new Vector2(300, 300), scale = Vector2.Zero }; // about to pop in
        popup.AddComponent<Image>();
        popup.AddComponent<Button>();
        // A point far away and the exact centre are both tried, since mapping back through a zero
        // scale divides by zero: -250 / 0 is infinite and 0 / 0 is not a number.
        Input.mousePosition = Screen.CanvasToScreen(new Vector2(-250, -500));
        Assert.False(Input.IsPointerOverUI());
        Input.mousePosition = Screen.CanvasToScreen(Vector2.Zero);
        Assert.False(Input.IsPointerOverUI());
        // At half scale the picture is 150 by 150 and covers the pointer, which has not moved.
        popup.scale = new Vector2(0.5f, 0.5f);
        Assert.True(Input.IsPointerOverUI());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_hidden_while_held_is_not_clicked_by_the_release(bool withinOneFrame)
    {
        using var host = new HeadlessHost(540, 960);
        var o = new SceneObject("b") { size = new Vector2(200, 100) };
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        int clicks = 0;
        button.onClick += () => clicks++;

        host.PressCanvas(Vector2.Zero);
        Assert.True(button.pressed);
        o.SetActive(false); // a pooled row goes away and comes back showing something else
        // Without this step the object is hidden and shown again between two frames, so no frame
        // runs while it is hidden; the press must be forgotten all the same.
        if (!withinOneFrame) host.Step();
        o.SetActive(true);
        host.Step();
        Assert.False(button.pressed);
        host.ReleaseCanvas(Vector2.Zero);
        Assert.Equal(0, clicks);

        host.Click("b"); // a fresh press still works
        Assert.Equal(1, clicks);
    }
}
