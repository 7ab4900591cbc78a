using System.Buffers.Binary;

namespace Quorble.Platform;

/// <summary>
/// What MD5 and SHA-256 share: the text is fed in 64-byte blocks, and the last block is padded
/// with a one bit, zeros and the text's length in bits; the state is a few 32-bit words, written
/// out in the hash's byte order.
/// </summary>
public abstract class BlockHash
{
    protected readonly uint[] state;
    private readonly bool bigEndian;
    private readonly byte[] block = new byte[64];
    private int filled;
    private long length;

    protected BlockHash(int stateWords, bool bigEndian)
    {
        state = new uint[stateWords];
        this.bigEndian = bigEndian;
    }

    protected static byte[] HashData<T>(ReadOnlySpan<byte> data) where T : BlockHash, new()
    {
        var h = new T();
        h.Append(data);
        return h.GetHashAndReset();
    }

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
        if (bigEndian) BinaryPrimitives.WriteInt64BigEndian(block.AsSpan(56), bits);
        else BinaryPrimitives.WriteInt64LittleEndian(block.AsSpan(56), bits);
        Compress(block);
        var hash = new byte[state.Length * 4];
        for (int i = 0; i < state.Length; i++)
        {
            if (bigEndian) BinaryPrimitives.WriteUInt32BigEndian(hash.AsSpan(i * 4), state[i]);
            else BinaryPrimitives.WriteUInt32LittleEndian(hash.AsSpan(i * 4), state[i]);
        }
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
}
