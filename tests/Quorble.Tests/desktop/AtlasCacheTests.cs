/*
 * Runs the desktop game as a separate process and compares later starts with one that had no
 * cache. ColdAtlasStart makes that first run once for the whole class and keeps its output and
 * cache bytes. Each test places those bytes, whole or damaged, in a cache home of its own, starts
 * the game again, looks in stdout for the rebuild message and compares atlas dump and screenshot
 * with the cold run. Where the game cannot be started the fixture records a reason instead, and
 * RequireStart has to be called before the cold result is used.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Security.Cryptography;
using Xunit.Abstractions;

namespace Quorble.Tests.Desktop;

/// <summary>
/// One start without a cache: it builds the atlas and leaves the cache file behind. Its screenshot,
/// atlas dump and cache bytes are what every later start must reproduce exactly.
/// </summary>
public sealed class ColdAtlasStart : IDisposable
{
    public readonly string root = Path.Combine(Path.GetTempPath(), "quorble-atlas-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A null unavailable means the cold run was made; otherwise it holds the reason, and cold
    /// stays null.
    /// </summary>
    public readonly string? exe, display, unavailable;
    public readonly AtlasCacheTests.Start? cold;
    /// <summary>
    /// Stays empty if the cold start left no file; Cold turns that into a test failure.
    /// </summary>
    public readonly byte[] cache = [];

    public ColdAtlasStart()
    {
        exe = DesktopProcess.FindExecutable();
        display = DesktopProcess.DisplayMode();
        if (!OperatingSystem.IsLinux()) unavailable = "the cache directory is chosen through XDG_CACHE_HOME only on Linux";
        else if (exe == null) unavailable = "the desktop executable is not built (dotnet build src/Quorble.Desktop)";
        else if (display == null) unavailable = "no display reachable and no xvfb-run (apt-get install xvfb xauth)";
        if (unavailable != null) return;
        Directory.CreateDirectory(root);
        // Run receives this object while it is still being constructed, so exe, display and the
        // root directory must be ready by now.
        cold = AtlasCacheTests.Run(this, "cold", Path.Combine(root, "cold-cache"));
        string file = AtlasCacheTests.CacheFile(Path.Combine(root, "cold-cache"));
        if (File.Exists(file)) cache = File.ReadAllBytes(file);
    }

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }
}

/// <summary>
/// The atlas cache as the player meets it: a warm start reads it and draws exactly what a cold start
/// drew; a cache that is damaged, forged or cannot be written is never trusted, never stops the
/// game, and is replaced by a good one.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AtlasCacheTests(ColdAtlasStart fixture, ITestOutputHelper output) : IClassFixture<ColdAtlasStart>
{
    /// <summary>
    /// Part of the line the game prints when it builds the atlas itself. Its absence is how a test
    /// knows that the cache was used.
    /// </summary>
    private const string Rebuilt = "atlas cache not used";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The screenshot and atlasDump members are file paths, readable until the fixture deletes its
    /// root directory.
    /// </summary>
    public sealed record Start(int exitCode, string stdout, string stderr, string screenshot, string atlasDump);

    public static string CacheFile(string cacheHome) => Path.Combine(cacheHome, "quorble", "atlas.bin");

    /// <summary>The showcase, 30 frames, with its own cache home, data directory, screenshot and atlas dump.</summary>
    public static Start Run(ColdAtlasStart f, string name, string cacheHome)
    {
        // All output paths come from the name, so two runs with the same name would overwrite each
        // other's files.
        string shot = Path.Combine(f.root, name + ".png"), dump = Path.Combine(f.root, name + "-atlas.png");
        var psi = new ProcessStartInfo(f.display == "xvfb" ? "/usr/bin/xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under xvfb-run the game is an argument of the wrapper: -a picks a free display number,
        // -s passes the screen size, and "dotnet" must come last so that the game's path and
        // options follow it.
        if (f.display == "xvfb")
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) psi.ArgumentList.Add(a);
        foreach (string a in new[] { f.exe!, "--verbose", "--showcase", "--frames", "30", "--window", "540x960",
                     "--data-dir", Path.Combine(f.root, name + "-data"), "--screenshot", shot })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_CACHE_HOME"] = cacheHome;
        psi.Environment["QUORBLE_DUMP_ATLAS"] = dump;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs. If they were read only after the wait, a
        // full pipe would block the game until the timeout.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            // Under xvfb-run the game is a child of the wrapper, so killing only the started
            // process could leave it running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {Timeout.TotalSeconds} s");
        }
        return new Start(p.ExitCode, stdout.Result, stderr.Result, shot, dump);
    }

    /// <summary>
    /// Returns quietly when the cold run was made. Any other system than Linux is a plain skip,
    /// while a missing executable or display on Linux goes through DesktopProcess.SkipIf.
    /// </summary>
    private void RequireStart()
    {
        if (fixture.unavailable == null) return;
        Skip.IfNot(OperatingSystem.IsLinux(), fixture.unavailable);
        DesktopProcess.SkipIf(true, fixture.unavailable);
    }

    /// <summary>
    /// The exit code is checked first so that a crash is reported with its stderr and not as a
    /// missing cache file.
    /// </summary>
    private Start Cold()
    {
        Start cold = fixture.cold!;
        Assert.True(cold.exitCode == 0, "cold start failed: " + cold.stderr);
        Assert.Contains(Rebuilt, cold.stdout);
        Assert.True(fixture.cache.Length > 0, "the cold start left no cache file");
        return cold;
    }

    /// <summary>Same atlas texel for texel (the dumps) and the same frame pixel for pixel.</summary>
    private static void AssertSameOutput(Start expected, Start actual)
    {
        Assert.True(actual.exitCode == 0, "start failed: " + actual.stderr);
        Assert.True(File.ReadAllBytes(expected.atlasDump).AsSpan().SequenceEqual(File.ReadAllBytes(actual.atlasDump)), "the atlas differs");
        var a = PngReader.Load(expected.screenshot);
        var b = PngReader.Load(actual.screenshot);
        // Sizes must agree before the loop, which takes its bounds from the first image and reads
        // both.
        Assert.Equal((a.width, a.height), (b.width, b.height));
        // Counting all differing pixels lets the failure show whether a few or nearly all are
        // wrong.
        int differing = 0;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
                if (a.Pixel(x, y) != b.Pixel(x, y)) differing++;
        Assert.Equal(0, differing);
    }

    private string CacheHomeWith(string name, byte[] contents)
    {
        string home = Path.Combine(fixture.root, name + "-cache");
        Directory.CreateDirectory(Path.GetDirectoryName(CacheFile(home))!);
        File.WriteAllBytes(CacheFile(home), contents);
        return home;
    }

    [SkippableFact]
    public void A_warm_start_reads_the_cache_and_draws_what_the_cold_start_drew()
    {
        RequireStart();
        Start cold = Cold();
        string home = CacheHomeWith("warm", fixture.cache);
        Start warm = Run(fixture, "warm", home);
        output.WriteLine(warm.stdout);
        Assert.DoesNotContain(Rebuilt, warm.stdout);
        AssertSameOutput(cold, warm);
        // A start that accepts the cache must also leave the file as it found it.
        Assert.Equal(fixture.cache, File.ReadAllBytes(CacheFile(home)));
    }

    /// <summary>
    /// Each name selects a case in Damaged, which throws on an unknown one, and with its spaces
    /// turned to hyphens it also names the run's files.
    /// </summary>
    public static TheoryData<string> Damage => new() { "empty", "truncated", "flipped byte", "trailing junk", "region outside", "huge height", "huge region count" };

    [SkippableTheory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_forged_cache_is_rejected_rebuilt_and_replaced(string damage)
    {
        RequireStart();
        Start cold = Cold();
        byte[] bad = Damaged(fixture.cache, damage);
        string home = CacheHomeWith(damage.Replace(' ', '-'), bad);
        Start again = Run(fixture, damage.Replace(' ', '-'), home);
        output.WriteLine(again.stdout);
        Assert.Contains(Rebuilt, again.stdout);
        AssertSameOutput(cold, again);
        // Building the atlas is expected to be repeatable, so the replacement must equal the cold
        // start's file byte for byte.
        Assert.Equal(fixture.cache, File.ReadAllBytes(CacheFile(home)));
    }

    [SkippableFact]
    public void A_cache_directory_that_cannot_be_made_only_costs_the_cache()
    {
        RequireStart();
        Start cold = Cold();
        // A plain file stands where the cache home should be, so no directory can be made beneath
        // it. Unlike permission bits, this also stops a process running as root.
        string notADirectory = Path.Combine(fixture.root, "cache-home-is-a-file");
        File.WriteAllText(notADirectory, "");
        Start r = Run(fixture, "unwritable", notADirectory);
        output.WriteLine(r.stdout);
        Assert.Contains(Rebuilt, r.stdout);
        Assert.Contains("cannot write", r.stdout);
        AssertSameOutput(cold, r);
    }

    // Layout of the file's start: magic, version, 32-byte key, width, height, region count, then regions of x, y, w, h.
    private const int HeightAt = 44, RegionCountAt = 48, RegionsAt = 52;

    private static byte[] Damaged(byte[] good, string damage)
    {
        // Works on a copy because the good bytes are shared by all tests of the class.
        byte[] b = (byte[])good.Clone();
        switch (damage)
        {
            case "empty": return [];
            case "truncated": return b[..(b.Length / 2)];
            // This one returns without a new signature, so the checksum is what must reject it.
            case "flipped byte": b[b.Length / 2] ^= 0x5A; return b;
            case "trailing junk": return [.. b, .. new byte[100]];
            // Forgeries carry a correct checksum, so only the bounds checks stand between them and the atlas.
            case "region outside":
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(RegionsAt + 16), 2040); // the second region's x
                return Resigned(b);
            case "huge height":
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(HeightAt), 1 << 30);
                return Resigned(b);
            case "huge region count":
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(RegionCountAt), int.MaxValue);
                return Resigned(b);
            default: throw new ArgumentException(damage);
        }
    }

    /// <summary>
    /// Replaces the trailing 32-byte SHA-256 in place, so the altered header gets past the
    /// checksum.
    /// </summary>
    private static byte[] Resigned(byte[] b)
    {
        int body = b.Length - 32;
        SHA256.HashData(b.AsSpan(0, body)).CopyTo(b.AsSpan(body));
        return b;
    }
}
