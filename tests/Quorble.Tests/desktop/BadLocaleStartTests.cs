using System.Diagnostics;

namespace Quorble.Tests.Desktop;

/// <summary>
/// A locale name the system does not know, in any of the variables the runtime takes its culture
/// from, starts the game in its default language with one line in the log instead of ending it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BadLocaleStartTests
{
    private static readonly string[] LocaleNames = ["LC_ALL", "LC_MESSAGES", "LANG"];

    [SkippableTheory]
    [InlineData("LANG", "éè")]
    [InlineData("LC_ALL", "ab cd")]
    [InlineData("LC_MESSAGES", "éè_FR")]
    [InlineData("LANG", "de_DE@x y")]
    public void An_unknown_locale_is_noted_in_the_log_and_the_start_goes_on(string name, string value)
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built (dotnet build src/Quorble.Desktop)");
        string data = Directory.CreateTempSubdirectory("quorble-locale-").FullName;
        try
        {
            // Without a display the start goes as far as telling so: past every first use of the culture.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { exe, "--data-dir", data }) psi.ArgumentList.Add(a);
            foreach (string n in LocaleNames.Append("DISPLAY").Append("WAYLAND_DISPLAY")) psi.Environment.Remove(n);
            psi.Environment[name] = value;
            using var game = Process.Start(psi)!;
            Task<string> stderr = game.StandardError.ReadToEndAsync(), stdout = game.StandardOutput.ReadToEndAsync();
            Assert.True(game.WaitForExit(60000), "the game did not end");
            game.WaitForExit();

            Assert.True(game.ExitCode == 3, $"exit {game.ExitCode}: {stderr.Result}");
            Assert.Equal("", stdout.Result);
            string[] lines = File.ReadAllLines(Path.Combine(data, "quorble.log"));
            Assert.Single(lines, l => l.Contains($"the locale {name}='{value}' is not one this system knows", StringComparison.Ordinal));
            Assert.DoesNotContain("locale", stderr.Result, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
