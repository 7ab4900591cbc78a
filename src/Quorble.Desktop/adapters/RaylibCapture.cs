using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// Saves the frame being drawn as a 24-bit RGB PNG. The host runs the end-of-frame routines after
/// the scene is drawn and before the buffers swap, so the back buffer still holds this frame.
/// The game's captures keep the canvas (the whole window when it is laid out for landscape, where the
/// board is wider than the canvas); the host's own screenshot keeps the whole window.
/// </summary>
public sealed unsafe class RaylibCapture(CanvasView view) : IScreenCapture
{
    /// <summary>Called first, so that a frame the host was not going to draw is drawn before it is read.</summary>
    public Action? beforeRead;

    public void CaptureToPng(string path) => Capture(path, canvasOnly: true);

    public bool Capture(string path, bool canvasOnly)
    {
        beforeRead?.Invoke();
        Rlgl.DrawRenderBatchActive(); // what is still queued must reach the buffer first
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) throw new IOException("the frame could not be read back");
            if (canvasOnly && !Screen.landscape)
            {
                var (x, y, w, h) = view.CanvasRect;
                float sx = (float)image.Width / view.renderWidth, sy = (float)image.Height / view.renderHeight;
                int x0 = Math.Clamp((int)MathF.Round(x * sx), 0, image.Width - 1);
                int y0 = Math.Clamp((int)MathF.Round(y * sy), 0, image.Height - 1);
                int x1 = Math.Clamp((int)MathF.Round((x + w) * sx), x0 + 1, image.Width);
                int y1 = Math.Clamp((int)MathF.Round((y + h) * sy), y0 + 1, image.Height);
                Raylib.ImageCrop(ref image, new Rectangle(x0, y0, x1 - x0, y1 - y0));
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 3);
            PngEncoder.WriteFile(path, pixels, image.Width, image.Height, 3);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.NoticeOnce("capture-write", $"cannot write screenshot {path} ({e.Message})");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
