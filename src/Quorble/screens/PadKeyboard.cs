using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The on-screen keyboard a text field gets from the pad: the letters of the player's language (from
/// the table's "txtPadKeys"), digits, capitals where the language has them, space, back a character
/// and done. The stick and the d-pad move the ring over the keys, A types, B takes a character back
/// (with nothing left to take, closes). Korean letters join into syllables as they are typed.
/// </summary>
public sealed partial class PadKeyboard : BasePanel
{
    public Button[] keys = [];
    public Label[] keyLabels = [];
    public Button btnShift = null!, btnSpace = null!, btnBack = null!, btnDone = null!;
    public Label preview = null!;

    private TextField? typingInto;
    private readonly List<string> letters = new();
    private int letterCount;
    private bool capitals;
    private int shownVersion = -1;

    public override bool holdsBackKey => true;

    private sealed class RunState
    {
        public PadKeyboard? instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static PadKeyboard? instance => runState.instance;

    public bool IsOpen => gameObject.activeSelf;
    public TextField? target => typingInto;

    protected internal override void Awake()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            int k = i;
            keys[i].onClick += () => OnKey(k);
        }
        btnShift.onClick += OnShift;
        btnSpace.onClick += () => Type(" ");
        btnBack.onClick += OnBack;
        btnDone.onClick += OnDone;
        primary = btnDone;
    }

    /// <summary>Opens the keyboard for <paramref name="f"/>, the ring on its first letter.</summary>
    public static void Open(TextField f)
    {
        PadKeyboard? k = instance;
        if (k == null) return;
        k.typingInto = f;
        if (!k.gameObject.activeSelf) k.gameObject.SetActive(true);
    }

    protected internal override void OnEnable()
    {
        capitals = false;
        string own = typingInto is { padLetters.Length: > 0 } f ? f.padLetters : Localization.getLocalString("txtPadKeys", "abcdefghijklmnopqrstuvwxyz");
        Lay(own + (typingInto?.padSigns ?? ""));
        base.OnEnable();
        shownVersion = -1;
        ShowPreview();
        if (letterCount > 0) FocusRing.instance?.Focus(keys[0]);
    }

    protected internal override void Update(float dt)
    {
        if (typingInto == null || !typingInto.gameObject.activeInHierarchy)
        {
            // The field's popup went away under the keyboard.
            Close();
            return;
        }
        ShowPreview();
    }

    private void ShowPreview()
    {
        if (typingInto == null || typingInto.edit.version == shownVersion) return;
        shownVersion = typingInto.edit.version;
        preview.text = typingInto.text;
    }

    /// <summary>The letters of the language, then the digits, each on a key; keys beyond them are hidden.</summary>
    private void Lay(string alphabet)
    {
        letters.Clear();
        for (int i = 0; i < alphabet.Length;)
        {
            int len = System.Globalization.StringInfo.GetNextTextElementLength(alphabet.AsSpan(i));
            if (letters.Count < keys.Length - 10) letters.Add(alphabet.Substring(i, len));
            i += len;
        }
        for (char d = '0'; d <= '9'; d++) letters.Add(d.ToString());
        letterCount = Math.Min(letters.Count, keys.Length);
        bool hasCase = HasCase();
        if (btnShift.gameObject.activeSelf != hasCase) btnShift.gameObject.SetActive(hasCase);
        // Without capitals the space bar takes the shift key's room too.
        SceneObject space = btnSpace.gameObject, shift = btnShift.gameObject;
        float right = space.anchoredPosition.X + space.size.X / 2;
        float left = hasCase ? shift.anchoredPosition.X + shift.size.X / 2 + Theme.Gap : shift.anchoredPosition.X - shift.size.X / 2;
        Resize(btnSpace, left, right);
        PlaceKeys(letterCount);
        ShowLetters();
    }

    /// <summary>A button spanning from <paramref name="left"/> to <paramref name="right"/>, its look and label with it.</summary>
    private static void Resize(Button b, float left, float right)
    {
        SceneObject o = b.gameObject;
        float width = right - left;
        if (MathF.Abs(width - o.size.X) < 0.5f) return;
        o.anchoredPosition = new System.Numerics.Vector2((left + right) / 2, o.anchoredPosition.Y);
        float grow = width - o.size.X;
        o.size = new System.Numerics.Vector2(width, o.size.Y);
        for (int i = 0; i < o.childCount; i++)
        {
            SceneObject c = o.GetChild(i);
            c.size = new System.Numerics.Vector2(c.size.X + grow, c.size.Y);
        }
    }

    private bool HasCase()
    {
        foreach (string s in letters)
            if (s != s.ToUpperInvariant()) return true;
        return false;
    }

    private void ShowLetters()
    {
        for (int i = 0; i < letterCount; i++) keyLabels[i].text = capitals ? Upper(letters[i]) : letters[i];
    }

    // "ß" has no single capital; it stays as it is.
    private static string Upper(string s)
    {
        string up = s.ToUpperInvariant();
        return up.Length == s.Length ? up : s;
    }

    public void OnKey(int k)
    {
        if (isEnd || k >= letterCount) return;
        string s = capitals ? Upper(letters[k]) : letters[k];
        Type(s);
    }

    private void Type(string s)
    {
        if (isEnd || typingInto == null) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        int cp = char.ConvertToUtf32(s, 0);
        TextEdit edit = typingInto.edit;
        if (cp >= 0x3131 && cp <= 0x3163 && !edit.HasSelection && edit.caret > 0)
        {
            int start = edit.Previous(edit.caret);
            string before = edit.Text.Substring(start, edit.caret - start);
            if (before.Length == 1)
            {
                (int replace, int then) = HangulJamo.Join(before[0], cp);
                if (replace != 0)
                {
                    typingInto.Backspace();
                    typingInto.TypeText(char.ConvertFromUtf32(replace));
                }
                if (then != 0) typingInto.TypeText(char.ConvertFromUtf32(then));
                return;
            }
        }
        typingInto.TypeText(s);
    }

    public void OnShift()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        capitals = !capitals;
        ShowLetters();
    }

    public void OnBack()
    {
        if (isEnd || typingInto == null) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        typingInto.Backspace();
    }

    /// <summary>B: a character back while there is one, otherwise the keyboard goes.</summary>
    public override void OnBackKeyEvent()
    {
        if (typingInto != null && typingInto.text.Length > 0) OnBack();
        else OnDone();
    }

    public void OnDone()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        TextField? f = typingInto;
        Close();
        if (f == null || !f.gameObject.activeInHierarchy) return;
        f.Focus();
        // The ring goes to the popup's confirm, so the next A sends what was typed.
        if (KeyBoardListener.FrontPanel()?.primary is Button confirm && confirm.gameObject.activeInHierarchy) FocusRing.instance?.Focus(confirm);
    }

    private void Close()
    {
        isEnd = true;
        typingInto = null;
        gameObject.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(runState.instance, this)) runState.instance = null;
    }
}
