namespace Quorble.Desktop;

/// <summary>
/// The pixels a frame has to redraw, as a few rectangles that never overlap: each pixel is drawn
/// once, from the backdrop up, so redrawing them one by one paints what a whole frame would.
/// Snow scattered over the window then costs its flakes, not the window (at 128 every flake of a
/// wide window keeps its own; more drew no faster). Past <see cref="Capacity"/> rectangles the new
/// one merges with the one it grows least.
/// </summary>
public sealed class DamageRects
{
    public const int Capacity = 128;
    private readonly PixelRect[] rects = new PixelRect[Capacity];
    public int count { get; private set; }

    public ReadOnlySpan<PixelRect> All => rects.AsSpan(0, count);

    public void Clear() => count = 0;

    /// <summary>Adds a rectangle, merging it with every one it overlaps (and theirs in turn).</summary>
    public void Add(PixelRect r)
    {
        if (r.IsEmpty) return;
        while (true)
        {
            int hit = -1;
            for (int i = 0; i < count; i++)
                if (!rects[i].Intersect(r).IsEmpty) { hit = i; break; }
            if (hit < 0 && count == Capacity) hit = LeastGrowth(r);
            if (hit < 0) break;
            r = r.Union(rects[hit]);
            rects[hit] = rects[--count];
        }
        rects[count++] = r;
    }

    private int LeastGrowth(PixelRect r)
    {
        int best = 0;
        long bestGrowth = long.MaxValue;
        for (int i = 0; i < count; i++)
        {
            long growth = r.Union(rects[i]).Area - rects[i].Area;
            if (growth < bestGrowth) { bestGrowth = growth; best = i; }
        }
        return best;
    }
}
