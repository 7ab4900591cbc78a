using System.Runtime.InteropServices;

namespace Quorble.Desktop;

/// <summary>
/// Whether a frame may redraw only the pixels that changed. That needs a back buffer that still
/// holds the previous frame after the swap, which OpenGL does not promise. Mesa's software
/// rasterisers under X do keep it (they copy it to the window), and they are also where a full
/// redraw is dear: every pixel is shaded on the CPU. Elsewhere frames are drawn whole, which a
/// GPU does for next to nothing. QUORBLE_FULL_REDRAW=1 draws whole frames everywhere.
/// </summary>
public static partial class BackBufferKept
{
    private const int GL_RENDERER = 0x1F01;

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(int name);

    /// <summary>Asks the current GL context; call after the window exists, on its thread.</summary>
    public static bool Here()
    {
        if (Environment.GetEnvironmentVariable("QUORBLE_FULL_REDRAW") == "1") return false;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        try
        {
            string renderer = Marshal.PtrToStringUTF8(glGetString(GL_RENDERER)) ?? "";
            return renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
