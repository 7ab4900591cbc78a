using Quorble.Desktop;

namespace Quorble.Tests.Desktop;

/// <summary>Another program's clipboard bytes become text a field can clean: never an exception, never half a character.</summary>
public class ClipboardTextTests
{
    public static TheoryData<byte[]> HostileBytes() => new()
    {
        new byte[] { 0xFF, 0xFE, 0x41, 0x00 },
        new byte[] { 0xC3 },
        new byte[] { 0xE2, 0x82 },
        new byte[] { 0xED, 0xA0, 0x80 }, // a surrogate written as UTF-8
        new byte[] { 0xF4, 0x90, 0x80, 0x80 }, // beyond U+10FFFF
        new byte[] { 0xC0, 0xAF }, // an overlong "/"
        new byte[] { 0x61, 0x1B, 0x5B, 0x32, 0x4A, 0x62 },
    };

    [Theory]
    [MemberData(nameof(HostileBytes))]
    public void BrokenUtf8ComesOutWhole(byte[] bytes)
    {
        string text = RaylibClipboard.Decode(bytes);
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            Assert.False(char.IsSurrogate(text[i]), $"half a character at {i}");
        }
    }

    [Fact]
    public void ACharacterCutAtTheReadLimitGoes()
    {
        // The limit falls inside the last "€" (three bytes).
        var bytes = new byte[RaylibClipboard.MaxReadBytes];
        Array.Fill(bytes, (byte)'a');
        bytes[^2] = 0xE2;
        bytes[^1] = 0x82;
        string text = RaylibClipboard.Decode(bytes);
        Assert.Equal(RaylibClipboard.MaxReadBytes - 2, text.Length);
        Assert.DoesNotContain('\uFFFD', text);
    }
}
