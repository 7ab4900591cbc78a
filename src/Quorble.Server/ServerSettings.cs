namespace Quorble.Server;

/// <summary>The server's settings, the "Quorble" section of its configuration (file, environment, command line).</summary>
public sealed class ServerSettings
{
    /// <summary>Where the SQLite database and the generated token secret live.</summary>
    public string? DataDir { get; set; }

    /// <summary>The runs' signing secret (at least 32 characters); generated into the data folder when unset.</summary>
    public string? Secret { get; set; }

    /// <summary>How long a run may take from its start to its finish.</summary>
    public double TokenHours { get; set; } = 24;

    public int MaxLogBytes { get; set; } = 512 * 1024;
    public int MaxMoves { get; set; } = 20_000;

    /// <summary>Requests a minute from one address.</summary>
    public int RatePerAddress { get; set; } = 600;

    /// <summary>Requests a minute with one player key.</summary>
    public int RatePerPlayer { get; set; } = 120;

    /// <summary>Seconds one request may take before it is answered 503.</summary>
    public double RequestSeconds { get; set; } = 10;

    /// <summary>The default folder: $XDG_DATA_HOME/quorble-server, or ~/.local/share/quorble-server.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir)) return Path.GetFullPath(DataDir);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "quorble-server");
    }
}
