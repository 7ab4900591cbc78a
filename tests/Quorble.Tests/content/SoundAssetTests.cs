/*
 * Checks the sound clips in the assets folder by decoding them with a small WAV reader, without
 * playing anything. PlayedNames feeds the clip names to the format and level test, while the pitch
 * test walks the numbered chain sounds in order and compares neighbours. Both go through Wav.Read,
 * which itself asserts the chunk layout, so a file without a proper header or data chunk fails
 * before any sample is looked at.
 */
using Quorble.Content;

namespace Quorble.Tests.Content;

/// <summary>The shipped clips: every name the game plays has a well-formed, unclipped WAV.</summary>
public class SoundAssetTests
{
    private static string MusicDir => Path.Combine(AppContext.BaseDirectory, "assets", "music");

    /// <summary>Every effect name the game plays (the chain sounds through <see cref="Res.DotSound"/>).</summary>
    public static TheoryData<string> PlayedNames()
    {
        var names = new TheoryData<string>
        {
            Res.SFX_BTN, Res.SFX_LEVEL_COMPLETE, Res.SFX_SCORE, Res.SFX_NEW_LEVEL,
            Res.SFX_PAGE_FLIP, Res.SFX_PAGE_FLIP_MORE, Res.SFX_CAMERA,
        };
        for (int n = 0; n < Res.DOT_SOUND_COUNT; n++) names.Add(Res.DotSound(n));
        return names;
    }

    [Theory]
    [MemberData(nameof(PlayedNames))]
    public void Clip_is_mono_16bit_44k_with_headroom_and_quiet_ends(string name)
    {
        string path = Path.Combine(MusicDir, name + ".wav");
        Assert.True(File.Exists(path), $"missing clip {path}");
        Wav wav = Wav.Read(path);

        Assert.Equal(1, wav.format);
        Assert.Equal(1, wav.channels);
        Assert.Equal(44100, wav.rate);
        Assert.Equal(16, wav.bits);

        double seconds = wav.samples.Length / (double)wav.rate;
        // At 44100 Hz this allows 2205 to 88200 samples, so an empty clip stops here, before the
        // division and the indexing below.
        Assert.InRange(seconds, 0.05, 2.0);

        int peak = 0;
        long sum = 0;
        foreach (short s in wav.samples)
        {
            // Widened to int because Math.Abs throws on the short -32768; as an int it becomes
            // 32768 and fails the peak limit instead.
            peak = Math.Max(peak, Math.Abs((int)s));
            sum += s;
        }
        // Below full scale (nothing clipped) yet clearly audible.
        Assert.InRange(peak, 32768 / 8, 32766);
        // No DC offset worth speaking of.
        Assert.InRange(sum / (double)wav.samples.Length, -30.0, 30.0);
        // Faded in and out: the first and last samples are near silence, so playback does not click.
        Assert.InRange(Math.Abs((int)wav.samples[0]), 0, 300);
        Assert.InRange(Math.Abs((int)wav.samples[^1]), 0, 300);
    }

    [Fact]
    public void Chain_sounds_rise_in_pitch()
    {
        // Zero crossings per second track the fundamental of these struck tones; skip the mallet knock.
        double previous = 0;
        for (int k = 1; k <= Res.DOT_SOUND_COUNT; k++)
        {
            string name = Res.SFX_DOT_HEAD + k;
            Wav wav = Wav.Read(Path.Combine(MusicDir, name + ".wav"));
            double rate = CrossingsPerSecond(wav, from: 0.02, to: 0.12);
            // Each note must lie more than 4% above the last; an equal-tempered semitone is about
            // 6%. The first note is compared with 0.
            Assert.True(rate > previous * 1.04, $"{name} is not higher than the note before it");
            previous = rate;
        }
    }

    private static double CrossingsPerSecond(Wav wav, double from, double to)
    {
        // At 44100 Hz the window from 0.02 to 0.12 covers about samples 882 to 5292; a shorter
        // clip ends it early.
        int a = (int)(from * wav.rate), b = Math.Min(wav.samples.Length, (int)(to * wav.rate));
        int crossings = 0;
        // A crossing is a sign change between neighbours, with 0 counted as positive. A plain tone
        // makes two per cycle, so 440 Hz gives about 880 per second.
        for (int i = a + 1; i < b; i++)
            if ((wav.samples[i - 1] < 0) != (wav.samples[i] < 0)) crossings++;
        return crossings / ((b - a) / (double)wav.rate);
    }

    private sealed class Wav
    {
        public int format, channels, rate, bits;
        public short[] samples = Array.Empty<short>();

        public static Wav Read(string path)
        {
            var wav = new Wav();
            using var r = new BinaryReader(File.OpenRead(path));
            Assert.Equal("RIFF", new string(r.ReadChars(4)));
            r.ReadInt32();
            Assert.Equal("WAVE", new string(r.ReadChars(4)));
            bool haveData = false;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                string id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                // Chunks start on even offsets, so an odd size is followed by one pad byte: size 5
                // moves on by 6.
                long next = r.BaseStream.Position + size + (size & 1);
                if (id == "fmt ")
                {
                    wav.format = r.ReadInt16();
                    wav.channels = r.ReadInt16();
                    wav.rate = r.ReadInt32();
                    r.ReadInt32();
                    r.ReadInt16();
                    wav.bits = r.ReadInt16();
                }
                else if (id == "data")
                {
                    // bits is 0 until the fmt chunk is read, so this also demands that fmt comes
                    // before data.
                    Assert.Equal(16, wav.bits);
                    wav.samples = new short[size / 2];
                    for (int i = 0; i < wav.samples.Length; i++) wav.samples[i] = r.ReadInt16();
                    haveData = true;
                }
                // Jumping to the computed position skips unknown chunks and any extra fmt bytes
                // not read above.
                r.BaseStream.Position = next;
            }
            Assert.True(haveData, $"{path} has no data chunk");
            return wav;
        }
    }
}
