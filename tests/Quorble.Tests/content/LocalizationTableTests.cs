/*
 * Checks the language table copied beside the test build, and the column order the other tests
 * rely on. `Rows` parses the file into a header followed by one row per key, with the key in
 * column 0 and the texts after it. `Languages` holds the expected column order, so language i is
 * read from column i + 1 throughout. Checks that walk the whole table gather their findings in a
 * list and assert once at the end, so one run names every bad cell.
 */
using System.Text;
using Quorble.Content;

namespace Quorble.Tests.Content;

/// <summary>The shipped language table itself: format, completeness, and the keys the game asks for.</summary>
public class LocalizationTableTests
{
    /// <summary>
    /// The order is part of the contract: the header must list these codes in this order, and
    /// `Localization.LanguageIndex` must return each one's position. A new language also needs an
    /// entry in `TouchWords`, which is looked up by these codes.
    /// </summary>
    private static readonly string[] Languages = { "en", "fr", "de", "it", "es", "pt", "ja", "ko", "zh_CN", "zh_TW", "ru", "id" };

    // Pieces the reward popup joins around a number, so their edge spaces are part of the text.
    private static readonly HashSet<string> JoinedPieces = new() { "txtRewardGot", "txtReward0", "txtReward1", "txtReward2" };

    /// <summary>
    /// Reads the file again at each use. `ReadAllText` drops a byte-order mark and turns invalid
    /// bytes into U+FFFD, so a check on the raw form has to read the bytes itself.
    /// </summary>
    private static string TableText =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "binaryData", "localization.txt"), Encoding.UTF8);

    private static List<List<string>> Rows() => CSVReader.Parse(TableText, 0);

    [Fact]
    public void File_is_plain_utf8_with_bare_line_feeds_and_no_blank_lines()
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "binaryData", "localization.txt"));
        // Looked for in the bytes because the decoded text no longer shows the mark.
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "byte-order mark");
        Assert.DoesNotContain((byte)'\r', bytes);
        Assert.DoesNotContain((byte)'\t', bytes);
        string text = TableText;
        Assert.EndsWith("\n", text);
        Assert.DoesNotContain("\n\n", text);
    }

    [Fact]
    public void Header_names_the_twelve_languages_in_index_order()
    {
        List<string> header = Rows()[0];
        Assert.Equal("key", header[0]);
        Assert.Equal(Languages, header.Skip(1));
    }

    [Fact]
    public void Every_row_has_a_unique_key_and_a_clean_text_for_every_language()
    {
        var problems = new List<string>();
        var seen = new HashSet<string>();
        foreach (List<string> row in Rows().Skip(1))
        {
            string key = row[0];
            // `Add` returns false for a key already in the set, which is how a repeated row is
            // caught.
            if (!seen.Add(key)) problems.Add($"{key}: listed twice");
            if (key.Length == 0 || key.Trim() != key) problems.Add($"'{key}': bad key");
            // A row with the wrong number of texts is reported and skipped, since a longer one
            // would run past the end of `Languages` below.
            if (row.Count != Languages.Length + 1) { problems.Add($"{key}: {row.Count - 1} texts"); continue; }
            for (int j = 1; j < row.Count; j++)
            {
                string text = row[j], where = $"{key}/{Languages[j - 1]}";
                if (text.Trim().Length == 0) problems.Add($"{where}: empty");
                if (text.IndexOfAny(new[] { '"', '\u201E' }) >= 0) problems.Add($"{where}: stray quote");
                if (text.Contains("  ")) problems.Add($"{where}: double space");
                // A line break is stored in the table as the two characters backslash and n.
                // Removing those pairs first leaves only backslashes that belong to nothing.
                if (text.Replace("\\n", "").Contains('\\')) problems.Add($"{where}: backslash other than \\n");
                if (!JoinedPieces.Contains(key) && text.Trim() != text) problems.Add($"{where}: edge space");
                // Decoding puts U+FFFD where the bytes were not valid UTF-8, so finding it points
                // to a damaged text.
                if (text.Contains('\uFFFD')) problems.Add($"{where}: broken character");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Joined_pieces_keep_the_space_towards_the_number_where_the_language_writes_one()
    {
        // `ToDictionary` throws on a repeated key, so this test also fails when a row is listed
        // twice.
        var rows = Rows().ToDictionary(r => r[0]);
        // "You got " + 3 + " hints": a space on each side of the number, but Japanese writes
        // "獲得：3回分のヒント" and Korean "획득: 3개의 힌트", the counter word fused to the number.
        for (int j = 1; j <= Languages.Length; j++)
        {
            string lang = Languages[j - 1];
            Assert.Equal(lang != "ja", rows["txtRewardGot"][j].EndsWith(' '));
            // Korean differs between the two halves: "획득: " keeps its space before the number, but
            // the piece after the number starts without one. Japanese has neither space.
            for (int i = 0; i < 3; i++) Assert.Equal(lang is not ("ja" or "ko"), rows["txtReward" + i][j].StartsWith(' '));
        }
        // The simplified Chinese texts are the popup's fixed ones.
        int zh = Array.IndexOf(Languages, "zh_CN") + 1;
        Assert.Equal("你获得 ", rows["txtRewardGot"][zh]);
        Assert.Equal(new[] { " 碎锤道具", " 提示道具", " 撤回道具" }, new[] { rows["txtReward0"][zh], rows["txtReward1"][zh], rows["txtReward2"][zh] });
        Assert.Equal("广告加载中", rows["txtVideoLoading"][zh]);
    }

    public static TheoryData<string, string> NamedKeys() => new()
    {
        { "txtBest", "Best" },
        { "txtPass0", "AWESOME!" }, { "txtPass1", "AMAZING!" }, { "txtPass2", "NEW BEST!" }, { "txtPass3", "GOOD GAME!" },
        { "txtShareContent", "Can you beat my score in Quorble?" },
        { "txtNotification0", "Let's play Quorble!" },
        { "txtNotification1", "Your best score is waiting to be beaten!" },
        { "txtNotification2", "Time for a quick game?" },
        { "txtGuide", "Join the numbers\\nas the hand shows" },
    };

    [Theory]
    [MemberData(nameof(NamedKeys))]
    public void Keys_the_game_asks_for_by_name_have_their_english_text(string key, string english)
    {
        // `Single` throws when the key is missing or listed twice. Column 1 is English, the first
        // language after the key.
        var row = Rows().Single(r => r[0] == key);
        Assert.Equal(english, row[1]);
    }

    [Fact]
    public void Every_header_language_is_reached_by_its_own_code()
    {
        // Ties the codes to the game's own lookup: "en" must give 0 and "id" 11, or a player would
        // be shown another language's column.
        for (int i = 0; i < Languages.Length; i++)
            Assert.Equal(i, Localization.LanguageIndex(Languages[i], iPhone: false));
    }

    // Words that ask a finger to touch the screen, per language column.
    private static readonly Dictionary<string, string[]> TouchWords = new()
    {
        ["en"] = ["tap", "touch"], ["fr"] = ["touchez", "appuyez", "tapez"], ["de"] = ["tippe", "tippen", "berühre"],
        ["it"] = ["tocca", "tocco"], ["es"] = ["toca", "pulsa"], ["pt"] = ["toque", "tocar", "toca"],
        ["ja"] = ["タップ", "タッチ"], ["ko"] = ["탭", "터치"], ["zh_CN"] = ["轻触", "轻点", "点按", "触摸"],
        ["zh_TW"] = ["輕觸", "輕點", "點按", "觸控"], ["ru"] = ["коснитесь", "тапните"], ["id"] = ["ketuk", "sentuh"],
    };

    [Fact]
    public void Every_text_a_desktop_shows_says_click_where_a_phone_says_tap()
    {
        List<List<string>> rows = Rows().Skip(1).ToList();
        // Gathered before the loop so that a row can be checked for a desktop variant wherever
        // that variant stands in the table.
        var keys = rows.Select(r => r[0]).ToHashSet();
        var problems = new List<string>();
        foreach (List<string> row in rows)
        {
            // A row a desktop words otherwise is the phone's own.
            if (keys.Contains(row[0] + Localization.DesktopSuffix)) continue;
            // Both bounds matter: a short row ends early, and a longer one must not index past
            // `Languages`.
            for (int j = 1; j < row.Count && j <= Languages.Length; j++)
            {
                // The words in `TouchWords` are lower case, so the text is lowered to match "Tap"
                // at the start of a sentence as well.
                string lang = Languages[j - 1], text = row[j].ToLowerInvariant();
                // Word boundaries keep "tap" from matching inside "tape". The Japanese, Korean and
                // Chinese words are searched without them, because neighbouring characters there
                // count as letters and a boundary would hide a real match.
                foreach (string word in TouchWords[lang])
                    if (System.Text.RegularExpressions.Regex.IsMatch(text, lang is "ja" or "ko" or "zh_CN" or "zh_TW" ? word : @"\b" + word + @"\b"))
                        problems.Add($"{row[0]}/{lang}: {row[j]}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_desktop_wording_stands_right_after_the_row_it_varies()
    {
        List<List<string>> rows = Rows();
        // Starting after the header guarantees that `rows[i - 1]` exists.
        for (int i = 1; i < rows.Count; i++)
        {
            string key = rows[i][0];
            if (!key.EndsWith(Localization.DesktopSuffix, StringComparison.Ordinal)) continue;
            // Cutting the suffix off must give exactly the key of the row above, so a variant
            // separated from its base row, or left without one, fails.
            Assert.Equal(key[..^Localization.DesktopSuffix.Length], rows[i - 1][0]);
        }
    }

    [Theory]
    [InlineData("de", "Rückgängig")]
    [InlineData("fr", "Annuler")]
    [InlineData("it", "Annulla")]
    [InlineData("ru", "Отменить")]
    [InlineData("ja", "元に戻す")]
    public void Undo_reads_as_taking_the_move_back_not_as_going_back(string lang, string word)
    {
        var row = Rows().Single(r => r[0] == "labUndo");
        // The added 1 steps over the key column: "de" is at position 2 in `Languages`, so its text
        // is in column 3.
        Assert.Equal(word, row[Array.IndexOf(Languages, lang) + 1]);
    }
}
