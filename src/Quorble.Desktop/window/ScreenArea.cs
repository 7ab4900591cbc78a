using System.Runtime.InteropServices;

namespace Quorble.Desktop;

/// <summary>
/// The part of the screen a window may use: the screen less the task bars and panels, as the
/// system tells it (X11's _NET_WORKAREA, Windows' work area), or the whole screen less a task bar's
/// room where it does not. <see cref="decorated"/>: a window manager puts a title bar above the window.
/// </summary>
public readonly partial record struct ScreenArea(int x, int y, int width, int height, bool decorated)
{
    /// <summary>Room for a task bar or dock where the system does not say where its bars are.</summary>
    public const int TaskBarRoom = 48;

    /// <summary>A screen of <paramref name="width"/> × <paramref name="height"/> whose bars are not known.</summary>
    public static ScreenArea Guessed(int width, int height) => new(0, 0, width, Math.Max(0, height - TaskBarRoom), decorated: true);

    /// <summary>
    /// What the window manager of an X display says: its work area (first desktop), or the screen
    /// less a task bar's room when it names none. No window manager: the whole screen, no title bar.
    /// </summary>
    public static ScreenArea FromX11(IntPtr display, int screenWidth, int screenHeight)
    {
        nuint root = X11.XDefaultRootWindow(display);
        Span<nuint> check = stackalloc nuint[1];
        if (X11.Longs(display, root, "_NET_SUPPORTING_WM_CHECK", X11.WindowType, check) != 1 || check[0] == 0)
            return new ScreenArea(0, 0, screenWidth, screenHeight, decorated: false);
        Span<nuint> area = stackalloc nuint[4];
        if (X11.Longs(display, root, "_NET_WORKAREA", X11.CardinalType, area) == 4)
        {
            var found = new ScreenArea((int)(long)area[0], (int)(long)area[1], (int)(long)area[2], (int)(long)area[3], decorated: true);
            if (found.width >= WindowPlacement.MinSide && found.height >= WindowPlacement.MinSide) return found;
        }
        return Guessed(screenWidth, screenHeight);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int left, top, right, bottom;
    }

    [LibraryImport("user32.dll", EntryPoint = "SystemParametersInfoW")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool SystemParametersInfo(uint action, uint param, Rect* rect, uint winIni);

    /// <summary>The primary screen's work area on Windows (the screen less the task bar); null elsewhere or when it cannot be had.</summary>
    public static unsafe ScreenArea? FromWindows()
    {
        if (!OperatingSystem.IsWindows()) return null;
        const uint GetWorkArea = 0x0030;
        Rect r;
        try
        {
            if (!SystemParametersInfo(GetWorkArea, 0, &r, 0)) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        int w = r.right - r.left, h = r.bottom - r.top;
        return w >= WindowPlacement.MinSide && h >= WindowPlacement.MinSide ? new ScreenArea(r.left, r.top, w, h, decorated: true) : null;
    }
}
