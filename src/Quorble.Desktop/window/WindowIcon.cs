using System.Buffers.Binary;
using Quorble.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Quorble.Desktop;

/// <summary>
/// Gives the window the game's icon in several sizes, so the title bar, the task bar and the
/// window switcher each pick a sharp one. macOS takes the icon from the .app bundle instead.
/// </summary>
public static class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    public static unsafe void Apply()
    {
        if (OperatingSystem.IsMacOS()) return;
        var images = new Image[Sizes.Length];
        int count = 0;
        List<string>? leftOut = null;
        foreach (int size in Sizes)
        {
            string name = $"icon/quorble-{size}.png";
            if (TryLoad(name, size, out Image image)) images[count++] = image;
            else (leftOut ??= []).Add(name);
        }
        if (leftOut != null)
            Log.Notice($"window icon: {string.Join(", ", leftOut)} missing or unreadable; " +
                       (count > 0 ? "using the other sizes" : "the window has no icon"));
        if (count == 0) return;
        fixed (Image* first = images) Raylib.SetWindowIcons(first, count); // copies the pixels
        for (int i = 0; i < count; i++) Raylib.UnloadImage(images[i]);
    }

    private static unsafe bool TryLoad(string resourcePath, int size, out Image image)
    {
        image = default;
        string? path = Resources.Find(resourcePath);
        // The header is checked first so a damaged file never makes the decoder allocate at will.
        if (path == null || !IsPngOfSize(path, size)) return false;
        image = Raylib.LoadImage(path);
        if (image.Data == null) return false;
        if (image.Width != size || image.Height != size)
        {
            Raylib.UnloadImage(image);
            return false;
        }
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return true;
    }

    /// <summary>A PNG file whose header says <paramref name="size"/> square; a pipe or a device is none, and is not opened.</summary>
    public static bool IsPngOfSize(string path, int size)
    {
        Span<byte> head = stackalloc byte[24];
        if (FileKind.Of(path) != FileKindOf.Regular) return false; // opening a named pipe waits for a writer
        try
        {
            using var file = File.OpenRead(path);
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        return head[..8].SequenceEqual(signature)
            && head[12..16].SequenceEqual("IHDR"u8)
            && BinaryPrimitives.ReadUInt32BigEndian(head[16..]) == (uint)size
            && BinaryPrimitives.ReadUInt32BigEndian(head[20..]) == (uint)size;
    }
}
