/*
 * Runs a headless browser on one page and returns its standard output, which is the page's DOM
 * unless a screenshot was asked for. A test calls Require first, which skips or fails it when no
 * browser is installed, and then RunAsync, which starts one process on a temporary profile, waits
 * for it and deletes the profile.
 */
using System.Diagnostics;

namespace Quorble.Server.Tests;

/// <summary>Debian's headless chromium, run once per page on a fresh profile, reading only the test's own server.</summary>
public static class Chromium
{
    /// <summary>
    /// Set to 1, this turns a missing browser from a skip into a failure, so the page tests cannot
    /// drop out unnoticed.
    /// </summary>
    public const string RequireVariable = "QUORBLE_REQUIRE_BROWSER";

    /// <summary>
    /// The first of the two that exists, or null when neither does; looked up again on each use.
    /// </summary>
    public static string? Path => new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);

    public static void Require()
    {
        if (Path != null) return;
        if (Environment.GetEnvironmentVariable(RequireVariable) == "1") Assert.Fail($"no chromium, and {RequireVariable}=1 wants the page tests run");
        Skip.If(true, "no chromium: apt-get install chromium (.ci/run does)");
    }

    /// <summary>The DOM after the page's script ran, or a screenshot when <paramref name="screenshot"/> is given.</summary>
    public static async Task<string> RunAsync(string url, string? screenshot = null, string size = "412,915")
    {
        string profile = Directory.CreateTempSubdirectory("quorble-chromium-").FullName;
        try
        {
            var psi = new ProcessStartInfo(Path ?? throw new InvalidOperationException("no chromium"))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // ArgumentList passes each entry as one argument, so no quoting is needed. The virtual
            // time budget lets the page's timers run ahead without waiting in real time.
            foreach (string a in new[]
            {
                "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                "--disable-component-update", "--disable-sync", "--disable-extensions", "--hide-scrollbars",
                "--user-data-dir=" + profile, "--window-size=" + size, "--virtual-time-budget=10000",
            }) psi.ArgumentList.Add(a);
            // Chromium refuses to start as root with its sandbox on.
            if (Environment.UserName == "root" || geteuid() == 0) psi.ArgumentList.Add("--no-sandbox");
            psi.ArgumentList.Add(screenshot == null ? "--dump-dom" : "--screenshot=" + screenshot);
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi)!;
            // Both pipes are read from the start: if one filled up, chromium would block on
            // writing and never exit.
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            Task<string> errors = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try { await p.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException) { p.Kill(true); throw new TimeoutException("chromium did not finish in 60 s: " + await errors); }
            string dom = await output;
            if (p.ExitCode != 0) throw new InvalidOperationException($"chromium exited with {p.ExitCode}: {await errors}");
            return dom;
        }
        finally
        {
            // A profile that cannot be deleted is left behind, so that cleaning up does not hide
            // the result or the real error.
            try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
    private static extern uint geteuid();
}
