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
    /// sent: with a software renderer every hidden layer still costs its full area.
    /// </summary>
    public void Submit()
    {
        ReadOnlySpan<Quad> qs = Quads;
        ReadOnlySpan<ClipChange> cs = Clips;
        int first = FirstVisible(qs, cs);
        int nextClip = 0;
        while (nextClip < cs.Length && cs[nextClip].at <= first) nextClip++;
        Open();
        for (int i = first; i < qs.Length; i++)
        {
            while (nextClip < cs.Length && cs[nextClip].at == i) ApplyClip(cs[nextClip++]);
            Emit(in qs[i]);
        }
        while (nextClip < cs.Length) ApplyClip(cs[nextClip++]);
        Close();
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

    private void ApplyClip(in ClipChange c)
    {
        Close();
        if (c.on != 0) Raylib.BeginScissorMode(c.x, c.y, c.w, c.h);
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
