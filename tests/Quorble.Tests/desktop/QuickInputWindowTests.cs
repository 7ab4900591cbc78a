using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Desktop;

/// <summary>
/// Clicks and keys that go down and up at once, as a touchpad's tap or a quick key does, sent to
/// the real window with xdotool: each must count exactly once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickInputWindowTests
{
    private const int Width = 540, Height = 960;

    private sealed class Running(Process game, string wid, string dataDir) : IDisposable
    {
        public readonly string wid = wid;
        public readonly string dataDir = dataDir;

        public void Dispose()
        {
            if (!game.HasExited) game.Kill(true);
            game.WaitForExit(10000);
            game.Dispose();
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
        }
    }

    private Running Start(int lights = 0)
    {
        string? exe = DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(exe == null, "the desktop executable is not built");
        DesktopProcess.SkipIf(DesktopProcess.DisplayMode() != "display", "needs a display shared with xdotool (run under xvfb-run)");
        DesktopProcess.SkipIf(!WindowTools.Installed("xdotool"), "xdotool is not installed");
        string dir = Directory.CreateTempSubdirectory("quorble-quick-").FullName;
        ReturningPlayer.Prepare(dir);
        if (lights > 0)
            using (new HeadlessHost(dataDirectory: dir))
            {
                Prefs.SetInt(Quorble.Data.RewardScriptableObject.LightTipKey, lights);
                Prefs.Save();
            }
        Process game = WindowTools.StartLogged("dotnet", out _, exe, "--data-dir", dir, "--window", $"{Width}x{Height}");
        string wid = WindowTools.WaitForGameWindow();
        Thread.Sleep(2000); // the menu's entrance is over
        return new Running(game, wid, dir);
    }

    /// <summary>Where the menu's sound button is in a window of our size, from the same layout run headless.</summary>
    private static Vector2 SoundButton()
    {
        using var host = new HeadlessHost(Width, Height);
        GameBoot.Start();
        host.StepSeconds(2);
        return HeadlessHost.Resolve("MenuPanel/btnSound").LocalToScreenPoint(Vector2.Zero);
    }

    private static string? Stored(string dataDir, string key)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
                return doc.RootElement.TryGetProperty(key, out JsonElement v) ? v.GetString() : null;
            }
            catch (Exception e) when ((e is IOException or JsonException) && attempt < 20) { Thread.Sleep(50); }
        }
    }

    /// <summary>Waits until the stored value is no longer <paramref name="old"/>; returns what it is then.</summary>
    private static string? WaitForChange(string dataDir, string key, string? old)
    {
        var clock = Stopwatch.StartNew();
        string? now = Stored(dataDir, key);
        while (now == old && clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            Thread.Sleep(50);
            now = Stored(dataDir, key);
        }
        return now;
    }

    private static int StoredInt(string dataDir, string key)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
                return doc.RootElement.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : -1;
            }
            catch (Exception e) when ((e is IOException or JsonException) && attempt < 20) { Thread.Sleep(50); }
        }
    }

    private static int SavedTiles(string? record)
    {
        if (record == null) return 0;
        using JsonDocument doc = JsonDocument.Parse(record);
        return doc.RootElement.TryGetProperty("lastGames", out JsonElement tiles) ? tiles.GetArrayLength() : 0;
    }

    [SkippableFact]
    public void Instant_clicks_on_a_button_each_count_once()
    {
        Vector2 at = SoundButton();
        using Running run = Start();
        string x = ((int)at.X).ToString(), y = ((int)at.Y).ToString();
        WindowTools.Tool("xdotool", "mousemove", "--window", run.wid, x, y);
        Thread.Sleep(300);

        bool soundOn = Stored(run.dataDir, "key_sound") != "false";
        for (int i = 1; i <= 8; i++)
        {
            WindowTools.Tool("xdotool", "click", "1"); // down and up with no time between
            soundOn = !soundOn;
            string expected = soundOn ? "true" : "false";
            string? stored = WaitForChange(run.dataDir, "key_sound", soundOn ? "false" : "true");
            Assert.True(stored == expected, $"instant click {i} did not switch the sound (stored: {stored ?? "nothing"})");
        }

        // Three taps in a burst, a millisecond apart: all of them in one frame, each still a click.
        Thread.Sleep(300);
        WindowTools.Tool("xdotool", "click", "--repeat", "3", "--delay", "1", "1");
        soundOn = !soundOn;
        Thread.Sleep(500);
        Assert.Equal(soundOn ? "true" : "false", Stored(run.dataDir, "key_sound"));
    }

    [SkippableFact]
    public void Instant_key_taps_start_hint_pause_and_resume_the_game()
    {
        using Running run = Start(lights: 3);
        // The pointer over the window, away from the buttons, gives it the keys (no window manager here).
        WindowTools.Tool("xdotool", "mousemove", "--window", run.wid, (Width / 2).ToString(), "40");
        Thread.Sleep(300);
        string? record = Stored(run.dataDir, "key_useInfo");

        WindowTools.Tool("xdotool", "key", "Return"); // the menu's start
        Thread.Sleep(1500);
        WindowTools.Tool("xdotool", "key", "l");      // a hint spends a light
        var clock = Stopwatch.StartNew();
        while (StoredInt(run.dataDir, "LightTip") == 3 && clock.Elapsed < TimeSpan.FromSeconds(3)) Thread.Sleep(50);
        Assert.Equal(2, StoredInt(run.dataDir, "LightTip"));
        WindowTools.Tool("xdotool", "key", "p");      // pausing saves the board
        string? paused = WaitForChange(run.dataDir, "key_useInfo", record);
        Assert.True(SavedTiles(paused) > 0, $"Enter then P did not start and pause a game (record: {paused})");

        Thread.Sleep(800);
        WindowTools.Tool("xdotool", "key", "Escape"); // resumes
        Thread.Sleep(1500);
        WindowTools.Tool("xdotool", "key", "Escape"); // pauses again, saving the later clock
        string? again = WaitForChange(run.dataDir, "key_useInfo", paused);
        Assert.True(again != paused, "Escape did not resume and pause the game again");
    }

    [SkippableFact]
    public void An_instant_alt_enter_switches_fullscreen_on_and_off()
    {
        using Running run = Start();
        WindowTools.Tool("xdotool", "mousemove", "--window", run.wid, (Width / 2).ToString(), "40");
        Thread.Sleep(300);
        string[] display = WindowTools.Tool("xdotool", "getdisplaygeometry").Split(' ');

        // Alt goes down, Return down and up, Alt up, all at once: the poll that reads Return may
        // already find Alt released.
        for (int round = 0; round < 3; round++)
        {
            WindowTools.Tool("xdotool", "key", "alt+Return");
            Thread.Sleep(800);
            Assert.Contains($"Geometry: {display[0]}x{display[1]}", WindowTools.Tool("xdotool", "getwindowgeometry", run.wid));
            WindowTools.Tool("xdotool", "key", "alt+Return");
            Thread.Sleep(800);
            Assert.Contains($"Geometry: {Width}x{Height}", WindowTools.Tool("xdotool", "getwindowgeometry", run.wid));
        }
    }
}
