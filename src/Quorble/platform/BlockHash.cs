namespace Quorble.Platform;

/// <summary>
/// What MD5 and SHA-256 share: the text is fed in 64-byte blocks, and the last block is padded
/// with a one bit, zeros and the text's length in bits.
/// </summary>
public abstract class BlockHash
{
    private readonly byte[] block = new byte[64];
    private int filled;
    private long length;

    public void Append(ReadOnlySpan<byte> data)
    {
        length += data.Length;
        if (filled > 0)
        {
            int take = Math.Min(64 - filled, data.Length);
            data[..take].CopyTo(block.AsSpan(filled));
            filled += take;
            data = data[take..];
            if (filled < 64) return;
            Compress(block);
            filled = 0;
        }
        while (data.Length >= 64)
        {
            Compress(data[..64]);
            data = data[64..];
        }
        data.CopyTo(block);
        filled = data.Length;
    }

    public byte[] GetHashAndReset()
    {
        long bits = length * 8;
        block[filled++] = 0x80;
        if (filled > 56)
        {
            block.AsSpan(filled).Clear();
            Compress(block);
            filled = 0;
        }
        block.AsSpan(filled, 56 - filled).Clear();
        WriteLength(block.AsSpan(56), bits);
        Compress(block);
        byte[] hash = Digest();
        Reset();
        return hash;
    }

    protected void Reset()
    {
        Start();
        filled = 0;
        length = 0;
    }

    /// <summary>The starting state.</summary>
    protected abstract void Start();
    protected abstract void Compress(ReadOnlySpan<byte> chunk);
    /// <summary>The length field, in the hash's byte order.</summary>
    protected abstract void WriteLength(Span<byte> to, long bits);
    protected abstract byte[] Digest();
}
