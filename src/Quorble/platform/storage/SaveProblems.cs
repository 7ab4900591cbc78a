namespace Quorble.Platform;

/// <summary>Why a file the game keeps could not be written, as far as the player can act on it.</summary>
public enum SaveProblem { None, DiskFull, ReadOnly, Other }

/// <summary>
/// Saves that could not be written. Each file's writer keeps its data in memory and hands in a retry;
/// the retries run every few seconds and once more when the game quits, until each has written. One
/// episode (from the first failure until every retry has written) is one notice for the player: the
/// screens read <see cref="episode"/> and say it once, in the player's language.
/// </summary>
public static class SaveProblems
{
    /// <summary>Seconds between two rounds of retries.</summary>
    public const float RetrySeconds = 5f;

    internal sealed class State
    {
        public readonly List<(object owner, Func<bool> retry)> pending = new();
        public SaveProblem kind;
        public int episode;
        public float nextRetry;
        public bool retrying;
    }

    private static State S => EngineRun.Current.Part<State>();

    /// <summary>Counts the episodes of this run; a screen that showed episode n says nothing until it changes.</summary>
    public static int episode => S.episode;

    /// <summary>What failed last in the current episode; None when every save has been written.</summary>
    public static SaveProblem kind => S.kind;

    /// <summary>Writes that wait for their next try.</summary>
    public static int PendingCount => S.pending.Count;

    /// <summary>
    /// The write of <paramref name="owner"/>'s file failed with <paramref name="e"/>; <paramref name="retry"/>
    /// writes it again and answers whether it was written. One retry is kept per owner.
    /// </summary>
    public static void Failed(object owner, Exception e, Func<bool> retry)
    {
        State s = S;
        SaveProblem problem = Classify(e);
        if (s.kind == SaveProblem.None)
        {
            s.episode++;
            s.nextRetry = Time.unscaledTime + RetrySeconds;
        }
        // A full disk says more than whatever else failed alongside it.
        if (s.kind != SaveProblem.DiskFull) s.kind = problem;
        for (int i = 0; i < s.pending.Count; i++)
            if (ReferenceEquals(s.pending[i].owner, owner)) return;
        s.pending.Add((owner, retry));
    }

    /// <summary><paramref name="owner"/>'s file was written: its retry is no longer needed.</summary>
    public static void Written(object owner)
    {
        State s = S;
        if (s.pending.Count == 0) return;
        for (int i = s.pending.Count - 1; i >= 0; i--)
            if (ReferenceEquals(s.pending[i].owner, owner)) s.pending.RemoveAt(i);
        if (s.pending.Count == 0) s.kind = SaveProblem.None;
    }

    /// <summary>Once a frame: runs the retries when their time has come. Nothing to do costs one comparison.</summary>
    public static void RetryWhenDue()
    {
        State s = S;
        if (s.pending.Count == 0 || s.retrying) return;
        float now = Time.unscaledTime;
        if (now < s.nextRetry) return;
        s.nextRetry = now + RetrySeconds;
        RetryNow();
    }

    /// <summary>Tries every waiting write at once (the game is quitting, or a test).</summary>
    public static void RetryNow()
    {
        State s = S;
        if (s.retrying) return;
        s.retrying = true;
        try
        {
            for (int i = s.pending.Count - 1; i >= 0; i--)
            {
                if (i >= s.pending.Count) continue;
                (object owner, Func<bool> retry) = s.pending[i];
                if (retry()) Written(owner);
            }
        }
        finally
        {
            s.retrying = false;
        }
    }

    /// <summary>The player's reading of an exception from a write: a full disk, a folder that takes no writes, or something else.</summary>
    public static SaveProblem Classify(Exception e)
    {
        if (e is UnauthorizedAccessException) return SaveProblem.ReadOnly;
        if (e is not IOException) return SaveProblem.Other;
        int code = e.HResult;
        // On Linux and macOS the code is the errno; on Windows a Win32 error wrapped as 0x8007xxxx.
        if (OperatingSystem.IsWindows())
        {
            return (code & 0xFFFF) switch
            {
                0x70 or 0x27 => SaveProblem.DiskFull, // ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL
                0x13 or 0x05 => SaveProblem.ReadOnly, // ERROR_WRITE_PROTECT, ERROR_ACCESS_DENIED
                _ => SaveProblem.Other,
            };
        }
        return code switch
        {
            28 => SaveProblem.DiskFull,                                 // ENOSPC
            122 when OperatingSystem.IsLinux() => SaveProblem.DiskFull, // EDQUOT
            69 when OperatingSystem.IsMacOS() => SaveProblem.DiskFull,  // EDQUOT
            30 or 13 or 1 => SaveProblem.ReadOnly,                      // EROFS, EACCES, EPERM
            _ => SaveProblem.Other,
        };
    }
}
