/*
 * Turns a file's bytes into a WavFile that has passed the checks, or into null and a reason. Read
 * fetches the bytes through StoredFile and hands them to Parse, which walks the chunks in file
 * order, has ReadFormat check the format, and stops at the first data chunk. The constructor is
 * private and only Parse calls it, so the properties can divide and slice without checking again.
 * The samples are not copied: they stay in the file's own array.
 */
using System.Buffers.Binary;

namespace Quorble.Platform;

/// <summary>
/// A WAV file read and checked whole before any sound library sees it: every chunk inside the
/// file, a sample format the mixer takes (8- or 16-bit PCM, 32-bit float), and a sane length. A
/// damaged file fails here with a reason instead of crashing or hanging a native loader.
/// </summary>
public sealed class WavFile
{
    /// <summary>Far more than any clip we ship (the longest is about 120 KB).</summary>
    public const int MaxFileBytes = 32 << 20;
    public const float MaxSeconds = 600f;

    public readonly int channels, sampleRate, bitsPerSample;
    public readonly bool isFloat;
    /// <summary>The file's bytes; the samples are <see cref="Samples"/> of them.</summary>
    public readonly byte[] bytes;
    public readonly int dataOffset, frameCount;

    private WavFile(byte[] bytes, int channels, int sampleRate, int bitsPerSample, bool isFloat, int dataOffset, int frameCount)
    {
        this.bytes = bytes;
        this.channels = channels;
        this.sampleRate = sampleRate;
        this.bitsPerSample = bitsPerSample;
        this.isFloat = isFloat;
        this.dataOffset = dataOffset;
        this.frameCount = frameCount;
    }

    /// <summary>
    /// Bytes in one frame, which holds a sample for each channel: 2 channels at 16 bits give 4.
    /// </summary>
    public int BlockAlign => channels * bitsPerSample / 8;
    public float Length => (float)frameCount / sampleRate;
    public ReadOnlySpan<byte> Samples => bytes.AsSpan(dataOffset, frameCount * BlockAlign);

    /// <summary>The checked file, or null with the reason.</summary>
    public static WavFile? Read(string path, out string problem)
    {
        // An unreadable file keeps the reason StoredFile gave; the other two failures get their
        // own wording here.
        switch (StoredFile.Read(path, MaxFileBytes, out byte[] bytes, out problem))
        {
            case StoredFileState.Missing:
                problem = "it is missing";
                return null;
            case StoredFileState.TooLarge:
                problem = $"it is larger than {MaxFileBytes >> 20} MB";
                return null;
            case StoredFileState.Unreadable:
                return null;
        }
        return Parse(bytes, out problem);
    }

    public static WavFile? Parse(byte[] bytes, out string problem)
    {
        problem = "";
        // The length test must come first, since Tag indexes without checking. The size field in
        // bytes 4 to 7 is not consulted; chunks are measured against the real array.
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
        {
            problem = "it is not a WAV file";
            return null;
        }
        int channels = 0, rate = 0, bits = 0;
        bool isFloat = false, haveFormat = false;
        long pos = 12;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk and is ignored.
        while (pos + 8 <= bytes.Length)
        {
            int at = (int)pos;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            long body = pos + 8;
            // The sum is a long, so a claimed size near 4 GB cannot wrap past this test. Once it
            // passes, the int casts below lose nothing.
            if (body + size > bytes.Length)
            {
                problem = $"its chunk '{Printable(bytes, at)}' runs past the end of the file";
                return null;
            }
            if (Tag(bytes, at, "fmt "))
            {
                if (!ReadFormat(bytes.AsSpan((int)body, (int)size), out channels, out rate, out bits, out isFloat, out problem)) return null;
                haveFormat = true;
            }
            else if (Tag(bytes, at, "data"))
            {
                if (!haveFormat)
                {
                    problem = "its samples come before their format";
                    return null;
                }
                // Cannot be zero: ReadFormat lets through at least 1 channel and 8 bits.
                int block = channels * bits / 8;
                // A partial last frame is dropped: 10 bytes in 4-byte blocks give 2 frames, and
                // Samples then covers 8 bytes.
                int frames = (int)(size / block);
                if (frames == 0)
                {
                    problem = "it holds no samples";
                    return null;
                }
                if ((float)frames / rate > MaxSeconds)
                {
                    problem = $"it is longer than {MaxSeconds / 60} minutes";
                    return null;
                }
                return new WavFile(bytes, channels, rate, bits, isFloat, (int)body, frames);
            }
            // Chunks start on even offsets, so an odd size has a pad byte after it: 5 bytes at
            // position 12 put the next header at 26.
            pos = body + size + (size & 1);
        }
        problem = haveFormat ? "it has no samples" : "it has no format";
        return null;
    }

    private static bool ReadFormat(ReadOnlySpan<byte> fmt, out int channels, out int rate, out int bits, out bool isFloat, out string problem)
    {
        channels = rate = bits = 0;
        isFloat = false;
        problem = "";
        if (fmt.Length < 16)
        {
            problem = "its format is cut short";
            return false;
        }
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        uint sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        uint byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        // The extensible form names the real format in its sub-format's first two bytes.
        if (tag == 0xFFFE && fmt.Length >= 40) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        isFloat = tag == 3;
        // An extensible format shorter than 40 bytes still carries 0xFFFE here and is refused.
        bool known = (tag == 1 && bits is 8 or 16) || (tag == 3 && bits == 32);
        if (!known)
        {
            problem = $"its sample format ({tag}, {bits} bits) is not one the game plays";
            return false;
        }
        if (channels is < 1 or > 8 || sampleRate is < 1000 or > 384000)
        {
            problem = $"its format ({channels} channels at {sampleRate} Hz) is out of range";
            return false;
        }
        rate = (int)sampleRate;
        // The derived fields must agree with the rest: 2 channels of 16 bits at 44100 Hz need 4
        // and 176400. The range test above keeps the product within an int.
        if (blockAlign != channels * bits / 8 || byteRate != (uint)(rate * blockAlign))
        {
            problem = "its format does not add up";
            return false;
        }
        return true;
    }

    /// <summary>
    /// The caller makes sure that four bytes exist from this offset.
    /// </summary>
    private static bool Tag(byte[] b, int at, string tag) =>
        b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    /// <summary>
    /// Bytes outside printable ASCII become '?', so a damaged chunk name cannot put control
    /// characters into the message.
    /// </summary>
    private static string Printable(byte[] b, int at)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = b[at + i] is >= 0x20 and < 0x7F ? (char)b[at + i] : '?';
        return new string(c);
    }
}
