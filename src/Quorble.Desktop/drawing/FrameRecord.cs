using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// Everything one frame sends to the GPU: the quads in order, where clipping changes, the clear
/// colour and the framebuffer size. Two records side by side tell whether a frame would draw
/// exactly what the window already shows. The buffers only grow, so a steady frame allocates nothing.
/// </summary>
public sealed class FrameRecord
{
    [StructLayout(LayoutKind.Sequential)]
    public struct Quad
    {
        public Vector2 tl, bl, br, tr;
        public float u0, v0, u1, v1;
        public Rgba top, bottom;
    }

    /// <summary>From quad <see cref="at"/> on, clip to the rectangle (render pixels, top-left), or not at all.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ClipChange
    {
        public int at;
        public int on;
        public int x, y, w, h;
    }

    private Quad[] quads = new Quad[1024];
    private ClipChange[] clips = new ClipChange[16];
    public int quadCount { get; private set; }
    public int clipCount { get; private set; }
    public int width, height;
    public Rgba clear;
    public uint texture;
    /// <summary>Where flat fills sample the atlas (its opaque white patch): such a quad shows only its colours.</summary>
    public float solidU = float.NaN, solidV = float.NaN;

    public void Reset(int renderWidth, int renderHeight, Rgba clearColor, uint textureId)
    {
        quadCount = 0;
        clipCount = 0;
        width = renderWidth;
        height = renderHeight;
        clear = clearColor;
        texture = textureId;
    }

    public ref Quad Add()
    {
        if (quadCount == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        return ref quads[quadCount++];
    }

    public void Clip(bool on, int x, int y, int w, int h)
    {
        if (clipCount == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipCount++] = new ClipChange { at = quadCount, on = on ? 1 : 0, x = x, y = y, w = w, h = h };
    }

    public ReadOnlySpan<Quad> Quads => quads.AsSpan(0, quadCount);
    public ReadOnlySpan<ClipChange> Clips => clips.AsSpan(0, clipCount);

    /// <summary>Byte for byte the same picture instructions (same size, clear colour, texture, quads and clips).</summary>
    public bool SameAs(FrameRecord other) =>
        width == other.width && height == other.height && clear == other.clear && texture == other.texture &&
        quadCount == other.quadCount && clipCount == other.clipCount &&
        MemoryMarshal.AsBytes(Clips).SequenceEqual(MemoryMarshal.AsBytes(other.Clips)) &&
        MemoryMarshal.AsBytes(Quads).SequenceEqual(MemoryMarshal.AsBytes(other.Quads));

    /// <summary>
    /// Sends the record into raylib's batch; call between BeginDrawing and EndDrawing, after the
    /// clear. Whatever lies under the last opaque fill that covers the whole framebuffer is not
    /// sent: with a software renderer every hidden layer still costs its full area. With
    /// <paramref name="damage"/> only those pixels are drawn (the scissor stays on it; the
    /// record's own clips are narrowed to it); the caller turns the scissor off afterwards.
    /// </summary>
    public void Submit(PixelRect? damage = null)
    {
        ReadOnlySpan<Quad> qs = Quads;
        ReadOnlySpan<ClipChange> cs = Clips;
        int first = FirstVisible(qs, cs);
        int nextClip = 0;
        while (nextClip < cs.Length && cs[nextClip].at <= first) nextClip++;
        Open();
        for (int i = first; i < qs.Length; i++)
        {
            while (nextClip < cs.Length && cs[nextClip].at == i) ApplyClip(cs[nextClip++], damage);
            // A quad that holds no pixel of the rectangle would only be clipped away, one vertex call at a time.
            if (damage is PixelRect d && Outside(in qs[i], d)) continue;
            Emit(in qs[i]);
        }
        while (nextClip < cs.Length) ApplyClip(cs[nextClip++], damage);
        Close();
    }

    /// <summary>
    /// Collects into <paramref name="damage"/> the pixels where this record's picture can differ
    /// from <paramref name="shown"/>'s: what the quads that differ cover, in either. Between the
    /// common start and end, quads are compared place by place when both hold as many, so only the
    /// ones that moved count; otherwise everything between counts. False when the two cannot be
    /// compared piece by piece (another size, clear colour, texture or clipping).
    /// </summary>
    public bool DamageFrom(FrameRecord shown, DamageRects damage)
    {
        damage.Clear();
        if (width != shown.width || height != shown.height || clear != shown.clear || texture != shown.texture) return false;
        if (clipCount != shown.clipCount || !MemoryMarshal.AsBytes(Clips).SequenceEqual(MemoryMarshal.AsBytes(shown.Clips))) return false;
        ReadOnlySpan<Quad> a = shown.Quads, b = Quads;
        int prefix = 0;
        while (prefix < a.Length && prefix < b.Length && Same(a.Slice(prefix, 1), b.Slice(prefix, 1))) prefix++;
        int suffix = 0;
        while (suffix < a.Length - prefix && suffix < b.Length - prefix && Same(a.Slice(a.Length - 1 - suffix, 1), b.Slice(b.Length - 1 - suffix, 1))) suffix++;
        ReadOnlySpan<Quad> was = a[prefix..(a.Length - suffix)], now = b[prefix..(b.Length - suffix)];
        if (was.Length == now.Length)
        {
            for (int i = 0; i < now.Length; i++)
            {
                if (Same(was.Slice(i, 1), now.Slice(i, 1))) continue;
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                Grow(was.Slice(i, 1), ref x0, ref y0, ref x1, ref y1);
                Grow(now.Slice(i, 1), ref x0, ref y0, ref x1, ref y1);
                damage.Add(Pixels(x0, y0, x1, y1));
            }
        }
        else
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            Grow(was, ref x0, ref y0, ref x1, ref y1);
            Grow(now, ref x0, ref y0, ref x1, ref y1);
            damage.Add(Pixels(x0, y0, x1, y1));
        }
        return true;
    }

    /// <summary>The whole pixels a quad with these bounds can touch: those whose centres it may hold, and one more for filtering.</summary>
    private PixelRect Pixels(float x0, float y0, float x1, float y1)
    {
        // A quad without a place (NaN) hides where its other self was: redraw everything.
        if (float.IsNaN(x0) || float.IsNaN(y0) || float.IsNaN(x1) || float.IsNaN(y1)) return new PixelRect(0, 0, width, height);
        if (x0 > x1 || y0 > y1) return default;
        int ix0 = Math.Clamp((int)MathF.Floor(x0) - 1, 0, width), iy0 = Math.Clamp((int)MathF.Floor(y0) - 1, 0, height);
        int ix1 = Math.Clamp((int)MathF.Ceiling(x1) + 1, 0, width), iy1 = Math.Clamp((int)MathF.Ceiling(y1) + 1, 0, height);
        return new PixelRect(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }

    private static bool Same(ReadOnlySpan<Quad> a, ReadOnlySpan<Quad> b) => MemoryMarshal.AsBytes(a).SequenceEqual(MemoryMarshal.AsBytes(b));

    private static void Grow(ReadOnlySpan<Quad> qs, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        for (int i = 0; i < qs.Length; i++)
        {
            ref readonly Quad q = ref qs[i];
            x0 = MathF.Min(x0, MathF.Min(MathF.Min(q.tl.X, q.bl.X), MathF.Min(q.br.X, q.tr.X)));
            x1 = MathF.Max(x1, MathF.Max(MathF.Max(q.tl.X, q.bl.X), MathF.Max(q.br.X, q.tr.X)));
            y0 = MathF.Min(y0, MathF.Min(MathF.Min(q.tl.Y, q.bl.Y), MathF.Min(q.br.Y, q.tr.Y)));
            y1 = MathF.Max(y1, MathF.Max(MathF.Max(q.tl.Y, q.bl.Y), MathF.Max(q.br.Y, q.tr.Y)));
        }
    }

    private static bool Outside(in Quad q, PixelRect d)
    {
        float x0 = MathF.Min(MathF.Min(q.tl.X, q.bl.X), MathF.Min(q.br.X, q.tr.X));
        float x1 = MathF.Max(MathF.Max(q.tl.X, q.bl.X), MathF.Max(q.br.X, q.tr.X));
        float y0 = MathF.Min(MathF.Min(q.tl.Y, q.bl.Y), MathF.Min(q.br.Y, q.tr.Y));
        float y1 = MathF.Max(MathF.Max(q.tl.Y, q.bl.Y), MathF.Max(q.br.Y, q.tr.Y));
        // A pixel is drawn when its centre is inside: bounds that end before the rectangle's first centre hold none of it.
        return x1 < d.x || x0 > d.x + d.w || y1 < d.y || y0 > d.y + d.h;
    }

    /// <summary>Some quad paints every pixel opaquely, so clearing the framebuffer first would be wasted.</summary>
    public bool CoversWhole()
    {
        ReadOnlySpan<Quad> qs = Quads;
        int first = FirstVisible(qs, Clips);
        return first < qs.Length && Covers(in qs[first]) && (clipCount == 0 || Clips[0].at > first || ClipOffAt(first));
    }

    private bool ClipOffAt(int index)
    {
        bool clipped = false;
        ReadOnlySpan<ClipChange> cs = Clips;
        for (int c = 0; c < cs.Length && cs[c].at <= index; c++) clipped = cs[c].on != 0;
        return !clipped;
    }

    /// <summary>The last quad, drawn while nothing clips, that paints every pixel opaquely; 0 when there is none.</summary>
    public int FirstVisible(ReadOnlySpan<Quad> qs, ReadOnlySpan<ClipChange> cs)
    {
        int first = 0, nextClip = 0;
        bool clipped = false;
        for (int i = 0; i < qs.Length; i++)
        {
            while (nextClip < cs.Length && cs[nextClip].at == i) clipped = cs[nextClip++].on != 0;
            if (!clipped && Covers(in qs[i])) first = i;
        }
        return first;
    }

    private bool Covers(in Quad q)
    {
        if (q.top.a != 255 || q.bottom.a != 255) return false;
        if (q.u0 != solidU || q.u1 != solidU || q.v0 != solidV || q.v1 != solidV) return false;
        // An upright rectangle (either winding) that contains the whole framebuffer.
        bool upright = (q.tl.X == q.bl.X && q.tr.X == q.br.X && q.tl.Y == q.tr.Y && q.bl.Y == q.br.Y);
        if (!upright) return false;
        float x0 = MathF.Min(q.tl.X, q.tr.X), x1 = MathF.Max(q.tl.X, q.tr.X);
        float y0 = MathF.Min(q.tl.Y, q.bl.Y), y1 = MathF.Max(q.tl.Y, q.bl.Y);
        return x0 <= 0 && y0 <= 0 && x1 >= width && y1 >= height;
    }

    private void Open()
    {
        Rlgl.DisableBackfaceCulling(); // mirrored objects flip the winding
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void Close()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private void ApplyClip(in ClipChange c, PixelRect? damage)
    {
        Close();
        if (damage is PixelRect d)
        {
            PixelRect r = c.on != 0 ? d.Intersect(new PixelRect(c.x, c.y, c.w, c.h)) : d;
            Raylib.BeginScissorMode(r.x, r.y, r.w, r.h);
        }
        else if (c.on != 0) Raylib.BeginScissorMode(c.x, c.y, c.w, c.h);
        else Raylib.EndScissorMode();
        Open();
    }

    private static void Emit(in Quad q)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(q.top.r, q.top.g, q.top.b, q.top.a);
        Rlgl.TexCoord2f(q.u0, q.v0); Rlgl.Vertex2f(q.tl.X, q.tl.Y);
        Rlgl.Color4ub(q.bottom.r, q.bottom.g, q.bottom.b, q.bottom.a);
        Rlgl.TexCoord2f(q.u0, q.v1); Rlgl.Vertex2f(q.bl.X, q.bl.Y);
        Rlgl.TexCoord2f(q.u1, q.v1); Rlgl.Vertex2f(q.br.X, q.br.Y);
        Rlgl.Color4ub(q.top.r, q.top.g, q.top.b, q.top.a);
        Rlgl.TexCoord2f(q.u1, q.v0); Rlgl.Vertex2f(q.tr.X, q.tr.Y);
    }
}

/// <summary>A rectangle of whole render pixels, top-left origin.</summary>
public readonly record struct PixelRect(int x, int y, int w, int h)
{
    public bool IsEmpty => w <= 0 || h <= 0;

    public long Area => IsEmpty ? 0 : (long)w * h;

    /// <summary>The smallest rectangle holding both (an empty one adds nothing).</summary>
    public PixelRect Union(PixelRect o)
    {
        if (o.IsEmpty) return this;
        if (IsEmpty) return o;
        int x0 = Math.Min(x, o.x), y0 = Math.Min(y, o.y);
        int x1 = Math.Max(x + w, o.x + o.w), y1 = Math.Max(y + h, o.y + o.h);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y);
        int x1 = Math.Min(x + w, o.x + o.w), y1 = Math.Min(y + h, o.y + o.h);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
