using System.Globalization;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>
/// A replay on disk: the move log's text in a file of its own. Opening one only reads it (a path from
/// the command line or dropped on the window may name anything); a replay is kept only when it plays
/// through to its end by the rules of this build.
/// </summary>
public static class ReplayFile
{
    /// <summary>Where saved replays go, inside the data directory.</summary>
    public const string FolderName = "replays";
    public const string Extension = ".txt";

    /// <summary>A log that plays through, with the board and score it ends on.</summary>
    public sealed record Checked(MoveLog log, long finalScore, int moves);

    /// <summary>Reads and checks the replay at <paramref name="path"/>; null with the reason when it does not replay.</summary>
    public static Checked? Open(string path, out string reason)
    {
        StoredFileState state = StoredFile.Read(path, MoveLogText.MaxBytes, out byte[] bytes, out string problem);
        switch (state)
        {
            case StoredFileState.Missing:
                reason = "there is no such file";
                return null;
            case StoredFileState.TooLarge:
                reason = $"it is larger than {MoveLogText.MaxBytes >> 20} MB";
                return null;
            case StoredFileState.Unreadable:
                reason = problem;
                return null;
        }
        return Read(bytes, out reason);
    }

    /// <summary>Any bytes: a log of this format that plays through, or null with the reason.</summary>
    public static Checked? Read(ReadOnlySpan<byte> bytes, out string reason)
    {
        if (!MoveLogText.TryRead(bytes, out MoveLog log, out reason)) return null;
        return Check(log, out reason);
    }

    /// <summary>Plays <paramref name="log"/> through on a board of its own; null with the reason at the first move that is not legal.</summary>
    public static Checked? Check(MoveLog log, out string reason)
    {
        var replay = new MoveReplay();
        if (!replay.Run(log, out reason)) return null;
        return new Checked(log, replay.board.score, log.moves.Count);
    }

    /// <summary>A copy of <paramref name="log"/> that later moves of the running game leave alone.</summary>
    public static MoveLog Copy(MoveLog log)
    {
        MoveLogText.TryRead(MoveLogText.WriteBytes(log), out MoveLog copy, out _);
        return copy;
    }

    /// <summary>
    /// Writes <paramref name="log"/> into the replays folder of <paramref name="dataDir"/> under a
    /// name of its date and score that is not taken yet; returns the file's path. Throws what the
    /// file system throws.
    /// </summary>
    public static string Save(MoveLog log, long score, string dataDir, DateTime local)
    {
        string folder = Path.Combine(dataDir, FolderName);
        Directory.CreateDirectory(folder);
        string stem = "replay-" + local.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + "-" + score.ToString(CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + Extension);
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension);
        AtomicFile.Write(path, MoveLogText.WriteBytes(log));
        return path;
    }
}
