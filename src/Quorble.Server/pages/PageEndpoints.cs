/*
 * Serves HTML for the score boards and for single finished runs, plus one style sheet and one
 * script held as strings. Map ties each route to a handler. A handler checks its route value,
 * loads rows from the cache or the store, builds an HTML fragment and hands it to Page, which
 * wraps it in the shared head, navigation and footer. Bad route values and unknown runs end in a
 * thrown Refusal carrying 404. Fragments are inserted as they are, so whoever builds one must
 * encode its text first.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Quorble.Rules;
using Quorble.Server.Api;
using Quorble.Server.Data;

namespace Quorble.Server.Pages;

/// <summary>
/// Plain HTML of the boards and a replay page per ranked run. Everything a player wrote (names) goes
/// through the HTML encoder; the pages load only this server's own style sheet and script.
/// </summary>
public static class PageEndpoints
{
    public static void Map(WebApplication app)
    {
        // The root shows the same board as /boards/today. A bare /boards/daily lands on the scope
        // route, where the switch in ClassicPage refuses it.
        app.MapGet("/", (HttpContext http, BoardCache boards, TimeProvider clock) => ClassicPage("today", http, boards, clock));
        app.MapGet("/boards/daily/{number}", DailyPage);
        app.MapGet("/boards/{scope}", ClassicPage);
        app.MapGet("/runs/{id}", ReplayPage);
        app.MapGet("/static/site.css", () => Static(PageAssets.Css, "text/css; charset=utf-8"));
        app.MapGet("/static/replay.js", () => Static(PageAssets.ReplayScript, "text/javascript; charset=utf-8"));
    }

    private static IResult Static(string text, string type) => Results.Text(text, type, Encoding.UTF8);

    /// <summary>
    /// Titles and player names pass through this encoder where they are appended; numbers, run ids
    /// and fixed texts are appended directly.
    /// </summary>
    private static readonly HtmlEncoder Html = HtmlEncoder.Default;

    /// <summary>
    /// Maps the scope to a heading and a start time, then asks for runs since then. The scope
    /// doubles as the key by which Page marks the current navigation link, so the words here and
    /// there must match.
    /// </summary>
    private static async Task<IResult> ClassicPage(string scope, HttpContext http, BoardCache boards, TimeProvider clock)
    {
        DateTimeOffset now = clock.GetUtcNow();
        (string title, DateTimeOffset? since) = scope switch
        {
            "today" => ("Today", BoardTimes.TodayStart(now)),
            "week" => ("This week", BoardTimes.WeekStart(now)),
            "all" => ("All time", (DateTimeOffset?)null),
            _ => throw new Refusal(StatusCodes.Status404NotFound, "boards are today, week, all and daily/N"),
        };
        // "all" has no start time and becomes 0, the Unix epoch in milliseconds, so the same query
        // serves all three scopes. RequestAborted lets the load stop when the client goes away.
        BoardRows rows = await boards.ClassicAsync(since?.ToUnixTimeMilliseconds() ?? 0, null, http.RequestAborted);
        return Page(title, scope, BoardTable(title, rows, now), now);
    }

    private static async Task<IResult> DailyPage(string number, HttpContext http, BoardCache boards, TimeProvider clock)
    {
        // NumberStyles.None takes digits only: "+5", "-1" and " 5" are refused, while "007" reads
        // as 7. Zero parses and is caught by the lower bound. The title uses the parsed number,
        // not the route text.
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new Refusal(StatusCodes.Status404NotFound, "a daily board is numbered from 1");
        BoardRows rows = await boards.DailyAsync(n, null, http.RequestAborted);
        string title = $"Daily #{n} · {DailyNumbers.DateOf(n).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}";
        DateTimeOffset now = clock.GetUtcNow();
        return Page(title, "daily", BoardTable(title, rows, now), now);
    }

    private static async Task<IResult> ReplayPage(string id, HttpContext http, ScoreStore store, TimeProvider clock)
    {
        // The id is later written into an attribute and a link without the encoder, so this check
        // has to stay ahead of the markup.
        if (!Requests.IsRunId(id)) throw new Refusal(StatusCodes.Status404NotFound, "no such run");
        RunRow? run = await store.GetRunAsync(id, http.RequestAborted);
        // The null test covers both an unknown id and a run that was started but has no finish
        // time. A player without a stored name still gets a page, with an empty heading.
        if (run?.FinishedMs == null) throw new Refusal(StatusCodes.Status404NotFound, "no finished run has this id");
        string name = await store.GetPlayerNameAsync(run.PlayerId, http.RequestAborted) ?? "";
        var body = new StringBuilder();
        body.Append("<section class=\"run\"><h2>").Append(Html.Encode(name)).Append("</h2><p class=\"facts\">")
            .Append(run.Score.ToString("N0", CultureInfo.InvariantCulture)).Append(" points · best tile ")
            .Append(ApiEndpoints.LevelValue(run.BestLevel).ToString(CultureInfo.InvariantCulture)).Append(" · ")
            .Append(run.Moves).Append(" moves");
        if (run.Helpers > 0) body.Append(" · <span class=\"assisted\">assisted</span>");
        if (run.Daily is int d) body.Append(" · <a href=\"/boards/daily/").Append(d).Append("\">daily #").Append(d).Append("</a>");
        // The script tag comes last so that the elements above it are already parsed when it runs.
        // The slider starts with the range 0 to 0, leaving only one position until something
        // widens it.
        body.Append("</p>")
            .Append("<div id=\"replay\" data-run=\"").Append(id).Append("\"><p class=\"status\" id=\"status\">Loading the replay…</p>")
            .Append("<svg id=\"board\" role=\"img\" aria-label=\"the board\"></svg>")
            .Append("<div class=\"controls\"><button id=\"first\" type=\"button\" aria-label=\"first deal\">«</button><button id=\"prev\" type=\"button\" aria-label=\"move before\">‹</button>")
            .Append("<input id=\"step\" type=\"range\" min=\"0\" max=\"0\" value=\"0\" aria-label=\"move\">")
            .Append("<button id=\"next\" type=\"button\" aria-label=\"next move\">›</button><button id=\"last\" type=\"button\" aria-label=\"last move\">»</button></div>")
            .Append("<p><a href=\"/api/runs/").Append(id).Append("/log\">Download the moves</a></p></div></section>")
            .Append("<script src=\"/static/replay.js\"></script>");
        // The empty key matches no navigation link, so none is marked as current.
        return Page("Replay", "", body.ToString(), clock.GetUtcNow());
    }

    /// <summary>
    /// Builds the section for one board, shared by the classic and daily pages. Title comes in raw
    /// and is encoded here; Page encodes its own copy for the title element, so encoding it earlier
    /// would escape it twice.
    /// </summary>
    private static string BoardTable(string title, BoardRows rows, DateTimeOffset now)
    {
        var s = new StringBuilder();
        s.Append("<section><h2>").Append(Html.Encode(title)).Append("</h2>");
        if (rows.Rows.Count == 0)
        {
            s.Append("<p class=\"empty\">No finished games yet.</p></section>");
            return s.ToString();
        }
        s.Append("<table class=\"board\"><thead><tr><th>#</th><th>Name</th><th class=\"num\">Score</th><th>Best</th><th>Date</th></tr></thead><tbody>");
        foreach (BoardRow r in rows.Rows)
        {
            // Rows placed below the top count are left out of the table; the player count under it
            // comes from rows.Players, not from the rows printed.
            if (r.Position > ScoreStore.TopCount) continue;
            long best = ApiEndpoints.LevelValue(r.BestLevel);
            s.Append("<tr><td>").Append(r.Position).Append("</td><td class=\"name\"><a href=\"/runs/").Append(r.RunId).Append("\">")
                .Append(Html.Encode(r.Name)).Append("</a>");
            if (r.Assisted) s.Append(" <span class=\"assisted\" title=\"helpers were used\">assisted</span>");
            // The clamp keeps the CSS class between l0 and l15, while the label uses the unclamped
            // level: level 17 gets class l15 but the label of its own value.
            s.Append("</td><td class=\"num\">").Append(r.Score.ToString("N0", CultureInfo.InvariantCulture))
                .Append("</td><td><span class=\"tile l").Append(Math.Clamp(r.BestLevel, 0, 15)).Append("\">").Append(PageAssets.Label(best))
                .Append("</span></td><td>").Append(DateText(r.FinishedMs, now)).Append("</td></tr>");
        }
        s.Append("</tbody></table><p class=\"count\">").Append(rows.Players).Append(rows.Players == 1 ? " player" : " players").Append("</p></section>");
        return s.ToString();
    }

    /// <summary>
    /// Both sides are compared as UTC calendar days, not as a span of 24 hours: a run finished at
    /// 23:50 and viewed at 00:10 shows its date, not its time.
    /// </summary>
    private static string DateText(long ms, DateTimeOffset now)
    {
        DateTimeOffset t = DateTimeOffset.FromUnixTimeMilliseconds(ms);
        return t.UtcDateTime.Date == now.UtcDateTime.Date
            ? t.ToString("HH:mm 'UTC'", CultureInfo.InvariantCulture)
            : t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Puts body in unchanged and encodes only title. Current is compared with the fixed keys
    /// below, and now serves to find today's daily number.
    /// </summary>
    private static IResult Page(string title, string current, string body, DateTimeOffset now)
    {
        var s = new StringBuilder(4096);
        s.Append("<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(Html.Encode(title)).Append(" · Quorble</title>")
            .Append("<link rel=\"stylesheet\" href=\"/static/site.css\"></head><body><header><h1><a href=\"/\">Quorble</a></h1><nav>");
        Nav(s, "/boards/today", "Today", current == "today");
        Nav(s, "/boards/week", "This week", current == "week");
        Nav(s, "/boards/all", "All time", current == "all");
        // Links to the daily of the current day even while an older one is shown; the link is
        // marked as current on every daily page.
        Nav(s, "/boards/daily/" + DailyNumbers.NumberOf(now), "Daily", current == "daily");
        s.Append("</nav></header><main>").Append(body).Append("</main><footer>Every score here was computed by the server from the moves played.</footer></body></html>");
        return Results.Content(s.ToString(), "text/html; charset=utf-8", Encoding.UTF8);
    }

    /// <summary>
    /// Href and text are appended without encoding, which suits the fixed strings and the number
    /// passed above; a value from a request would need encoding first.
    /// </summary>
    private static void Nav(StringBuilder s, string href, string text, bool current)
    {
        s.Append("<a href=\"").Append(href).Append('"');
        if (current) s.Append(" aria-current=\"page\"");
        s.Append('>').Append(text).Append("</a>");
    }
}
