namespace Quorble.Desktop;

/// <summary>
/// Brings the window of the copy of the game already running forward, for a second start that
/// will not open its own. On X11 the window manager is asked, as a task bar asks it, to activate
/// the window whose process id is that copy's (which also restores a minimised one and switches to
/// its desktop). Elsewhere nothing is done: the second start only says that the game is running.
/// </summary>
public static unsafe class RunningWindow
{
    private const int ClientMessage = 33;
    private const nint SubstructureNotify = 1 << 19, SubstructureRedirect = 1 << 20;
    private const int MostWindows = 4096;

    /// <summary>Asks for the window of process <paramref name="pid"/> to come forward; true when one was found and asked for.</summary>
    public static bool BringForward(int pid)
    {
        if (pid <= 0 || !OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            IntPtr display = X11.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            try
            {
                nuint root = X11.XDefaultRootWindow(display);
                nuint window = WindowOf(display, root, pid);
                if (window == 0) return false;
                Activate(display, root, window);
                X11.XFlush(display);
                return true;
            }
            finally { X11.XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>The managed top-level window whose _NET_WM_PID is <paramref name="pid"/>, or 0 (no window manager, no such window).</summary>
    private static nuint WindowOf(IntPtr display, nuint root, int pid)
    {
        var windows = new nuint[MostWindows];
        int count = X11.Longs(display, root, "_NET_CLIENT_LIST", X11.WindowType, windows);
        Span<nuint> owner = stackalloc nuint[1];
        for (int i = 0; i < count; i++)
            if (X11.Longs(display, windows[i], "_NET_WM_PID", X11.CardinalType, owner) == 1 && owner[0] == (nuint)pid) return windows[i];
        return 0;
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
        *(nuint*)(ev + 40) = X11.XInternAtom(display, "_NET_ACTIVE_WINDOW", 0);
        *(int*)(ev + 48) = 32; // format
        nint* data = (nint*)(ev + 56);
        data[0] = 2; // the request comes from a pager
        data[1] = 0; // CurrentTime
        data[2] = 0;
        X11.XSendEvent(display, root, 0, SubstructureRedirect | SubstructureNotify, ev);
    }
}
