/*
 * Checks PlayerKeyFile through a real file in a temporary folder: a first call creates the key,
 * and later calls must return the same one. Unusable content is planted before the call, which
 * must then move the old file aside, write a new key and say so in one notice. Keys typed by hand
 * are accepted with a line end.
 */
using Quorble.Desktop;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Online;

/// <summary>The anonymous player key: made once, kept readable by the user alone, and a damaged file set aside.</summary>
public sealed class PlayerKeyFileTests
{
    [Fact]
    public void The_key_is_made_once_from_the_allowed_characters_and_kept_owner_only()
    {
        using var dir = new TempDir();
        string key = PlayerKeyFile.LoadOrCreate(dir.path);
        Assert.True(PlayerKeyFile.IsKey(System.Text.Encoding.ASCII.GetBytes(key)));
        Assert.InRange(key.Length, PlayerKeyFile.MinLength, PlayerKeyFile.MaxLength);
        Assert.Equal(key, PlayerKeyFile.LoadOrCreate(dir.path));
        // A fresh key differs from the stored one, so the equality above comes from the file and
        // not from a constant.
        Assert.NotEqual(key, PlayerKeyFile.New());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File(PlayerKeyFile.FileName)));
        // Making a first key is the normal case and gives no notice.
        Assert.Empty(dir.notices.ToString());
    }

    public static TheoryData<byte[]> BadKeys()
    {
        TheoryData<byte[]> data = TempDir.HostileBytes();
        data.Add("short"u8.ToArray());
        // The letters are allowed, so these 129 characters fail by their length alone.
        data.Add(System.Text.Encoding.ASCII.GetBytes(new string('a', 129)));
        // Long enough, as 22 characters are accepted further down; it is "+" and "/" that are not
        // allowed.
        data.Add("abcdefghijklmnopqrstuvwxyz+/"u8.ToArray());
        // A line break is accepted at the end only, not between two halves.
        data.Add("abcdefghijklmnopqrstuvwxyz\nabcdefghijklmnopqrstuvwxyz"u8.ToArray());
        return data;
    }

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void A_file_that_holds_no_key_is_set_aside_and_a_new_key_made(byte[] bytes)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File(PlayerKeyFile.FileName), bytes);
        string key = PlayerKeyFile.LoadOrCreate(dir.path);
        // The new key must be on disk in readable form, or the next start would make yet another
        // and the player would become someone else.
        Assert.NotNull(PlayerKeyFile.Parse(File.ReadAllBytes(dir.File(PlayerKeyFile.FileName))));
        Assert.Equal(key, PlayerKeyFile.LoadOrCreate(dir.path));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(dir.Aside(PlayerKeyFile.FileName))));
        string said = dir.notices.ToString();
        Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The key identifies the player, so the notice must not print it.
        Assert.DoesNotContain(key, said);
    }

    [Theory]
    [InlineData("abcdefghijklmnopqrstuv")]
    [InlineData("abcdefghijklmnopqrstuv\n")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUV-_0123456789\r\n")]
    public void A_key_written_by_hand_with_or_without_a_line_end_is_read(string text)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(PlayerKeyFile.FileName), text);
        // The line end is not part of the key: "abc...uv\n" yields the same 22 characters as the
        // row without it.
        Assert.Equal(text.TrimEnd(), PlayerKeyFile.LoadOrCreate(dir.path));
        Assert.Empty(dir.Aside(PlayerKeyFile.FileName));
    }
}
