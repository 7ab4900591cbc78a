namespace Quorble.Platform;

/// <summary>
/// Saves the frame the host has just drawn as a 24-bit RGB PNG. Called from an end-of-frame
/// routine, after drawing. Failing to write is reported as a notice, not thrown into the frame loop.
/// </summary>
public interface IScreenCapture
{
    void CaptureToPng(string path);
}
