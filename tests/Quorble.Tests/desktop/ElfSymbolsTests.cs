/*
 * Runs ElfSymbols.Find against the raylib library that lies beside the tests, then against damaged
 * files made from it or made up. The good library must give an address for each known name and
 * zero for an unknown one, while a damaged file must give null as a whole. The helpers at the end
 * walk the 64-bit little-endian ELF section headers to the field to overwrite, working on a clone
 * so that the bytes read from disk stay as they were.
 */
using System.Buffers.Binary;
using Quorble.Desktop;

namespace Quorble.Tests.Desktop;

/// <summary>Function names looked up in raylib's own library, and in files that only pretend to be one.</summary>
public sealed class ElfSymbolsTests : IDisposable
{
    private static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
    private readonly string dir = Directory.CreateTempSubdirectory("quorble-elf-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Raylibs_hidden_glfw_functions_are_found_and_a_missing_name_is_zero()
    {
        Assert.True(File.Exists(Library), "raylib's Linux library is not beside the tests");
        ulong[]? found = ElfSymbols.Find(Library, ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "noSuchFunction"]);
        Assert.NotNull(found);
        // The three real names must have three different addresses, so a lookup that gave one
        // non-zero value for everything would fail on the count below.
        Assert.All(found[..3], v => Assert.NotEqual(0UL, v));
        Assert.Equal(0UL, found[3]);
        Assert.Equal(3, found[..3].Distinct().Count());
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("magic only")]
    [InlineData("first half")]
    [InlineData("noise")]
    [InlineData("huge symbol table")]
    [InlineData("string table past the end")]
    public void A_file_that_is_no_usable_library_gives_nothing_and_throws_nothing(string damage)
    {
        byte[] real = File.ReadAllBytes(Library);
        // "first half" keeps a valid header whose pointers into the second half now lead nowhere.
        // The huge size equals long.MaxValue, so adding any offset to it overflows a signed sum.
        // The string table is moved to start 4 bytes before the end, so almost every name offset
        // falls outside the file.
        byte[] bytes = damage switch
        {
            "empty" => [],
            "magic only" => [0x7f, (byte)'E', (byte)'L', (byte)'F', 2, 1],
            "first half" => real[..(real.Length / 2)],
            "noise" => NoiseLike(real.Length),
            "huge symbol table" => WithSymbolTable(real, sizeField: 0x20, ulong.MaxValue / 2),
            "string table past the end" => WithStringTable(real, offsetField: 0x18, (ulong)real.Length - 4),
            _ => throw new ArgumentException(damage),
        };
        string path = Path.Combine(dir, "lib.so");
        File.WriteAllBytes(path, bytes);

        Assert.Null(ElfSymbols.Find(path, ["InitWindow"]));
    }

    private static byte[] NoiseLike(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(17).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Offset 0x28 holds where the section headers start and 0x3A the size of one, so header i lies
    /// at start + i * size.
    /// </summary>
    private static int SectionHeader(byte[] elf, int index) =>
        (int)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28)) + index * BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3A));

    private static int SymbolTableIndex(byte[] elf)
    {
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        // The section type is the 32-bit field at +4, and 2 marks the full symbol table, as
        // opposed to the dynamic one (11).
        for (int i = 0; i < count; i++)
            if (BinaryPrimitives.ReadUInt32LittleEndian(elf.AsSpan(SectionHeader(elf, i) + 4)) == 2) return i;
        throw new InvalidOperationException("no symbol table");
    }

    private static byte[] WithSymbolTable(byte[] real, int sizeField, ulong value)
    {
        byte[] copy = (byte[])real.Clone();
        BinaryPrimitives.WriteUInt64LittleEndian(copy.AsSpan(SectionHeader(copy, SymbolTableIndex(copy)) + sizeField), value);
        return copy;
    }

    private static byte[] WithStringTable(byte[] real, int offsetField, ulong value)
    {
        byte[] copy = (byte[])real.Clone();
        // The link field at +0x28 of the symbol table's header is the index of the section that
        // holds its names.
        int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(copy.AsSpan(SectionHeader(copy, SymbolTableIndex(copy)) + 0x28));
        BinaryPrimitives.WriteUInt64LittleEndian(copy.AsSpan(SectionHeader(copy, link) + offsetField), value);
        return copy;
    }
}
