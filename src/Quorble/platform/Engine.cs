namespace Quorble.Platform;

/// <summary>
/// The services of the running host. The desktop executable and the headless test host fill these
/// in before the scene is built; game code reaches the machine only through them.
/// </summary>
public static partial class Engine
{
    public static IAudioBackend audio { get => EngineRun.Current.audio; set => EngineRun.Current.audio = value; }
    public static IClock clock { get => EngineRun.Current.clock; set => EngineRun.Current.clock = value; }
}
