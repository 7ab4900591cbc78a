using System.Diagnostics;
using System.Numerics;
using Quorble.Tests.Desktop;
using Quorble.Puzzle;
using Xunit.Abstractions;

namespace Quorble.Tests.Sound;

/// <summary>
/// Plays the real game in a window with a private PulseAudio null sink, draws a chain with the mouse
/// and records what comes out of the sink: the chain's first note must be in it.
/// </summary>
[Collection(WindowCollection.Name)]
public class SoundOutputWindowTests
{
    private const int Rate = 48000;
    private const float P1Hz = 392f; // the first chain note, G4
    private readonly ITestOutputHelper output;

    public SoundOutputWindowTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void A_drawn_chain_is_heard_on_the_sound_server()
    {
        string? why = WhyNotRunnable();
        if (why != null) DesktopProcess.SkipIf(true, why);
        string sink = Environment.GetEnvironmentVariable("QUORBLE_PULSE_SINK")!;
        string? dll = Quorble.Tests.Desktop.DesktopProcess.FindExecutable();
        DesktopProcess.SkipIf(dll == null, "the desktop executable is not built");
        string dataDir = Directory.CreateTempSubdirectory("quorble-sound-").FullName;
        string rawPath = Path.Combine(dataDir, "capture.raw");

        using Process rec = WindowTools.StartLogged("/usr/bin/parec", out _, "-d", sink + ".monitor", "--raw", "--format=s16le", "--rate=" + Rate, "--channels=1", "--latency-msec=20", "--file-format=raw", rawPath);
        // Record a moment of the silent sink first, so the game's sound is clearly separate from it.
        Thread.Sleep(300);
        using Process game = WindowTools.StartLogged("dotnet", out System.Text.StringBuilder log, dll, "--data-dir", dataDir, "--seed", "11", "--window", "540x960", "--frames", "600");
        try
        {
            string wid = WindowTools.WaitForGameWindow(game, log);
            Thread.Sleep(1500); // first frames: raylib recentres the mouse
            // The game opens on its menu; its Play button leads to the board.
            Vector2 play = ToWindow(new Vector2(0, Quorble.Screens.MenuPanel.StartY));
            WindowTools.Tool("xdotool", "mousemove", "--window", wid, Px(play.X), Px(play.Y));
            Thread.Sleep(100);
            WindowTools.Tool("xdotool", "mousedown", "1");
            Thread.Sleep(120);
            WindowTools.Tool("xdotool", "mouseup", "1");
            Thread.Sleep(800);
            var geometry = new HexGeometry();
            geometry.Layout(720, 1280, 120, new Vector2(16, 16));
            // A fresh player starts in the guide: its first lesson, two 2s in the middle column.
            // The press alone plays the first note.
            var path = new[] { (2, 4), (2, 3) };
            Vector2 first = ToWindow(geometry.CellCentre(path[0].Item1, path[0].Item2));
            WindowTools.Tool("xdotool", "mousemove", "--window", wid, Px(first.X), Px(first.Y));
            Thread.Sleep(100);
            WindowTools.Tool("xdotool", "mousedown", "1");
            Thread.Sleep(120);
            foreach ((int x, int y) in path)
            {
                Vector2 p = ToWindow(geometry.CellCentre(x, y));
                WindowTools.Tool("xdotool", "mousemove", "--window", wid, Px(p.X), Px(p.Y));
                Thread.Sleep(120);
            }
            WindowTools.Tool("xdotool", "mouseup", "1");
            Thread.Sleep(1200);
        }
        finally
        {
            if (!game.WaitForExit(20000)) game.Kill(true);
            Thread.Sleep(200);
            if (!rec.HasExited) rec.Kill(true);
            rec.WaitForExit(5000);
        }

        short[] samples = ReadSamples(rawPath);
        output.WriteLine($"captured {samples.Length / (float)Rate:0.00} s");
        Assert.True(samples.Length > Rate, "less than a second was recorded");
        // The loudest 50 ms window must carry real sound, and somewhere the first chain note must ring.
        double loudest = 0, bestP1 = 0;
        int win = Rate / 20;
        for (int start = 0; start + win <= samples.Length; start += win / 2)
        {
            double rms = Rms(samples, start, win);
            loudest = Math.Max(loudest, rms);
            if (rms > 300) bestP1 = Math.Max(bestP1, ToneShare(samples, start, win, P1Hz));
        }
        output.WriteLine($"loudest RMS {loudest:0}, best share of {P1Hz} Hz {bestP1:0.00}");
        Assert.True(loudest > 300, $"only silence came out (RMS {loudest:0})");
        Assert.True(bestP1 > 0.2, $"the first chain note was not heard (share {bestP1:0.00})");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private static string? WhyNotRunnable()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no DISPLAY";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("QUORBLE_PULSE_SINK")))
            return "no private sound server (QUORBLE_PULSE_SINK unset; .ci/run starts one)";
        foreach (string tool in new[] { "parec", "xdotool" })
            if (!WindowTools.Installed(tool)) return tool + " is not installed";
        return null;
    }

    private static Vector2 ToWindow(Vector2 canvas) => new(270 + canvas.X * 0.75f, 480 - canvas.Y * 0.75f);
    private static string Px(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static short[] ReadSamples(string path)
    {
        byte[] bytes = File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
        var s = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, s, 0, s.Length * 2);
        return s;
    }

    private static double Rms(short[] s, int start, int n)
    {
        double sum = 0;
        for (int i = start; i < start + n; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / n);
    }

    /// <summary>Share of a window's energy at one frequency (Goertzel, Hann window).</summary>
    private static double ToneShare(short[] s, int start, int n, float hz)
    {
        double w = 2 * Math.PI * hz / Rate, coeff = 2 * Math.Cos(w);
        double q1 = 0, q2 = 0, total = 0;
        for (int i = 0; i < n; i++)
        {
            double x = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
            total += x * x;
            double q0 = coeff * q1 - q2 + x;
            q2 = q1;
            q1 = q0;
        }
        double power = q1 * q1 + q2 * q2 - coeff * q1 * q2;
        // A pure tone puts about n/2 × its energy into its own bin: normalise to 0..1.
        return total <= 0 ? 0 : power / (total * n / 2);
    }
}
