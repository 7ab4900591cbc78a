using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// Hears every press and release of the left button as it happens, not only the button's state at
/// each frame: a touchpad's tap goes down and up between two frames and raylib would miss it.
/// raylib keeps its GLFW inside and exports none of it, but on Linux its library still carries its
/// symbol table, so GLFW's "set mouse button callback" is found there; ours passes every event on
/// to raylib's own callback first. The addresses are trusted only when the table's address of an
/// exported function matches the loaded one. Where any of this fails (Windows, macOS, a stripped
/// library) the host follows the button's state once per frame as before.
/// </summary>
public static unsafe class GlfwMouseHook
{
    private const int GlfwPress = 1, GlfwRelease = 0, LeftButton = 0;

    /// <summary>The two GLFW functions in the loaded library, or null.</summary>
    public sealed class Located(nint setMouseButtonCallback, nint getCurrentContext)
    {
        public readonly nint setMouseButtonCallback = setMouseButtonCallback;
        public readonly nint getCurrentContext = getCurrentContext;
    }

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static CanvasView? view;
    public static bool Installed { get; private set; }

    /// <summary>Finds the functions; no window needed, so it can run while the window opens. Null when they cannot be had.</summary>
    public static Located? Locate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? why;
        try
        {
            nint lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            nint anchor = NativeLibrary.GetExport(lib, "InitWindow");
            why = "the loaded raylib is not found among the mapped files";
            if (LoadedFile(anchor, out string path, out nint loadBase))
            {
                ulong[]? found = ElfSymbols.Find(path, ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"]);
                why = "raylib's library carries no symbol table with its GLFW functions";
                if (found != null && found[0] != 0 && found[1] != 0 && found[2] != 0)
                {
                    why = "raylib's symbol table does not match the loaded library";
                    if (loadBase + (nint)found[0] == anchor) return new Located(loadBase + (nint)found[1], loadBase + (nint)found[2]);
                }
            }
        }
        // Only a nicety: whatever goes wrong here, the button is still read once a frame.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = e.Message;
        }
        Log.Debug("mouse: the button is read once a frame (" + why + "); a tap shorter than a frame can be missed");
        return null;
    }

    /// <summary>Chains our callback in front of raylib's; call on the window's thread after the window opened.</summary>
    public static void Install(Located? at, CanvasView canvasView)
    {
        if (at == null || Installed) return;
        var current = (delegate* unmanaged[Cdecl]<nint>)at.getCurrentContext;
        nint window = current();
        if (window == 0) return;
        view = canvasView;
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)at.setMouseButtonCallback;
        previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, &OnMouseButton);
        Installed = true;
        Log.Debug("mouse: every press and release is heard as it happens");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (previous != null) previous(window, button, action, mods);
        if (button != LeftButton || (action != GlfwPress && action != GlfwRelease) || view == null) return;
        // raylib's cursor callback has run for every motion before this event, so this is where it happened.
        InputQueue.Pointer(action == GlfwPress, view.WindowToRender(Raylib.GetMousePosition()));
    }

    /// <summary>The file the address lies in and where that file's start is mapped (from /proc/self/maps).</summary>
    private static bool LoadedFile(nint address, out string path, out nint loadBase)
    {
        path = "";
        loadBase = 0;
        ulong at = (ulong)address;
        string? file = null;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            ulong start = ulong.Parse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber);
            ulong end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber);
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            if (at >= start && at < end) { file = line[slash..]; break; }
        }
        if (file == null) return false;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0 || line[slash..] != file) continue;
            string[] parts = line.Split(' ', 4, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || ulong.Parse(parts[2], System.Globalization.NumberStyles.HexNumber) != 0) continue;
            loadBase = (nint)ulong.Parse(parts[0].AsSpan(0, parts[0].IndexOf('-')), System.Globalization.NumberStyles.HexNumber);
            path = file;
            return true;
        }
        return false;
    }
}
