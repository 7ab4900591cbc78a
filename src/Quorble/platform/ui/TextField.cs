using System.Numerics;

namespace Quorble.Platform;

/// <summary>
/// A one-line text field: click to place the caret, drag or Shift+arrows to select, Home and End,
/// Ctrl+A, Backspace and Delete by whole characters, Ctrl+C, Ctrl+X and Ctrl+V through the
/// clipboard, Enter confirms (<see cref="onSubmit"/>). Escape is left to the screen's back key, so it
/// closes the field's popup and does nothing else. The caret blinks and stands still while the
/// player types; the text scrolls so the caret stays in sight. One field at a time has the keys
/// (<see cref="focused"/>); the focus ring reaching it gives them to it. Built by <see cref="Ui.TextField"/>.
/// </summary>
public sealed class TextField : Component, IThemed
{
    public const float BlinkPeriod = 1.06f;
    /// <summary>After a key the caret stays lit this long before it blinks again.</summary>
    public const float StillAfterTyping = 0.5f;
    private const float CaretWidth = 3f;

    public readonly TextEdit edit = new();
    public FontStyle style = FontStyle.Regular;
    /// <summary>The pad keyboard's letters for this field when not the language's own (an address is typed in Latin letters).</summary>
    public string padLetters = "";
    /// <summary>Signs the pad keyboard offers after the letters.</summary>
    public string padSigns = "-_.";
    public float fontSize = Theme.TextBody;

    // Set by the builder.
    public Button button = null!;
    public SceneObject view = null!;
    public Label label = null!, placeholder = null!;
    public SceneObject caretGo = null!, selectionGo = null!;
    public Image frame = null!;

    /// <summary>Enter was pressed in the field.</summary>
    public event Action? onSubmit;
    /// <summary>The text changed (typed, deleted, pasted).</summary>
    public event Action? onChange;

    private int shownVersion = -1;
    private string shownText = "";
    private ITextMetrics? shownMetrics;
    private float scroll;
    private float sinceEdit;
    private bool dragging;
    private Vector2 lastDragPointer;

    private sealed class FocusState
    {
        public TextField? focused;
        public Action<TextField>? padKeyboard;
    }

    private static FocusState focusState => EngineRun.Current.Part<FocusState>();

    /// <summary>The field that has the keys, if any shown one has.</summary>
    public static TextField? focused
    {
        get
        {
            TextField? f = focusState.focused;
            return f != null && f.isActiveAndEnabled && f.gameObject.activeInHierarchy ? f : null;
        }
    }

    /// <summary>
    /// What opens the pad's on-screen keyboard for a field (the screens put theirs in); the field calls
    /// it when the pad focuses it.
    /// </summary>
    public static Action<TextField>? padKeyboard { get => focusState.padKeyboard; set => focusState.padKeyboard = value; }

    public bool isFocused => ReferenceEquals(focused, this);

    public string text
    {
        get => edit.Text;
        set
        {
            edit.SetText(value);
            sinceEdit = 0;
        }
    }

    public TextField()
    {
        edit.accepts = static cp => Engine.textMetrics.CanDraw(cp);
    }

    /// <summary>Gives the field the keys (and the caret).</summary>
    public void Focus()
    {
        focusState.focused = this;
        sinceEdit = 0;
        ShowFocus();
    }

    public void Blur()
    {
        if (ReferenceEquals(focusState.focused, this)) focusState.focused = null;
        dragging = false;
        ShowFocus();
    }

    /// <summary>Enter or A on the field with the ring: the pad's keyboard when the pad pressed it.</summary>
    internal void OnClicked()
    {
        if (!isFocused) Focus();
        if (Pad.lastUsed) padKeyboard?.Invoke(this);
    }

    /// <summary>Types what a key of the on-screen keyboard stands for.</summary>
    public void TypeText(string s)
    {
        if (edit.Insert(s)) Changed();
    }

    public void Backspace()
    {
        int v = edit.version;
        edit.Backspace();
        if (edit.version != v) Changed();
    }

    public void Submit() => onSubmit?.Invoke();

    protected internal override void OnDisable()
    {
        Blur();
    }

    protected internal override void Update(float dt)
    {
        Pointer();
        // The ring reaching the field gives it the keys; the ring going on to another button takes them.
        FollowRing();
        if (isFocused) Keys();
        sinceEdit += Time.unscaledDeltaTime;
        Layout();
        Blink();
    }

    private void FollowRing()
    {
        Button? ringOn = UiFocus.target;
        if (ringOn == null) return;
        if (ReferenceEquals(ringOn, button))
        {
            if (!isFocused) Focus();
        }
        else if (isFocused) Blur();
    }

    private void Pointer()
    {
        if (Input.mouseDown && Input.mousePresent && gameObject.HitsPointer())
        {
            if (!isFocused) Focus();
            edit.Place(IndexAt(Input.mousePosition), select: Input.shiftHeld);
            dragging = true;
            lastDragPointer = Input.mousePosition;
            sinceEdit = 0;
            return;
        }
        if (!dragging) return;
        if (!Input.mouseHeld)
        {
            dragging = false;
            return;
        }
        if (Input.mousePosition == lastDragPointer) return;
        lastDragPointer = Input.mousePosition;
        edit.Place(IndexAt(Input.mousePosition), select: true);
        sinceEdit = 0;
    }

    private void Keys()
    {
        int before = edit.version;
        string beforeText = edit.Text;
        bool shift = Input.shiftHeld, ctrl = Input.ctrlHeld;
        if (Input.typed != 0 && !ctrl) edit.Type(Input.typed);
        if (Input.KeyPressed(Key.Backspace)) edit.Backspace();
        if (Input.KeyPressed(Key.Delete)) edit.Delete();
        if (Input.KeyPressed(Key.Left)) edit.Move(-1, shift);
        if (Input.KeyPressed(Key.Right)) edit.Move(1, shift);
        if (Input.KeyPressed(Key.Home)) edit.Home(shift);
        if (Input.KeyPressed(Key.End)) edit.End(shift);
        if (ctrl)
        {
            if (Input.KeyPressed(Key.A)) edit.SelectAll();
            if (Input.KeyPressed(Key.C) && edit.HasSelection) Engine.clipboard.SetText(edit.SelectedText);
            if (Input.KeyPressed(Key.X) && edit.HasSelection)
            {
                Engine.clipboard.SetText(edit.SelectedText);
                edit.DeleteSelection();
            }
            if (Input.KeyPressed(Key.V)) Paste();
        }
        if (edit.version != before)
        {
            sinceEdit = 0;
            if (!ReferenceEquals(beforeText, edit.Text)) onChange?.Invoke();
        }
        if (Input.KeyPressed(Key.Enter)) Submit();
    }

    private void Paste()
    {
        string? clip;
        try
        {
            clip = Engine.clipboard.GetText();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the clipboard's owner did, the field stays as it was.
            Log.Debug("clipboard unreadable: " + e.Message);
            return;
        }
        if (!string.IsNullOrEmpty(clip)) edit.Insert(clip);
    }

    private void Changed()
    {
        sinceEdit = 0;
        onChange?.Invoke();
    }

    /// <summary>The text-element boundary nearest the pointer.</summary>
    private int IndexAt(Vector2 screenPx)
    {
        float x = view.ScreenPointToLocal(screenPx).X + view.size.X * 0.5f + scroll;
        string s = edit.Text;
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = edit.Next(0); i <= s.Length; i = edit.Next(i))
        {
            float d = MathF.Abs(WidthOf(s.AsSpan(0, i)) - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
            if (i == s.Length) break;
        }
        return best;
    }

    private float WidthOf(ReadOnlySpan<char> s) => Engine.textMetrics.LineWidthEm(s, style) * fontSize;

    /// <summary>Places the text, caret and selection; only when the text, caret, selection or fonts changed.</summary>
    private void Layout()
    {
        ITextMetrics metrics = Engine.textMetrics;
        if (edit.version == shownVersion && ReferenceEquals(metrics, shownMetrics)) return;
        shownVersion = edit.version;
        shownMetrics = metrics;
        string s = edit.Text;
        if (!ReferenceEquals(s, shownText))
        {
            shownText = s;
            label.text = s;
        }
        bool empty = s.Length == 0;
        if (placeholder.gameObject.activeSelf != empty) placeholder.gameObject.SetActive(empty);

        float viewWidth = view.size.X;
        float total = WidthOf(s);
        float caretX = WidthOf(s.AsSpan(0, edit.caret));
        // Scrolled only as far as the caret needs, and never past the text's end.
        if (caretX - scroll > viewWidth - CaretWidth) scroll = caretX - viewWidth + CaretWidth;
        if (caretX < scroll) scroll = caretX;
        scroll = Math.Clamp(scroll, 0f, MathF.Max(0f, total + CaretWidth - viewWidth));

        float left = -viewWidth * 0.5f - scroll;
        label.gameObject.anchoredPosition = new Vector2(-scroll, 0);
        caretGo.anchoredPosition = new Vector2(left + caretX + CaretWidth * 0.5f, 0);
        if (edit.HasSelection)
        {
            float a = WidthOf(s.AsSpan(0, edit.SelectionStart)), b = WidthOf(s.AsSpan(0, edit.SelectionEnd));
            selectionGo.anchoredPosition = new Vector2(left + (a + b) * 0.5f, 0);
            selectionGo.size = new Vector2(b - a, selectionGo.size.Y);
        }
        if (selectionGo.activeSelf != edit.HasSelection) selectionGo.SetActive(edit.HasSelection);
    }

    private void Blink()
    {
        bool lit = isFocused && (sinceEdit < StillAfterTyping || (sinceEdit - StillAfterTyping) % BlinkPeriod < BlinkPeriod * 0.5f);
        if (caretGo.activeSelf != lit) caretGo.SetActive(lit);
    }

    private void ShowFocus() => Repaint(Theme.palette);

    /// <summary>The frame (lit while the field has the keys) and the selection take the theme's colours; the rest is tagged.</summary>
    public void Repaint(Palette p)
    {
        if (frame == null) return;
        frame.color = isFocused ? p.accent : p.softInk.WithAlpha(0.5f);
        if (selectionGo?.GetComponent<Image>() is Image selection) selection.color = p.accent.WithAlpha(0.35f);
    }

    protected internal override void OnEnable() => ShowFocus();
}
