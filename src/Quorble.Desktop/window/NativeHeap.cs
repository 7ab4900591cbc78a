using System.Runtime.InteropServices;

namespace Quorble.Desktop;

/// <summary>
/// The C library's heap (glibc) serves a large block from its own pages once a block that size was
/// given back, and then keeps those pages: after the atlas's pixels and the graphics driver's
/// start-up buffers, over a megabyte stayed resident for the whole session. A fixed threshold keeps
/// every large block in pages of its own, returned to the system when freed. Frames allocate no
/// such blocks, so they cost nothing more (measured: the CPU of a frame is the same).
/// </summary>
public static partial class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;
    // The C library's own default, only no longer raised as blocks are freed.
    private const int LargeBlockBytes = 128 * 1024;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    /// <summary>Call once, first thing; only Linux has it (other C libraries have no such call, and nothing changes there).</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { Mallopt(M_MMAP_THRESHOLD, LargeBlockBytes); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }
}
