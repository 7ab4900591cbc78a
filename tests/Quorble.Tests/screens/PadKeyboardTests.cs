/*
 * Checks that a display name can be entered and sent with a pad alone, and that Korean letters
 * join into syllables. SignInWithThePad opens the popup with the on-screen keyboard over it. PadTo
 * and KeyFor then find a key by its label and walk the focus ring to it, and the A button types
 * it. The pad must have been used before the popup opens. The last test calls the joining rule
 * directly, without any screen.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>A display name entered with only a pad: the on-screen keyboard, its ring, A, B and done.</summary>
public class PadKeyboardTests
{
    private sealed class FakeOnline : IOnlineBoards
    {
        public OnlineState State { get; set; } = OnlineState.Off;
        public string Address => "https://scores.example.org";
        public bool AddressForThisRunOnly => false;
        public string DisplayName { get; private set; } = "";
        public readonly List<string> renames = new();
        /// <summary>
        /// Does nothing, so only a test moves State.
        /// </summary>
        public void SetEnabled(bool on) { }
        public bool TrySetAddress(string text, out string problem) { problem = ""; return true; }
        public void Rename(string name) { renames.Add(name); DisplayName = name; }
    }

    /// <summary>Moves the ring onto <paramref name="goal"/> with the d-pad, as a player would, one press at a time.</summary>
    private static void PadTo(HeadlessHost host, Button goal)
    {
        // The ring is read again after every press, as the screen decides where it lands; 40
        // presses without arriving fail the test.
        for (int i = 0; i < 40; i++)
        {
            Button? at = FocusRing.instance!.target;
            if (ReferenceEquals(at, goal)) return;
            // With no target yet, the way is measured from the world origin.
            Vector2 d = goal.gameObject.LocalToWorldPoint(Vector2.Zero) - (at?.gameObject.LocalToWorldPoint(Vector2.Zero) ?? Vector2.Zero);
            // Height comes first: a goal 60 up and 200 to the right gives Up until the difference
            // is 20 or less, then Right. The tolerance keeps small height differences within a row
            // from sending the ring up and down.
            PadButton way = MathF.Abs(d.Y) > 20 ? (d.Y > 0 ? PadButton.Up : PadButton.Down) : d.X > 0 ? PadButton.Right : PadButton.Left;
            host.PadTap(way);
        }
        Assert.Fail("the ring never reached " + goal.name);
    }

    private static Button KeyFor(PadKeyboard k, string letter)
    {
        // Keys and labels share an index. The match is exact and skips inactive keys, so "A" is
        // found only while the keyboard shows capitals.
        for (int i = 0; i < k.keys.Length; i++)
            if (k.keys[i].gameObject.activeSelf && k.keyLabels[i].text == letter) return k.keys[i];
        throw new InvalidOperationException("no key " + letter);
    }

    private static (GameFixture, FakeOnline) SignInWithThePad(string? lang = null)
    {
        var online = new FakeOnline();
        var f = new GameFixture(onGame: false, prepare: () => { if (lang != null) Quorble.Platform.Locale.overrideCode = lang; });
        Engine.online = online;
        f.host.StepSeconds(0.5f);
        // The pad was the last thing used on the menu; then the online side starts signing in with no name.
        f.host.PadTap(PadButton.Down);
        // Comes after the pad tap, so the pad is the device last used when the popup opens.
        online.State = OnlineState.Connecting;
        f.host.StepSeconds(0.5f);
        Assert.True(DisplayNamePopup.instance!.IsOpen);
        Assert.True(PadKeyboard.instance!.IsOpen);
        return (f, online);
    }

    [Fact]
    public void ANameIsTypedAndSentWithOnlyThePad()
    {
        var (f, online) = SignInWithThePad();
        using (f)
        {
            PadKeyboard k = PadKeyboard.instance!;
            PadTo(f.host, k.btnShift);
            f.host.PadTap(PadButton.A);
            foreach (string letter in new[] { "A", "n", "n" })
            {
                PadTo(f.host, KeyFor(k, letter));
                f.host.PadTap(PadButton.A);
                // Shift stays on after a letter, so it is pressed again before the small n can be
                // found.
                if (letter == "A") { PadTo(f.host, k.btnShift); f.host.PadTap(PadButton.A); }
            }
            Assert.Equal("Ann", DisplayNamePopup.instance!.nameField.text);
            // B takes a character back; A on "a" types it.
            f.host.PadTap(PadButton.B);
            PadTo(f.host, KeyFor(k, "a"));
            f.host.PadTap(PadButton.A);
            Assert.Equal("Ana", k.preview.text);
            PadTo(f.host, k.btnDone);
            f.host.PadTap(PadButton.A);
            Assert.False(k.IsOpen);
            // The ring waits on OK: one more A sends the name.
            f.host.PadTap(PadButton.A);
            Assert.Equal(["Ana"], online.renames);
            Assert.False(DisplayNamePopup.instance!.IsOpen);
        }
    }

    [Fact]
    public void BWithNothingLeftClosesTheKeyboardAndThenThePopup()
    {
        var (f, online) = SignInWithThePad();
        using (f)
        {
            // The ring starts on the "a" key, so a single A types that letter.
            f.host.PadTap(PadButton.A);
            Assert.Equal("a", DisplayNamePopup.instance!.nameField.text);
            f.host.PadTap(PadButton.B);
            // The first B emptied the field; this one finds nothing to delete and closes the
            // keyboard only.
            f.host.PadTap(PadButton.B);
            Assert.False(PadKeyboard.instance!.IsOpen);
            Assert.True(DisplayNamePopup.instance!.IsOpen);
            f.host.PadTap(PadButton.B);
            Assert.False(DisplayNamePopup.instance!.IsOpen);
            Assert.Empty(online.renames);
        }
    }

    /// <summary>
    /// Each letter must be on show without shift, or KeyFor throws.
    /// </summary>
    [Theory]
    [InlineData("ru_RU", "д")]
    [InlineData("ja_JP", "が")]
    [InlineData("de_DE", "ß")]
    public void TheKeysAreTheLettersOfThePlayersLanguage(string lang, string letter)
    {
        var (f, _) = SignInWithThePad(lang);
        using (f)
        {
            PadKeyboard k = PadKeyboard.instance!;
            PadTo(f.host, KeyFor(k, letter));
            f.host.PadTap(PadButton.A);
            Assert.Equal(letter, DisplayNamePopup.instance!.nameField.text);
        }
    }

    [Fact]
    public void KoreanLettersJoinIntoSyllablesAsTheyAreTyped()
    {
        var (f, _) = SignInWithThePad("ko_KR");
        using (f)
        {
            // OnKey is called directly, leaving the ring out. The text grows as ㅎ, 하, 한, 한ㄱ, 한그,
            // 한글.
            PadKeyboard k = PadKeyboard.instance!;
            // ㅎ ㅏ ㄴ ㄱ ㅡ ㄹ: 한글; one B takes the whole last syllable back.
            foreach (string jamo in new[] { "ㅎ", "ㅏ", "ㄴ", "ㄱ", "ㅡ", "ㄹ" })
                k.OnKey(Array.IndexOf(k.keyLabels, Array.Find(k.keyLabels, l => l.text == jamo)));
            Assert.Equal("한글", DisplayNamePopup.instance!.nameField.text);
        }
    }

    /// <summary>
    /// The third value replaces the character before the caret and the fourth is added after it; 0
    /// means no change or nothing added. In 간 plus ㅏ the final ㄴ moves on to start 나, leaving 가. In
    /// 갉 only the second half of the double final moves. ㄸ cannot end a syllable, so it stands
    /// alone.
    /// </summary>
    [Theory]
    [InlineData('ㄱ', 'ㅏ', '가', 0)]
    [InlineData('가', 'ㄴ', '간', 0)]
    [InlineData('간', 'ㅏ', '가', '나')]
    [InlineData('갈', 'ㄱ', '갉', 0)]
    [InlineData('갉', 'ㅏ', '갈', '가')]
    [InlineData('간', 'ㄴ', 0, 'ㄴ')]
    [InlineData('가', 'ㅏ', 0, 'ㅏ')]
    [InlineData('a', 'ㅏ', 0, 'ㅏ')]
    [InlineData('가', 'ㄸ', 0, 'ㄸ')]
    public void JamoJoinAsAKoreanKeyboardJoinsThem(char before, char typed, int replace, int then)
    {
        Assert.Equal((replace, then), HangulJamo.Join(before, typed));
    }
}
