/*
 * Checks that FontCheck.Problem gives null for the fonts in assets/fonts and a fitting reason for
 * damaged copies, and that FontFace.Open turns such damage into a StartupException. Damage is done
 * at the byte level of the big-endian font layout: a 12-byte header with the table count at 4,
 * then one 16-byte record per table with its tag at 0, offset at 8 and length at 12. Each case
 * reads its font from disk anew, so damage in one case can't leak into another.
 */
using System.Buffers.Binary;
using Quorble.Desktop;

namespace Quorble.Tests.Desktop;

/// <summary>Damaged fonts are refused in managed code, before raylib's reader could run off the file or loop.</summary>
public sealed class FontCheckTests
{
    private static byte[] Font(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", name));

    public static TheoryData<string> Shipped => new() { FontSet.TextFile, FontSet.BoldFile, FontSet.IconFile };

    [Theory]
    [MemberData(nameof(Shipped))]
    public void The_shipped_fonts_pass(string name) => Assert.Null(FontCheck.Problem(Font(name)));

    /// <summary>
    /// Edits the array in place, which is harmless to other cases because Font returns a fresh one
    /// on each call.
    /// </summary>
    private static byte[] Damage(string name, Action<byte[]> how)
    {
        byte[] b = Font(name);
        how(b);
        return b;
    }

    /// <summary>
    /// Each row holds a label for the failure message, the bytes, and a piece of the reason
    /// expected, so a font refused on the wrong ground fails too. The 11-byte case is one byte
    /// short of the header. The offset 0xFFFFFFF0 would wrap round to a small number if a length of
    /// 16 or more were added in 32 bits, and 0x7FFFFFFF is the largest signed length.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "a table count of 65535", Damage(FontSet.TextFile, b => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 0xFFFF)), "table count" },
        { "no tables", Damage(FontSet.TextFile, b => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 0)), "table count" },
        { "cut to 5000 bytes", Font(FontSet.TextFile)[..5000], "runs past the end" },
        { "cut inside the directory", Font(FontSet.IconFile)[..100], "directory runs past" },
        { "only a header", Font(FontSet.IconFile)[..11], "too short" },
        { "not a font", "RIFF....WAVEfmt "u8.ToArray(), "not a TrueType" },
        { "a table's offset past the end", Damage(FontSet.IconFile, b => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12 + 8), 0xFFFFFFF0)), "runs past the end" },
        { "a table's length past the end", Damage(FontSet.IconFile, b => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12 + 12), 0x7FFFFFFF)), "runs past the end" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_with_a_reason(string what, byte[] font, string reason)
    {
        string? problem = FontCheck.Problem(font);
        Assert.True(problem != null, what + " passed");
        Assert.Contains(reason, problem);
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_flipped_byte_in_any_table_is_seen(string name)
    {
        byte[] good = Font(name);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(good.AsSpan(4));
        var rng = new Random(5);
        for (int t = 0; t < tables; t++)
        {
            // Record t starts after the header: table 2, for example, has its record at 12 + 32 =
            // 44.
            int rec = 12 + 16 * t;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(good.AsSpan(rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(good.AsSpan(rec + 12));
            string tag = System.Text.Encoding.ASCII.GetString(good, rec, 4);
            // First, middle and last byte plus one picked with a fixed seed, so both edges of the
            // table are covered and a failure repeats.
            foreach (int at in new[] { 0, length / 2, length - 1, rng.Next(length) })
            {
                if (tag == "head" && at is >= 8 and < 12) continue; // the whole file's adjustment, outside the table's sum
                byte[] bad = (byte[])good.Clone();
                // Exactly one bit is flipped, so the byte is sure to differ from the good one.
                bad[offset + at] ^= (byte)(1 << rng.Next(8));
                Assert.True(FontCheck.Problem(bad) != null, $"a flip at {at} of '{tag}' in {name} passed");
            }
        }
    }

    [Fact]
    public void Opening_a_damaged_font_says_which_and_why_in_one_line()
    {
        string dir = Directory.CreateTempSubdirectory("quorble-font-").FullName;
        try
        {
            string path = Path.Combine(dir, FontSet.TextFile);
            File.WriteAllBytes(path, Font(FontSet.TextFile)[..5000]);
            var e = Assert.Throws<StartupException>(() => FontFace.Open(path, [0x41]));
            // The message names the bare file, not the temporary directory it was opened from.
            Assert.StartsWith("font ui.otf cannot be read: ", e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
