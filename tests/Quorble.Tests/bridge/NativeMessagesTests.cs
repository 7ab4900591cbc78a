/*
 * Pins the exact text of the messages that NativeMessages builds for the native side. The Formats
 * table compares whole strings, spaces included, while the hostile-text test parses the results as
 * JSON to prove that quotes, backslashes and control characters are escaped. Further tests cover
 * the culture, the unchanged path through JsonText.Escape and the choice of reminder text. Only
 * the reminder test boots the game; the other builders are called without a host.
 */
using System.Text.Json;
using Quorble.Bridge;
using Quorble.Data;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Bridge;

public sealed class NativeMessagesTests
{
    /// <summary>
    /// The spacing differs from message to message and is part of the expected form, so a general
    /// JSON serializer would not reproduce it. The score 9007199254740993 is 2^53 + 1, which a
    /// double cannot hold, so it fails if the number ever passes through one. Sharing with an empty
    /// link still leaves the space after the text.
    /// </summary>
    public static TheoryData<string, string> Formats => new()
    {
        { NativeMessages.UploadScore("CgkIrLm04qoTEAIQAQ", 12), "{\"category\":\"CgkIrLm04qoTEAIQAQ\",\"score\":12}" },
        { NativeMessages.UploadScore("vostrel_leaderboard", 9_007_199_254_740_993), "{\"category\":\"vostrel_leaderboard\",\"score\":9007199254740993}" },
        { NativeMessages.ShowRank("vostrel_leaderboard", new AdData().rankScope), "{    \"category\": \"vostrel_leaderboard\",\"timeScope\": 0}" },
        { NativeMessages.Share("Can you beat my score in Quorble?", "/data/share.png", ""), "{    \"text\": \"Can you beat my score in Quorble? \",    \"imgPath\": \"/data/share.png\"}" },
        { NativeMessages.Share("Réussis-tu ?", "/d/share.png", "https://q.example/s"), "{    \"text\": \"Réussis-tu ? https://q.example/s\",    \"imgPath\": \"/d/share.png\"}" },
        { NativeMessages.LocalNotice("Let's play Quorble!"), "{\"key\":\"quorble_daily\", \"content\":\"Let's play Quorble!\", \"isRepeat\":true, \"delayTim\":82800, \"badgeNum\":1}" },
        { NativeMessages.PassEvent(0), "{\"event\":\"pass\",\"num\":0}" },
        { NativeMessages.PassEvent(4096), "{\"event\":\"pass\",\"num\":4096}" },
        { NativeMessages.ThemeEvent(2), "theme2" },
        { NativeMessages.RemoveLocalNotice(), "quorble_daily" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void MessagesAreExactlyTheNativeSidesForm(string built, string expected) => Assert.Equal(expected, built);

    /// <summary>
    /// Under a French culture the number must keep a plain minus and no group separators. The old
    /// culture is put back in a finally block so that a failed assert does not leak it into later
    /// code on this thread.
    /// </summary>
    [Fact]
    public void NumbersIgnoreTheCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
            Assert.Equal("{\"event\":\"pass\",\"num\":-1234567}", NativeMessages.PassEvent(-1234567));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("C:\\Users\\me\\share.png")]
    [InlineData("line\nbreak\ttab\u0001\u001f")]
    [InlineData("\\\"")]
    [InlineData("lone \ud800 surrogate and a pair 😀")]
    public void EveryInsertedTextStaysInsideValidJson(string nasty)
    {
        // A lone surrogate is not valid Unicode text and is expected back as U+FFFD. The emoji's
        // own pair starts with a different high surrogate, so this replacement leaves it whole.
        string expectedNasty = nasty.Replace("\ud800", "\ufffd");
        using (var share = JsonDocument.Parse(NativeMessages.Share(nasty, nasty, nasty)))
        {
            // The same text serves as message and link, so both inserted places are checked around
            // the joining space.
            Assert.Equal(expectedNasty + " " + expectedNasty, share.RootElement.GetProperty("text").GetString());
            Assert.Equal(expectedNasty, share.RootElement.GetProperty("imgPath").GetString());
        }
        using (var score = JsonDocument.Parse(NativeMessages.UploadScore(nasty, 5)))
            Assert.Equal(expectedNasty, score.RootElement.GetProperty("category").GetString());
        using (var rank = JsonDocument.Parse(NativeMessages.ShowRank(nasty, 1)))
            Assert.Equal(1, rank.RootElement.GetProperty("timeScope").GetInt32());
        using (var notice = JsonDocument.Parse(NativeMessages.LocalNotice(nasty)))
        {
            Assert.Equal(expectedNasty, notice.RootElement.GetProperty("content").GetString());
            Assert.Equal(82800, notice.RootElement.GetProperty("delayTim").GetInt32());
            Assert.True(notice.RootElement.GetProperty("isRepeat").GetBoolean());
            Assert.Equal(1, notice.RootElement.GetProperty("badgeNum").GetInt32());
        }
    }

    /// <summary>
    /// Assert.Same compares references: when nothing needs escaping, the very same string object
    /// must come back, so no copy is made. Non-ASCII letters and slashes count as plain.
    /// </summary>
    [Theory]
    [InlineData("Let's play Quorble!")]
    [InlineData("Quorbleで遊ぼう！")]
    [InlineData("On joue à Quorble ?")]
    [InlineData("/home/a b/.local/share/quorble/CacheData/share.png")]
    [InlineData("")]
    public void TextsWithoutSpecialCharactersGoInUnchanged(string plain) => Assert.Same(plain, JsonText.Escape(plain));

    [Fact]
    public void TheReminderTextIsPickedFromAllThreeTexts()
    {
        using var host = new HeadlessHost();
        Quorble.Screens.GameBoot.Start();
        var seen = new HashSet<string>();
        // The pick varies from call to call, so it is repeated. With even, independent picks, the
        // chance that 60 draws miss one of three texts is about 3 × (2/3)^60, below one in a
        // billion. Set equality also rejects a fourth text.
        for (int i = 0; i < 60; i++) seen.Add(NativeMessages.NoticeContent());
        Assert.Equal(new HashSet<string> { "Let's play Quorble!", "Your best score is waiting to be beaten!", "Time for a quick game?" }, seen);
    }
}
