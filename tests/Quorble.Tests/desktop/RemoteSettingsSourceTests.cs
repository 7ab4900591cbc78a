/*
 * Checks where RemoteSettingsSource takes its settings text from: a file in the data directory
 * first, otherwise an https address fetched in the background. Tests of the address call Answer,
 * await the Fetch task, then call Answer again to see what the fetch brought; an empty string
 * means there is no answer. FakeHttp takes the place of the network and counts requests, so a test
 * can also prove that nothing was sent. TempDir gives each test a directory of its own.
 */
using System.Net;
using System.Text;
using Quorble.Desktop;

namespace Quorble.Tests.Desktop;

public sealed class RemoteSettingsSourceTests
{
    /// <summary>An HTTP stack that answers from a function, after an optional wait.</summary>
    private sealed class FakeHttp(Func<HttpRequestMessage, HttpResponseMessage> answer, TimeSpan wait = default) : HttpMessageHandler
    {
        public int requests;
        public readonly TaskCompletionSource release = new();
        /// <summary>
        /// Holds the request open until the test completes release, so the state before an answer
        /// arrives can be examined without relying on timing.
        /// </summary>
        public bool holdUntilReleased;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // The request may run on another thread than the test that reads the count.
            Interlocked.Increment(ref requests);
            if (holdUntilReleased) await release.Task.WaitAsync(ct);
            // Passing ct on lets a cancelled request end here at once instead of sitting out the
            // whole wait.
            if (wait > TimeSpan.Zero) await Task.Delay(wait, ct);
            HttpResponseMessage r = answer(request);
            // Fills in the request only where the answer has not set one, so the "redirected to
            // http" case keeps its own http address.
            r.RequestMessage ??= request;
            return r;
        }
    }

    private static HttpResponseMessage Ok(byte[] body) => new(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };
    private static HttpResponseMessage Ok(string body) => Ok(Encoding.UTF8.GetBytes(body));
    private const string Url = "https://settings.example/quorble.json";

    [Fact]
    public void TheFileInTheDataDirectoryAnswersFirst()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(RemoteSettingsSource.FileName), "{\"rankScope\":2}");
        // File and address give different values, 2 and 1, so the text returned shows which of
        // them answered.
        var http = new FakeHttp(_ => Ok("{\"rankScope\":1}"));
        var source = new RemoteSettingsSource(dir.path, Url, http);
        Assert.Equal("{\"rankScope\":2}", source.Answer());
        Assert.Equal(0, http.requests);
    }

    [Theory]
    [MemberData(nameof(TempDir.HostileBytes), MemberType = typeof(TempDir))]
    public async Task AnUnreadableFileIsKeptAsideAndTheAddressServesInstead(byte[] bytes)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File(RemoteSettingsSource.FileName), bytes);
        var http = new FakeHttp(_ => Ok("{\"gameExtraLevel\":1}"));
        var source = new RemoteSettingsSource(dir.path, Url, http);

        // The expected outcome is worked out from the bytes themselves: if they decode and parse
        // as settings, the file must be served; otherwise it must be set aside.
        string? text = RemoteSettingsSource.Decode(bytes);
        if (text != null && Quorble.Data.AdData.TryParse(text, out _))
        {
            // Some of these are settings objects after all (unknown members are skipped).
            Assert.Equal(text, source.Answer());
            return;
        }
        source.Answer();
        await source.Fetch!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("{\"gameExtraLevel\":1}", source.Answer());
        // Exactly one file may have been set aside, and it must hold the same bytes as before.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(dir.Aside(RemoteSettingsSource.FileName))));
    }

    [Fact]
    public async Task TheFetchRunsInTheBackgroundAndIsAnsweredOnceItArrives()
    {
        using var dir = new TempDir();
        var http = new FakeHttp(_ => Ok("{\"rankScope\":1}")) { holdUntilReleased = true };
        var source = new RemoteSettingsSource(dir.path, Url, http);

        Assert.Equal("", source.Answer());
        // The second call comes while the request is still held: it must neither block nor start
        // another one, which the count of 1 below confirms.
        Assert.Equal("", source.Answer());
        http.release.SetResult();
        await source.Fetch!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("{\"rankScope\":1}", source.Answer());
        Assert.Equal(1, http.requests);
    }

    public static TheoryData<string, Func<HttpRequestMessage, HttpResponseMessage>> BadAnswers => new()
    {
        { "too large", _ => Ok("{\"rankScope\":1," + new string(' ', RemoteSettingsSource.MaxBytes) + "}") },
        { "not utf-8", _ => Ok(new byte[] { 0x7B, 0xFF, 0x7D }) },
        { "not json", _ => Ok("<html>hello</html>") },
        { "server error", _ => new HttpResponseMessage(HttpStatusCode.InternalServerError) { Content = new StringContent("{}") } },
        { "throws", _ => throw new HttpRequestException("no route") },
        { "redirected to http", r => { var m = Ok("{\"rankScope\":1}"); m.RequestMessage = new HttpRequestMessage(HttpMethod.Get, "http://settings.example/x"); return m; } },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task ABadAnswerFromTheAddressIsNoAnswer(string why, Func<HttpRequestMessage, HttpResponseMessage> answer)
    {
        using var dir = new TempDir();
        var source = new RemoteSettingsSource(dir.path, Url, new FakeHttp(answer));
        source.Answer();
        // Awaiting would rethrow a failure of the task, so even the "throws" case requires Fetch
        // to end normally.
        await source.Fetch!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(why);
        Assert.Equal("", source.Answer());
    }

    [Fact]
    public async Task ASlowAddressIsGivenUpAfterTheTimeout()
    {
        using var dir = new TempDir();
        // The answer takes 30 seconds and the source allows 200 ms. The 10 second wait below lies
        // between the two, so a timeout that does not work fails the test.
        var source = new RemoteSettingsSource(dir.path, Url, new FakeHttp(_ => Ok("{}"), TimeSpan.FromSeconds(30)), TimeSpan.FromMilliseconds(200));
        source.Answer();
        await source.Fetch!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("", source.Answer());
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://settings.example/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("settings.example/x")]
    public void OnlyAnHttpsAddressIsFetched(string url)
    {
        using var dir = new TempDir();
        var http = new FakeHttp(_ => Ok("{}"));
        var source = new RemoteSettingsSource(dir.path, url, http);
        Assert.Equal("", source.Answer());
        // Fetch stays null when the address is refused: no task is made at all, unlike a fetch
        // that ran and failed.
        Assert.Null(source.Fetch);
        Assert.Equal(0, http.requests);
    }
}
