using System.Runtime.InteropServices;

namespace Quorble.Desktop;

/// <summary>The few Xlib calls the desktop makes itself (window-manager properties), beside raylib's own connection.</summary>
internal static unsafe partial class X11
{
    private const string Lib = "libX11.so.6";

    public const nuint AnyType = 0, CardinalType = 6, WindowType = 33;

    [LibraryImport(Lib)]
    public static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Lib)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    public static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(Lib)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Lib)]
    public static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, byte* ev);

    [LibraryImport(Lib)]
    public static partial int XFlush(IntPtr display);

    /// <summary>
    /// Up to <paramref name="into"/>'s length of a format-32 property (windows, cardinals: C longs
    /// whatever their width) of <paramref name="window"/>; how many were read, 0 when it is not set.
    /// </summary>
    public static int Longs(IntPtr display, nuint window, string property, nuint type, Span<nuint> into)
    {
        nuint atom = XInternAtom(display, property, 1);
        if (atom == 0) return 0;
        if (XGetWindowProperty(display, window, atom, 0, into.Length, 0, type, out _, out int format, out nuint count, out _, out IntPtr data) != 0
            || data == IntPtr.Zero) return 0;
        try
        {
            if (format != 32) return 0;
            int n = (int)Math.Min(count, (nuint)into.Length);
            new ReadOnlySpan<nuint>((void*)data, n).CopyTo(into);
            return n;
        }
        finally { XFree(data); }
    }
}
