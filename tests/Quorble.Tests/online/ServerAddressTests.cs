using Quorble.Desktop;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Online;

/// <summary>Which addresses the game will talk to, from the command line and from the player.</summary>
public sealed class ServerAddressTests
{
    [Theory]
    [InlineData("https://scores.example", "https://scores.example/")]
    [InlineData(" https://scores.example:8443/quorble ", "https://scores.example:8443/quorble/")]
    [InlineData("http://localhost:8127", "http://localhost:8127/")]
    [InlineData("http://127.0.0.1:5000/", "http://127.0.0.1:5000/")]
    [InlineData("http://127.9.8.7", "http://127.9.8.7/")]
    [InlineData("http://[::1]:9000", "http://[::1]:9000/")]
    public void Https_anywhere_and_http_to_this_computer_are_taken(string text, string used)
    {
        Assert.Equal(used, ServerAddress.Check(text, out ServerAddress.Problem p)?.ToString());
        Assert.Equal(ServerAddress.Problem.None, p);
    }

    [Theory]
    [InlineData("http://scores.example", ServerAddress.Problem.NotHttps)]
    [InlineData("http://localhost.scores.example", ServerAddress.Problem.NotHttps)]
    [InlineData("http://128.0.0.1", ServerAddress.Problem.NotHttps)]
    [InlineData("http://10.0.0.2:8127", ServerAddress.Problem.NotHttps)]
    [InlineData("https://me:secret@scores.example", ServerAddress.Problem.UserInfo)]
    [InlineData("https://scores.example/?x=1", ServerAddress.Problem.QueryOrFragment)]
    [InlineData("https://scores.example/#top", ServerAddress.Problem.QueryOrFragment)]
    [InlineData("ftp://scores.example", ServerAddress.Problem.NotAnAddress)]
    [InlineData("file:///etc/passwd", ServerAddress.Problem.NotAnAddress)]
    [InlineData("scores.example", ServerAddress.Problem.NotAnAddress)]
    [InlineData("", ServerAddress.Problem.NotAnAddress)]
    public void Every_other_address_is_refused_with_its_reason(string text, ServerAddress.Problem expected)
    {
        Assert.Null(ServerAddress.Check(text, out ServerAddress.Problem p));
        Assert.Equal(expected, p);
    }

    [Theory]
    [InlineData("--server http://scores.example", "--server must use https (http only to localhost, 127.0.0.1 or ::1), not 'http://scores.example'")]
    [InlineData("--server=https://a:b@scores.example", "--server may not hold a user name or password, not 'https://a:b@scores.example'")]
    [InlineData("--server nowhere", "--server needs an absolute http(s) address, not 'nowhere'")]
    public void A_bad_server_on_the_command_line_is_one_line(string line, string expected)
    {
        Assert.Equal(CommandLine.Outcome.Bad, CommandLine.Read(line.Split(' '), out _, out string error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void The_command_line_server_is_kept_for_the_run()
    {
        Assert.Equal(CommandLine.Outcome.Run, CommandLine.Read(["--server", "https://scores.example"], out DesktopOptions o, out _));
        Assert.Equal("https://scores.example", o.server);
        Assert.Contains("--server <URL>", CommandLine.Help());
    }

    [Fact]
    public void The_player_gets_the_reason_in_their_language_and_a_good_address_is_kept()
    {
        using var dir = new TempDir();
        Quorble.Platform.Prefs.Open(dir.path);
        using var online = new OnlineBoards(dir.path, null);
        Assert.Equal(Quorble.Platform.OnlineState.NoServer, online.State);
        Assert.False(online.TrySetAddress("http://scores.example", out string problem));
        Assert.Contains("https://", problem);
        Assert.Equal("", online.Address);
        Assert.True(online.TrySetAddress("https://scores.example", out problem));
        Assert.Equal("", problem);
        Assert.Equal("https://scores.example", online.Address);
        Assert.Equal("https://scores.example", Quorble.Platform.Prefs.GetString(OnlineBoards.AddressKey));
        online.SetEnabled(false);
        Assert.Equal(Quorble.Platform.OnlineState.Off, online.State);
        Assert.True(online.TrySetAddress("", out _));
        Assert.Equal(Quorble.Platform.OnlineState.NoServer, online.State);
        Assert.False(Quorble.Platform.Prefs.HasKey(OnlineBoards.AddressKey));
    }
}
