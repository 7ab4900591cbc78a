/*
 * Exercises StoredFile.Read against real files in a temporary directory and, on Linux, against
 * procfs. The cases cover the size limit with and without a usable reported length, and the state
 * returned when there is no file to open.
 */
using System.Text;
using Quorble.Platform;

namespace Quorble.Tests.Platform;

/// <summary>The bounded reader under every stored file: sizes it is told, sizes it is not, and files it may not read.</summary>
public sealed class StoredFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quorble-stored-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(0, 16, StoredFileState.Read)]
    [InlineData(16, 16, StoredFileState.Read)]
    [InlineData(17, 16, StoredFileState.TooLarge)]
    [InlineData(100_000, 65_536, StoredFileState.TooLarge)]
    public void A_file_is_read_whole_up_to_the_limit_and_not_at_all_beyond_it(int size, int limit, StoredFileState expected)
    {
        string path = Path.Combine(dir, "f.json");
        byte[] content = new byte[size];
        // The pattern repeats only after 256 bytes, because 31 is odd, so most shifted or lost
        // blocks would break the comparison.
        for (int i = 0; i < size; i++) content[i] = (byte)(i * 31);
        File.WriteAllBytes(path, content);
        Assert.Equal(expected, StoredFile.Read(path, limit, out byte[] bytes, out _));
        // A refused file must hand back an empty array, not the part that fitted.
        Assert.Equal(expected == StoredFileState.Read ? content : [], bytes);
    }

    [Fact]
    public void A_file_whose_length_the_system_does_not_report_is_read_to_its_end_and_still_bounded()
    {
        if (!OperatingSystem.IsLinux()) return;
        // procfs reports a length of 0 for a file that has content.
        Assert.Equal(StoredFileState.Read, StoredFile.Read("/proc/self/status", 1 << 20, out byte[] bytes, out _));
        Assert.Contains("VmRSS", Encoding.ASCII.GetString(bytes));
        // The reported length of 0 passes any check made up front, so only counting the bytes as
        // they arrive can refuse this file.
        Assert.Equal(StoredFileState.TooLarge, StoredFile.Read("/proc/self/status", 64, out _, out _));
    }

    [Fact]
    public void Missing_files_and_directories_are_told_apart_from_unreadable_ones()
    {
        Assert.Equal(StoredFileState.Missing, StoredFile.Read(Path.Combine(dir, "none.json"), 16, out _, out _));
        Assert.Equal(StoredFileState.Missing, StoredFile.Read(Path.Combine(dir, "no-dir", "none.json"), 16, out _, out _));
        Assert.Equal(StoredFileState.Missing, StoredFile.Read(dir, 16, out _, out _)); // a directory is no file
    }
}
