using System.Runtime.InteropServices;

namespace Quorble.Tests.Desktop;

/// <summary>Reads what an X window shows on the screen right now (not what the game thinks it drew).</summary>
public static class ScreenGrab
{
    private const int ZPixmap = 2;

    /// <summary>The window's pixels as 0xRRGGBB, row by row; null when the display or window cannot be read.</summary>
    public static int[]? Window(ulong window, int width, int height)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return null;
        try
        {
            IntPtr image = XGetImage(display, (nuint)window, 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) return null;
            var pixels = new int[width * height];
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    pixels[y * width + x] = (int)(XGetPixel(image, x, y) & 0xFFFFFF);
            XDestroyImage(image);
            return pixels;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
    // Both are macros in Xlib.h; libX11 also exports them as functions for bindings like this one.
    [DllImport("libX11.so.6")] private static extern nuint XGetPixel(IntPtr image, int x, int y);
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(IntPtr image);
}
