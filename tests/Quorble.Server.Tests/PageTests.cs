/*
 * Checks the HTML pages in two ways: as text fetched over HTTP, for escaping and security headers,
 * and as drawn by a real Chromium, for boards, replays and screenshots. Ranked first puts a
 * finished game in the database, and its result is what the page is compared with. The browser
 * tests read the document after its scripts have run, so they cover page code that a plain fetch
 * would not. Without a browser they go through Chromium.Require first.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorble.Rules;

namespace Quorble.Server.Tests;

public class PageTests
{
    /// <summary>
    /// Signs in a new player, plays a whole game on the seed the server dealt and insists on a 201,
    /// so a page test cannot go on with nothing ranked. The random seed picks the moves, not the
    /// board.
    /// </summary>
    private static async Task<(string Key, Runs.Started Run, PlayedGame Game)> Ranked(RunningServer s, string name, int randomSeed)
    {
        string key = RunningServer.NewKey();
        Runs.Started run = await Runs.StartAsync(s, key, name: name);
        PlayedGame game = PlayedGame.Play(run.Seed, randomSeed);
        Assert.Equal(HttpStatusCode.Created, (await Runs.FinishAsync(s, key, run.Id, run.Token, game.Log)).Status);
        return (key, run, game);
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/boards/week")]
    [InlineData("/boards/all")]
    [InlineData("/boards/daily/3")]
    public async Task Pages_show_names_escaped_and_carry_the_security_headers(string path)
    {
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        // The closing bracket is left off to fit: the text is exactly 24 characters, the longest
        // name the server takes.
        await Ranked(s, "<script>alert(1)</script", 1);
        using var r = await s.Http.GetAsync(path);
        string html = await r.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("text/html", r.Content.Headers.ContentType!.MediaType);
        Assert.DoesNotContain("<script>alert", html);
        // The daily page is not required to list this run, so there only the absence of the raw
        // tag is checked.
        if (!path.Contains("daily")) Assert.Contains("&lt;script&gt;alert(1)&lt;/script", html);
        Assert.Contains("default-src 'none'", r.Headers.GetValues("Content-Security-Policy").Single());
        Assert.Equal("nosniff", r.Headers.GetValues("X-Content-Type-Options").Single());
        Assert.Equal("DENY", r.Headers.GetValues("X-Frame-Options").Single());
        Assert.Equal("no-referrer", r.Headers.GetValues("Referrer-Policy").Single());
        // nothing from elsewhere: every address is the server's own
        foreach (Match m in Regex.Matches(html, "(?:src|href)=\"([^\"]*)\""))
            Assert.StartsWith("/", m.Groups[1].Value);
    }

    /// <summary>
    /// The first of the four names holds markup and a letter outside ASCII, so one page shows both
    /// the ranking and the escaping.
    /// </summary>
    [SkippableFact]
    public async Task The_boards_page_in_a_real_browser_lists_what_the_database_holds()
    {
        Chromium.Require();
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        var ranked = new List<(string Name, long Score)>();
        for (int i = 0; i < 4; i++)
        {
            var (_, _, game) = await Ranked(s, i == 0 ? "Zoë <b>bold</b>" : "Player" + i, 20 + i);
            ranked.Add((i == 0 ? "Zoë <b>bold</b>" : "Player" + i, game.Score));
        }

        string dom = await Chromium.RunAsync(new Uri(s.Http.BaseAddress!, "/boards/all").ToString());

        // The groups are rank, name and score. The name is matched lazily up to the first closing
        // link tag, and the score may hold thousands separators, which are removed before parsing.
        var rows = Regex.Matches(dom, "<tr><td>(\\d+)</td><td class=\"name\"><a href=\"/runs/[0-9a-f]{32}\">(.*?)</a>.*?<td class=\"num\">([0-9,]+)</td>");
        Assert.Equal(4, rows.Count);
        var expected = ranked.OrderByDescending(r => r.Score).ToList();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal((i + 1).ToString(), rows[i].Groups[1].Value);
            // HtmlEncode writes ë as &#235; while the browser may print the letter itself, so both
            // sides are brought to the letter before comparing.
            Assert.Equal(WebUtility.HtmlEncode(expected[i].Name).Replace("&#235;", "ë"), rows[i].Groups[2].Value.Replace("&#235;", "ë"));
            Assert.Equal(expected[i].Score, long.Parse(rows[i].Groups[3].Value.Replace(",", "")));
        }
        Assert.DoesNotContain("<b>bold</b>", dom);
    }

    /// <summary>
    /// Compares the drawing with a second replay of the same moves made here, cell by cell.
    /// </summary>
    [SkippableFact]
    public async Task The_replay_page_in_a_real_browser_draws_the_board_of_the_last_move()
    {
        Chromium.Require();
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        var (_, run, game) = await Ranked(s, "Replayer", 31);
        // the board the game's rules leave after the last move, played here
        var replay = new MoveReplay();
        // Runs the whole move log and leaves the final position in replay.board.
        Assert.True(replay.Run(game.MoveLog, out _));

        string dom = await Chromium.RunAsync(new Uri(s.Http.BaseAddress!, "/runs/" + run.Id).ToString());

        Assert.Contains("data-ready=\"1\"", dom);
        Match svg = Regex.Match(dom, "<svg id=\"board\"[^>]*data-move=\"(\\d+)\" data-score=\"(\\d+)\"");
        // On a mismatch the message shows up to the first 2000 characters of the page.
        Assert.True(svg.Success, dom[..Math.Min(dom.Length, 2000)]);
        Assert.Equal(game.Moves, int.Parse(svg.Groups[1].Value));
        Assert.Equal(game.Score, long.Parse(svg.Groups[2].Value));
        var cells = Regex.Matches(dom, "<g class=\"cell\" data-x=\"(\\d+)\" data-y=\"(\\d+)\" data-level=\"(-?\\d+)\">");
        // The count comes first, because the loop below would pass on a page that drew no cells.
        // The pattern allows a minus sign, as a level may be negative.
        Assert.Equal(Replay.RulesReplay.Columns * Replay.RulesReplay.Rows, cells.Count);
        foreach (Match c in cells)
            Assert.Equal(replay.board.levels[int.Parse(c.Groups[1].Value)][int.Parse(c.Groups[2].Value)], int.Parse(c.Groups[3].Value));
    }

    /// <summary>
    /// Takes four pictures, two pages at two window sizes. It checks that something was drawn, not
    /// how it looks.
    /// </summary>
    [SkippableFact]
    public async Task The_pages_draw_on_a_phone_and_in_a_wide_window()
    {
        Chromium.Require();
        await using var s = await RunningServer.StartAsync(Stores.Sqlite);
        var (_, run, _) = await Ranked(s, "A rather long name here", 41);
        // Set the variable to keep the pictures in a known folder; otherwise a new temporary one
        // is used.
        string dir = Environment.GetEnvironmentVariable("QUORBLE_PAGE_SHOTS") ?? Directory.CreateTempSubdirectory("quorble-shots-").FullName;
        foreach (var (page, file) in new[] { ("/boards/today", "board"), ("/runs/" + run.Id, "replay") })
            foreach (string size in new[] { "412,915", "1280,720" })
            {
                // For the board at 412,915 this gives board-412x915.png.
                string path = System.IO.Path.Combine(dir, $"{file}-{size.Replace(',', 'x')}.png");
                await Chromium.RunAsync(new Uri(s.Http.BaseAddress!, page).ToString(), path, size);
                // File size stands in for content: a blank page compresses to very little.
                Assert.True(new FileInfo(path).Length > 5000, $"{path} is nearly empty");
            }
    }
}
