namespace Quorble.Platform;

/// <summary>
/// Without a window there is no drawn frame: writes a canvas-sized image of the backdrop colour,
/// so everything that uses the screenshot file still works. Remembers what it wrote.
/// </summary>
public sealed class HeadlessCapture : IScreenCapture
{
    public int width = 720;
    public int height = 1280;
    public Color backdrop = Color.Hex("#F4EFE6");
    public readonly List<string> captured = new();

    public void CaptureToPng(string path)
    {
        try
        {
            PngEncoder.WriteFile(path, PngEncoder.Solid(width, height, backdrop), width, height);
            captured.Add(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.NoticeOnce("capture-write", $"cannot write screenshot {path} ({e.Message})");
        }
    }
}
