/*
 * Checks where the server gets the secret that signs run tokens: from the Quorble:Secret setting,
 * or else from the token-secret file in the data folder, made on first start. Most tests pass in
 * their own folder, so that the file can be prepared beforehand or read after the server has
 * stopped. Bad secrets are expected to make RunningServer.StartAsync itself throw, so those tests
 * have no server to dispose.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quorble.Server.Tests;

public class SecretTests
{
    [Fact]
    public async Task Without_a_setting_the_secret_is_made_once_into_the_data_folder_for_its_owner_alone()
    {
        string dir = Directory.CreateTempSubdirectory("quorble-secret-").FullName;
        string path = Path.Combine(dir, "token-secret");
        string token;
        await using (var s = await RunningServer.StartAsync(Stores.Sqlite, dataDir: dir))
        {
            token = (await Runs.StartAsync(s, RunningServer.NewKey())).Token;
            Assert.True(File.Exists(path));
            // File.GetUnixFileMode throws on Windows, so the owner-only mode (0600) is checked
            // elsewhere only.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        string first = File.ReadAllText(path);
        Assert.True(first.Trim().Length >= 32);
        // The first server is disposed by now; a second start on the same folder must keep the
        // file unchanged.
        await using (var s = await RunningServer.StartAsync(Stores.Sqlite, dataDir: dir))
        {
            Assert.Equal(first, File.ReadAllText(path));
        }
    }

    [Fact]
    public async Task A_token_signed_with_another_secret_is_refused()
    {
        string key = RunningServer.NewKey();
        // Both secrets have 40 characters, above the minimum of 32, so the two servers start and
        // differ only in the key they sign with.
        await using var a = await RunningServer.StartAsync(Stores.Sqlite, new Dictionary<string, string> { ["Quorble:Secret"] = new string('a', 40) });
        await using var b = await RunningServer.StartAsync(Stores.Sqlite, new Dictionary<string, string> { ["Quorble:Secret"] = new string('b', 40) });
        Runs.Started run = await Runs.StartAsync(a, key);
        // The player is made known to b as well, so that the 403 is not merely about an unknown
        // key.
        await Runs.SignInAsync(b, key, "Bee");
        // the same run id and claims, but b's server never signed them
        using var m = b.Request(HttpMethod.Post, $"/api/runs/{run.Id}/finish", key, new StringContent("x"));
        m.Headers.Add("X-Run-Token", run.Token);
        using var r = await b.Http.SendAsync(m);
        Assert.Equal(HttpStatusCode.Forbidden, r.StatusCode);
        // With the secret given as a setting, no file is written.
        Assert.False(File.Exists(Path.Combine(a.DataDir, "token-secret")));
    }

    [Fact]
    public async Task A_secret_setting_too_short_to_be_safe_stops_the_start_with_the_reason()
    {
        string dir = Directory.CreateTempSubdirectory("quorble-secret-short-").FullName;
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            RunningServer.StartAsync(Stores.Sqlite, new Dictionary<string, string> { ["Quorble:Secret"] = "short" }, dataDir: dir));
        Directory.Delete(dir, true);
        Assert.Contains("at least 32", e.Message);
        // The message must not repeat the configured value, which here is the word "short";
        // removing "shortly" first lets the message use that word.
        Assert.DoesNotContain("short", e.Message.Replace("shortly", ""));
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x20, 0x0a, 0x20 })]
    [InlineData(new byte[] { 0x73, 0x68, 0x6f, 0x72, 0x74 })]
    public async Task A_secret_file_that_holds_no_usable_secret_stops_the_start_naming_the_file_and_is_left_as_it_is(byte[] bytes)
    {
        string dir = Directory.CreateTempSubdirectory("quorble-secret-bad-").FullName;
        string path = Path.Combine(dir, "token-secret");
        File.WriteAllBytes(path, bytes);
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => RunningServer.StartAsync(Stores.Sqlite, dataDir: dir));
        Assert.Contains(path, e.Message);
        // The unusable file must survive byte for byte, not be replaced by a new secret.
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task A_secret_file_of_random_bytes_still_signs_and_checks_tokens()
    {
        string dir = Directory.CreateTempSubdirectory("quorble-secret-bytes-").FullName;
        var bytes = new byte[64];
        // The fixed seed yields the same 64 bytes in each run, so a failure can be repeated.
        new Random(5).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(dir, "token-secret"), bytes);
        await using (var s = await RunningServer.StartAsync(Stores.Sqlite, dataDir: dir))
        {
            string key = RunningServer.NewKey();
            Runs.Started run = await Runs.StartAsync(s, key);
            // Covers both uses of the secret: the token was signed when the run started and is
            // checked here. The log is played from the run's own seed so that the server can
            // accept it.
            var (status, _) = await Runs.FinishAsync(s, key, run.Id, run.Token, PlayedGame.Play(run.Seed).Log);
            Assert.Equal(HttpStatusCode.Created, status);
        }
        Directory.Delete(dir, true);
    }
}
