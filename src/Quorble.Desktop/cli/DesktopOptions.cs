namespace Quorble.Desktop;

/// <summary>What the command line asked for, already checked.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Data directory from --data-dir; null means the platform's usual place.</summary>
    public string? dataDir;
    public int? seed;
    public string? lang;
    /// <summary>Window size from --window; null means the remembered size (or the default).</summary>
    public (int width, int height)? window;
    /// <summary>Quit as if closed after this many frames; 0 runs until the player closes the window.</summary>
    public int frames;
    /// <summary>--videos off: every rewarded video fails to load, so none is ever offered.</summary>
    public bool videos = true;
    /// <summary>--verbose: the log's lines are printed too, not only written to the log file.</summary>
    public bool verbose;
    public bool showcase;
    public string? screenshot;
    public bool reportMemory;
    /// <summary>Print how many frames were stepped and how many of them drawn, at exit.</summary>
    public bool reportFrames;
    /// <summary>Say "first frame shown" on stdout the moment the first frame is on screen (start-up measurements).</summary>
    public bool reportFirstFrame;
    /// <summary>The game plays by itself (benches): into a game, then the chains the board offers.</summary>
    public bool autoplay;
    /// <summary>--replay FILE: a replay to watch once the game has started; the file is only read.</summary>
    public string? replay;
    /// <summary>--server URL: the score server for this run only, already checked.</summary>
    public string? server;
}
