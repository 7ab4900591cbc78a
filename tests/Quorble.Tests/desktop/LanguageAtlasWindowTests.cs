/*
 * Drives the real game window with xdotool to pick Japanese, then judges the result by the atlas
 * files that appear in a temporary cache directory. The click points come first, from a headless
 * run of the same menus at the same size. The game must be up and its English atlas written before
 * the clicks start, so that a Japanese file found later can only come from the pick.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Quorble.Desktop;
using Quorble.Screens;

namespace Quorble.Tests.Desktop;

/// <summary>
/// The atlas holds the glyphs of the game's language only; picking another language in the real
/// window makes that language's atlas (and keeps it for the next start) while the game runs on.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LanguageAtlasWindowTests
{
    /// <summary>
    /// Both the headless host and the real window use this size; if they differed, the computed
    /// points would miss the buttons.
    /// </summary>
    private const int Width = 540, Height = 960;
    /// <summary>
    /// Zero-based language index, also passed to AtlasCache.FileNameFor; the list's rows count from
    /// one, so index 6 is the row lang7.
    /// </summary>
    private const int Japanese = 6;

    /// <summary>The menu's settings button, the settings' language row and the list's Japanese row, from the same layout run headless.</summary>
    private static Vector2[] Path()
    {
        using var host = new HeadlessHost(Width, Height);
        GameBoot.Start();
        host.StepSeconds(2);
        var points = new List<Vector2>();
        foreach (string button in new[] { "MenuPanel/btnSetting", "SettingPanel/btnLanguage", "LanguagePanel/lang" + (Japanese + 1) })
        {
            // The point is taken before the click, while the button's own panel is showing; the
            // click then opens the panel that holds the next button.
            points.Add(HeadlessHost.Resolve(button).LocalToScreenPoint(Vector2.Zero));
            host.Click(button);
            host.StepSeconds(0.6f);
        }
        return [.. points];
    }

    [SkippableFact]
    public void Picking_a_language_in_the_window_makes_that_languages_atlas()
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        DesktopProcess.SkipIf(DesktopProcess.DisplayMode() != "display", "needs a display shared with xdotool (run under xvfb-run)");
        DesktopProcess.SkipIf(!WindowTools.Installed("xdotool"), "xdotool is not installed");
        Vector2[] path = Path();
        string dir = Directory.CreateTempSubdirectory("quorble-lang-atlas-").FullName;
        string cache = System.IO.Path.Combine(dir, "cache"), data = System.IO.Path.Combine(dir, "data");
        ReturningPlayer.Prepare(data);
        // The environment settings send the cache into the temporary directory, so no earlier
        // atlas can satisfy the checks, and make the start language English whatever the machine
        // uses.
        Process game = WindowTools.StartLogged("/usr/bin/env", out StringBuilder log, "XDG_CACHE_HOME=" + cache, "LANG=en_US.UTF-8",
            "dotnet", exe, "--data-dir", data, "--window", $"{Width}x{Height}");
        try
        {
            string wid = WindowTools.WaitForGameWindow(game, log);
            string quorbleCache = System.IO.Path.Combine(cache, "quorble");
            string english = System.IO.Path.Combine(quorbleCache, AtlasCache.FileNameFor(0));
            string japanese = System.IO.Path.Combine(quorbleCache, AtlasCache.FileNameFor(Japanese));
            Assert.True(WaitFor(() => File.Exists(english), TimeSpan.FromSeconds(20)), "no English atlas was kept: " + Said(log));
            Assert.False(File.Exists(japanese));
            Assert.False(File.Exists(System.IO.Path.Combine(quorbleCache, AtlasCache.FileName)), "the start made the atlas of every language");
            Thread.Sleep(2000); // the menu's entrance is over

            foreach (Vector2 at in path)
            {
                // The pauses let the window notice the pointer before the click, and the next
                // panel open before the following move.
                WindowTools.Tool("xdotool", "mousemove", "--window", wid, ((int)at.X).ToString(), ((int)at.Y).ToString());
                Thread.Sleep(200);
                WindowTools.Tool("xdotool", "click", "1");
                Thread.Sleep(800);
            }
            Assert.True(WaitFor(() => File.Exists(japanese), TimeSpan.FromSeconds(20)), "picking Japanese made no Japanese atlas: " + Said(log));
            Assert.False(game.HasExited, "the game ended: " + Said(log));
            // The Japanese atlas holds what the English one lacks: it is the larger.
            Assert.True(new FileInfo(japanese).Length > new FileInfo(english).Length);
            Assert.DoesNotContain("cannot be made ready", Said(log), StringComparison.Ordinal);
        }
        finally
        {
            // The game is started without a frame limit, so it has to be killed here, before its
            // directory is deleted.
            if (!game.HasExited) game.Kill(true);
            game.WaitForExit(10000);
            game.Dispose();
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    private static bool WaitFor(Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The condition is tested before the clock, so it is tried at least once even with a
            // zero limit.
            if (clock.Elapsed > limit) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    private static string Said(StringBuilder log)
    {
        // The game may still be writing output, so the copy is made under the builder's lock;
        // joining the lines keeps a failure message on one line.
        lock (log) return log.ToString().ReplaceLineEndings(" | ");
    }
}
