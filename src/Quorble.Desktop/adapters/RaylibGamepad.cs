using System.Numerics;
using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// The first connected game controller through raylib, read once a frame. At start the game's
/// mapping table (and the player's own lines, if any) go to raylib, so common pads that the window
/// library sees but cannot read still work.
/// </summary>
public sealed class RaylibGamepad : IGamepad
{
    public const string PlayerMappingsFile = "gamepad-mappings.txt";
    private const int Pads = 4;

    private static readonly (GamepadButton from, PadButton to)[] buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
    ];

    /// <summary>Hands the mappings to raylib (on the window's thread, after it opened) and makes the pad the game's.</summary>
    public static void Install(string assetsRoot, string dataDir)
    {
        string table = Mappings(Path.Combine(assetsRoot, "gamepad", "mappings.txt"), "the game's pad mapping table") +
                       Mappings(Path.Combine(dataDir, PlayerMappingsFile), PlayerMappingsFile);
        if (table.Length > 0)
        {
            int taken = Raylib.SetGamepadMappings(table);
            Log.Debug($"pad mappings: {taken} handed to the window library");
        }
        Pad.source = new RaylibGamepad();
    }

    /// <summary>The mapping lines of a file; a missing file has none, a damaged one is said once and read for what it still holds.</summary>
    public static string Mappings(string path, string what)
    {
        StoredFileState state = StoredFile.Read(path, PadMappings.MaxBytes, out byte[] bytes, out string problem);
        if (state == StoredFileState.Missing) return "";
        if (state != StoredFileState.Read)
        {
            Log.Notice($"{what} could not be read ({problem}); the pads use the built-in mappings");
            return "";
        }
        string kept = PadMappings.Clean(bytes, out int rejected);
        if (rejected > 0) Log.Notice($"{what}: {rejected} line(s) were not controller mappings and were left out");
        return kept;
    }

    public void Poll(ref PadState state)
    {
        for (int pad = 0; pad < Pads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            state.connected = true;
            uint held = 0;
            for (int i = 0; i < buttons.Length; i++)
                if (Raylib.IsGamepadButtonDown(pad, buttons[i].from)) held |= 1u << (int)buttons[i].to;
            state.held = held;
            // Raylib's y grows downwards; the game's up is positive.
            state.stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            return;
        }
        state.connected = false;
    }
}
