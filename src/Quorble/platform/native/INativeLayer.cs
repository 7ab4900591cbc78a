namespace Quorble.Platform;

/// <summary>
/// The phone's own code behind the bridge: an op code and a message go out, a string comes back at
/// once ("" means nothing). Later answers arrive through <see cref="NativeCallbacks"/>.
/// </summary>
public interface INativeLayer
{
    string Invoke(int op, string msg);
}
