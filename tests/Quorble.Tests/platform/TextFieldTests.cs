using System.Numerics;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Platform;

/// <summary>A text field on its own, edited through the real input path: keys, typed characters, the pointer and the clipboard.</summary>
public sealed class TextFieldTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TextField field;

    public TextFieldTests()
    {
        field = Ui.TextField("field", Scene.root, Vector2.Zero, new Vector2(400, 80), "labNameHint", "Your name");
        field.Focus();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Plays a script: "t:TEXT" types, "v:TEXT" pastes TEXT (Ctrl+V), other words are keys, with "S-"
    /// for Shift and "C-" for Control (BS Backspace, Del Delete).
    /// </summary>
    private void Play(string script)
    {
        foreach (string step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("t:")) { host.Type(Unescape(step[2..])); continue; }
            if (step.StartsWith("v:"))
            {
                host.clipboard.SetText(Unescape(step[2..]));
                host.PressKey(Key.V, ctrl: true);
                continue;
            }
            bool shift = step.StartsWith("S-"), ctrl = step.StartsWith("C-");
            string name = shift || ctrl ? step[2..] : step;
            Key key = name switch
            {
                "BS" => Key.Backspace,
                "Del" => Key.Delete,
                _ => Enum.Parse<Key>(name),
            };
            host.PressKey(key, ctrl, shift);
        }
    }

    // Scripts are split at spaces: "_" stands for a typed space, and \uXXXX / \UXXXXXXXX for any character.
    private static string Unescape(string s) =>
        System.Text.RegularExpressions.Regex.Replace(s.Replace('_', ' '), @"\\u([0-9A-Fa-f]{4})|\\U([0-9A-Fa-f]{8})",
            m => char.ConvertFromUtf32(Convert.ToInt32(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value, 16)));

    [Theory]
    [InlineData("t:abc", "abc", 3, 3)]
    [InlineData("t:abc Left Left t:X", "aXbc", 2, 2)]
    [InlineData("t:abc S-Left S-Left", "abc", 3, 1)]
    [InlineData("t:abc S-Left S-Left Left", "abc", 1, 1)]
    [InlineData("t:abc S-Home Right", "abc", 3, 3)]
    [InlineData("t:abc Left S-Home", "abc", 2, 0)]
    [InlineData("t:abc Home Del", "bc", 0, 0)]
    [InlineData("t:abc Home S-End t:z", "z", 1, 1)]
    [InlineData("t:abc C-A BS", "", 0, 0)]
    [InlineData("t:abc C-A Del", "", 0, 0)]
    [InlineData("t:ab_c Left BS", "abc", 2, 2)]
    // Letters (here Ctrl-less A) typed as characters, never taken as the key's shortcut.
    [InlineData("t:a A t:b", "ab", 2, 2)]
    // A letter with a combining accent is one character: one Left, one Backspace.
    [InlineData("t:e\\u0301x Left Left", "e\u0301x", 0, 0)]
    [InlineData("t:e\\u0301x Left BS", "x", 0, 0)]
    // Outside the BMP: never half a surrogate pair.
    [InlineData("t:a\\U0001F600b Left BS", "ab", 1, 1)]
    [InlineData("t:a\\U0001F600b Home Right Del", "ab", 1, 1)]
    [InlineData("t:a\\U0001F600b Home Right S-Right", "a\U0001F600b", 1, 3)]
    // A flag is two code points and one character.
    [InlineData("t:\\U0001F1E9\\U0001F1EA BS", "", 0, 0)]
    // At most 24 characters, counted as code points.
    [InlineData("t:abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx", 24, 24)]
    [InlineData("t:abcdefghijklmnopqrstuvw\\U0001F600z", "abcdefghijklmnopqrstuvw\U0001F600", 25, 25)]
    // Full, a selection typed over still makes room.
    [InlineData("t:abcdefghijklmnopqrstuvwx S-Left t:Z", "abcdefghijklmnopqrstuvwZ", 24, 24)]
    public void KeysEditTheText(string script, string text, int anchor, int caret)
    {
        Play(script);
        Assert.Equal(text, field.text);
        Assert.Equal((anchor, caret), (field.edit.anchor, field.edit.caret));
    }

    [Fact]
    public void CopyCutAndPasteGoThroughTheClipboard()
    {
        Play("t:hello C-A C-C End");
        Assert.Equal("hello", host.clipboard.text);
        Play("C-V");
        Assert.Equal("hellohello", field.text);
        Play("Home S-Right S-Right C-X");
        Assert.Equal("he", host.clipboard.text);
        Assert.Equal("llohello", field.text);
        // Nothing selected: copy and cut leave the clipboard alone.
        Play("C-C C-X");
        Assert.Equal("he", host.clipboard.text);
        Assert.Equal("llohello", field.text);
    }

    [Theory]
    [InlineData("a\u0000b\u0007c\u001Bd\u007F", "abcd")]
    [InlineData("line one\r\nline two\n", "line one line two")]
    [InlineData("\t\n  tabbed", "  tabbed")]
    [InlineData("\u202Eevil\u202C.exe", "evil.exe")]
    [InlineData("a\u2066b\u2069\u200Bc\u200Dd\uFEFF", "abcd")]
    [InlineData("\uE000private\U000F0000", "private")]
    [InlineData("bad \uFFFD bytes", "bad  bytes")]
    [InlineData("paragraph\u2029next\u2028line", "paragraph next line")]
    public void PastedTextIsOneCleanLine(string clipboard, string text)
    {
        Play("t:x BS");
        host.clipboard.SetText(clipboard);
        host.PressKey(Key.V, ctrl: true);
        Assert.Equal(text, field.text);
    }

    [Fact]
    public void HalvesOfCharactersNeverReachTheText()
    {
        // Built here: an attribute's string cannot carry a lone surrogate.
        host.clipboard.SetText("a" + '\uD800' + "b" + '\uDC00' + "c" + '\uDBFF');
        host.PressKey(Key.V, ctrl: true);
        Assert.Equal("abc", field.text);
        foreach (int cp in new[] { 0xD800, 0xDFFF, 0x110000, -1 })
        {
            InputQueue.Typed(cp);
            host.Step();
        }
        Assert.Equal("abc", field.text);
    }

    [Fact]
    public void AHugeClipboardIsCutToTheRoomLeft()
    {
        Play("t:abc");
        host.clipboard.SetText(new string('x', 20_000_000));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        host.PressKey(Key.V, ctrl: true);
        Assert.Equal("abc" + new string('x', 21), field.text);
        Assert.True(watch.ElapsedMilliseconds < 2000, $"a paste took {watch.ElapsedMilliseconds} ms");
        // A character that does not fit whole goes out whole.
        Play("BS");
        host.clipboard.SetText("e\u0301");
        host.PressKey(Key.V, ctrl: true);
        Assert.Equal("abc" + new string('x', 20), field.text);
    }

    [Fact]
    public void AClipboardThatFailsLeavesTheFieldAsItWas()
    {
        Play("t:keep");
        Engine.clipboard = new ThrowingClipboard();
        host.PressKey(Key.V, ctrl: true);
        Assert.Equal("keep", field.text);
    }

    private sealed class ThrowingClipboard : IClipboard
    {
        public void SetText(string text) => throw new InvalidOperationException("no display");
        public string? GetText() => throw new InvalidOperationException("no display");
    }

    [Fact]
    public void CharactersTheFontsCannotDrawAreRefused()
    {
        Engine.textMetrics = new LatinOnly();
        Play("t:ab\u4E2Dc");
        host.clipboard.SetText("d\u4E2De");
        host.PressKey(Key.V, ctrl: true);
        Assert.Equal("abcde", field.text);
    }

    private sealed class LatinOnly : ITextMetrics
    {
        public float LineWidthEm(ReadOnlySpan<char> text, FontStyle style) => text.Length * 0.5f;
        public bool CanDraw(int codepoint) => codepoint < 0x250;
    }

    [Fact]
    public void EnterConfirmsAndOnlyAFocusedFieldHearsKeys()
    {
        int submitted = 0;
        field.onSubmit += () => submitted++;
        Play("t:hi Enter");
        Assert.Equal(1, submitted);
        field.Blur();
        Play("t:more BS Enter");
        Assert.Equal("hi", field.text);
        Assert.Equal(1, submitted);
    }

    [Fact]
    public void AClickPlacesTheCaretAndADragSelects()
    {
        Engine.textMetrics = new LatinOnly();
        Play("t:abcdefgh");
        // Each character is half an em of 32 units: 16 units wide, from the view's left edge.
        SceneObject view = field.view;
        float left = -view.size.X / 2;
        Vector2 At(float units) => view.LocalToScreenPoint(new Vector2(left + units, 0));
        host.PressScreen(At(2 * 16 + 3));
        host.ReleaseScreen(At(2 * 16 + 3));
        Assert.Equal(2, field.edit.caret);
        Assert.False(field.edit.HasSelection);
        host.PressScreen(At(1 * 16 - 2));
        host.MoveScreen(At(3 * 16));
        host.MoveScreen(At(5 * 16 + 4));
        host.ReleaseScreen(At(5 * 16 + 4));
        Assert.Equal(1, field.edit.SelectionStart);
        Assert.Equal(5, field.edit.SelectionEnd);
        Assert.Equal("bcde", field.edit.SelectedText);
    }

    [Fact]
    public void TheCaretStaysInSightOfALongText()
    {
        Engine.textMetrics = new LatinOnly();
        field.edit.maxLength = 200;
        Play("t:" + new string('w', 60));
        // 60 characters of 16 units in a view of about 330: the text scrolled left, the caret inside.
        float caretX = field.caretGo.anchoredPosition.X;
        Assert.InRange(caretX, -field.view.size.X / 2, field.view.size.X / 2);
        Play("Home");
        Assert.InRange(field.caretGo.anchoredPosition.X, -field.view.size.X / 2, -field.view.size.X / 2 + 4);
    }

    [Fact]
    public void TheCaretBlinksButStandsStillWhileTyping()
    {
        bool[] lit = new bool[90];
        for (int i = 0; i < lit.Length; i++)
        {
            host.Step();
            lit[i] = field.caretGo.activeSelf;
        }
        Assert.Contains(false, lit);
        Assert.Contains(true, lit);
        // Typing every few frames keeps it lit throughout.
        for (int i = 0; i < 20; i++)
        {
            host.Type("a");
            host.Step(2);
            Assert.True(field.caretGo.activeSelf);
            if (i % 5 == 4) Play("C-A BS");
        }
    }

    [Fact]
    public void AnIdleOrBlinkingFieldAllocatesNothingPerFrame()
    {
        Play("t:hello");
        for (int i = 0; i < 200; i++) host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
