/*
 * Checks the mapping between window pixels, canvas units and a nested object's local space, over
 * window shapes that fit the 720 x 1280 canvas exactly or leave bars. Each case first pins the
 * canvas centre and one corner, then sends a local point out to pixels and back.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Platform;

public class ScreenPointTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1600, 900)]   // wide: canvas pillarboxed
    [InlineData(500, 1400)]   // tall: canvas letterboxed
    public void Screen_points_map_into_a_rotated_scaled_child_and_back(int w, int h)
    {
        using var host = new HeadlessHost(w, h);
        float s = MathF.Min(w / 720f, h / 1280f);
        // The canvas centre is the window centre; y grows upwards in the canvas.
        Assert.Equal(Vector2.Zero, Screen.ScreenToCanvas(new Vector2(w / 2f, h / 2f)));
        // The corner needs the single smaller factor on both axes: at 1600 x 900, s is 0.703, so
        // it lies about 253 pixels right of the centre.
        Assert.Equal(new Vector2(360, 640), Screen.ScreenToCanvas(new Vector2(w / 2f + 360 * s, h / 2f - 640 * s)));

        var parent = new SceneObject("p") { anchoredPosition = new Vector2(100, -200), scale = new Vector2(2, 2) };
        var child = new SceneObject("c", parent) { anchoredPosition = new Vector2(10, 0), rotation = 90 };
        // child's local (5, 0) → rotated to (0, 5) → +(10,0) → scaled ×2 → +(100,-200)
        Vector2 world = child.LocalToWorldPoint(new Vector2(5, 0));
        Assert.Equal(120f, world.X, 3);
        Assert.Equal(-190f, world.Y, 3);
        Vector2 px = child.LocalToScreenPoint(new Vector2(5, 0));
        Vector2 back = child.ScreenPointToLocal(px);
        Assert.Equal(5f, back.X, 3);
        Assert.Equal(0f, back.Y, 3);
    }
}
