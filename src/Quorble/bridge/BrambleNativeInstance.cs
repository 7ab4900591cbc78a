using Quorble.Platform;

namespace Quorble.Bridge;

/// <summary>The native bridge in the scene: passes every callback to its subscribers, in the order they subscribed.</summary>
public sealed class BrambleNativeInstance : BrambleNative
{
    public delegate void InvokeNativeCallback(int type, string msg);

    public InvokeNativeCallback? mCallBack;

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public bool alreadyCreate;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    private static bool alreadyCreate { get => runState.alreadyCreate; set => runState.alreadyCreate = value; }

    protected internal override void Awake()
    {
        if (KeepFirst(alreadyCreate)) alreadyCreate = true;
    }

    public override void NativeCallback(int type, string msg) => mCallBack?.Invoke(type, msg);
}
