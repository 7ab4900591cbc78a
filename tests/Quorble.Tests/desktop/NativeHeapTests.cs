using System.Runtime.InteropServices;
using Quorble.Desktop;

namespace Quorble.Tests.Desktop;

/// <summary>
/// A large native block freed after a larger one was (the atlas's pixels after the driver's
/// start-up buffers) goes back to the system instead of staying resident for the session.
/// </summary>
[Collection(ProcessMemoryCollection.Name)]
public sealed class NativeHeapTests
{
    [Fact]
    public void A_large_block_freed_after_a_larger_one_leaves_no_resident_pages()
    {
        if (!OperatingSystem.IsLinux()) return;
        NativeHeap.KeepLargeBlocksApart();
        // A larger block first, as the start has them: without the fixed threshold its free would
        // make the C library keep the next blocks of up to its size in the heap.
        IntPtr first = Touched(24 << 20);
        Marshal.FreeHGlobal(first);
        long before = ResidentKb();
        IntPtr block = Touched(12 << 20);
        long held = ResidentKb();
        Marshal.FreeHGlobal(block);
        long after = ResidentKb();
        Assert.True(held - before > 10 << 10, $"the block was not resident while in use ({before} -> {held} kB)");
        Assert.True(held - after > 10 << 10, $"freeing 12 MB gave back {held - after} kB ({before} -> {held} -> {after} kB)");
    }

    // malloc's, as the game's native blocks and the driver's are.
    private static IntPtr Touched(int bytes)
    {
        IntPtr block = Marshal.AllocHGlobal(bytes);
        for (int i = 0; i < bytes; i += 4096) Marshal.WriteByte(block, i, 1);
        return block;
    }

    private static long ResidentKb()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        return 0;
    }
}
