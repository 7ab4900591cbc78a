using Quorble.Platform;

namespace Quorble.Bridge;

/// <summary>
/// What both sides of the bridge share: callbacks arrive as one "type:message" text addressed to the
/// side's object and entry, are decoded and logged, and go on to the side's own handler. A text that
/// is not a callback is logged and dropped.
/// </summary>
public abstract class BridgeSide : Component
{
    /// <summary>How the log names this side.</summary>
    private protected abstract string Side { get; }

    /// <summary>The entry the native layer calls on this side's object.</summary>
    private protected abstract string Entry { get; }

    private protected abstract void Deliver(int type, string msg);

    /// <summary>Queues a callback for the side on <paramref name="objectName"/>, delivered early in the next frame.</summary>
    private protected static void Post(string objectName, string entry, int type, string msg) =>
        NativeCallbacks.Post(objectName, entry, CallbackCodec.Encode(type, msg));

    private protected void Receive(string msg)
    {
        if (!CallbackCodec.TryDecode(msg, out int type, out string message))
        {
            Log.Debug(Side + " callback dropped, undecodable: " + BridgeCall.OneLine(msg));
            return;
        }
        Log.Debug($"{Side} callback {type}: {BridgeCall.OneLine(message)}");
        Deliver(type, message);
    }

    /// <summary>
    /// One bridge per process: a scene built again brings a copy that goes at once. False for that
    /// copy (<paramref name="alreadyCreate"/>); the first stays across scenes.
    /// </summary>
    private protected bool KeepFirst(bool alreadyCreate)
    {
        if (alreadyCreate)
        {
            SceneObject.Destroy(gameObject);
            return false;
        }
        gameObject.dontDestroyOnLoad = true;
        return true;
    }

    protected internal override void OnNativeMessage(string method, string message)
    {
        if (method == Entry) Receive(message);
    }
}
