/*
 * Starts the game with a foreign locale and looks for English left on its labels. EnglishLeftovers
 * builds the set of forbidden texts straight from the localization table, and AssertNoEnglish
 * compares it with the labels active in the scene at that moment. The long test is one continuous
 * session: each step opens a screen, checks it and leaves the state the next step clicks on, so
 * steps cannot be moved freely. The second test starts at the guide instead.
 */
using System.Text;
using Quorble.Content;
using Quorble.Data;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>
/// A player whose language is not English walks every screen and popup from a cold start: no label
/// in sight may show an English text that the table has translated.
/// </summary>
public sealed class ColdStartLanguageTests
{
    /// <summary>The English texts of the table that <paramref name="lang"/> writes otherwise, less those that are a text of that language too.</summary>
    private static HashSet<string> EnglishLeftovers(int lang)
    {
        string table = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "binaryData", "localization.txt"), Encoding.UTF8);
        List<List<string>> rows = CSVReader.Parse(table, 0);
        var english = new HashSet<string>();
        var own = new HashSet<string>();
        // The first row is skipped. In the others column 0 is the key, column 1 the English and
        // column lang + 1 the language's own text, so index 0 would compare English with itself
        // and give an empty set.
        foreach (List<string> row in rows.Skip(1))
        {
            // The list names every language in its own words, English too.
            if (row[0] == LanguagePanel.NameKey) continue;
            // The table spells a line break as a backslash and an n. It becomes a real break and
            // the ends are trimmed, because AssertNoEnglish compares whole trimmed label texts.
            string en = row[1].Replace("\\n", "\n").Trim(), mine = row[lang + 1].Replace("\\n", "\n").Trim();
            own.Add(mine);
            // An empty English cell is left out, or a blank label could count as a leftover.
            if (en != mine && en.Length > 0) english.Add(en);
        }
        // Subtracted only after all rows are read, since the clash may be with another row: if one
        // row turns "Start" into "Los" and a later one turns "Begin" into "Start", then "Start" is
        // no proof of English.
        english.ExceptWith(own);
        return english;
    }

    /// <summary>
    /// Only active labels count, so a panel must be on show before it is checked. Finds are
    /// gathered first, so one failure lists every offending label with its path.
    /// </summary>
    private static void AssertNoEnglish(HashSet<string> english, string where)
    {
        var found = new List<string>();
        foreach (Label label in Scene.root.GetComponentsInChildren<Label>(includeInactive: false))
        {
            string text = label.text.Trim();
            if (english.Contains(text)) found.Add(HeadlessHost.PathOf(label.gameObject) + ": \"" + text + "\"");
        }
        Assert.True(found.Count == 0, where + ":\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("de_DE")]
    [InlineData("ja_JP")]
    [InlineData("ru_RU")]
    public void Every_screen_speaks_the_players_language_from_the_first_frame(string code)
    {
        HashSet<string> english = EnglishLeftovers(Localization.LanguageIndex(code, iPhone: false));
        // The locale is set in prepare, not after construction, because this is about a cold start
        // and not a switch of language. The remove in stock lets btnRemove enter remove mode
        // later.
        using var f = new GameFixture(onGame: false, prepare: () =>
        {
            Locale.overrideCode = code;
            Prefs.SetInt(RewardScriptableObject.RemoveTipKey, 2);
            Prefs.SetInt(RewardScriptableObject.LightTipKey, 2);
        });
        f.host.StepSeconds(0.5f);
        AssertNoEnglish(english, "menu");

        f.host.Click("MenuPanel/btnRate");
        f.host.StepSeconds(0.5f);
        Assert.True(f.manager.ratePanel!.gameObject.activeSelf);
        AssertNoEnglish(english, "rate prompt");
        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(0.6f);

        f.host.Click("MenuPanel/btnSetting");
        f.host.StepSeconds(0.5f);
        Assert.True(f.manager.settingPanel!.gameObject.activeSelf);
        AssertNoEnglish(english, "settings");
        f.host.Click("SettingPanel/btnLanguage");
        f.host.StepSeconds(0.5f);
        Assert.True(f.manager.languagePanel!.gameObject.activeSelf);
        AssertNoEnglish(english, "language list");
        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(0.5f);

        LeaderboardPanel.Show(new LocalLeaderboard(null), BoardScope.Today);
        f.host.StepSeconds(0.5f);
        Assert.True(Scene.root.Find("LeaderboardPanel")!.activeSelf);
        AssertNoEnglish(english, "leaderboard");
        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(0.5f);

        // The settings are still open beneath, so two Escapes follow: one for this card and one
        // for the settings, before the menu is clicked again.
        f.host.PressKey(Key.F1);
        f.host.StepSeconds(0.5f);
        Assert.True(f.manager.controlsPanel!.gameObject.activeSelf);
        AssertNoEnglish(english, "controls card");
        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(0.5f);
        f.host.PressKey(Key.Escape); // the settings
        f.host.StepSeconds(0.5f);

        f.host.Click("MenuPanel/btnStart");
        f.host.StepSeconds(0.5f);
        f.Settle();
        AssertNoEnglish(english, "game");
        f.host.MoveScreen(HeadlessHost.Resolve("GamePanel/btnPause").LocalToScreenPoint(System.Numerics.Vector2.Zero));
        // The pointer must rest on the button longer than Tooltip.Delay before the tip is up.
        f.host.StepSeconds(Tooltip.Delay + 0.2f);
        Assert.True(Scene.root.Find("Tooltip")!.activeInHierarchy);
        AssertNoEnglish(english, "tooltip");

        f.host.Click("GamePanel/btnRemove");
        f.host.Step();
        Assert.True(f.screen.cancelGo.activeInHierarchy);
        AssertNoEnglish(english, "remove mode");
        f.host.Click("GamePanel/btnCancel");
        f.host.Step();

        // With no video ready the gift button answers with a toast; five frames later it is
        // checked. The same button then leads to the reward popup once a video is watched.
        f.host.ads.ready = false;
        f.host.Click("GamePanel/btnTips");
        f.host.Step(5);
        AssertNoEnglish(english, "no-video toast");
        f.host.ads.ready = true;
        f.host.Click("GamePanel/btnTips");
        f.host.ads.FinishVideo(watched: true);
        f.host.StepSeconds(0.5f);
        Assert.True(f.manager.rewardPopup!.gameObject.activeSelf);
        AssertNoEnglish(english, "reward popup");
        f.host.PressKey(Key.Enter);
        f.host.StepSeconds(0.5f);

        // Played directly with a callback that ignores the outcome, so no reward hangs on it.
        VideoOverlay.Instance!.Play(_ => { });
        f.host.StepSeconds(0.5f);
        Assert.True(VideoOverlay.Instance.gameObject.activeSelf);
        AssertNoEnglish(english, "video");
        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(2f);

        f.host.Click("GamePanel/btnPause");
        f.host.StepSeconds(0.5f);
        Assert.True(f.manager.pausePanel!.gameObject.activeSelf);
        AssertNoEnglish(english, "pause");
        f.host.Click("PausePanel/btnSetting");
        f.host.StepSeconds(0.5f);
        AssertNoEnglish(english, "settings over the pause");
        f.host.Click("SettingPanel/btnClose");
        f.host.StepSeconds(0.5f);
        f.host.Click("PausePanel/btnResume");
        f.host.StepSeconds(0.5f);

        // A ready video is what makes the end of a classic game offer a revive. Closing that offer
        // leads to the result, which is checked after its count-up.
        f.host.videoPackage.ready = true;
        f.host.ads.ready = true;
        GameOverBoards.EndGame(f);
        Assert.True(f.manager.revivePanel!.gameObject.activeSelf);
        AssertNoEnglish(english, "revive");
        f.host.Click("RevivePanel/btnClose");
        f.FinishCountUp();
        Assert.True(f.manager.passPanel!.gameObject.activeSelf);
        AssertNoEnglish(english, "result");
    }

    [Theory]
    [InlineData("de_DE")]
    [InlineData("ja_JP")]
    public void The_first_games_guide_speaks_the_players_language(string code)
    {
        HashSet<string> english = EnglishLeftovers(Localization.LanguageIndex(code, iPhone: false));
        using var f = new GameFixture(guideStep: 0, prepare: () => Locale.overrideCode = code);
        f.host.StepSeconds(1f);
        // Makes sure the guide text is really showing, as the label check alone would pass without
        // it.
        Assert.True(f.screen.txtGuide.gameObject.activeInHierarchy);
        AssertNoEnglish(english, "guide");
    }
}
