using Quorble.Platform;

namespace Quorble.Bridge;

/// <summary>
/// The bridge to the phone's own services: one op code and one message out, one string back at
/// once, later answers as (type, message) callbacks delivered to this object on the frame thread.
/// </summary>
public abstract class BrambleNative : BridgeSide
{
    /// <summary>Name of the bridge's scene object: the native layer addresses its callbacks to it.</summary>
    public const string ObjectName = "BrambleNative";
    /// <summary>The entry the native layer calls on that object.</summary>
    public const string CallbackMethod = "invokeNativeCallback";

    public const int BN_INIT = 100;
    public const int BN_GETITEMKEY = 101;
    public const int BN_UPLOADSCORE = 102;
    public const int BN_UPLOADARCHIVE = 103;
    public const int BN_MOREGAME = 104;
    public const int BN_SHOWRANK = 105;
    public const int BN_SHOWRATE = 106;
    public const int BN_SHOWSHARE = 107;
    public const int BN_TWITTERSHARE = 108;
    public const int BN_FBLIKE = 109;
    public const int BN_TWITTERFOLLOW = 110;
    public const int BN_GETIEMIKEY = 111;
    public const int BN_VIBRATE = 116;
    public const int BN_CLIPBOARD = 117;
    public const int BN_GETSHARELINK = 118;
    public const int BN_GETLANGUAGE = 119;
    public const int BN_GETLEADERSCORE = 120;
    public const int BN_SHOWACHIEVEMENT = 121;
    public const int BN_MAILUS = 122;
    public const int BN_ADD_LOCALNOTICE = 123;
    public const int BN_REMOVE_LOCALNOTICE = 124;
    public const int BN_REGISTER_PHONECALL = 125;
    public const int BN_UNREGISTER_PHONECALL = 126;
    public const int BN_ISOTHERAUDIO = 127;
    public const int BN_LOGIN_GAMECENTER = 128;
    public const int BN_OTHER_GAME = 129;
    public const int BN_REQUEST_LOCALNOTICE = 130;

    // Callback types.
    public const int IG_GAMECENTER = 3;
    public const int IG_GRANTEDNOTIFICATION = 4;
    public const int IG_PHONECALL = 125;

    private const string SideName = "native";

    /// <summary>Sends one op to the native layer; "" when it has nothing to say or is not there.</summary>
    public static string invokeNative(int type, string msg) => BridgeCall.Invoke(Engine.native, SideName, type, msg);

    /// <summary>For the native layer: queues a callback for the bridge, delivered early in the next frame.</summary>
    public static void PostCallback(int type, string msg) => Post(ObjectName, CallbackMethod, type, msg);

    /// <summary>The native layer's report: decodes type and message and hands them on.</summary>
    internal void invokeNativeCallback(string msg) => Receive(msg);

    public abstract void NativeCallback(int type, string msg);

    private protected override string Side => SideName;
    private protected override string Entry => CallbackMethod;
    private protected override void Deliver(int type, string msg) => NativeCallback(type, msg);
}
