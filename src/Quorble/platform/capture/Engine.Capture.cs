namespace Quorble.Platform;

public static partial class Engine
{
    public static IScreenCapture capture = new HeadlessCapture();
}
