namespace Quorble.Platform;

public static partial class Engine
{
    public static ApplicationFacts app = new();
    public static IClipboard clipboard = new HeadlessClipboard();
}
