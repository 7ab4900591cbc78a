using System.Runtime.InteropServices;

namespace Quorble.Desktop;

/// <summary>
/// Tells the host when the window's picture has to be drawn again although the game did not
/// change it: uncovered, mapped, resized, shown or hidden, focus gained or lost. raylib does not
/// pass these on, so on X11 a second, listen-only connection subscribes to our window's events.
/// Elsewhere (and when X11 cannot be reached) it reports nothing; compositing desktops keep the
/// picture of a window that is not drawn.
/// </summary>
public sealed unsafe partial class ExposeWatch : IDisposable
{
    private const nint ExposureMask = 1 << 15, VisibilityChangeMask = 1 << 16, StructureNotifyMask = 1 << 17, FocusChangeMask = 1 << 21;
    private const int XEventSize = 192; // sizeof(XEvent) on 64-bit: 24 longs

    private IntPtr display;
    private readonly byte* eventBuffer;
    private static int errors;

    private ExposeWatch(IntPtr display)
    {
        this.display = display;
        eventBuffer = (byte*)NativeMemory.Alloc(XEventSize);
    }

    /// <summary>Starts listening to this process's window; null where that cannot be done.</summary>
    public static ExposeWatch? Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            nuint window = FindOwnWindow(d);
            if (window == 0)
            {
                XCloseDisplay(d);
                return null;
            }
            XSelectInput(d, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask | FocusChangeMask);
            XSync(d, 0);
            return new ExposeWatch(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when anything happened to the window since the last call.</summary>
    public bool Poll()
    {
        if (display == IntPtr.Zero) return false;
        bool any = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            any = true;
        }
        return any;
    }

    /// <summary>The top-level window carrying our process id (GLFW sets _NET_WM_PID), at most three levels down.</summary>
    private static nuint FindOwnWindow(IntPtr d)
    {
        nuint pidAtom = XInternAtom(d, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        // Another client may destroy a window while we look at it; that error must not end the game.
        IntPtr previous = XSetErrorHandler(&IgnoreError);
        try
        {
            nuint found = Search(d, XDefaultRootWindow(d), pidAtom, (nuint)Environment.ProcessId, 3);
            XSync(d, 0);
            return found;
        }
        finally
        {
            XSetErrorHandler((delegate* unmanaged<IntPtr, IntPtr, int>)previous);
        }
    }

    private static nuint Search(IntPtr d, nuint parent, nuint pidAtom, nuint pid, int depth)
    {
        if (XQueryTree(d, parent, out _, out _, out nuint* children, out uint count) == 0) return 0;
        nuint found = 0;
        try
        {
            for (uint i = 0; i < count && found == 0; i++)
                if (HasPid(d, children[i], pidAtom, pid)) found = children[i];
            for (uint i = 0; i < count && found == 0 && depth > 1; i++)
                found = Search(d, children[i], pidAtom, pid, depth - 1);
        }
        finally
        {
            if (children != null) XFree(children);
        }
        return found;
    }

    private static bool HasPid(IntPtr d, nuint window, nuint pidAtom, nuint pid)
    {
        int before = errors;
        int status = XGetWindowProperty(d, window, pidAtom, 0, 1, 0, 0 /* AnyPropertyType */,
            out _, out int format, out nuint items, out _, out byte* data);
        bool match = status == 0 && errors == before && data != null && format == 32 && items == 1 && *(nuint*)data == pid;
        if (data != null) XFree(data);
        return match;
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr errorEvent)
    {
        errors++;
        return 0;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
        NativeMemory.Free(eventBuffer);
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [LibraryImport("libX11.so.6")] private static partial int XFree(void* data);
    [LibraryImport("libX11.so.6")] private static partial int XSelectInput(IntPtr display, nuint window, nint mask);
    [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr display, void* ev);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
}
