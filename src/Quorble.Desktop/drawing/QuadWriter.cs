using System.Numerics;

namespace Quorble.Desktop;

/// <summary>
/// Writes textured quads from the atlas into the frame's <see cref="FrameRecord"/>. Positions are
/// given in the local space of the object being drawn (units, y up) and taken to render pixels by
/// <see cref="transform"/>; the whole frame is one texture, split only where clipping changes.
/// </summary>
public sealed class QuadWriter
{
    public Matrix3x2 transform = Matrix3x2.Identity;
    private FrameRecord record = new();
    public int quadCount => record.quadCount;

    public void Begin(FrameRecord into) => record = into;

    /// <summary>Clips what follows to a rectangle in render pixels (top-left origin).</summary>
    public void Clip(int x, int y, int w, int h) => record.Clip(true, x, y, w, h);

    public void Unclip() => record.Clip(false, 0, 0, 0, 0);

    /// <summary>One quad from local (x0, y0) bottom-left to (x1, y1) top-right; v0 is the top of the picture.</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Rgba color) =>
        Quad(x0, y0, x1, y1, u0, v0, u1, v1, color, color);

    /// <summary>As <see cref="Quad(float,float,float,float,float,float,float,float,Rgba)"/> with a top and a bottom colour.</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Rgba top, Rgba bottom)
    {
        if (top.a == 0 && bottom.a == 0) return;
        ref FrameRecord.Quad q = ref record.Add();
        q.tl = Vector2.Transform(new Vector2(x0, y1), transform);
        q.bl = Vector2.Transform(new Vector2(x0, y0), transform);
        q.br = Vector2.Transform(new Vector2(x1, y0), transform);
        q.tr = Vector2.Transform(new Vector2(x1, y1), transform);
        q.u0 = u0; q.v0 = v0; q.u1 = u1; q.v1 = v1;
        q.top = top;
        q.bottom = bottom;
    }
}

/// <summary>A colour as the batch wants it: bytes, straight alpha.</summary>
public readonly record struct Rgba(byte r, byte g, byte b, byte a)
{
    public static Rgba From(float r, float g, float b, float a) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
