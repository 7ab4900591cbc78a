/*
 * Checks the signed key and value pairs that Storage keeps in Prefs: a value under its key, and
 * beside it, under the same key with "_s", an MD5 signature. ReadConfig returns the stored value
 * only if the two match, and otherwise the caller's default. The tests write through Storage,
 * change one half of a pair directly through Prefs and read it back, with a restart in between
 * where the disk matters. Storage.Init must have run before values are signed, because it prepares
 * the mixing text; the fixture does this unless told not to.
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
        // Stands for the mixing text as it is after Init, the salt twice. It goes both before and
        // after the value, so the salt enters the digest four times.
        string mix = DataStoreFixture.Salt + DataStoreFixture.Salt;
        byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(mix + value + mix));
        var hex = new StringBuilder();
        // The "x2" format keeps a leading zero, so byte 0x0A gives "0a" and the 16 bytes always
        // make 32 lowercase digits.
        foreach (byte b in digest) hex.Append(b.ToString("x2"));
        return hex.ToString();
    }

    [Fact]
    public void MixingTextIsTheSaltTwiceAfterInit()
    {
        // Leaves Init out so that the text can be seen before and after it: the salt once, then
        // twice.
        using var fixture = new DataStoreFixture(init: false);
        Assert.Equal(DataStoreFixture.Salt, Storage.iemi);
        Storage.Init(BuildSettings.Salt);
        Assert.Equal(DataStoreFixture.Salt + DataStoreFixture.Salt, Storage.iemi);
        // Twice a salt of 17 characters. A salt of another length would fail here.
        Assert.Equal(34, Storage.iemi.Length);
    }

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
        // The fixed digests check the helper above as well as the game. The row with accents has
        // none and relies on the helper, to show that the value is encoded as UTF-8.
        if (known != null) Assert.Equal(known, signature);
        Assert.Matches("^[0-9a-f]{32}$", signature);
        Assert.Equal(value, Prefs.GetString("key_sound"));
    }

    [Fact]
    public void FreshStoreReadsDefaultsAndInitStampsTheFormatMark()
    {
        using var fixture = new DataStoreFixture();
        Assert.Equal("true", Storage.ReadConfig(Storage.TypeSound, "true"));
        // The test wrote nothing itself, so the mark and its signature come from Init.
        Assert.Equal("1.0", Prefs.GetString("key_version"));
        Assert.Equal(Expected("1.0"), Prefs.GetString("key_version_s"));
    }

    [Fact]
    public void WrittenValueReadsBackAfterRestart()
    {
        using var store = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeSound, "false");
        // The default is the opposite of the stored value here, so falling back to it could not go
        // unnoticed.
        Assert.Equal("false", Storage.ReadConfig(Storage.TypeSound, "true"));

        store.Restart();
        Assert.Equal("false", Storage.ReadConfig(Storage.TypeSound, "true"));
    }

    [Fact]
    public void EmptyValueWithMatchingSignatureIsNotTheDefault()
    {
        using var fixture = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeLocalization, "");
        // The signature decides whether a value counts, not its length. Treating empty text as
        // missing would return "7" here.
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
        // A null replacement stands for deleting the key. Only one half of the pair is touched, so
        // the other half is still genuine.
        if (replacement == null) Prefs.DeleteKey(key);
        else Prefs.SetString(key, replacement);

        Assert.True("false" == Storage.ReadConfig(Storage.TypeRefuseNotification, "false"), what);
        // Nothing is repaired on a mismatch.
        Assert.Equal(replacement != null, Prefs.HasKey(key));
        // An edited half must also keep its edited text, since a key that is merely present could
        // have been rewritten.
        if (replacement != null) Assert.Equal(replacement, Prefs.GetString(key));
    }

    /// <summary>
    /// A pair that no longer matches stays in the store, in a store written this session as in one
    /// found on disk; the store is copied aside and the player told once for that bad pair, not at
    /// every start, and again only for another bad pair.
    /// </summary>
    [Theory]
    [InlineData(false, "key_sound", "maybe")]
    [InlineData(false, "key_sound_s", null)]
    [InlineData(true, "key_sound", "maybe")]
    [InlineData(true, "key_sound_s", "0123456789abcdef0123456789abcdef")]
    [InlineData(true, "key_sound", null)]
    public void A_mismatched_pair_stays_until_rewritten_and_is_reported_once(bool onDisk, string key, string? replacement)
    {
        using var store = new DataStoreFixture();
        var notices = new StringWriter();
        Log.noticeOut = notices;
        Storage.WriteConfig(Storage.TypeSound, "false");
        // Brings the good pair to disk first, so that the edit below changes a store that was
        // found there.
        if (onDisk) store.Restart();
        if (replacement == null) Prefs.DeleteKey(key);
        else Prefs.SetString(key, replacement);
        if (onDisk) store.Restart(); // edited by hand between two starts
        // Read before the first ReadConfig, so the copy set aside can be compared with the file as
        // the edit left it.
        byte[]? file = onDisk ? File.ReadAllBytes(Prefs.store.filePath!) : null;
        // A fixed picture of the damaged pair, while Pair() reads the store anew at each call.
        // "(none)" marks a deleted key.
        string[] tampered = [Prefs.GetString("key_sound", "(none)"), Prefs.GetString("key_sound_s", "(none)")];
        string[] Pair() => [Prefs.GetString("key_sound", "(none)"), Prefs.GetString("key_sound_s", "(none)")];
        string[] Copies() => Directory.GetFiles(store.dir, "prefs.json.corrupt-*");
        string[] Lines() => notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        // Three starts with two reads each give six mismatches on the same pair, yet a single
        // notice may come of them.
        for (int start = 0; start < 3; start++)
        {
            Assert.Equal("true", Storage.ReadConfig(Storage.TypeSound, "true"));
            Assert.Equal("true", Storage.ReadConfig(Storage.TypeSound, "true"));
            Assert.Equal(tampered, Pair());
            store.Restart();
        }

        Assert.Contains("the stored sound value does not match its signature", Assert.Single(Lines()));
        string[] copies = Copies();
        Assert.Equal(onDisk ? 1 : 0, copies.Length); // a store that was never on disk holds the pair itself
        if (onDisk) Assert.Equal(file, File.ReadAllBytes(copies[0]));

        // Written again, the value is good; a later bad pair is another one to tell.
        Storage.WriteConfig(Storage.TypeSound, "false");
        store.Restart();
        Assert.Equal("false", Storage.ReadConfig(Storage.TypeSound, "true"));
        // The marker key for a mismatch must be gone once the pair is good, or a later bad pair
        // might pass as already reported.
        Assert.False(Prefs.HasKey("key_sound" + Storage.MismatchSuffix));
        Prefs.SetString("key_sound", "never");
        store.Restart();
        Assert.Equal("true", Storage.ReadConfig(Storage.TypeSound, "true"));
        // The first notice is still in the writer, so two lines mean one new report.
        Assert.Equal(2, Lines().Length);
        Assert.Equal("never", Prefs.GetString("key_sound"));
    }

    [Fact]
    public void TypeIsNotPartOfTheSignature()
    {
        using var fixture = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeSound, "true");
        Storage.WriteConfig(Storage.TypeRefuseNotification, "true");
        // Only the value and the mixing text enter the digest. A signed pair moved to another
        // type's key would therefore still match.
        Assert.Equal(Prefs.GetString("key_sound_s"), Prefs.GetString("key_refusenotification_s"));
    }

    [Fact]
    public void ValueSignedUnderAnotherSaltReadsAsDefault()
    {
        using var fixture = new DataStoreFixture();
        Storage.WriteConfig(Storage.TypeSound, "false");
        // Changes the mixing text while the store stays open. The stored pair is untouched, but
        // its signature no longer fits what ReadConfig computes.
        Storage.Init("another.salt.v2.y");
        Assert.Equal("true", Storage.ReadConfig(Storage.TypeSound, "true"));
    }

    [Fact]
    public void InitKeepsAMatchingFormatMarkAndReplacesABadOne()
    {
        using var store = new DataStoreFixture();
        // Only the mark is changed and its signature is left as it was, so the pair no longer
        // matches when the store starts again.
        Prefs.SetString("key_version", "0.9");
        store.Restart();
        // The default "null" would come back if the pair were still bad, so "1.0" shows that both
        // the mark and its signature were written again.
        Assert.Equal("1.0", Storage.ReadConfig(Storage.TypeVersion, "null"));
    }
}
