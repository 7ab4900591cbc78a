using System.Text.Json;
using Quorble.Platform;
using Entry = Quorble.Platform.BoardEntry;

namespace Quorble.Desktop;

/// <summary>
/// The desktop's leaderboard: every finished game's score and every uploaded score the board did not
/// hold yet, with its date and time, kept in leaderboard.json in the data directory.
/// </summary>
public sealed class LocalLeaderboard : IScoreBoard
{
    public const string FileName = "leaderboard.json";
    /// <summary>Entries kept at most; the oldest go first, never the ten best or the recent games.</summary>
    public const int MaxEntries = 1000;
    public const int TopCount = 10;
    public const int ChartGames = IScoreBoard.ChartGames;
    private const int MaxFileBytes = 1 << 20;

    private readonly List<Entry> entries = new();
    private readonly string? path;
    private bool writeBlocked;

    /// <summary>Changes with every entry added, so a view rebuilds only then.</summary>
    public int version { get; private set; }
    public int Count => entries.Count;
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>A board kept in <paramref name="dataDir"/>, or in memory only when it is null.</summary>
    public LocalLeaderboard(string? dataDir)
    {
        path = dataDir == null ? null : Path.Combine(dataDir, FileName);
        Load();
    }

    /// <summary>The highest score on the board; -1 when it is empty.</summary>
    public long Best
    {
        get
        {
            long best = -1;
            for (int i = 0; i < entries.Count; i++) best = Math.Max(best, entries[i].score);
            return best;
        }
    }

    /// <summary>
    /// An uploaded score. A leaderboard keeps a player's scores, not the same best sent again: an upload
    /// no higher than the board's best is already held and adds nothing.
    /// </summary>
    public bool AddUpload(long score, DateTime utc)
    {
        if (score < 0 || score <= Best) return false;
        Append(new Entry(score, utc, game: false));
        return true;
    }

    /// <summary>
    /// A finished game. Uploads sent since the previous game with no more than its score were this
    /// game's own (mid-game from the rank button, or its new best just before it ended): the game replaces them.
    /// A game that is already on the board under <paramref name="gameId"/> (its end arriving a second time,
    /// after a kill before the record knew it was over) changes nothing, unless it ended higher this time.
    /// </summary>
    public void AddGame(long score, DateTime utc, long gameId = 0)
    {
        if (score < 0) return;
        int held = IndexOf(gameId);
        if (held >= 0)
        {
            // The same game ended higher after all (revived on its second arrival): still one entry, its final score.
            if (score <= entries[held].score) return;
            entries[held] = entries[held] with { score = score, utc = utc };
            version++;
            Save();
            return;
        }
        for (int i = entries.Count - 1; i >= 0 && !entries[i].game; i--)
            if (entries[i].score <= score) entries.RemoveAt(i);
        Append(new Entry(score, utc, game: true, gameId));
    }

    private int IndexOf(long gameId)
    {
        if (gameId == 0) return -1;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].id == gameId) return i;
        return -1;
    }

    private void Append(Entry e)
    {
        entries.Add(e);
        Trim();
        version++;
        Save();
    }

    /// <summary>
    /// The best <see cref="TopCount"/> of a scope into <paramref name="into"/>, highest first, the earlier
    /// of equal scores first. Today and this week (from Monday) are local calendar time; an entry dated
    /// after now (the clock was once ahead) belongs to no day yet and counts under all time only.
    /// </summary>
    public void Top(BoardScope scope, DateTime nowLocal, TimeSpan utcOffset, List<Entry> into)
    {
        into.Clear();
        DateTime start = ScopeStart(scope, nowLocal);
        bool allTime = scope is not (BoardScope.Today or BoardScope.Week);
        for (int i = 0; i < entries.Count; i++)
        {
            DateTime local = BoardEntry.ToLocal(entries[i].utc, utcOffset);
            if (local >= start && (allTime || local <= nowLocal)) into.Add(entries[i]);
        }
        into.Sort(ByScore);
        if (into.Count > TopCount) into.RemoveRange(TopCount, into.Count - TopCount);
    }

    /// <summary>Local time at which a scope begins.</summary>
    public static DateTime ScopeStart(BoardScope scope, DateTime nowLocal)
    {
        DateTime today = nowLocal.Date;
        return scope switch
        {
            BoardScope.Today => today,
            // The calendar's first day is a Monday, so a week never starts before it.
            BoardScope.Week => today.AddDays(-(((int)today.DayOfWeek + 6) % 7)),
            _ => DateTime.MinValue,
        };
    }

    /// <summary>Scores of the last <see cref="ChartGames"/> finished games, oldest first.</summary>
    public void RecentGames(List<long> into)
    {
        into.Clear();
        for (int i = entries.Count - 1; i >= 0 && into.Count < ChartGames; i--)
            if (entries[i].game) into.Add(entries[i].score);
        into.Reverse();
    }

    private static readonly Comparison<Entry> ByScore = (a, b) =>
        a.score != b.score ? b.score.CompareTo(a.score) : a.utc.CompareTo(b.utc);

    /// <summary>Drops the oldest entries over the bound, keeping the all-time ten best and the chart's games.</summary>
    private void Trim()
    {
        if (entries.Count <= MaxEntries) return;
        var keep = new bool[entries.Count];
        var order = new List<int>(entries.Count);
        for (int i = 0; i < entries.Count; i++) order.Add(i);
        order.Sort((a, b) => ByScore(entries[a], entries[b]));
        for (int i = 0; i < TopCount && i < order.Count; i++) keep[order[i]] = true;
        int games = 0;
        for (int i = entries.Count - 1; i >= 0 && games < ChartGames; i--)
            if (entries[i].game) { keep[i] = true; games++; }

        int excess = entries.Count - MaxEntries;
        var kept = new List<Entry>(MaxEntries);
        for (int i = 0; i < entries.Count; i++)
        {
            if (excess > 0 && !keep[i]) { excess--; continue; }
            kept.Add(entries[i]);
        }
        entries.Clear();
        entries.AddRange(kept);
    }

    // ---- file ----

    private void Load()
    {
        entries.Clear();
        if (path == null) return;
        DataFile.TryDelete(path + ".tmp");
        switch (DataFile.TryRead(path, MaxFileBytes, out byte[]? bytes))
        {
            case DataFile.ReadResult.Missing: return;
            case DataFile.ReadResult.Failed: writeBlocked = true; return;
        }
        int skipped = bytes == null ? -1 : Parse(bytes, entries);
        if (skipped == 0) { Trim(); return; }
        // Unreadable, or holding entries we cannot read: keep the file as it was and go on with what we read.
        if (!DataFile.MoveAside(path, "a leaderboard")) { writeBlocked = true; return; }
        Trim();
        if (entries.Count > 0) Save();
    }

    /// <summary>Reads the entries it can; answers how many it had to skip, or -1 when the file is not a leaderboard at all.</summary>
    internal static int Parse(byte[] bytes, List<Entry> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(DataFile.WithoutBom(bytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return -1;
            if (!doc.RootElement.TryGetProperty("entries", out JsonElement list) || list.ValueKind != JsonValueKind.Array) return -1;
            int skipped = 0;
            foreach (JsonElement e in list.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Object
                    && e.TryGetProperty("score", out JsonElement s) && WholeNumbers.TryInt64(s, out long score) && score >= 0
                    && e.TryGetProperty("time", out JsonElement t) && DataFile.TryText(t, out string time) && DataFile.TryParseIso(time, out DateTime utc))
                {
                    bool game = !e.TryGetProperty("game", out JsonElement g) || g.ValueKind != JsonValueKind.False;
                    // Older files have no identity; one that cannot be read only loses the guard against a repeat.
                    long id = e.TryGetProperty("id", out JsonElement idValue) && WholeNumbers.TryInt64(idValue, out long read) ? read : 0;
                    into.Add(new Entry(score, utc, game, id));
                }
                else skipped++;
            }
            return skipped;
        }
        catch (JsonException)
        {
            into.Clear();
            return -1;
        }
    }

    /// <summary>
    /// Writes the board whole. One that cannot be written (a full disk, a folder that takes no writes)
    /// stays in memory and is written again a few seconds later, and when the game quits.
    /// </summary>
    private bool Save()
    {
        if (path == null || writeBlocked) return true;
        Exception? failed = DataFile.WriteList(path, "entries", entries, entries.Count * 64 + 32, static (w, e) =>
        {
            w.WriteNumber("score", e.score);
            w.WriteString("time", DataFile.Iso(e.utc));
            w.WriteBoolean("game", e.game);
            if (e.id != 0) w.WriteNumber("id", e.id);
        });
        if (failed == null)
        {
            SaveProblems.Written(this);
            return true;
        }
        SaveProblems.Failed(this, failed, retrySave ??= Save);
        return false;
    }

    private Func<bool>? retrySave;
}
