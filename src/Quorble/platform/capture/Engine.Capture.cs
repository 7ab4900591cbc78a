/*
 * Passes screen capture through to EngineRun.Current and stores nothing itself.
 */
namespace Quorble.Platform;

public static partial class Engine
{
    public static IScreenCapture capture { get => EngineRun.Current.capture; set => EngineRun.Current.capture = value; }
}
