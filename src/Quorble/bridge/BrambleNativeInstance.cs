using Quorble.Platform;

namespace Quorble.Bridge;

/// <summary>The native bridge in the scene: passes every callback to its subscribers, in the order they subscribed.</summary>
public sealed class BrambleNativeInstance : BrambleNative
{
    public delegate void InvokeNativeCallback(int type, string msg);

    public InvokeNativeCallback? mCallBack;

    private static bool alreadyCreate;

    protected internal override void Awake()
    {
        if (KeepFirst(alreadyCreate)) alreadyCreate = true;
    }

    public override void NativeCallback(int type, string msg) => mCallBack?.Invoke(type, msg);

    internal static void ResetForTests() => alreadyCreate = false;
}
