/*
 * Passes the application facts and clipboard through to EngineRun.Current and keeps no copy here.
 */
namespace Quorble.Platform;

public static partial class Engine
{
    public static ApplicationFacts app { get => EngineRun.Current.app; set => EngineRun.Current.app = value; }
    public static IClipboard clipboard { get => EngineRun.Current.clipboard; set => EngineRun.Current.clipboard = value; }
}
