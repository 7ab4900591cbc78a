/*
 * Writes boards through one OnlineBoardCache and loads them through another on the same folder, so
 * what is checked has been through the file. The other tests plant a damaged file first, then
 * expect Load to leave the dictionary empty and the file to be moved aside. Each test has a
 * temporary folder of its own.
 */
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Online;

/// <summary>The last answer of each board, kept for when the server is away.</summary>
public sealed class OnlineBoardCacheTests
{
    /// <summary>
    /// A whole server answer with two lines, the second being the player's own and repeated under
    /// "you". The cache is handed this text as it came and must give back parsed values, such as 2
    /// players and rank 2.
    /// </summary>
    private const string Answer = "{\"board\":\"today\",\"since\":null,\"players\":2,\"top\":[" +
        "{\"rank\":1,\"name\":\"Ada\",\"score\":900,\"bestTile\":128,\"date\":\"2027-01-02T10:00:00+00:00\",\"assisted\":true,\"run\":\"r1\",\"you\":false}," +
        "{\"rank\":2,\"name\":\"Me\",\"score\":500,\"bestTile\":64,\"date\":\"2027-01-02T11:00:00+00:00\",\"assisted\":false,\"run\":\"r2\",\"you\":true}]," +
        "\"you\":{\"rank\":2,\"name\":\"Me\",\"score\":500,\"bestTile\":64,\"date\":\"2027-01-02T11:00:00+00:00\",\"assisted\":false,\"run\":\"r2\",\"you\":true},\"around\":[]}";

    [Fact]
    public void A_kept_board_reads_back_with_when_it_came()
    {
        using var dir = new TempDir();
        var when = new DateTime(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc);
        var cache = new OnlineBoardCache(dir.path);
        cache.Keep("today", when, Answer);
        // Five dailies go in so that the oldest have to make way: 1 and 2 are dropped, 3 to 5
        // stay, and "today" does not count against them.
        for (int n = 1; n <= 5; n++) cache.Keep("daily/" + n, when, Answer);

        var read = new Dictionary<string, OnlineBoard>();
        // A new object has nothing in memory, so the boards can only come from the file.
        new OnlineBoardCache(dir.path).Load(read);
        OnlineBoard today = read["today"];
        Assert.Equal(when, today.fetchedUtc);
        Assert.Equal(2, today.players);
        Assert.True(today.top[0].assisted);
        Assert.Equal(2, today.you?.rank);
        // The last dailies only, beside the classic boards.
        Assert.Equal(["daily/3", "daily/4", "daily/5", "today"], read.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(TempDir.HostileBytes), MemberType = typeof(TempDir))]
    public void An_unreadable_file_is_set_aside_and_reads_as_no_boards(byte[] bytes)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File(OnlineBoardCache.FileName), bytes);
        var read = new Dictionary<string, OnlineBoard>();
        new OnlineBoardCache(dir.path).Load(read);
        Assert.Empty(read);
        // Exactly one file set aside, with the same bytes: the damaged content is kept for a look
        // and not overwritten.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(dir.Aside(OnlineBoardCache.FileName))));
    }

    /// <summary>
    /// The rows parse as JSON but break a rule of the content: a line with rank 0 and no other
    /// fields, a key that is a path, a negative daily number, a date that is a word, and a run id
    /// that is a path. The last matters as much as the rest, though the line around it is complete.
    /// </summary>
    [Theory]
    [InlineData("{\"boards\":[{\"key\":\"today\",\"fetched\":\"2027-01-02T12:00:00Z\",\"answer\":{\"players\":1,\"top\":[{\"rank\":0}]}}]}")]
    [InlineData("{\"boards\":[{\"key\":\"../x\",\"fetched\":\"2027-01-02T12:00:00Z\",\"answer\":{\"players\":1,\"top\":[]}}]}")]
    [InlineData("{\"boards\":[{\"key\":\"daily/-1\",\"fetched\":\"2027-01-02T12:00:00Z\",\"answer\":{\"players\":1,\"top\":[]}}]}")]
    [InlineData("{\"boards\":[{\"key\":\"week\",\"fetched\":\"yesterday\",\"answer\":{\"players\":1,\"top\":[]}}]}")]
    [InlineData("{\"boards\":[{\"key\":\"all\",\"fetched\":\"2027-01-02T12:00:00Z\",\"answer\":{\"players\":1,\"top\":[{\"rank\":1,\"name\":\"x\",\"score\":1,\"bestTile\":2,\"date\":\"2027-01-02T12:00:00Z\",\"assisted\":false,\"run\":\"../../etc\",\"you\":false}]}}]}")]
    public void Well_formed_json_of_the_wrong_shape_is_set_aside_too(string text)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(OnlineBoardCache.FileName), text);
        var read = new Dictionary<string, OnlineBoard>();
        new OnlineBoardCache(dir.path).Load(read);
        // One bad board spoils the whole file; nothing of it may reach the dictionary.
        Assert.Empty(read);
        Assert.Single(dir.Aside(OnlineBoardCache.FileName));
    }
}
