/*
 * Builds damaged WAV files by patching, cutting and joining the bytes of a good clip, and feeds
 * them to WavFile.Parse, which must return null and name the problem. One test checks odd but
 * valid files the parser has to accept. The last runs AudioSystem.Init on a copied music folder
 * with one bad clip, to show that the other clips still load.
 */
using System.Buffers.Binary;
using Quorble.Content;
using Quorble.Platform;
using Quorble.Tests.Data;

namespace Quorble.Tests.Sound;

/// <summary>Damaged WAV files: each is refused with a reason, quickly, and the game plays on without it.</summary>
public sealed class WavFileTests
{
    /// <summary>
    /// Shared by the tests, so it must stay unchanged: the patch helpers clone it, and array ranges
    /// such as Good[..36] copy.
    /// </summary>
    private static readonly byte[] Good = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "music", "btn.wav"));

    // btn.wav: "RIFF" size "WAVE", "fmt " 16 (at 12), "data" size (at 36), samples from 44.
    private static byte[] With(int at, uint value)
    {
        byte[] b = (byte[])Good.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), value);
        return b;
    }

    /// <summary>
    /// For the two-byte format fields, such as channels at 22; a four-byte write would also
    /// overwrite the field after it.
    /// </summary>
    private static byte[] WithShort(int at, ushort value)
    {
        byte[] b = (byte[])Good.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), value);
        return b;
    }

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// The declared size and the real body length are separate, so a header can lie: size 3 with 4
    /// body bytes is an odd chunk with its pad byte.
    /// </summary>
    private static byte[] Chunk(string id, uint size, int bodyLength) =>
        Concat(System.Text.Encoding.ASCII.GetBytes(id), BitConverter.GetBytes(size), new byte[bodyLength]);

    /// <summary>
    /// Offset 16 holds the format size, 24 the sample rate, 28 the byte rate and 40 the data size.
    /// A size of -8 cancels the 8-byte chunk header, so a reader adding it as a signed number would
    /// stay on the same chunk for good.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "empty", [] },
        { "only the mark", "RIFF"u8.ToArray() },
        { "not ASCII after the mark", Concat("RIFF"u8.ToArray(), [0xFF, 0xFE, 0x80, 0x81], [0xC3, 0xA9, 0xE2, 0x82], Good[12..]) },
        { "data size 0x7FFFFFFF", With(40, 0x7FFFFFFF) },
        { "data size negative", With(40, 0x80000000) },
        { "data size one past the end", With(40, (uint)(Good.Length - 44 + 1)) },
        { "format size -8", With(16, unchecked((uint)-8)) },
        { "format size 0x7FFFFFFF", With(16, 0x7FFFFFFF) },
        { "an unknown chunk of size -8 before the samples", Concat(Good[..36], Chunk("junk", unchecked((uint)-8), 0), Good[36..]) },
        { "format cut short", Concat(Good[..12], Chunk("fmt ", 8, 8), Good[36..]) },
        { "samples before their format", Concat(Good[..12], Good[36..]) },
        { "no samples at all", Good[..36] },
        { "cut short in the samples", Good[..1000] },
        { "a compressed format", WithShort(20, 2) },
        { "24-bit samples", WithShort(34, 24) },
        { "no channels", WithShort(22, 0) },
        { "a sample rate of 0", With(24, 0) },
        { "a byte rate that does not add up", With(28, 12345) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_a_reason(string what, byte[] bytes)
    {
        // The time limit catches a parser that crawls through a false size; one that never returns
        // would hang here.
        var started = System.Diagnostics.Stopwatch.StartNew();
        WavFile? wav = WavFile.Parse(bytes, out string problem);
        Assert.True(wav == null, what + " was taken");
        Assert.NotEqual("", problem);
        Assert.True(started.ElapsedMilliseconds < 500, what + " took " + started.ElapsedMilliseconds + " ms");
    }

    [Fact]
    public void Extra_chunks_with_odd_sizes_and_a_short_last_frame_are_read_past()
    {
        // A chunk of odd size is followed by a pad byte; a samples chunk with half a frame more drops that half.
        byte[] bytes = Concat(Good[..36], Chunk("LIST", 3, 4), With(40, (uint)(Good.Length - 44))[36..], [0x01]);
        // The LIST chunk takes 12 bytes, so the samples header moves from 36 to 48 and its size
        // field to 52. The size counts the added byte, which is half of a two-byte mono frame.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(36 + 12 + 4), (uint)(Good.Length - 44 + 1));
        WavFile wav = WavFile.Parse(bytes, out string problem) ?? throw new Xunit.Sdk.XunitException(problem);
        Assert.Equal((Good.Length - 44) / 2, wav.frameCount);
        Assert.Equal((1, 44100, 16), (wav.channels, wav.sampleRate, wav.bitsPerSample));
        Assert.Equal(Good.AsSpan(44).ToArray(), wav.Samples.ToArray());
        // 44100 frames of 2 bytes make 88200 bytes per second.
        Assert.Equal((Good.Length - 44) / 88200f, wav.Length, 5);
    }

    [Fact]
    public void The_game_loads_every_other_clip_and_says_which_one_it_left_out()
    {
        using var store = new DataStoreFixture();
        string dir = Path.Combine(Path.GetTempPath(), "quorble-wav-" + Guid.NewGuid().ToString("N"));
        // Kept before the root is redirected, because the clips are copied from here.
        string root = Resources.root;
        var notices = new StringWriter();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "music"));
            foreach (string f in Directory.GetFiles(Path.Combine(root, "music")))
                File.Copy(f, Path.Combine(dir, "music", Path.GetFileName(f)));
            // Overwrites only the copy, with a data size of -8 that the parser must refuse.
            File.WriteAllBytes(Path.Combine(dir, "music", "btn.wav"), With(40, unchecked((uint)-8)));
            Resources.root = dir;
            // Must be set before Init, which writes the notice while it loads the clips.
            Log.noticeOut = notices;
            Engine.audio = new HeadlessAudio();

            AudioSystem.Init();

            // The refused clip's entry reads as null, so code that uses allMusic has to allow for
            // that.
            Assert.Null(AudioSystem.allMusic[Res.SFX_BTN]);
            Assert.True(AudioSystem.allMusic[Res.SFX_SCORE]!.Length > 0.5f);
            Assert.Equal("quorble: sound btn.wav cannot be played (its chunk 'data' runs past the end of the file); the game goes on without it",
                Assert.Single(notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            AudioSystem.PlayOneShotEffect(Res.SFX_BTN); // a clip left out plays as silence
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
