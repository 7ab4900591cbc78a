/*
 * Checks how ReminderBook schedules reminders, bounds them and keeps them in a file under a data
 * directory. The tests pass the current time in as an argument, so no result depends on the
 * machine's clock. Where saving matters, a second book is opened on the same directory, which
 * shows what reached the disk rather than what the first still holds in memory. Tests of damaged
 * or unusual files write the file before constructing the book, because the contents are expected
 * straight after construction.
 */
using Quorble.Desktop;


namespace Quorble.Tests.Desktop;

public sealed class ReminderBookTests
{
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void ARepeatingReminderComesDueOnceAndMovesToItsNextTime()
    {
        using var dir = new TempDir();
        var book = new ReminderBook(dir.path);
        Assert.True(book.Add("quorble_daily", "Let's play Quorble!", true, 82800, Noon));

        // The delay of 82800 s is 23 hours, so 22 hours in nothing is due yet.
        Assert.Empty(new ReminderBook(dir.path).TakeDue(Noon.AddHours(22)));
        var later = new ReminderBook(dir.path);
        Assert.Equal(new[] { "Let's play Quorble!" }, later.TakeDue(Noon.AddDays(3)));
        Assert.Empty(later.TakeDue(Noon.AddDays(3)));
        // Three days late: the missed times are skipped, the next lies ahead.
        var next = new ReminderBook(dir.path).All.Single().dueUtc;
        // In hours after Noon the next time must lie in (72, 95]. Stepping on from the old due
        // time gives 23, 46, 69, 92; counting from the moment of taking gives 95. Both pass.
        Assert.True(next > Noon.AddDays(3) && next <= Noon.AddDays(3).AddSeconds(82800));
    }

    [Fact]
    public void AOneOffReminderIsGoneOnceShownAndRemovingOneKeepsTheOthers()
    {
        using var dir = new TempDir();
        var book = new ReminderBook(dir.path);
        book.Add("a", "first", false, 60, Noon);
        book.Add("b", "second", true, 30, Noon);
        // Adding under a key already present replaces that reminder, so "first" must not appear
        // below. All delays have run out after five minutes, and the expected order matches the
        // due times, 10 s before 30 s.
        book.Add("a", "replaced", false, 10, Noon);
        Assert.Equal(new[] { "replaced", "second" }, book.TakeDue(Noon.AddMinutes(5)));
        Assert.Equal(new[] { "b" }, book.All.Select(r => r.key));
        Assert.True(book.Remove("b"));
        Assert.False(book.Remove("b"));
        Assert.Empty(new ReminderBook(dir.path).All);
    }

    /// <summary>
    /// Each row breaks one rule: an empty key, a negative delay, or a delay one second over 366
    /// days.
    /// </summary>
    [Theory]
    [InlineData("", "t", 10)]
    [InlineData("k", "t", -1)]
    [InlineData("k", "t", 366L * 24 * 3600 + 1)]
    public void OddRemindersAreRefused(string key, string text, long delay)
    {
        var book = new ReminderBook(null);
        Assert.False(book.Add(key, text, true, delay, Noon));
        // Key and delay are good here, so only the text, one character over the limit, can cause
        // the refusal.
        Assert.False(book.Add("k", new string('x', ReminderBook.MaxTextLength + 1), true, 10, Noon));
        Assert.Empty(book.All);
    }

    [Fact]
    public void TheBookIsBounded()
    {
        var book = new ReminderBook(null);
        for (int i = 0; i < 100; i++) book.Add("k" + i, "t", false, 10, Noon);
        Assert.Equal(ReminderBook.MaxReminders, book.All.Count);
        // The last one added must be present, so a full book gives up an earlier reminder instead
        // of refusing the new one. MaxReminders has to stay below 100 for the loop to overfill the
        // book.
        Assert.Equal("k99", book.All[^1].key);
    }

    [Theory]
    [MemberData(nameof(TempDir.HostileBytes), MemberType = typeof(TempDir))]
    public void AnUnreadableFileIsKeptAsideAndRemindersStartAfresh(byte[] bytes)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File(ReminderBook.FileName), bytes);
        var book = new ReminderBook(dir.path);
        Assert.Empty(book.All);
        // The bytes set aside must equal the original exactly, so nothing the player had is lost.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(dir.Aside(ReminderBook.FileName))));
        Assert.Empty(book.TakeDue(Noon));
    }

    [Fact]
    public void DamagedRemindersGoAsideAndTheGoodOnesStay()
    {
        using var dir = new TempDir();
        // "bad" repeats with an interval of 0 and is dropped; the second "ok" loses to the first
        // because its key is taken. "far" is long overdue but well formed, so it stays.
        File.WriteAllText(dir.File(ReminderBook.FileName),
            "{\"reminders\":[{\"key\":\"ok\",\"text\":\"hi\",\"repeat\":true,\"intervalSeconds\":60,\"due\":\"2026-06-01T12:00:00Z\"}," +
            "{\"key\":\"bad\",\"text\":\"hi\",\"repeat\":true,\"intervalSeconds\":0,\"due\":\"2026-06-01T12:00:00Z\"}," +
            "{\"key\":\"ok\",\"text\":\"dup\",\"repeat\":false,\"intervalSeconds\":0,\"due\":\"2026-06-01T12:00:00Z\"}," +
            "{\"key\":\"far\",\"text\":\"hi\",\"repeat\":true,\"intervalSeconds\":60,\"due\":\"0001-01-01T00:00:00Z\"}]}");
        var book = new ReminderBook(dir.path);
        Assert.Equal(new[] { "ok", "far" }, book.All.Select(r => r.key));
        Assert.Single(dir.Aside(ReminderBook.FileName));
        // A reminder due exactly at the given time counts as due. "far" has missed over a thousand
        // million 60 s intervals, yet yields one text and must land after Noon.
        Assert.Equal(new[] { "hi", "hi" }, book.TakeDue(Noon));
        Assert.All(book.All, r => Assert.True(r.dueUtc > Noon));
    }

    /// <summary>
    /// textKey is pasted into the file as raw JSON, hence the inner quotes; the unquoted 7 tests a
    /// value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("\"txtNotification1\"", "txtNotification1", false)]
    [InlineData("7", null, true)]
    [InlineData("\"../../etc\"", null, true)]
    [InlineData("\"\"", null, true)]
    public void ATextKeyIsKeptAndADamagedOneCostsOnlyTheTranslation(string textKey, string? kept, bool aside)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(ReminderBook.FileName),
            "{\"reminders\":[{\"key\":\"daily\",\"text\":\"Play!\",\"textKey\":" + textKey +
            ",\"repeat\":true,\"intervalSeconds\":60,\"due\":\"2027-06-01T12:00:00Z\"}]}");
        var book = new ReminderBook(dir.path);
        ReminderBook.Reminder r = Assert.Single(book.All);
        Assert.Equal("Play!", r.text);
        Assert.Equal(kept, r.textKey);
        Assert.Equal(aside, dir.Aside(ReminderBook.FileName).Any());

        // Written back as it was read, and a new one keeps its row.
        book.Add("other", "Hi", false, 60, Noon, textKey: "txtNotification2");
        var again = new ReminderBook(dir.path);
        Assert.Equal(kept, again.All.Single(x => x.key == "daily").textKey);
        Assert.Equal("txtNotification2", again.All.Single(x => x.key == "other").textKey);
    }

    [Fact]
    public void MembersTheGameDoesNotKnowSurviveARewrite()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(ReminderBook.FileName),
            "{\"reminders\":[{\"key\":\"daily\",\"text\":\"Play!\",\"repeat\":true,\"intervalSeconds\":86400.0," +
            "\"due\":\"2026-06-01T10:00:00Z\",\"sound\":\"chime\",\"channel\":{\"id\":3,\"tags\":[1,\"x\"]}}," +
            "{\"key\":\"once\",\"text\":\"Hi\",\"repeat\":false,\"intervalSeconds\":0,\"due\":\"2027-01-01T00:00:00Z\"}]," +
            "\"format\":2,\"note\":null}");

        var book = new ReminderBook(dir.path);
        Assert.Equal(new[] { "Play!" }, book.TakeDue(Noon)); // rewrites the file: the daily one moves on
        book.Add("other", "New", false, 60, Noon);

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(dir.File(ReminderBook.FileName)));
        var root = doc.RootElement;
        Assert.Equal(2, root.GetProperty("format").GetInt32());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, root.GetProperty("note").ValueKind);
        var daily = root.GetProperty("reminders").EnumerateArray().Single(r => r.GetProperty("key").GetString() == "daily");
        Assert.Equal("chime", daily.GetProperty("sound").GetString());
        Assert.Equal("{\"id\":3,\"tags\":[1,\"x\"]}", daily.GetProperty("channel").GetRawText());
        // The file said 86400.0; GetInt64 throws on a number written with a fraction, so the
        // rewrite must give a plain integer.
        Assert.Equal(86400, daily.GetProperty("intervalSeconds").GetInt64());
        // Due at 10:00 and taken at 12:00, the reminder moves to 10:00 the next day: the interval
        // is added to the old due time, so the hour does not drift.
        Assert.Equal("2026-06-02T10:00:00Z", daily.GetProperty("due").GetString());
        Assert.Empty(dir.Aside(ReminderBook.FileName));
    }

    [Theory]
    [InlineData("9999-12-31T23:59:59Z", 0)]
    [InlineData("9999-12-31T00:00:00Z", 1)]
    [InlineData("0001-01-01T00:00:00Z", 1)]
    public void DueTimesAtTheCalendarsEndNeverFailTheStart(string due, int dueNow)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(ReminderBook.FileName),
            "{\"reminders\":[{\"key\":\"k\",\"text\":\"T\",\"repeat\":true,\"intervalSeconds\":31622400,\"due\":\"" + due + "\"}]}");
        DateTime now = due.StartsWith("9999") ? new DateTime(9999, 12, 31, 12, 0, 0, DateTimeKind.Utc) : Noon;

        var book = new ReminderBook(dir.path);
        Assert.Equal(dueNow, book.TakeDue(now).Count);
        Assert.True(Assert.Single(new ReminderBook(dir.path).All).dueUtc > now);
        // In the 9999 rows, now plus this delay would pass DateTime.MaxValue; Add must still
        // accept the reminder rather than throw.
        Assert.True(book.Add("k2", "T2", true, ReminderBook.MaxDelaySeconds, now));
    }
}
