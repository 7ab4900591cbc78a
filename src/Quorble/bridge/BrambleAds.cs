/*
 * Sends ad and analytics ops to the native layer, which answers with a string at once. Later
 * answers are queued as text, decoded by the inherited Receive and passed through Deliver to the
 * subclass's AdsCallback.
 */
using Quorble.Platform;

namespace Quorble.Bridge;

/// <summary>The ad and analytics side of the bridge: the same shape as <see cref="BrambleNative"/>, its own codes.</summary>
public abstract class BrambleAds : BridgeSide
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

    private const string SideName = "ads";

    /// <summary>
    /// Gives "" when no layer is set, or when it returns null or throws, so callers test for an
    /// empty answer.
    /// </summary>
    public static string invokeAds(int type, string msg) => BridgeCall.Invoke(Engine.nativeAds, SideName, type, msg);

    /// <summary>
    /// Type 1 with "ok" is queued as "1:ok"; a null message leaves just "1:".
    /// </summary>
    public static void PostCallback(int type, string msg) => Post(ObjectName, CallbackMethod, type, msg);

    internal void invokeAdsCallback(string msg) => Receive(msg);

    public abstract void AdsCallback(int type, string msg);

    private protected override string Side => SideName;
    /// <summary>
    /// OnNativeMessage ignores a method name other than this one, so it must match what
    /// PostCallback sends.
    /// </summary>
    private protected override string Entry => CallbackMethod;
    private protected override void Deliver(int type, string msg) => AdsCallback(type, msg);
}
