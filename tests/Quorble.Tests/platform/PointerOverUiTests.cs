using System.Numerics;
using Quorble.Platform;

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
        decor.AddComponent<Image>().raycastTarget = false;
        var button = new SceneObject("ok", panel) { size = new Vector2(100, 60) };
        button.AddComponent<Image>();
        int clicks = 0;
        button.AddComponent<Button>().onClick += () => clicks++;

        Input.mousePosition = Screen.CanvasToScreen(new Vector2(150, 150));
        Assert.True(Input.IsPointerOverUI());
        Input.mousePosition = Screen.CanvasToScreen(new Vector2(0, 400));
        Assert.False(Input.IsPointerOverUI());
        panel.SetActive(false);
        Input.mousePosition = Screen.CanvasToScreen(new Vector2(150, 150));
        Assert.False(Input.IsPointerOverUI());
        panel.SetActive(true);

        host.Click("ok");
        Assert.Equal(1, clicks);

        // Pressed on the button, released elsewhere: no click.
        host.PressCanvas(Vector2.Zero);
        Assert.True(button.GetComponent<Button>()!.pressed);
        host.ReleaseCanvas(new Vector2(180, 180));
        Assert.Equal(1, clicks);
    }
}
