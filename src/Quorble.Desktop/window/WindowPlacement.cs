using System.Globalization;

namespace Quorble.Desktop;

/// <summary>
/// The window's last size and position, and whether it was fullscreen, kept in window.json in the
/// data directory (apart from the game's own preferences). A missing or unusable file just means
/// the default placement; a file from before fullscreen was kept reads as windowed.
/// </summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";
    public const int MinSide = 200;
    public const int MaxSide = 16384;

    public int x;
    public int y;
    public int width;
    public int height;
    /// <summary>The game was fullscreen when it ended; the size and position are then the window's before it went fullscreen.</summary>
    public bool fullscreen;

    public bool HasUsableSize => width >= MinSide && height >= MinSide && width <= MaxSide && height <= MaxSide;

    /// <summary>Far more than the few dozen bytes the game writes; a bigger file is set aside unread.</summary>
    public const int MaxFileBytes = 64 << 10;

    /// <summary>
    /// The stored placement: null when there is none or nothing of it can be used. Size and position
    /// are taken each on its own (a usable size beside a garbled position still opens the window at
    /// that size); the caller gives the unusable part its default. A file that cannot be used whole
    /// is set aside as "window.json.corrupt-TIME", with one notice.
    /// </summary>
    public static WindowPlacement? Load(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        switch (Quorble.Platform.StoredFile.Read(path, MaxFileBytes, out byte[] bytes, out string problem))
        {
            case Quorble.Platform.StoredFileState.Missing:
                return null;
            case Quorble.Platform.StoredFileState.Unreadable:
                Quorble.Platform.Log.Notice($"cannot read {path} ({problem}); the window opens at its default size and place");
                return null;
            case Quorble.Platform.StoredFileState.TooLarge:
                SetAside(path, $"it is larger than {MaxFileBytes >> 10} KB", null);
                return null;
        }

        var read = new WindowPlacement { x = int.MinValue, y = int.MinValue };
        Quorble.Platform.MemberReport report = ReadMembers(Quorble.Platform.StoredFile.Utf8Text(bytes), read);
        bool hasSize = report.read.Contains(nameof(width)) && report.read.Contains(nameof(height));
        bool hasPosition = report.read.Contains(nameof(x)) && report.read.Contains(nameof(y));
        bool size = hasSize && read.HasUsableSize;
        bool position = hasPosition && read.x != int.MinValue && read.y != int.MinValue;
        if (!size) read.width = read.height = 0;
        if (!position) read.x = read.y = int.MinValue;
        // Members that are simply absent (a hand-written file) cost nothing; damage and impossible values are kept aside.
        string? why = !report.IsWhole ? report.Describe()
            : hasSize && !size ? "its size is out of range"
            : hasPosition && !position ? "its position is out of range"
            : null;
        if (why != null) SetAside(path, why, size && position ? "size and position" : size ? "size" : position ? "position" : null);
        return size || position || read.fullscreen ? read : null;
    }

    /// <summary>
    /// What the store's member reader reports for this file, read without the serializer: this is
    /// read before the window opens, and the serializer's first use costs tens of milliseconds there.
    /// </summary>
    private static Quorble.Platform.MemberReport ReadMembers(ReadOnlySpan<byte> utf8, WindowPlacement into)
    {
        var report = new Quorble.Platform.MemberReport();
        // A class for the state, not a tuple: the reader's instance over a class is compiled ahead of time.
        report.textProblem = Quorble.Platform.JsonMembers.Read(utf8, new Reading(into, report), static (t, in m) =>
        {
            string? member = m.NameIs("x"u8) ? nameof(x) : m.NameIs("y"u8) ? nameof(y)
                : m.NameIs("width"u8) ? nameof(width) : m.NameIs("height"u8) ? nameof(height)
                : m.NameIs("fullscreen"u8) ? nameof(fullscreen) : null;
            if (member == null)
            {
                string name = m.Name(out bool nameIsText);
                if (!nameIsText) t.report.unreadable.Add(name);
                return;
            }
            if (member == nameof(fullscreen))
            {
                if (m.Kind is Quorble.Platform.JsonKind.True or Quorble.Platform.JsonKind.False)
                {
                    t.into.fullscreen = m.Kind == Quorble.Platform.JsonKind.True;
                    t.report.read.Add(member);
                }
                else t.report.unreadable.Add(member);
                return;
            }
            if (!m.TryInt32(out int v))
            {
                t.report.unreadable.Add(member);
                return;
            }
            switch (member)
            {
                case nameof(x): t.into.x = v; break;
                case nameof(y): t.into.y = v; break;
                case nameof(width): t.into.width = v; break;
                default: t.into.height = v; break;
            }
            t.report.read.Add(member);
        });
        return report;
    }

    private sealed class Reading(WindowPlacement into, Quorble.Platform.MemberReport report)
    {
        public readonly WindowPlacement into = into;
        public readonly Quorble.Platform.MemberReport report = report;
    }

    private static void SetAside(string path, string why, string? kept)
    {
        string keeps = kept == null ? "the window opens at its default size and place" : $"the window keeps its stored {kept}";
        string? target = Quorble.Platform.StoredFile.SetAside(path, out string problem);
        Quorble.Platform.Log.Notice(target != null
            ? $"{path} could not be used whole ({why}); set it aside as {target}; {keeps}"
            : $"{path} could not be used whole ({why}) and could not be moved aside ({problem}); {keeps}");
    }

    /// <summary>Pixels of the title bar that must stay on the screen, so the window can still be taken and moved.</summary>
    public const int GripWidth = 100, GripHeight = 40;

    /// <summary>
    /// Keeps the window inside a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>
    /// at <paramref name="originX"/>, <paramref name="originY"/>: a stored size larger than the screen
    /// (a hand edit, a screen since replaced) would cost memory and time on every frame, and a stored
    /// place off the screen would leave no title bar to move it by. True when anything changed.
    /// </summary>
    public bool FitTo(int originX, int originY, int screenWidth, int screenHeight)
    {
        if (screenWidth < MinSide || screenHeight < MinSide) return false; // no sensible screen to fit
        bool changed = false;
        if (width > screenWidth) { width = screenWidth; changed = true; }
        if (height > screenHeight) { height = screenHeight; changed = true; }
        if (x == int.MinValue || y == int.MinValue) return changed;
        long minX = (long)originX - Math.Max(width - GripWidth, 0), maxX = (long)originX + screenWidth - GripWidth;
        long minY = originY, maxY = (long)originY + screenHeight - GripHeight;
        int fx = (int)Math.Clamp(x, minX, maxX), fy = (int)Math.Clamp(y, minY, maxY);
        if (fx != x || fy != y) { x = fx; y = fy; changed = true; }
        return changed;
    }

    /// <summary>The file's text, e.g. {"x":370,"y":32,"width":540,"height":960,"fullscreen":false}.</summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"x\":{x},\"y\":{y},\"width\":{width},\"height\":{height},\"fullscreen\":{(fullscreen ? "true" : "false")}}}");

    /// <summary>
    /// Holds a restored window to the free part of the screen with room for its frame: a window kept
    /// from a start that did not know the task bar (540×768 on a 1366×768 laptop) would reach under
    /// it again. Only a size larger than the room shrinks, and the window moves up or down only as
    /// far as its title bar and bottom edge need; sideways it is <see cref="FitTo"/>'s. True when anything changed.
    /// </summary>
    public bool FitInside(ScreenArea area)
    {
        int above = area.decorated ? TitleBarRoom : 0, below = area.decorated ? BorderRoom : 0;
        int maxW = Math.Max(MinSide, area.width), maxH = Math.Max(MinSide, area.height - above - below);
        bool changed = false;
        if (width > maxW) { width = maxW; changed = true; }
        if (height > maxH) { height = maxH; changed = true; }
        if (y == int.MinValue || x == int.MinValue) return changed;
        long lowest = (long)area.y + area.height - below - height, highest = (long)area.y + above;
        int fy = (int)Math.Max(Math.Min(y, lowest), highest);
        if (fy != y) { y = fy; changed = true; }
        return changed;
    }

    /// <summary>Room a window manager's frame takes: its title bar above the window, its border below.</summary>
    public const int TitleBarRoom = 40, BorderRoom = 8;

    /// <summary>
    /// The window of a first start (no size stored, none asked for): the default size, made smaller
    /// at the same shape until it fits <paramref name="area"/> with its title bar, and centred there
    /// below the title bar. A 540×960 window on a 1366×768 laptop would otherwise reach under the
    /// task bar and off the screen, hiding the buttons along its bottom edge.
    /// </summary>
    public static WindowPlacement FirstWindow(ScreenArea area)
    {
        int roomAbove = area.decorated ? TitleBarRoom : 0, roomBelow = area.decorated ? BorderRoom : 0;
        int w = DesktopOptions.DefaultWidth, h = DesktopOptions.DefaultHeight;
        double scale = Math.Min(1.0, Math.Min(area.width / (double)w, (area.height - roomAbove - roomBelow) / (double)h));
        if (scale < 1.0)
        {
            h = Math.Max(MinSide, (int)Math.Floor(h * scale));
            w = Math.Max(MinSide, (int)Math.Round(h * (double)DesktopOptions.DefaultWidth / DesktopOptions.DefaultHeight));
        }
        return new WindowPlacement
        {
            width = w,
            height = h,
            x = area.x + Math.Max(0, (area.width - w) / 2),
            y = area.y + roomAbove + Math.Max(0, (area.height - roomAbove - roomBelow - h) / 2),
        };
    }

    /// <summary>Writes through a temporary file so a kill never leaves half a file behind.</summary>
    public void Save(string dataDir)
    {
        try
        {
            Quorble.Platform.AtomicFile.Write(Path.Combine(dataDir, FileName), System.Text.Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Quorble.Platform.NotAFileException e)
        {
            // A pipe or a device in its place was told at the start, when it could not be read.
            Quorble.Platform.Log.Debug($"window placement not kept: {e.Path} {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Quorble.Platform.Log.NoticeOnce(Quorble.Platform.Log.DataDirNotice, $"cannot remember the window placement: {e.Message}");
        }
    }

    /// <summary>Parses "540x960" (also with 'X' or '*').</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int sep = text.IndexOfAny(['x', 'X', '*']);
        if (sep <= 0) return false;
        return OptionValues.TryWhole(text.AsSpan(0, sep), signed: false, out width)
            && OptionValues.TryWhole(text.AsSpan(sep + 1), signed: false, out height)
            && width >= MinSide && height >= MinSide && width <= MaxSide && height <= MaxSide;
    }
}
