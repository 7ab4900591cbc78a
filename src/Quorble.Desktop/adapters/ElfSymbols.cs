/*
 * Finds function addresses by reading the file's section headers, taking the first symbol table
 * among them and the string table it links to, then comparing names. Find checks the two tables'
 * ranges against the file length before Read loads them, and Lookup works only on the loaded
 * bytes. An unsuitable layout gives null, a missing name gives 0, and a file that cannot be opened
 * or ends early throws.
 */
using System.Buffers.Binary;

namespace Quorble.Desktop;

/// <summary>Looks function names up in a 64-bit little-endian ELF file's symbol table.</summary>
public static class ElfSymbols
{
    /// <summary>
    /// Section type of the full symbol table, which stripping removes; the dynamic symbol table has
    /// a different type and is passed over.
    /// </summary>
    private const uint SymTab = 2;

    /// <summary>The value of each name (0 where absent), or null when the file has no usable symbol table.</summary>
    public static ulong[]? Find(string path, string[] names)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
        long length = RandomAccess.GetLength(file);
        Span<byte> header = stackalloc byte[64];
        if (length < 64 || RandomAccess.Read(file, header, 0) != 64) return null;
        // After the magic bytes, 2 means 64-bit and 1 means little-endian; the field offsets used
        // below hold only for that layout.
        if (header[0] != 0x7f || header[1] != 'E' || header[2] != 'L' || header[3] != 'F' || header[4] != 2 || header[5] != 1) return null;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        // Subtracting shoff from the length, once it is known to be smaller, avoids the
        // wrap-around that adding offset and size could cause.
        if (shentsize < 64 || shnum == 0 || shoff >= (ulong)length || (ulong)shentsize * (ulong)shnum > (ulong)length - shoff) return null;
        byte[] sections = Read(file, (long)shoff, shentsize * shnum);
        for (int i = 0; i < shnum; i++)
        {
            ReadOnlySpan<byte> sh = sections.AsSpan(i * shentsize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            // For a symbol table, this field is the index of the section holding its names.
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            // A symbol entry takes 24 bytes, and a larger entsize is accepted as a wider stride.
            // The 64 MiB cap also keeps size within an int for the cast below.
            if (link >= shnum || entsize < 24 || !Fits(offset, size, length) || size > 64 << 20) return null;
            ReadOnlySpan<byte> strSh = sections.AsSpan((int)link * shentsize, 64);
            ulong strOffset = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (!Fits(strOffset, strSize, length) || strSize > 64 << 20) return null;
            return Lookup(Read(file, (long)offset, (int)size), (int)entsize, Read(file, (long)strOffset, (int)strSize), names);
        }
        return null;
    }

    private static ulong[] Lookup(byte[] symbols, int entsize, byte[] strings, string[] names)
    {
        var values = new ulong[names.Length];
        byte[][] wanted = Array.ConvertAll(names, n => System.Text.Encoding.ASCII.GetBytes(n));
        for (int at = 0; at + 24 <= symbols.Length; at += entsize)
        {
            ReadOnlySpan<byte> sym = symbols.AsSpan(at, 24);
            // The low four bits hold the type and the high four the binding, so 0x12, a global
            // function, passes.
            if ((sym[4] & 0xf) != 2) continue; // functions only
            uint name = BinaryPrimitives.ReadUInt32LittleEndian(sym);
            if (name >= strings.Length) continue;
            ReadOnlySpan<byte> rest = strings.AsSpan((int)name);
            int end = rest.IndexOf((byte)0);
            if (end < 0) continue;
            ReadOnlySpan<byte> text = rest[..end];
            // The first non-zero value wins; an undefined symbol with value 0 leaves the slot open
            // for a later entry of the same name.
            for (int n = 0; n < wanted.Length; n++)
                if (values[n] == 0 && text.SequenceEqual(wanted[n])) values[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
        }
        return values;
    }

    private static bool Fits(ulong offset, ulong size, long length) => offset <= (ulong)length && size <= (ulong)length - offset;

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int count)
    {
        var buffer = new byte[count];
        int done = 0;
        // One read may return fewer bytes than asked for, so it repeats until the buffer is full.
        while (done < count)
        {
            int n = RandomAccess.Read(file, buffer.AsSpan(done), offset + done);
            if (n <= 0) throw new FormatException("the file ends inside its symbol table");
            done += n;
        }
        return buffer;
    }
}
