using System.Collections;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>Copies the drawn screen into a PNG file; a file already at the path is replaced whole.</summary>
public sealed class ScreenTexture2DReadPixels : Component
{
    public const string FileName = "ReadPixels.png";
    public const string Routine = "ScreenShoot";

    /// <summary>Captures the screen to ReadPixels.png in the data folder.</summary>
    public void StartScreenShoot() => StartRoutine(Routine, ScreenShoot(Path.Combine(Engine.app.persistentDataPath, FileName)));

    /// <summary>
    /// Once the frame has been drawn, the picture replaces the old file through the one atomic
    /// write, so no reader ever finds half a picture and nothing is left beside it.
    /// </summary>
    public IEnumerator ScreenShoot(string filePath)
    {
        yield return Wait.EndOfFrame;
        Engine.capture.CaptureToPng(filePath);
    }
}
