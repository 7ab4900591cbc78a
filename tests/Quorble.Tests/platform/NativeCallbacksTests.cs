/*
 * Checks the queue that brings callbacks from other threads into the frame, and the headless
 * versions of the native bridge and the ads. Post may be called from any thread and only stores
 * the message; Deliver hands what is stored to a sink on the calling thread. The queue is static,
 * so each test runs inside an EngineRun of its own.
 */
using Quorble.Platform;

namespace Quorble.Tests.Platform;

public sealed class NativeCallbacksTests : IDisposable
{
    private readonly List<string> got = new();
    private readonly EngineRun run = EngineRun.Begin();

    public void Dispose() => run.Dispose();

    private void Sink(string obj, string method, string msg) => got.Add(obj + "." + method + "(" + msg + ")");

    [Fact]
    public void PostsFromAnyThreadAreDeliveredOnceInOrderPerThread()
    {
        var threads = new Thread[4];
        for (int t = 0; t < threads.Length; t++)
        {
            // A copy for each thread: the lambda would otherwise share t, which the loop goes on
            // changing.
            int id = t;
            threads[t] = new Thread(() =>
            {
                for (int i = 0; i < 500; i++) NativeCallbacks.Post("bridge" + id, "invokeNativeCallback", i.ToString());
            });
            threads[t].Start();
        }
        foreach (var t in threads) t.Join();

        NativeCallbacks.Deliver(Sink);
        // Must find nothing left; a message delivered twice would push the count past 4 x 500 =
        // 2000.
        NativeCallbacks.Deliver(Sink);

        Assert.Equal(2000, got.Count);
        for (int t = 0; t < threads.Length; t++)
        {
            // Order is only promised within one thread, as the four may mix in any way, so each is
            // checked alone.
            var mine = got.Where(g => g.StartsWith("bridge" + t + ".")).ToList();
            Assert.Equal(Enumerable.Range(0, 500).Select(i => $"bridge{t}.invokeNativeCallback({i})"), mine);
        }
    }

    [Fact]
    public void APostDuringDeliveryWaitsForTheNextFrame()
    {
        NativeCallbacks.Post("a", "m", "1");
        // Posts again from inside the sink. Delivering until the queue is empty would never end
        // here.
        NativeCallbacks.Deliver((o, m, s) => { Sink(o, m, s); NativeCallbacks.Post("a", "m", "again"); });

        Assert.Equal(new[] { "a.m(1)" }, got);
        NativeCallbacks.Deliver(Sink);
        Assert.Equal(new[] { "a.m(1)", "a.m(again)" }, got);
    }

    [Fact]
    public void ASinkThatThrowsKeepsTheRestForTheNextFrame()
    {
        NativeCallbacks.Post("a", "m", "1");
        NativeCallbacks.Post("a", "m", "2");
        NativeCallbacks.Post("a", "m", "3");

        Assert.Throws<InvalidOperationException>(() => NativeCallbacks.Deliver((o, m, s) =>
        {
            if (s == "2") throw new InvalidOperationException();
            Sink(o, m, s);
        }));
        NativeCallbacks.Post("a", "m", "4");
        NativeCallbacks.Deliver(Sink);

        // The message whose sink threw is used up and not tried again; 3 keeps its place ahead of
        // the later 4.
        Assert.Equal(new[] { "a.m(1)", "a.m(3)", "a.m(4)" }, got);
    }

    [Fact]
    public void DeliveringAnEmptyQueueAllocatesNothing()
    {
        // Made once, because passing the method itself would create a new delegate on each call
        // and spoil the count.
        Action<string, string, string> sink = Sink;
        NativeCallbacks.Post("a", "m", "warm");
        NativeCallbacks.Deliver(sink);
        NativeCallbacks.Deliver(sink);

        // Counts this thread only, so work on other threads does not disturb it. The deliveries
        // above have already done any first-time allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) NativeCallbacks.Deliver(sink);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void HeadlessNativeRecordsCallsAndAnswersFromItsTable()
    {
        var native = new HeadlessNative();
        native.answers[118] = "https://example.com/q";

        Assert.Equal("https://example.com/q", native.Invoke(118, ""));
        Assert.Equal("", native.Invoke(102, "{\"score\":5}"));
        // Calls are recorded in order whether or not the table has an answer.
        Assert.Equal(new[] { (118, ""), (102, "{\"score\":5}") }, native.calls);
    }

    [Fact]
    public void HeadlessAdsReportAWatchedVideoAsRewardedThenClosed()
    {
        var ads = new HeadlessAds();
        var events = new List<VideoResult>();
        ads.VideoEvent += (_, r) => events.Add(r);

        Assert.False(ads.Show("rv"));
        ads.ready = true;
        Assert.True(ads.Show("rv"));
        // Showing a video uses it up, so ready has to be set again before the next Show.
        Assert.False(ads.IsReady("rv"));
        ads.FinishVideo(watched: true);
        // The reward comes before the close, and the refused Show at the start has raised no
        // event.
        Assert.Equal(new[] { VideoResult.Rewarded, VideoResult.Closed }, events);

        events.Clear();
        ads.ready = true;
        ads.Show("rv");
        ads.FinishVideo(watched: false);
        Assert.Equal(new[] { VideoResult.Closed }, events);
    }
}
