/*
 * Boots the game on a headless host and checks how it asks the native ad layer for remote
 * settings, when it asks again, and what an answer does to the settings record. A test puts a
 * canned reply in host.nativeAds.answers under the op that will be asked, steps the host's clock,
 * then counts the recorded calls and reads the record back. The first step after GameBoot.Start
 * already polls, so platform, connection and any first answer must be set before it.
 */
using Quorble.Bridge;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Services;

public sealed class RemoteSettingsTests
{
    /// <summary>
    /// Adds the counts of both ops, so timing tests hold whichever of the two the platform uses.
    /// </summary>
    private static int Polls(HeadlessHost host) =>
        host.nativeAds.CountOf(BrambleAds.BA_GET_TALLY_OLPARAMS) + host.nativeAds.CountOf(BrambleAds.BA_GET_ORRERY_OLPARAMS);

    /// <summary>
    /// Looked up again at each use, so it shows a replaced record too; it throws until
    /// GameBoot.Start has built the UI manager.
    /// </summary>
    private static AdData Record => UIManager.selfInstance!.BAinstance!.adData;

    /// <summary>
    /// The clock reaches 4.9 s without a second poll and 5.1 s with it; 30 s more adds six, which
    /// makes eight.
    /// </summary>
    [Fact]
    public void WithoutAnAnswerTheDefaultsStayAndThePollRepeatsEveryFiveSeconds()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        host.Step();
        Assert.Equal(1, Polls(host));
        Assert.Equal((BrambleAds.BA_GET_TALLY_OLPARAMS, "vostrel_data"), host.nativeAds.calls[0]);
        host.StepSeconds(4.9f);
        Assert.Equal(1, Polls(host));
        host.StepSeconds(0.2f);
        Assert.Equal(2, Polls(host));
        host.StepSeconds(30f);
        Assert.Equal(8, Polls(host));
        Assert.Equal(0, Record.rankScope);
        Assert.Equal(0, Record.gameExtraLevel);
        Assert.Equal(0, Game.gameExtraLevelSource!());
    }

    [Fact]
    public void TheCountdownUsesRealTimeEvenWhenTheGameClockStands()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        host.Step();
        // A time scale of 0 stops scaled time, so a countdown fed by it would never reach the
        // second poll.
        Time.timeScale = 0;
        host.StepSeconds(5.1f);
        Assert.Equal(2, Polls(host));
    }

    [Fact]
    public void OfflineNothingIsSentAndTheFirstConnectedFramePolls()
    {
        using var host = new HeadlessHost();
        host.app.internetReachable = false;
        GameBoot.Start();
        // Twenty seconds cover several intervals, yet one step after reconnecting gives exactly
        // one poll: missed polls are not saved up, and no new wait of 5 s begins.
        host.StepSeconds(20f);
        Assert.Equal(0, Polls(host));
        host.app.internetReachable = true;
        host.Step();
        Assert.Equal(1, Polls(host));
    }

    [Fact]
    public void TheIPhoneAsksThroughItsOwnOp()
    {
        using var host = new HeadlessHost();
        host.app.platform = RuntimePlatform.IPhonePlayer;
        GameBoot.Start();
        host.Step();
        Assert.Equal(1, host.nativeAds.CountOf(BrambleAds.BA_GET_ORRERY_OLPARAMS));
        Assert.Equal(0, host.nativeAds.CountOf(BrambleAds.BA_GET_TALLY_OLPARAMS));
    }

    [Fact]
    public void AnAnswerWithOnlyTheExtraLevelResetsEverythingElseAndEndsThePolling()
    {
        using var host = new HeadlessHost();
        GameBoot.Start();
        host.Step();
        // isReview is true before the answer and false after it, though the answer doesn't name
        // it. Members left out therefore take the values of a new AdData and don't keep the
        // earlier ones.
        Assert.True(Record.isReview);
        host.nativeAds.answers[BrambleAds.BA_GET_TALLY_OLPARAMS] = "{\"gameExtraLevel\":2}";
        host.StepSeconds(5.1f);

        AdData d = Record;
        Assert.Equal(2, d.gameExtraLevel);
        Assert.Equal(2, Game.gameExtraLevelSource!());
        Assert.False(d.isReview);
        Assert.Equal(Json.ToJson(new AdData { gameExtraLevel = 2 }), Json.ToJson(d));
        // Without the stop, the next 30 s would add six polls.
        int polls = Polls(host);
        host.StepSeconds(30f);
        Assert.Equal(polls, Polls(host));
    }

    [Fact]
    public void TheFullRecordIsTakenMemberByMember()
    {
        using var host = new HeadlessHost();
        // The numbers all differ, so two swapped members would show. The unknown somethingNew must
        // be skipped without spoiling the rest.
        host.nativeAds.answers[BrambleAds.BA_GET_TALLY_OLPARAMS] =
            "{\"busyAd\":true,\"isReview\":true,\"reviewTim\":3,\"ngsCount\":7,\"minNgsTim\":8,\"ngsTim\":9,\"banner\":true," +
            "\"rankScope\":2,\"gameAdLevel\":10,\"randomPauseAd\":11,\"gameExtraLevel\":1,\"gameStartTipDeltaTime\":12," +
            "\"gameAddTipDeltaTime\":13,\"gameMaxTipDeltaTime\":14,\"refreshDaily\":true,\"tipAv\":true,\"somethingNew\":[1,2]}";
        GameBoot.Start();
        host.Step();
        AdData d = Record;
        Assert.True(UIManager.selfInstance!.BAinstance!.HasRemoteSettings);
        Assert.Equal((true, true, 3, 7, 8, 9, true), (d.busyAd, d.isReview, d.reviewTim, d.ngsCount, d.minNgsTim, d.ngsTim, d.banner));
        Assert.Equal((2, 10, 11, 1, 12, 13, 14, true, true),
            (d.rankScope, d.gameAdLevel, d.randomPauseAd, d.gameExtraLevel, d.gameStartTipDeltaTime, d.gameAddTipDeltaTime,
             d.gameMaxTipDeltaTime, d.refreshDaily, d.tipAv));
    }

    /// <summary>
    /// Covers wrong top-level kinds, wrong member types, broken syntax, deep nesting and stray
    /// characters; some are valid JSON but not a usable record.
    /// </summary>
    public static TheoryData<string> BadAnswers()
    {
        var data = new TheoryData<string>
        {
            "not json", "{", "null", "[]", "[{\"rankScope\":2}]", "\"text\"", "42", "true",
            "{\"rankScope\":\"2\"}", "{\"rankScope\":1e99}", "{\"rankScope\":2.5}", "{\"banner\":1}",
            "{\"rankScope\":2} trailing", "{\"rankScope\":2,}", "{'rankScope':2}",
            new string('[', 5000), "{\"a\":" + new string('[', 200) + new string(']', 200) + "}",
            "\ufeff{\"rankScope\":2", "{\"rankScope\":2\u0000}",
        };
        // The fixed seed gives the same 24 strings on each run. UTF-8 decoding puts replacement
        // characters for invalid bytes, while Latin-1 keeps one character per byte.
        var rng = new Random(7);
        for (int i = 0; i < 12; i++)
        {
            var bytes = new byte[rng.Next(1, 300)];
            rng.NextBytes(bytes);
            data.Add(System.Text.Encoding.UTF8.GetString(bytes));
            data.Add(System.Text.Encoding.Latin1.GetString(bytes));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ABrokenAnswerKeepsTheRecordAndPollingGoesOn(string answer)
    {
        using var host = new HeadlessHost();
        host.nativeAds.answers[BrambleAds.BA_GET_TALLY_OLPARAMS] = answer;
        GameBoot.Start();
        AdData before = Record;
        host.Step();
        // Checks the reference, so even a new record with equal values would fail.
        Assert.Same(before, Record);
        Assert.False(UIManager.selfInstance!.BAinstance!.HasRemoteSettings);

        // A good answer at the next poll proves that the bad one did not end the polling.
        host.nativeAds.answers[BrambleAds.BA_GET_TALLY_OLPARAMS] = "{\"rankScope\":1}";
        host.StepSeconds(5.1f);
        Assert.Equal(1, Record.rankScope);
    }
}
