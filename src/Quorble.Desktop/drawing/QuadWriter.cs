using System.Numerics;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// Feeds textured quads from the atlas straight into raylib's batch. Positions are given in the
/// local space of the object being drawn (units, y up) and taken to render pixels by
/// <see cref="transform"/>; the whole frame is one batch with one texture.
/// </summary>
public sealed class QuadWriter
{
    public Matrix3x2 transform = Matrix3x2.Identity;
    private uint textureId;
    private Texture2D texture;
    private bool open;
    public int quadCount { get; private set; }

    public void Begin(Texture2D atlas)
    {
        texture = atlas;
        textureId = atlas.Id;
        quadCount = 0;
        Rlgl.DisableBackfaceCulling(); // mirrored objects flip the winding
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        open = true;
    }

    /// <summary>Sends what was written so far, so that drawing state (a clip) can change in between.</summary>
    public void Suspend() => End();

    public void Resume()
    {
        int count = quadCount;
        Begin(texture);
        quadCount = count;
    }

    public void End()
    {
        if (!open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        open = false;
    }

    /// <summary>One quad from local (x0, y0) bottom-left to (x1, y1) top-right; v0 is the top of the picture.</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Rgba color) =>
        Quad(x0, y0, x1, y1, u0, v0, u1, v1, color, color);

    /// <summary>As <see cref="Quad(float,float,float,float,float,float,float,float,Rgba)"/> with a top and a bottom colour.</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Rgba top, Rgba bottom)
    {
        if (top.a == 0 && bottom.a == 0) return;
        Rlgl.CheckRenderBatchLimit(4);
        Vector2 tl = Vector2.Transform(new Vector2(x0, y1), transform);
        Vector2 bl = Vector2.Transform(new Vector2(x0, y0), transform);
        Vector2 br = Vector2.Transform(new Vector2(x1, y0), transform);
        Vector2 tr = Vector2.Transform(new Vector2(x1, y1), transform);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(top.r, top.g, top.b, top.a);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.Color4ub(bottom.r, bottom.g, bottom.b, bottom.a);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.Color4ub(top.r, top.g, top.b, top.a);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        quadCount++;
    }
}

/// <summary>A colour as the batch wants it: bytes, straight alpha.</summary>
public readonly record struct Rgba(byte r, byte g, byte b, byte a)
{
    public static Rgba From(float r, float g, float b, float a) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
