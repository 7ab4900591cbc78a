/*
 * Gives a test a uniquely named directory under the system's temp path, an engine run that lasts
 * as long as the object, and a writer that collects notices. Field initialisers begin the run
 * before the constructor makes the directory and redirects the log; Dispose ends the run before it
 * deletes the directory. HostileBytes supplies damaged or unexpected file contents to theories
 * elsewhere.
 */
using Quorble.Platform;

namespace Quorble.Tests.Desktop;

/// <summary>A data directory of its own, and a notice writer that keeps what the services told the player.</summary>
public sealed class TempDir : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "quorble-svc-" + Guid.NewGuid().ToString("N"));
    public readonly StringWriter notices = new();
    private readonly EngineRun run = EngineRun.Begin();

    public TempDir()
    {
        Directory.CreateDirectory(path);
        Log.noticeOut = notices;
        Log.debugOut = TextWriter.Null;
    }

    /// <summary>
    /// Inside this class the name File means this method, so the framework's static class has to be
    /// written System.IO.File.
    /// </summary>
    public string File(string name) => Path.Combine(path, name);

    /// <summary>
    /// Matches whatever follows ".corrupt-"; the array is empty when nothing was set aside.
    /// </summary>
    public string[] Aside(string name) => Directory.GetFiles(path, name + ".corrupt-*");

    public void Dispose()
    {
        run.Dispose();
        // A directory that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Files no reader of ours may trip over.</summary>
    private static byte[] NotUtf8InStrings() =>
        [.. "{\"entries\":[{\"score\":1,\"time\":\""u8, 0xFF, .. "\"}],\"reminders\":[{\"key\":\""u8, 0xFF,
            .. "\",\"text\":\"x\",\"repeat\":false,\"intervalSeconds\":0,\"due\":\"2026-01-01T00:00:00Z\"}]}"u8];

    public static TheoryData<byte[]> HostileBytes()
    {
        var data = new TheoryData<byte[]>
        {
            Array.Empty<byte>(),
            "\ufeff"u8.ToArray(),
            "null"u8.ToArray(),
            "[]"u8.ToArray(),
            "{"u8.ToArray(),
            "{\"entries\":{},\"reminders\":{}}"u8.ToArray(),
            "{\"entries\":7,\"reminders\":\"x\"}"u8.ToArray(),
            System.Text.Encoding.UTF8.GetBytes(new string('[', 100_000)),
            new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0x00 },
            new byte[] { 0xC3, 0x28, 0xA0, 0xA1, 0xE2, 0x28, 0xA1 },
            new byte[4096],
            // Well-formed JSON whose strings hold bytes that are not UTF-8.
            NotUtf8InStrings(),
        };
        // The fixed seed repeats the same six arrays, each 1 to 1999 bytes long, so a failing case
        // can be run again.
        var rng = new Random(11);
        for (int i = 0; i < 6; i++)
        {
            var b = new byte[rng.Next(1, 2000)];
            rng.NextBytes(b);
            data.Add(b);
        }
        return data;
    }
}
