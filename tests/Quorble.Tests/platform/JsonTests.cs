/*
 * Checks the Json helper against one small record with public fields. FromJson is the strict way
 * in, which throws JsonException on any text in the refusal tables, and TryFromJson answers false
 * for the same text. ReadMembers is the lenient way: it fills a record the caller already made,
 * member by member, and returns a report of what it took, what it could not read and whether the
 * text as a whole was sound. The larger tests are driven by the tables of texts beside them.
 */
using System.Text.Json;
using Quorble.Platform;

namespace Quorble.Tests.Platform;

public class JsonTests
{
    /// <summary>
    /// Apart from the empty list, the initial values differ from the defaults of their types, so a
    /// member that was left alone can be told from one that was set to zero, false or null.
    /// </summary>
    private sealed class Record
    {
        public int guideStep = 4;
        public string name = "player";
        public List<int> lastGames = new();
        public long score = 7;
        public float time = 1.5f;
        public bool sound = true;
    }

    [Fact]
    public void WritesPublicFieldsByNameInDeclarationOrderCompactly()
    {
        // The score is beyond int, so it must be written as a long, and 0.1f must come out as 0.1,
        // not as the longer digits it has once widened to double.
        var r = new Record { guideStep = 2, name = "n", lastGames = { 0, 3, 11 }, score = 12_345_678_901_234, time = 0.1f, sound = false };

        Assert.Equal("{\"guideStep\":2,\"name\":\"n\",\"lastGames\":[0,3,11],\"score\":12345678901234,\"time\":0.1,\"sound\":false}",
                     Json.ToJson(r));
    }

    [Fact]
    public void ReadsBackWhatItWrote()
    {
        // Values that break easily: quotes and non-Latin letters need escaping or encoding,
        // long.MaxValue would lose digits if it passed through a double, and a third has no exact
        // short decimal.
        var r = new Record { guideStep = 1, name = "广告 Привет \"q\"", lastGames = { 5, 0, 2 }, score = long.MaxValue, time = 1f / 3f, sound = false };

        var back = Json.FromJson<Record>(Json.ToJson(r));

        Assert.Equal(r.guideStep, back.guideStep);
        Assert.Equal(r.name, back.name);
        Assert.Equal(r.lastGames, back.lastGames);
        Assert.Equal(r.score, back.score);
        Assert.Equal(r.time, back.time);
        Assert.Equal(r.sound, back.sound);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(123456.79f)]
    [InlineData(1e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(-0.0003f)]
    public void FloatsRoundTripExactly(float value)
    {
        var back = Json.FromJson<Record>(Json.ToJson(new Record { time = value }));
        // Comparing the bits makes a difference in the last binary digit fail, and would also tell
        // -0 from 0.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.time));
    }

    [Fact]
    public void MissingMembersKeepTheirInitialValuesAndUnknownOnesAreSkipped()
    {
        // Only score belongs to the record. The unknown removedLater holds an object with an array
        // inside, so skipping it means passing over the whole nested value to reach what follows.
        var r = Json.FromJson<Record>("{\"score\":99,\"removedLater\":{\"a\":[1,2]},\"extra\":\"x\"}");

        Assert.Equal(99, r.score);
        Assert.Equal(4, r.guideStep);
        Assert.Equal("player", r.name);
        Assert.Empty(r.lastGames);
        Assert.Equal(1.5f, r.time);
        Assert.True(r.sound);
    }

    [Theory]
    [InlineData("{\"score\":")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"score\":\"many\"}")]
    [InlineData("{\"lastGames\":[1,\"x\"]}")]
    [InlineData("{\"guideStep\":1.5}")]
    public void InvalidTextThrowsOrAnswersFalse(string text)
    {
        var e = Assert.Throws<JsonException>(() => Json.FromJson<Record>(text));
        // The message has to name the type that was being read.
        Assert.Contains("Record", e.Message);

        // The text "null" is valid JSON but counts as a failure here, so a caller that gets true
        // also gets an object.
        Assert.False(Json.TryFromJson<Record>(text, out var r));
        Assert.Null(r);
    }

    [Fact]
    public void TryFromJsonRefusesNoText()
    {
        // Null and empty text are answered with false instead of an exception, while "{}" is a
        // whole object that leaves the initial values standing.
        Assert.False(Json.TryFromJson<Record>(null, out _));
        Assert.False(Json.TryFromJson<Record>("", out _));
        Assert.True(Json.TryFromJson<Record>("{}", out var r));
        Assert.Equal(4, r!.guideStep);
    }

    /// <summary>
    /// The brackets balance, so only the depth is unusual. A reader that recursed once per level
    /// could overflow the stack, which .NET code cannot catch.
    /// </summary>
    private static readonly string Deep = new string('[', 100_000) + new string(']', 100_000);

    /// <summary>
    /// Among these, 2147483648 is one more than int.MaxValue, the surrogate halves are JSON
    /// escapes, whereas the NUL is a raw character inside the string, and the last text is a valid
    /// object followed by a second one.
    /// </summary>
    public static TheoryData<string> HostileTexts => new()
    {
        "{\"lastGames\":" + Deep + "}",
        "{\"name\":\"\\ud800\"}",
        "{\"name\":\"\\udc00x\"}",
        "{\"score\":1e400}",
        "{\"guideStep\":2147483648}",
        "{\"name\":\"a\u0000b\"}",
        "\uFEFF{}",
        "{\"score\":1}{\"score\":2}",
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void HostileTextIsRefusedWithTheOneExceptionCallersCatch(string text)
    {
        // Assert.Throws wants exactly this type, so a derived or different exception fails the
        // test too.
        Assert.Throws<JsonException>(() => Json.FromJson<Record>(text));
        Assert.False(Json.TryFromJson<Record>(text, out _));
    }

    /// <summary>
    /// Joins strings, encoded as UTF-8, with raw byte arrays, so a row can hold bytes that no
    /// string would encode to.
    /// </summary>
    private static byte[] Utf8(params object[] parts) =>
        parts.SelectMany(p => p is string t ? System.Text.Encoding.UTF8.GetBytes(t) : (byte[])p).ToArray();

    /// <summary>Text, members taken (name=value as the record then holds it), members left unreadable, whether the text itself is whole.</summary>
    public static TheoryData<string, byte[], string, string, bool> MemberTexts => new()
    {
        { "one member of the wrong type", Utf8("{\"guideStep\":\"x\",\"score\":5}"), "score=5", "guideStep", true },
        { "a list with a wrong element", Utf8("{\"lastGames\":[1,\"x\"],\"name\":\"n\"}"), "name=n", "lastGames", true },
        { "a value nested 100000 deep", Utf8("{\"lastGames\":", Deep, ",\"score\":5}"), "score=5", "lastGames", true },
        { "an unknown member nested 100000 deep", Utf8("{\"later\":", Deep, ",\"score\":5}"), "score=5", "", true },
        { "a value that is not UTF-8", Utf8("{\"name\":\"", new byte[] { 0xC3, 0x28 }, "\",\"score\":5}"), "score=5", "name", true },
        { "a name that is not UTF-8", Utf8("{\"", new byte[] { 0xFF }, "\":1,\"score\":5}"), "score=5", "\uFFFD", true },
        { "half a surrogate pair", Utf8("{\"name\":\"\\ud800\",\"score\":5}"), "score=5", "name", true },
        { "numbers beyond their types", Utf8("{\"guideStep\":1e10,\"score\":1e30,\"time\":2}"), "time=2", "guideStep,score", true },
        { "null for a number and for a text", Utf8("{\"score\":null,\"name\":null}"), "name=", "score", true },
        { "cut short", Utf8("{\"score\":5,\"name\":\"abc"), "score=5", "", false },
        { "cut short in a number", Utf8("{\"name\":\"n\",\"score\":5"), "name=n", "", false },
        { "junk after the object", Utf8("{\"score\":5} x"), "score=5", "", false },
        { "not an object", Utf8("[1,2]"), "", "", false },
        { "not JSON", new byte[] { 0xFF, 0xFE, 0x00 }, "", "", false },
    };

    /// <summary>
    /// A number that runs into the end of the text is not taken, as more digits might have
    /// followed: the row ending in "score":5 yields only name. Once a comma follows, as in the row
    /// cut inside name, the 5 counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(MemberTexts))]
    public void ReadMembersTakesEveryMemberThatFitsItsField(string what, byte[] text, string taken, string unreadable, bool whole)
    {
        var r = new Record();
        MemberReport report = Json.ReadMembers(text, r);

        // Each value as the table spells it. A null name shows as nothing, hence "name=" in the
        // null row. There is no entry for sound, so a row that reads it needs one added here.
        var values = new Dictionary<string, string>
        {
            ["guideStep"] = r.guideStep.ToString(), ["name"] = r.name ?? "", ["score"] = r.score.ToString(),
            ["time"] = r.time.ToString(System.Globalization.CultureInfo.InvariantCulture), ["lastGames"] = string.Join(",", r.lastGames),
        };
        Assert.True(string.Join(";", report.read.Select(m => m + "=" + values[m])) == taken.Replace(',', ';'),
                    $"{what}: took {string.Join(";", report.read.Select(m => m + "=" + values[m]))}");
        // Names are compared in the order reported, and a name that is not UTF-8 shows up as the
        // replacement character.
        Assert.Equal(unreadable, string.Join(",", report.unreadable));
        // A member that does not fit its field is no textProblem; only damage to the text around
        // the members is.
        Assert.True(whole == (report.textProblem == null), $"{what}: {report.textProblem}");
        // Members that were not taken keep what the record had.
        if (!report.read.Contains("guideStep")) Assert.Equal(4, r.guideStep);
        // For [1,"x"] this means the good first element must not stay behind in the list.
        if (!report.read.Contains("lastGames")) Assert.Empty(r.lastGames);
    }
}
