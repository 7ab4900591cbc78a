/*
 * Tries the font reader on the real fonts beside the test binaries, then on input it can't use.
 * Hostile supplies the bad bytes, made from scratch or by damaging a real font in memory. The
 * theory writes the same bytes under every name in NameGlyphs.FileNames in a temporary folder, so
 * no good font is left to answer for a letter. Has must then be false and the advance 0, with no
 * exception.
 */
using System.Buffers.Binary;
using Quorble.Desktop;

namespace Quorble.Tests.Desktop;

/// <summary>The names' fonts are read only when a name needs a letter, and whatever bytes they hold, the game goes on without them.</summary>
public sealed class NameGlyphsTests
{
    private static byte[] Font(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", name));

    [Fact]
    public void TheShippedFontsAnswerForTheLettersTheyHoldAndPass()
    {
        foreach (string name in NameGlyphs.FileNames) Assert.Null(FontCheck.Problem(Font(name)));
        var glyphs = new NameGlyphs(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        Assert.True(glyphs.Has('한'));
        Assert.True(glyphs.Has('Ł'));
        // U+E000 opens Unicode's Private Use Area, so it has no standard character.
        Assert.False(glyphs.Has(0xE000));
        Assert.True(glyphs.AdvanceEm('한', out float perEm, out _) > 0.5f);
        Assert.True(perEm > 1f);
    }

    public static TheoryData<string, byte[]> Hostile() => new()
    {
        { "empty", [] },
        { "not a font", "<!DOCTYPE html><html>"u8.ToArray() },
        { "cut short", Font(NameGlyphs.FileNames[0])[..40_000] },
        { "a table count of 65535", Damaged(b => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 0xFFFF)) },
        { "every table past the end", Damaged(b => { for (int i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(4)); i++) BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12 + 16 * i + 8), 0x7FFFFFF0); }) },
        { "random bytes behind a font header", Random(new byte[] { 0x00, 0x01, 0x00, 0x00 }) },
    };

    private static byte[] Damaged(Action<byte[]> how)
    {
        byte[] b = Font(NameGlyphs.FileNames[1]);
        how(b);
        return b;
    }

    private static byte[] Random(byte[] head)
    {
        var b = new byte[4096];
        // The fixed seed gives the same bytes on each run; the header goes in afterwards, or the
        // fill would overwrite it.
        new Random(28).NextBytes(b);
        head.CopyTo(b, 0);
        return b;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AnUnreadableFontHoldsNoLetters(string what, byte[] bytes)
    {
        using var dir = new TempDir();
        foreach (string name in NameGlyphs.FileNames) File.WriteAllBytes(dir.File(name), bytes);
        var glyphs = new NameGlyphs(dir.path);
        Assert.False(glyphs.Has('한'), what);
        Assert.False(glyphs.Has('Ł'), what);
        Assert.Equal(0f, glyphs.AdvanceEm('한', out _, out _));
    }

    [Fact]
    public void MissingFontsOrAFolderInTheirPlaceHoldNoLetters()
    {
        using var dir = new TempDir();
        Assert.False(new NameGlyphs(dir.path).Has('한'));
        // Reading a directory as a file raises UnauthorizedAccessException, not the
        // FileNotFoundException of a missing file.
        Directory.CreateDirectory(dir.File(NameGlyphs.FileNames[0]));
        Assert.False(new NameGlyphs(dir.path).Has('한'));
    }
}
