/*
 * Checks how Storage keeps a string: the value goes under one Prefs key, an MD5 signature under
 * the same key with "_s" added, and a read gives back the caller's default unless the two agree.
 * Each test opens a DataStoreFixture, writes through Storage, then inspects or alters the raw
 * entries through Prefs. The signature depends on mixing text that Storage.Init builds, so calling
 * Init again with another salt changes which stored values still match.
 */
using System.Security.Cryptography;
using System.Text;
using Quorble.Data;
using Quorble.Platform;

namespace Quorble.Tests.Data;

public class StorageTests
{
    // Worked out apart from the game's code, so a change of salt, framing or hex form shows here.
    private static string Expected(string value)
    {
        // Init leaves the salt doubled in Storage.iemi, so the value is framed by two salts on
        // each side.
        string mix = DataStoreFixture.Salt + DataStoreFixture.Salt;
        byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(mix + value + mix));
        var hex = new StringBuilder();
        // The "x2" format keeps a leading zero, so byte 10 gives "0a" and the 16 digest bytes
        // always give 32 characters.
        foreach (byte b in digest) hex.Append(b.ToString("x2"));
        return hex.ToString();
    }

    [Fact]
    public void MixingTextIsTheSaltTwiceAfterInit()
    {
        using var fixture = new DataStoreFixture(init: false);
        Assert.Equal(DataStoreFixture.Salt, Storage.iemi);
        Storage.Init(BuildSettings.Salt);
        Assert.Equal(DataStoreFixture.Salt + DataStoreFixture.Salt, Storage.iemi);
        Assert.Equal(34, Storage.iemi.Length);
    }

    /// <summary>
    /// The literal digests hold even if Expected and Storage were changed together in the same way.
    /// The row with null has only Expected to go by and covers text whose UTF-8 bytes outnumber its
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("1.0", "dd2c52dd92a1e2dfe81b750fccc032cd")]
    [InlineData("", "015bd1c209dd8efc3aca5d4f153388d1")]
    [InlineData("false", "e435a85c528eb139f211982e4e49c2fe")]
    [InlineData("{\"guideStep\":4,\"dateStr\":\"été ✓\"}", null)]
    public void SignatureIsMd5OfValueFramedByMixingText(string value, string? known)
    {
        using var fixture = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeSound, value);

        string signature = Prefs.GetString("key_sound_s");
        Assert.Equal(Expected(value), signature);
        if (known != null) Assert.Equal(known, signature);
        Assert.Matches("^[0-9a-f]{32}$", signature);
        Assert.Equal(value, Prefs.GetString("key_sound"));
    }

    [Fact]
    public void FreshStoreReadsDefaultsAndInitStampsTheFormatMark()
    {
        using var fixture = new DataStoreFixture();
        Assert.Equal("true", Storage.ReadConfig(Storage.TypeSound, "true"));
        Assert.Equal("1.0", Prefs.GetString("key_version"));
        Assert.Equal(Expected("1.0"), Prefs.GetString("key_version_s"));
    }

    [Fact]
    public void WrittenValueReadsBackAfterRestart()
    {
        using var store = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeSound, "false");
        Assert.Equal("false", Storage.ReadConfig(Storage.TypeSound, "true"));

        store.Restart();
        Assert.Equal("false", Storage.ReadConfig(Storage.TypeSound, "true"));
    }

    [Fact]
    public void EmptyValueWithMatchingSignatureIsNotTheDefault()
    {
        // The default "7" differs from the stored empty string, so a reader that took empty to
        // mean missing would fail here.
        using var fixture = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeLocalization, "");
        Assert.Equal("", Storage.ReadConfig(Storage.TypeLocalization, "7"));
    }

    [Theory]
    [InlineData("value edited", "key_refusenotification", "false!")]
    [InlineData("signature edited", "key_refusenotification_s", "00000000000000000000000000000000")]
    [InlineData("value deleted", "key_refusenotification", null)]
    [InlineData("signature deleted", "key_refusenotification_s", null)]
    public void TamperedOrHalfDeletedValueReadsAsDefaultAndIsLeftAlone(string what, string key, string? replacement)
    {
        using var fixture = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeRefuseNotification, "true");
        if (replacement == null) Prefs.DeleteKey(key);
        else Prefs.SetString(key, replacement);

        // The default is the opposite of the "true" that was written, so "false" can only mean the
        // stored value was turned down.
        Assert.True("false" == Storage.ReadConfig(Storage.TypeRefuseNotification, "false"), what);
        // Nothing is repaired on a mismatch.
        Assert.Equal(replacement != null, Prefs.HasKey(key));
        if (replacement != null) Assert.Equal(replacement, Prefs.GetString(key));
    }

    [Fact]
    public void TypeIsNotPartOfTheSignature()
    {
        using var fixture = new DataStoreFixture();
        // Both entries hold the same text and only value and mixing text are hashed, so the two
        // signatures must be equal.
        Storage.WriteConfig(Storage.TypeSound, "true");
        Storage.WriteConfig(Storage.TypeRefuseNotification, "true");
        Assert.Equal(Prefs.GetString("key_sound_s"), Prefs.GetString("key_refusenotification_s"));
    }

    [Fact]
    public void ValueSignedUnderAnotherSaltReadsAsDefault()
    {
        using var fixture = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeSound, "false");
        Storage.Init("another.salt.v2.y");
        Assert.Equal("true", Storage.ReadConfig(Storage.TypeSound, "true"));
    }

    [Fact]
    public void InitKeepsAMatchingFormatMarkAndReplacesABadOne()
    {
        using var store = new DataStoreFixture();
        // Only the value changes; its signature still belongs to "1.0". The pair no longer
        // matches, so Restart must stamp "1.0" afresh, or the read would give the default "null".
        Prefs.SetString("key_version", "0.9");
        store.Restart();
        Assert.Equal("1.0", Storage.ReadConfig(Storage.TypeVersion, "null"));
    }
}
