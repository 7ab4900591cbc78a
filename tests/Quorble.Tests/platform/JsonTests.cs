using System.Text.Json;
using Quorble.Platform;

namespace Quorble.Tests.Platform;

public class JsonTests
{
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
        var r = new Record { guideStep = 2, name = "n", lastGames = { 0, 3, 11 }, score = 12_345_678_901_234, time = 0.1f, sound = false };

        Assert.Equal("{\"guideStep\":2,\"name\":\"n\",\"lastGames\":[0,3,11],\"score\":12345678901234,\"time\":0.1,\"sound\":false}",
                     Json.ToJson(r));
    }

    [Fact]
    public void ReadsBackWhatItWrote()
    {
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
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.time));
    }

    [Fact]
    public void MissingMembersKeepTheirInitialValuesAndUnknownOnesAreSkipped()
    {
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
        Assert.Contains("Record", e.Message);

        Assert.False(Json.TryFromJson<Record>(text, out var r));
        Assert.Null(r);
    }

    [Fact]
    public void TryFromJsonRefusesNoText()
    {
        Assert.False(Json.TryFromJson<Record>(null, out _));
        Assert.False(Json.TryFromJson<Record>("", out _));
        Assert.True(Json.TryFromJson<Record>("{}", out var r));
        Assert.Equal(4, r!.guideStep);
    }
}
