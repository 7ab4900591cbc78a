using System.Security.Cryptography;
using System.Text;
using Quorble.Platform;

namespace Quorble.Tests.Platform;

/// <summary>
/// The managed hashes must give exactly the standard digests: the preference store's signatures
/// and the atlas cache file were written with the platform's, and must still read as valid.
/// </summary>
public class HashTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    [InlineData("Größe ✓ 数字", null)] // multi-byte UTF-8: checked against the platform's MD5
    public void Md5_gives_the_standard_digest(string text, string? expected)
    {
        expected ??= Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(expected, Hashing.Md5Hex(text));
    }

    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "f371bc4a311f2b009eef952dd83ca80e2b60026c8e935592d0f9c308453c813e")]
    public void Sha256_gives_the_standard_digest(string text, string expected)
    {
        Assert.Equal(expected, Convert.ToHexStringLower(Sha256.HashData(Encoding.UTF8.GetBytes(text))));
    }

    [Fact]
    public void Sha256_of_a_million_a()
    {
        byte[] data = new byte[1_000_000];
        data.AsSpan().Fill((byte)'a');
        Assert.Equal("cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0",
            Convert.ToHexStringLower(Sha256.HashData(data)));
    }

    // Every length across the padding's edges (55, 56, 63, 64 bytes in a block and past two blocks).
    [Fact]
    public void Both_match_the_platform_at_every_length_up_to_three_blocks()
    {
        var data = new byte[200];
        new Random(7).NextBytes(data);
        for (int n = 0; n <= data.Length; n++)
        {
            ReadOnlySpan<byte> d = data.AsSpan(0, n);
            Assert.True(MD5.HashData(d).AsSpan().SequenceEqual(Md5.HashData(d)), $"MD5 at {n} bytes");
            Assert.True(SHA256.HashData(d).AsSpan().SequenceEqual(Sha256.HashData(d)), $"SHA-256 at {n} bytes");
        }
    }

    // The atlas key is built from many small appends; any split must give the one-shot digest,
    // and the hasher starts afresh after each digest.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(130)]
    public void Both_in_pieces_equal_in_one(int piece)
    {
        var data = new byte[333];
        new Random(piece).NextBytes(data);
        var h = new Sha256();
        var m = new Md5();
        for (int round = 0; round < 2; round++)
        {
            for (int at = 0; at < data.Length; at += piece)
            {
                h.Append(data.AsSpan(at, Math.Min(piece, data.Length - at)));
                m.Append(data.AsSpan(at, Math.Min(piece, data.Length - at)));
            }
            Assert.Equal(SHA256.HashData(data), h.GetHashAndReset());
            Assert.Equal(MD5.HashData(data), m.GetHashAndReset());
        }
    }
}
