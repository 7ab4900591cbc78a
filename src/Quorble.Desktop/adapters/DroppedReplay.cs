using System.Runtime.InteropServices;
using Quorble.Platform;
using Quorble.Screens;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// Replays the player drops on the window, and the one named by --replay: each path is only read.
/// A file that does not replay is said once, in a toast and on the log's line, and nothing else starts.
/// </summary>
public static class DroppedReplay
{
    /// <summary>Opens what was dropped on the window since the last frame: the first file, when there is one.</summary>
    public static void Poll()
    {
        if (!Raylib.IsFileDropped()) return;
        string? path = FirstDropped();
        if (path != null) Open(path);
    }

    /// <summary>Opens the replay at <paramref name="path"/>; false when it does not replay (said in a toast and a line).</summary>
    public static bool Open(string path)
    {
        if (ReplayPanel.OpenFile(path, out string reason)) return true;
        // The path and the system's words come from outside: they reach the terminal with their escapes visible.
        Log.Notice(VisibleText.Of($"the replay {path} cannot be played ({reason})"));
        return false;
    }

    private static unsafe string? FirstDropped()
    {
        FilePathList list = Raylib.LoadDroppedFiles();
        try
        {
            if (list.Count == 0 || list.Paths == null) return null;
            return Marshal.PtrToStringUTF8((IntPtr)list.Paths[0]);
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }
}
