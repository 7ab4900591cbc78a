using System.Numerics;

namespace Quorble.Platform;

/// <summary>The buttons of a game controller the game listens to, named by their place on a common pad.</summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, Start, Select, Up, Down, Left, Right,
}

/// <summary>What a game controller reports once a frame: the buttons held and the left stick (x right, y up, each −1 to 1).</summary>
public struct PadState
{
    public bool connected;
    public uint held;
    public Vector2 stick;

    public readonly bool Holds(PadButton b) => (held & (1u << (int)b)) != 0;
}

/// <summary>A game controller as the machine gives it; the host reads it once a frame.</summary>
public interface IGamepad
{
    void Poll(ref PadState state);
}

/// <summary>A pad driven by hand: the tests' controller, and the one a run without a window has (none connected).</summary>
public sealed class VirtualPad : IGamepad
{
    public PadState state;

    public void Poll(ref PadState into) => into = state;

    public void Hold(PadButton b, bool on)
    {
        state.connected = true;
        if (on) state.held |= 1u << (int)b;
        else state.held &= ~(1u << (int)b);
    }
}

/// <summary>
/// The pad's share of a frame's input: the buttons held, the ones that went down this frame, the
/// stick; and whether the pad was the last thing the player used (the tips and the controls card
/// then name its buttons instead of the keys).
/// </summary>
public static class Pad
{
    /// <summary>A stick pushed less than this far counts as resting.</summary>
    public const float StickDeadZone = 0.5f;

    internal sealed class State
    {
        public IGamepad? source;
        public PadState now, before;
        public uint pressed;
        public bool lastUsed;
    }

    private static State S => EngineRun.Current.Part<State>();

    public static IGamepad? source { get => S.source; set => S.source = value; }
    public static bool connected => S.now.connected;
    public static Vector2 stick => S.now.stick;
    public static bool Held(PadButton b) => S.now.Holds(b);
    public static bool Pressed(PadButton b) => (S.pressed & (1u << (int)b)) != 0;

    /// <summary>The pad was used after the keys and the pointer.</summary>
    public static bool lastUsed { get => S.lastUsed; set => S.lastUsed = value; }

    /// <summary>Reads the pad for this frame; the frame step calls it before the screens update.</summary>
    internal static void Poll()
    {
        State s = S;
        s.before = s.now;
        s.now = default;
        s.source?.Poll(ref s.now);
        if (!s.now.connected) s.now = default;
        Vector2 st = s.now.stick;
        // A broken reading (NaN, out of range) is a resting stick.
        if (!(MathF.Abs(st.X) <= 1f) || !(MathF.Abs(st.Y) <= 1f)) s.now.stick = Vector2.Zero;
        s.pressed = s.now.held & ~s.before.held;
        if (s.pressed != 0 || (s.now.stick.LengthSquared() >= StickDeadZone * StickDeadZone && s.before.stick.LengthSquared() < StickDeadZone * StickDeadZone))
            s.lastUsed = true;
        else if (Input.mouseDown || Input.AnyKeyPressed()) s.lastUsed = false;
    }
}
