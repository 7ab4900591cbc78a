using System.Runtime.InteropServices;

namespace Quorble.Desktop;

/// <summary>
/// Brings the window of the copy of the game already running forward, for a second start that
/// will not open its own. On X11 the window manager is asked, as a task bar asks it, to activate
/// the window whose process id is that copy's (which also restores a minimised one and switches to
/// its desktop). Elsewhere nothing is done: the second start only says that the game is running.
/// </summary>
public static unsafe partial class RunningWindow
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    private const nuint AnyType = 0, WindowType = 33, CardinalType = 6;
    private const int ClientMessage = 33;
    private const nint SubstructureNotify = 1 << 19, SubstructureRedirect = 1 << 20;

    /// <summary>Asks for the window of process <paramref name="pid"/> to come forward; true when one was found and asked for.</summary>
    public static bool BringForward(int pid)
    {
        if (pid <= 0 || !OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            try
            {
                nuint root = XDefaultRootWindow(display);
                nuint window = WindowOf(display, root, pid);
                if (window == 0) return false;
                Activate(display, root, window);
                XFlush(display);
                return true;
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>The managed top-level window whose _NET_WM_PID is <paramref name="pid"/>, or 0 (no window manager, no such window).</summary>
    private static nuint WindowOf(IntPtr display, nuint root, int pid)
    {
        nuint clients = XInternAtom(display, "_NET_CLIENT_LIST", 1), pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (clients == 0 || pidAtom == 0) return 0;
        if (XGetWindowProperty(display, root, clients, 0, 4096, 0, WindowType, out _, out int format, out nuint count, out _, out IntPtr list) != 0
            || list == IntPtr.Zero) return 0;
        try
        {
            if (format != 32) return 0;
            // Format 32 comes as C longs, whatever their width.
            var windows = new ReadOnlySpan<nuint>((void*)list, (int)Math.Min(count, 4096));
            foreach (nuint w in windows)
                if (PidOf(display, w, pidAtom) == pid) return w;
            return 0;
        }
        finally { XFree(list); }
    }

    private static long PidOf(IntPtr display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, CardinalType, out _, out int format, out nuint count, out _, out IntPtr data) != 0
            || data == IntPtr.Zero) return -1;
        try { return format == 32 && count >= 1 ? (long)*(nuint*)data : -1; }
        finally { XFree(data); }
    }

    /// <summary>_NET_ACTIVE_WINDOW from a pager (source 2), which window managers honour where they would refuse an application.</summary>
    private static void Activate(IntPtr display, nuint root, nuint window)
    {
        // XClientMessageEvent inside the 24-long XEvent union, on a 64-bit system.
        byte* ev = stackalloc byte[192];
        new Span<byte>(ev, 192).Clear();
        *(int*)ev = ClientMessage;
        *(int*)(ev + 16) = 1; // send_event
        *(IntPtr*)(ev + 24) = display;
        *(nuint*)(ev + 32) = window;
        *(nuint*)(ev + 40) = XInternAtom(display, "_NET_ACTIVE_WINDOW", 0);
        *(int*)(ev + 48) = 32; // format
        nint* data = (nint*)(ev + 56);
        data[0] = 2; // the request comes from a pager
        data[1] = 0; // CurrentTime
        data[2] = 0;
        XSendEvent(display, root, 0, SubstructureRedirect | SubstructureNotify, ev);
    }
}
