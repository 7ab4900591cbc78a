/*
 * Builds two FrameRecords by hand, the one shown last and the next, and checks the rectangles that
 * DamageFrom writes into a DamageRects. Frame lays down a backdrop and then the listed quads, so a
 * quad's index is its place in drawing order. The tests ask for two things that pull against each
 * other: no changed pixel may be missed, and little else may be redrawn. DamageFrom returns false
 * when the two frames cannot be compared, and the rectangles are read only after it returns true.
 */
using System.Numerics;
using Quorble.Desktop;
using Xunit;

namespace Quorble.Tests.Desktop;

/// <summary>
/// What a frame redraws when the window kept the last one: every pixel whose quads changed, and
/// little else, as rectangles that never overlap (a pixel drawn twice would blend twice).
/// </summary>
public class FrameDamageTests
{
    private const int W = 540, H = 960;
    private static readonly Rgba White = new(255, 255, 255, 255), Flake = new(255, 255, 255, 240);

    /// <summary>
    /// The backdrop takes index 0, so the first listed rectangle is quad 1. Two frames can be
    /// matched quad by quad only when their lists keep the same order.
    /// </summary>
    private static FrameRecord Frame(IEnumerable<(float x, float y, float w, float h)> rects, int width = W, int height = H)
    {
        var f = new FrameRecord();
        f.Reset(width, height, new Rgba(0, 0, 0, 255), 1);
        AddQuad(f, 0, 0, width, height, White); // the backdrop
        foreach (var (x, y, w, h) in rects) AddQuad(f, x, y, w, h, Flake);
        return f;
    }

    private static void AddQuad(FrameRecord f, float x, float y, float w, float h, Rgba c)
    {
        // The ref matters: the assignments below write into the record itself, where a plain local
        // would change only a copy.
        ref FrameRecord.Quad q = ref f.Add();
        q.tl = new Vector2(x, y); q.bl = new Vector2(x, y + h); q.br = new Vector2(x + w, y + h); q.tr = new Vector2(x + w, y);
        // Texture coordinates are the same for all quads, so listed quads differ between frames
        // only by their corners.
        q.u0 = 0.1f; q.v0 = 0.1f; q.u1 = 0.2f; q.v1 = 0.2f;
        q.top = c; q.bottom = c;
    }

    [Fact]
    public void Falling_snow_redraws_its_flakes_not_the_window()
    {
        // Flakes spread over the whole window, each a pixel lower in the next frame.
        var rng = new Random(5);
        // The fractions put edges inside pixels, and sizes run from 5 to 15. ToArray is needed
        // because a lazy query would draw new random flakes for the second frame.
        var flakes = Enumerable.Range(0, 60).Select(_ => (x: rng.Next(0, W - 16) + 0.3f, y: rng.Next(0, H - 16) + 0.6f, d: 5f + rng.Next(0, 11))).ToArray();
        FrameRecord shown = Frame(flakes.Select(f => (f.x, f.y, f.d, f.d)));
        FrameRecord next = Frame(flakes.Select(f => (f.x + 0.4f, f.y + 1.2f, f.d, f.d)));
        var damage = new DamageRects();

        Assert.True(next.DamageFrom(shown, damage));
        long area = 0;
        foreach (PixelRect r in damage.All) area += r.Area;
        // At least two rectangles rules out one box round everything. The area limit is 540 * 960
        // / 5 = 103680 pixels, which leaves room for flakes merged with their neighbours.
        Assert.InRange(damage.count, 2, DamageRects.Capacity);
        Assert.True(area < W * H / 5, $"{area} of {W * H} pixels redrawn for 60 flakes");
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 40)]
    [InlineData(3, 120)] // more changes than rectangles: they merge
    [InlineData(4, 400)]
    public void Outside_the_rectangles_every_pixel_has_the_same_quads_as_before(int seed, int quads)
    {
        const int w = 96, h = 72;
        var rng = new Random(seed);
        var before = new List<(float, float, float, float)>();
        var after = new List<(float, float, float, float)>();
        for (int i = 0; i < quads; i++)
        {
            // Positions start at -8 and sizes reach 15, so some quads hang over the window's edges
            // and the rectangles must still cover their visible part.
            var q = ((float)rng.NextDouble() * w - 8, (float)rng.NextDouble() * h - 8, 1f + (float)rng.NextDouble() * 14, 1f + (float)rng.NextDouble() * 14);
            before.Add(q);
            // About one quad in four moves, by up to 3 pixels either way on both axes. It keeps
            // its size and index.
            after.Add(rng.Next(4) == 0 ? (q.Item1 + (float)rng.NextDouble() * 6 - 3, q.Item2 + (float)rng.NextDouble() * 6 - 3, q.Item3, q.Item4) : q);
        }
        FrameRecord shown = Frame(before, w, h), next = Frame(after, w, h);
        var damage = new DamageRects();
        Assert.True(next.DamageFrom(shown, damage));

        ReadOnlySpan<PixelRect> rects = damage.All;
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.True(rects[i].Intersect(rects[j]).IsEmpty, $"{rects[i]} overlaps {rects[j]}");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool redrawn = false;
                // Right and bottom edges are exclusive: x = 4 with w = 3 covers pixels 4, 5 and 6.
                foreach (PixelRect r in rects) redrawn |= x >= r.x && x < r.x + r.w && y >= r.y && y < r.y + r.h;
                if (!redrawn) Assert.True(Covering(shown, x, y).SequenceEqual(Covering(next, x, y)), $"pixel {x},{y} changed but is not redrawn");
            }
    }

    /// <summary>The quads (by place and value) whose area holds the pixel's centre, in drawing order.</summary>
    private static List<(int, FrameRecord.Quad)> Covering(FrameRecord f, int x, int y)
    {
        var list = new List<(int, FrameRecord.Quad)>();
        float cx = x + 0.5f, cy = y + 0.5f;
        ReadOnlySpan<FrameRecord.Quad> qs = f.Quads;
        // Two opposite corners are enough because AddQuad makes upright rectangles. The index goes
        // into the result so that a change of drawing order counts as a difference too.
        for (int i = 0; i < qs.Length; i++)
            if (cx >= qs[i].tl.X && cx <= qs[i].br.X && cy >= qs[i].tl.Y && cy <= qs[i].br.Y) list.Add((i, qs[i]));
        return list;
    }

    [Fact]
    public void Frames_that_cannot_be_compared_piece_by_piece_are_drawn_whole()
    {
        var damage = new DamageRects();
        FrameRecord shown = Frame([(10, 10, 5, 5)]);
        // One pixel more in width is enough to refuse the comparison, though the listed quad is
        // the same.
        Assert.False(Frame([(10, 10, 5, 5)], W + 1, H).DamageFrom(shown, damage));

        FrameRecord clipped = Frame([(10, 10, 5, 5)]);
        // The quads equal those of the shown frame, so the clip alone causes the refusal.
        clipped.Clip(true, 0, 0, 100, 100);
        Assert.False(clipped.DamageFrom(shown, damage));
    }

    [Fact]
    public void A_quad_more_or_less_redraws_what_lies_between_the_common_ends()
    {
        var damage = new DamageRects();
        FrameRecord shown = Frame([(10, 10, 5, 5), (400, 800, 5, 5)]);
        // The backdrop and the first quad match from the front and the last quad matches from the
        // back, which leaves only the inserted one at 200,300 to redraw.
        FrameRecord next = Frame([(10, 10, 5, 5), (200, 300, 5, 5), (400, 800, 5, 5)]);
        Assert.True(next.DamageFrom(shown, damage));
        Assert.Equal(1, damage.count);
        PixelRect r = damage.All[0];
        Assert.True(r.x <= 200 && r.y <= 300 && r.x + r.w >= 205 && r.y + r.h >= 305, r.ToString());

        // Reuses the same DamageRects, so the count also has to fall from 1 back to 0.
        Assert.True(shown.DamageFrom(shown, damage));
        Assert.Equal(0, damage.count);
    }

    [Fact]
    public void A_quad_that_loses_its_place_redraws_the_whole_frame()
    {
        var damage = new DamageRects();
        FrameRecord shown = Frame([(100, 100, 20, 20)]);
        // A NaN corner gives no usable bounds. The answer is still true, but with the whole window
        // as the one rectangle.
        FrameRecord next = Frame([(float.NaN, 100, 20, 20)]);
        Assert.True(next.DamageFrom(shown, damage));
        Assert.Equal(new PixelRect(0, 0, W, H), Assert.Single(damage.All.ToArray()));
    }

    [Fact]
    public void Finding_the_damage_allocates_nothing()
    {
        var rng = new Random(9);
        var flakes = Enumerable.Range(0, 150).Select(_ => ((float)rng.Next(0, W), (float)rng.Next(0, H), 9f, 9f)).ToArray();
        FrameRecord shown = Frame(flakes), next = Frame(flakes.Select(f => (f.Item1, f.Item2 + 1.5f, f.Item3, f.Item4)));
        var damage = new DamageRects();
        // This first call stays outside the measurement, so whatever is set up once does not count
        // against the ten calls that follow.
        next.DamageFrom(shown, damage);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) next.DamageFrom(shown, damage);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
