using System.Runtime.InteropServices;

namespace Quorble.Desktop;

/// <summary>
/// raylib crashes inside window creation when there is no X display, so on Linux we open the
/// display ourselves first and turn a missing one into a plain message.
/// The connection stays open until the window has its own (<see cref="Release"/>): closing the
/// only client of an X server makes it reset (Xvfb recompiles its keymap then), and the window's
/// connection would wait for that.
/// </summary>
public static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    private static IntPtr held;

    /// <summary>The X screen's size in pixels, read while the check's connection was open; null where unknown.</summary>
    public static (int width, int height)? ScreenSize { get; private set; }

    /// <summary>The part of the screen the window manager leaves to windows, read with <see cref="ScreenSize"/>.</summary>
    public static ScreenArea? UsableArea { get; private set; }

    /// <summary>Why no window can be opened here, or null when a display is reachable.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no display: DISPLAY is not set (run inside a desktop session or under xvfb-run)";
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"cannot open display '{name}'";
            Release();
            held = display;
            int screen = XDefaultScreen(display);
            ScreenSize = (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            UsableArea = ScreenArea.FromX11(display, ScreenSize.Value.width, ScreenSize.Value.height);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "no display: libX11 is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "no display: libX11 is unusable";
        }
    }

    /// <summary>Closes the check's connection; call once the window is open (or will not be). Safe to call again.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }
}
