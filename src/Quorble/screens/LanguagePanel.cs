using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The list of languages, opened from the settings. A pick applies at once to every screen and is
/// kept for the next start; Escape or close goes back to the settings.
/// </summary>
public sealed partial class LanguagePanel : BasePanel
{
    public SceneObject list = null!;
    public Button[] rows = [];
    public SceneObject[] ticks = [];
    public Label[] names = [];
    public Button btnClose = null!;
    /// <summary>Beside the rows: shows which part of the list is in sight; a click above or below its thumb pages.</summary>
    public Button scrollBar = null!;
    public SceneObject scrollThumb = null!;
    /// <summary>The row at the top of the list.</summary>
    public int first;

    public override bool holdsBackKey => true;

    protected internal override void Awake()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            int row = i;
            rows[i].onClick += () => OnPick(row);
        }
        btnClose.onClick += OnClose;
        scrollBar.onClick += OnScrollBar;
        primary = btnClose;
    }

    protected internal override void OnEnable()
    {
        ShowNames();
        int chosen = ChosenRow();
        // The choice in sight when the list opens.
        first = Math.Clamp(chosen - VisibleRows / 2, 0, Math.Max(0, rows.Length - VisibleRows));
        PlaceRows();
        base.OnEnable();
        ShowTicks();
    }

    protected internal override void Update(float dt)
    {
        // Up and Down move the list a row, as a notch of the wheel does, while it is in front.
        bool up = Input.KeyPressed(Key.Up), down = Input.KeyPressed(Key.Down);
        // With the focus ring on the list the arrows move the ring, which scrolls as it goes.
        if (FocusRing.instance is { shown: true }) up = down = false;
        if ((up || down) && ReferenceEquals(KeyBoardListener.FrontPanel(), this)) ScrollTo(first + (down ? 1 : 0) - (up ? 1 : 0));
        if (Input.scrollDelta == 0 || !(list.HitsPointer() || scrollBar.gameObject.HitsPointer())) return;
        // Away from the player (positive) shows the rows above.
        ScrollTo(first - Math.Sign(Input.scrollDelta));
    }

    /// <summary>A page towards the click: up when it lands above the thumb, down below it.</summary>
    public void OnScrollBar()
    {
        float y = scrollBar.gameObject.ScreenPointToLocal(Input.mousePosition).Y;
        int page = VisibleRows - 1;
        ScrollTo(y > scrollThumb.anchoredPosition.Y ? first - page : first + page);
    }

    private void ScrollTo(int row)
    {
        int next = Math.Clamp(row, 0, Math.Max(0, rows.Length - VisibleRows));
        if (next == first) return;
        first = next;
        PlaceRows();
    }

    public override void OnBackKeyEvent() => OnClose();

    public override bool keepsArrows => true;

    /// <summary>The ring on a row goes on to the next row, brought into sight when it was scrolled away.</summary>
    public override Button? FocusBeyond(Button current, int direction)
    {
        if (direction == 0) return null;
        int at = Array.IndexOf(rows, current);
        int next = at + direction;
        if (at < 0 || next < 0 || next >= rows.Length) return null;
        if (next < first) ScrollTo(next);
        else if (next >= first + VisibleRows) ScrollTo(next - VisibleRows + 1);
        return rows[next];
    }

    public void OnPick(int row)
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        LanguageChoice.Choose(row == 0 ? null : Localization.LanguageCodes[row - 1]);
        ShowTicks();
    }

    public void OnClose()
    {
        if (isEnd) return;
        isEnd = true;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        gameObject.SetActive(false);
    }

    /// <summary>Only the rows in the window of the list are shown, so no hidden row takes a click.</summary>
    private void PlaceRows()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            SceneObject o = rows[i].gameObject;
            int slot = i - first;
            bool shown = slot >= 0 && slot < VisibleRows;
            if (o.activeSelf != shown) o.SetActive(shown);
            if (shown) o.anchoredPosition = RowAt(slot);
        }
        scrollThumb.anchoredPosition = new System.Numerics.Vector2(0, ThumbY(first, rows.Length));
    }

    private void ShowNames()
    {
        for (int i = 1; i < names.Length; i++) names[i].text = LanguageName(i - 1);
    }

    private void ShowTicks()
    {
        int chosen = ChosenRow();
        for (int i = 0; i < ticks.Length; i++)
            if (ticks[i].activeSelf != (i == chosen)) ticks[i].SetActive(i == chosen);
    }

    /// <summary>The row of the stored choice; 0 (the computer's language) when there is none.</summary>
    public static int ChosenRow()
    {
        string? code = LanguageChoice.Current;
        return code == null ? 0 : Localization.ChoiceIndex(code) + 1;
    }

    /// <summary>A language's name in that language, from its own column of the table.</summary>
    public static string LanguageName(int index)
    {
        Localization l = Localization.instance;
        if (l.langData.TryGetValue(NameKey, out List<string>? texts) && index < texts.Count && texts[index].Length > 0) return texts[index];
        return index < Localization.LanguageCodes.Length ? Localization.LanguageCodes[index] : "";
    }

    public const string NameKey = "txtLangName";

    protected internal override void OnLanguageChanged()
    {
        // The names are the languages' own; the relabelling knows only the current language.
        ShowNames();
    }
}
