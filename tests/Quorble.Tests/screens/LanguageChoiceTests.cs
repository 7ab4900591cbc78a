/*
 * Runs the game's real screens on a headless host to check how a language is picked, stored and
 * listed. Each test builds a GameFixture, reaches the settings or the language list by clicks with
 * stepped time between them, and reads labels back by path. A restart is played by disposing one
 * fixture and building another on the same data directory, so prefs.json is what carries a choice
 * over. Localization, Prefs and Locale are reached statically, so whatever must hold at start-up
 * is set in the fixture's prepare step or written to disk before it.
 */
using Quorble.Content;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>The language row of the settings: the list, a pick relabelling what is built, the stored choice at the next start.</summary>
public sealed class LanguageChoiceTests
{
    /// <summary>
    /// Resolve throws InvalidOperationException for a list row out of sight, as the scrolling tests
    /// assert. Labels on the pause and result panels are therefore reached through the panel's own
    /// gameObject.Find.
    /// </summary>
    private static Label LabelAt(string path) => HeadlessHost.Resolve(path).GetComponent<Label>()!;

    /// <summary>Game, pause, settings, the list: the way a player gets there.</summary>
    private static void OpenListFromPause(GameFixture f)
    {
        // Needs the game on screen, since the way in starts at its pause button. Each click is
        // followed by 0.4 s of frames so that the panel it opens is up before the next path is
        // looked for inside it.
        f.Settle();
        f.host.Click("GamePanel/btnPause");
        f.host.StepSeconds(0.4f);
        f.host.Click("PausePanel/btnSetting");
        f.host.StepSeconds(0.4f);
        f.host.Click("SettingPanel/btnLanguage");
        f.host.StepSeconds(0.4f);
    }

    [Fact]
    public void Picking_a_language_relabels_the_screens_already_built_and_reformats_numbers()
    {
        using var f = new GameFixture();
        // Five digits, so the text has a group separator: the same score reads 12,345 in English
        // and 12.345 in German.
        f.screen.session.AddScore(12345);
        f.host.StepSeconds(1f);
        Assert.Equal("12,345", f.screen.labNow.text);
        OpenListFromPause(f);

        f.host.Click("LanguagePanel/lang3"); // Deutsch: row 0 is the computer's language
        f.host.Step();

        Assert.Equal("Sprache", LabelAt("LanguagePanel/labLanguage").text);
        Assert.Equal("Einstellungen", LabelAt("SettingPanel/labSetting").text);
        Assert.Equal("Deutsch", LabelAt("SettingPanel/btnLanguage/value").text);
        // Screens behind, shown and hidden alike.
        Assert.Equal("Weiter", f.manager.pausePanel!.gameObject.Find("labResume")!.GetComponent<Label>()!.text);
        // The score has not changed since the first check, so the pick itself must make the screen
        // format the number again, not only swap its captions.
        Assert.Equal("12.345", f.screen.labNow.text);
        Assert.Equal("Tipp", f.screen.gameObject.Find("labLight")!.GetComponent<Label>()!.text);
        Assert.Equal("Menü", f.manager.passPanel!.gameObject.Find("labHome")!.GetComponent<Label>()!.text);
        // The stored value is the code with its region, while getCurFlag gives the short form:
        // ja_JP is stored in the next test and ja comes back.
        Assert.Equal("de_DE", Prefs.GetString(Localization.ChoiceKey));
        Assert.True(HeadlessHost.Resolve("LanguagePanel/lang3/tick").activeSelf);
        Assert.False(f.manager.languagePanel!.ticks[0].activeSelf);

        // Escape closes the list alone; the settings stay in front.
        f.host.PressKey(Key.Escape);
        f.host.StepSeconds(0.4f);
        Assert.False(f.manager.languagePanel!.gameObject.activeSelf);
        Assert.True(f.manager.settingPanel!.gameObject.activeSelf);
    }

    [Fact]
    public void The_choice_is_kept_for_the_next_start_and_lang_overrides_it_for_one_run()
    {
        // One directory serves the four fixtures below, which stand for four starts of the game by
        // the same player.
        string dir = Directory.CreateTempSubdirectory("quorble-lang-").FullName;
        try
        {
            using (var f = new GameFixture(dataDir: dir))
            {
                OpenListFromPause(f);
                f.host.Click("LanguagePanel/lang7"); // 日本語
                f.host.PressKey(Key.Enter); // the list's main button closes it
                f.host.StepSeconds(0.4f);
                Assert.False(f.manager.languagePanel!.gameObject.activeSelf);
                // Written out explicitly because the check below reads prefs.json itself, not the
                // value held in memory.
                Prefs.Save();
            }
            Assert.Contains("\"language\":\"ja_JP\"", File.ReadAllText(Path.Combine(dir, "prefs.json")));

            using (var f = new GameFixture(dataDir: dir))
                Assert.Equal("ja", Localization.getCurFlag());

            // --lang: an override of this run only.
            using (var f = new GameFixture(dataDir: dir, prepare: () => Locale.overrideCode = "ru_RU"))
                Assert.Equal("ru", Localization.getCurFlag());

            // "System" forgets the choice.
            using (var f = new GameFixture(dataDir: dir))
            {
                OpenListFromPause(f);
                // It opens with the choice in sight, the computer's row above: the wheel brings it back.
                Assert.Throws<InvalidOperationException>(() => HeadlessHost.Resolve("LanguagePanel/lang0"));
                // The pointer goes onto the list before the wheel turns. Positive notches scroll
                // towards row 0, negative ones towards the last row.
                f.host.MoveScreen(f.manager.languagePanel!.list.LocalToScreenPoint(System.Numerics.Vector2.Zero));
                for (int i = 0; i < 5; i++) f.host.Wheel(1);
                f.host.Click("LanguagePanel/lang0");
                // Row 0 removes the key instead of storing a code of its own, and the index falls
                // back to SystemIndex at once, without a restart.
                Assert.False(Prefs.HasKey(Localization.ChoiceKey));
                Assert.Equal(Localization.SystemIndex(), Localization.instance.curIndex);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The cases are a well-formed code that is not in the list, a path, an empty text, and a real
    /// code followed by a NUL and more text. The last one must not pass as de_DE, so a match on the
    /// beginning alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("xx_YY")]
    [InlineData("../../etc/passwd")]
    [InlineData("")]
    [InlineData("de_DE\u0000ja")]
    public void A_stored_choice_that_names_no_language_means_the_computers(string stored)
    {
        string dir = Directory.CreateTempSubdirectory("quorble-lang-").FullName;
        try
        {
            // Serialize quotes and escapes the text, so even the NUL case gives a valid JSON file.
            // It has to be on disk before the fixture starts and reads it.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"language\":" + System.Text.Json.JsonSerializer.Serialize(stored) + "}");
            // Declared inside the try, so the fixture is disposed before the finally block deletes
            // its directory.
            using var f = new GameFixture(dataDir: dir);
            Assert.Equal(Localization.SystemIndex(), Localization.instance.curIndex);
            f.host.Click("GamePanel/btnPause");
            f.host.StepSeconds(0.4f);
            f.host.Click("PausePanel/btnSetting");
            f.host.StepSeconds(0.4f);
            Assert.Equal(Localization.getLocalString("labLangSystem", "System"), LabelAt("SettingPanel/btnLanguage/value").text);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The index counts languages without the computer's row, so it is one less than the row
    /// number: Japanese is index 6 here and row lang7 in the list.
    /// </summary>
    [Theory]
    [InlineData(null, "ko_KR", 7)] // --lang alone
    [InlineData("en_US", "ko_KR", 7)] // --lang over a stored choice
    [InlineData("ja_JP", null, 6)]
    public void The_language_row_names_the_language_in_use(string? stored, string? lang, int inUse)
    {
        using var f = new GameFixture(onGame: false, prepare: () =>
        {
            // Both values are set before the start picks a language. A null override leaves the
            // decision to the stored choice.
            if (stored != null) Prefs.SetString(Localization.ChoiceKey, stored);
            Locale.overrideCode = lang;
        });
        Assert.Equal(inUse, Localization.instance.curIndex);
        f.host.Click("MenuPanel/btnSetting");
        f.host.StepSeconds(0.4f);
        Assert.Equal(LanguagePanel.LanguageName(inUse), LabelAt("SettingPanel/btnLanguage/value").text);
    }

    [Fact]
    public void The_list_shows_that_it_scrolls_and_its_bar_and_the_arrow_keys_move_it()
    {
        using var f = new GameFixture();
        OpenListFromPause(f);
        LanguagePanel list = f.manager.languagePanel!;
        // The highest value first can take: the list stops when its last row is at the bottom of
        // the view, not when that row is at the top.
        int lastFirst = list.rows.Length - LanguagePanel.VisibleRows;
        SceneObject bar = HeadlessHost.Resolve("LanguagePanel/scrollBar");
        SceneObject track = bar.Find("track")!, thumb = bar.Find("thumb")!;
        // Y grows upwards and the position is the centre, so the edges lie half the height above
        // and below it.
        float Top(SceneObject o) => o.anchoredPosition.Y + o.size.Y / 2;
        float Bottom(SceneObject o) => o.anchoredPosition.Y - o.size.Y / 2;
        Assert.Equal(0, list.first);
        Assert.InRange(thumb.size.Y, track.size.Y * 0.5f, track.size.Y * 0.9f);
        Assert.Equal(Top(track), Top(thumb), 3);

        // A click on the bar below the thumb: a page down, to the last rows.
        f.host.Click("LanguagePanel/scrollBar");
        Assert.Equal(lastFirst, list.first);
        Assert.Equal(Bottom(track), Bottom(thumb), 3);
        f.host.Click("LanguagePanel/lang11"); // Русский, below the fold at first
        Assert.Equal("ru", Localization.getCurFlag());

        f.host.PressKey(Key.Up);
        Assert.Equal(lastFirst - 1, list.first);
        // One row short of the end, the thumb must touch neither end of the track.
        Assert.True(Top(thumb) < Top(track) && Bottom(thumb) > Bottom(track));
        f.host.PressKey(Key.Down);
        // The first press already reached the last position, so this one must change nothing.
        f.host.PressKey(Key.Down);
        Assert.Equal(lastFirst, list.first);
        f.host.Click("LanguagePanel/scrollBar"); // now above the thumb: back to the top
        Assert.Equal(0, list.first);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_and_only_rows_in_sight_take_clicks()
    {
        using var f = new GameFixture();
        OpenListFromPause(f);
        LanguagePanel list = f.manager.languagePanel!;
        Assert.True(HeadlessHost.Resolve("LanguagePanel/lang0").activeSelf);
        Assert.Throws<InvalidOperationException>(() => HeadlessHost.Resolve("LanguagePanel/lang12"));

        f.host.MoveScreen(list.list.LocalToScreenPoint(System.Numerics.Vector2.Zero));
        // Five notches are enough to reach the end, and first must stop at the last full page.
        for (int i = 0; i < 5; i++) f.host.Wheel(-1);
        Assert.Equal(list.rows.Length - LanguagePanel.VisibleRows, list.first);
        Assert.Throws<InvalidOperationException>(() => HeadlessHost.Resolve("LanguagePanel/lang0"));
        f.host.Click("LanguagePanel/lang12"); // Bahasa Indonesia, the last
        Assert.Equal("id", Localization.getCurFlag());
    }
}
