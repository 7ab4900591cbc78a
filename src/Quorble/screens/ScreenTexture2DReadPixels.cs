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
    /// Over three frames: the frame is read once it has been drawn, and a frame later the picture takes
    /// the place of the old file in one step, so no reader ever finds half a picture.
    /// </summary>
    public IEnumerator ScreenShoot(string filePath)
    {
        yield return Wait.EndOfFrame;
        string fresh = filePath + ".new";
        Engine.capture.CaptureToPng(fresh);
        yield return null;
        try
        {
            if (File.Exists(fresh)) File.Move(fresh, filePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Notice($"cannot write screenshot {filePath}: {e.Message}");
        }
    }
}
