/*
 * Checks the path and clean-up of the share picture in a temporary data folder. Prepare picks the
 * path and deletes the old file, Write then fills that path, and SharedPath must name the same
 * place.
 */
using Quorble.Platform;
using Quorble.Screens;
using Quorble.Services;
using Quorble.Tests.Desktop;

namespace Quorble.Tests.Services;

/// <summary>The end-of-game picture's file: where it goes, the old one gone first, and a folder that cannot hold it.</summary>
public sealed class SharePictureTests
{
    /// <summary>
    /// An empty folder name adds nothing in Path.Combine, so on Android and iPhone the picture lies
    /// directly in the data folder, elsewhere in CacheData.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Other, "CacheData")]
    [InlineData(RuntimePlatform.Android, "")]
    [InlineData(RuntimePlatform.IPhonePlayer, "")]
    public void TheOldPictureGoesAndTheNewOneIsWhereTheShareSaysItIs(RuntimePlatform platform, string folder)
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(dataDirectory: dir.path);
        Engine.app.platform = platform;
        string expected = Path.Combine(dir.path, folder, SharePicture.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(expected)!);
        // Puts an old picture in place, so its deletion by Prepare can be seen.
        File.WriteAllBytes(expected, [1, 2, 3]);

        Assert.Equal(expected, SharePicture.Prepare());
        Assert.False(File.Exists(expected));
        Assert.Equal(expected, SharePicture.SharedPath);
        SharePicture.Write(expected);
        Assert.True(File.Exists(expected));
        Assert.Equal("", dir.notices.ToString());
    }

    [Fact]
    public void AFileWhereTheFolderShouldBeMeansNoPictureAndOneLineSaysWhy()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(dataDirectory: dir.path);
        // A file of this name keeps a folder of the same name from being created, so Prepare must
        // return null and not throw.
        File.WriteAllText(Path.Combine(dir.path, "CacheData"), "not a folder");

        Assert.Null(SharePicture.Prepare());
        string said = dir.notices.ToString();
        Assert.Contains("cannot prepare the share picture", said);
        Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
