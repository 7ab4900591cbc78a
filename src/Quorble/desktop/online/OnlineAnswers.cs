/*
 * Turns the text of a server answer into a run, a finish's result or a board, or refuses it as a
 * whole. Each public Try method parses the text with DesktopNative.ParseObject under the
 * ServerClient.MaxAnswerBytes cap and reads its members through the small typed readers at the end
 * of the class, which answer false for a missing member or a wrong kind. A run or board is handed
 * out only once every check has passed, so no caller sees half of one. Nothing is remembered
 * between calls. ServerRun adds the timing rule that decides how long a run may still be given to
 * a new game.
 */
using System.Globalization;
using System.Text.Json;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>A run the server handed out: the seed to deal and the token that lets its log in.</summary>
public sealed record ServerRun(string run, int seed, int rules, int columns, int rows, int daily, string token, DateTime expiresUtc)
{
    /// <summary>When it came: a run is fetched again a quarter of its life (an hour at most) before its token runs out.</summary>
    public DateTime receivedUtc { get; init; } = DateTime.UtcNow;

    /// <summary>
    /// A run received at 12:00 that expires at 14:00 lives 2 hours; a quarter of that is 30
    /// minutes, so it is renewed from 13:30 unless RunMargin is shorter still.
    /// </summary>
    public DateTime RenewAt
    {
        get
        {
            // A token that had expired on arrival gives a negative life and so a RenewAt later
            // than its expiry; Fresh rules that case out with its own comparison.
            TimeSpan life = expiresUtc - receivedUtc;
            TimeSpan margin = life / 4 < OnlineBoards.RunMargin ? life / 4 : OnlineBoards.RunMargin;
            return expiresUtc - margin;
        }
    }

    /// <summary>Still good to hand to a new game.</summary>
    public bool Fresh(DateTime nowUtc) => expiresUtc > receivedUtc && nowUtc < RenewAt;
}

/// <summary>
/// The server's answers read as the shapes the game expects, and nothing else: a member of the wrong
/// kind, a number out of range or an identity with odd characters makes the whole answer unusable.
/// </summary>
public static class OnlineAnswers
{
    public const int MaxName = 64, MaxRunId = 64, MaxToken = 1024, MaxEntries = 100, MaxAround = 10;

    /// <summary>
    /// A missing or null "daily" reads as 0, a run of no daily; every other member must be there.
    /// The run's receivedUtc is the local clock at the moment it is built here.
    /// </summary>
    public static bool TryRun(string text, out ServerRun? run)
    {
        run = null;
        using JsonDocument? doc = DesktopNative.ParseObject(text, ServerClient.MaxAnswerBytes);
        if (doc == null) return false;
        JsonElement o = doc.RootElement;
        if (!RunId(o, "run", out string id) || !Int(o, "seed", out int seed) || !Int(o, "rules", out int rules)
            || !Int(o, "columns", out int columns) || !Int(o, "rows", out int rows)
            || !Str(o, "token", MaxToken, out string token) || !IsTokenText(token)
            || !Date(o, "expires", out DateTime expires))
            return false;
        int daily = 0;
        // TryGetInt32 refuses a fraction or a number beyond int, so such a "daily" fails the whole
        // run instead of passing as 0.
        if (o.TryGetProperty("daily", out JsonElement d) && d.ValueKind != JsonValueKind.Null && !(d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out daily)))
            return false;
        run = new ServerRun(id, seed, rules, columns, rows, daily, token, expires);
        return true;
    }

    /// <summary>A finish's answer: the score the server computed, and whether it marked the run assisted.</summary>
    public static bool TryResult(string text, string run, out long score, out bool assisted)
    {
        score = 0;
        assisted = false;
        using JsonDocument? doc = DesktopNative.ParseObject(text, ServerClient.MaxAnswerBytes);
        if (doc == null) return false;
        JsonElement o = doc.RootElement;
        // The identity must match the run that was sent, or another run's score would be booked to
        // it. The out values mean something only when this returns true.
        return RunId(o, "run", out string id) && id == run && Long(o, "score", out score) && Bool(o, "assisted", out assisted);
    }

    /// <summary>
    /// The kind, the daily and the time come from the caller, not from the answer. OnlineBoardCache
    /// reads its kept answers through here too, so a stricter check also makes an existing cache
    /// file unreadable.
    /// </summary>
    public static bool TryBoard(string text, OnlineBoardKind kind, int daily, DateTime fetchedUtc, out OnlineBoard? board)
    {
        board = null;
        using JsonDocument? doc = DesktopNative.ParseObject(text, ServerClient.MaxAnswerBytes);
        if (doc == null) return false;
        JsonElement o = doc.RootElement;
        if (!Int(o, "players", out int players) || players < 0) return false;
        if (!o.TryGetProperty("top", out JsonElement top) || top.ValueKind != JsonValueKind.Array) return false;
        var b = new OnlineBoard { kind = kind, daily = daily, players = players, fetchedUtc = fetchedUtc };
        foreach (JsonElement e in top.EnumerateArray())
        {
            // The count is tested before the entry is read: a 101st entry refuses the whole board,
            // it is not cut off.
            if (b.top.Count == MaxEntries || !Entry(e, out OnlineEntry entry)) return false;
            b.top.Add(entry);
        }
        if (o.TryGetProperty("you", out JsonElement you) && you.ValueKind != JsonValueKind.Null)
        {
            if (!Entry(you, out OnlineEntry mine)) return false;
            b.you = mine;
        }
        if (o.TryGetProperty("around", out JsonElement around) && around.ValueKind != JsonValueKind.Null)
        {
            if (around.ValueKind != JsonValueKind.Array) return false;
            foreach (JsonElement e in around.EnumerateArray())
            {
                if (b.around.Count == MaxAround || !Entry(e, out OnlineEntry entry)) return false;
                b.around.Add(entry);
            }
        }
        board = b;
        return true;
    }

    /// <summary>
    /// Reads one row of a board; all eight members are required and ranks start at 1. The entry
    /// stays default when anything fails.
    /// </summary>
    private static bool Entry(JsonElement e, out OnlineEntry entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!Int(e, "rank", out int rank) || rank < 1 || !Str(e, "name", MaxName, out string name) || !Long(e, "score", out long score)
            || !Long(e, "bestTile", out long tile) || !Date(e, "date", out DateTime date) || !Bool(e, "assisted", out bool assisted)
            || !RunId(e, "run", out string run) || !Bool(e, "you", out bool you))
            return false;
        // The length was checked on the raw name, and Printable can only shorten it; a name made
        // of control characters alone ends up empty.
        entry = new OnlineEntry(rank, Printable(name), score, tile, date, assisted, run, you);
        return true;
    }

    /// <summary>A name as the board shows it: controls and line breaks out (the server refuses them; a strange one may not).</summary>
    private static string Printable(string name)
    {
        // A name with nothing to remove is returned as it is; the filtered copy is built at the
        // first character that has to go.
        foreach (char c in name)
            if (char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format)
                return string.Concat(name.Where(k => !char.IsControl(k) && CharUnicodeInfo.GetUnicodeCategory(k) != UnicodeCategory.Format));
        return name;
    }

    /// <summary>A run's identity goes into an address path: letters, digits, '-' and '_' only.</summary>
    public static bool IsRunId(string s)
    {
        // One to 64 characters. The worker joins the identity into "api/runs/" + run + "/finish",
        // where a '/', '?' or '%' would change the address.
        if (s.Length is 0 or > MaxRunId) return false;
        foreach (char c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    /// <summary>
    /// Visible ASCII from '!' to '~': no space, control character or accented letter.
    /// </summary>
    private static bool IsTokenText(string s)
    {
        if (s.Length == 0) return false;
        foreach (char c in s)
            if (c is < '!' or > '~') return false;
        return true;
    }

    private static bool RunId(JsonElement o, string name, out string id) => Str(o, name, MaxRunId, out id) && IsRunId(id);

    /// <summary>
    /// The limit counts UTF-16 units. The value is already set when a text is too long, so callers
    /// must go by the result.
    /// </summary>
    private static bool Str(JsonElement o, string name, int max, out string value)
    {
        value = "";
        if (!o.TryGetProperty(name, out JsonElement e) || e.ValueKind != JsonValueKind.String) return false;
        value = e.GetString() ?? "";
        return value.Length <= max;
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on an element that is no number.
    /// 2147483648 or 1.5 gives false; negative values pass.
    /// </summary>
    private static bool Int(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>
    /// Unlike Int, this refuses negative numbers: scores and tiles count from 0.
    /// </summary>
    private static bool Long(JsonElement o, string name, out long value)
    {
        value = 0;
        return o.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out value) && value >= 0;
    }

    private static bool Bool(JsonElement o, string name, out bool value)
    {
        value = false;
        if (!o.TryGetProperty(name, out JsonElement e) || e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        value = e.ValueKind == JsonValueKind.True;
        return true;
    }

    private static bool Date(JsonElement o, string name, out DateTime utc)
    {
        utc = default;
        if (!o.TryGetProperty(name, out JsonElement e) || e.ValueKind != JsonValueKind.String) return false;
        // A time without an offset is taken as UTC, and one with an offset is converted: 12:00 at
        // +02:00 becomes 10:00.
        if (!DateTimeOffset.TryParse(e.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset d)) return false;
        utc = d.UtcDateTime;
        return true;
    }
}
