using Quorble.Platform;

namespace Quorble.Bridge;

/// <summary>The ad and analytics side of the bridge: the same shape as <see cref="BrambleNative"/>, its own codes.</summary>
public abstract class BrambleAds : Component
{
    public const string ObjectName = "BrambleAds";
    public const string CallbackMethod = "invokeAdsCallback";

    public const int BA_INIT = 100;
    public const int BA_SHOW_BANNER = 101;
    public const int BA_HIDE_BANNER = 102;
    public const int BA_SET_BANNER_PEC = 103;
    public const int BA_IS_NGS_CACHE = 104;
    public const int BA_SHOW_NGS = 105;
    public const int BA_IS_AV_CACHE = 106;
    public const int BA_SHOW_AV = 107;
    public const int BA_ADD_TALLY_EVENT = 109;
    public const int BA_START_TALLY_LEVEL = 110;
    public const int BA_FAIL_TALLY_LEVEL = 111;
    public const int BA_END_TALLY_LEVEL = 112;
    public const int BA_GET_TALLY_OLPARAMS = 113;
    public const int BA_ADD_TALLY_CALEVENT = 114;
    public const int BA_LEAVE_GAME = 115;
    public const int BA_GET_ORRERY_OLPARAMS = 200;

    // Callback types.
    public const int BA_IG_NGS = 0;
    public const int BA_IG_RV = 1;

    public static string invokeAds(int type, string msg) => BridgeCall.Invoke(Engine.nativeAds, "ads", type, msg);

    public static void PostCallback(int type, string msg) =>
        NativeCallbacks.Post(ObjectName, CallbackMethod, CallbackCodec.Encode(type, msg));

    internal void invokeAdsCallback(string msg)
    {
        if (!CallbackCodec.TryDecode(msg, out int type, out string message))
        {
            Log.Debug("ads callback dropped, undecodable: " + BridgeCall.OneLine(msg));
            return;
        }
        Log.Debug($"ads callback {type}: {BridgeCall.OneLine(message)}");
        AdsCallback(type, message);
    }

    public abstract void AdsCallback(int type, string msg);

    protected internal override void OnNativeMessage(string method, string message)
    {
        if (method == CallbackMethod) invokeAdsCallback(message);
    }
}
