using Quorble.Content;
using Quorble.Platform;
using Quorble.Rules;

namespace Quorble.Screens;

/// <summary>
/// The name the online boards show: asked the first time the player goes online, and opened from the
/// online settings to change it. OK (or Enter) checks the name by the boards' rule and keeps it; a
/// name the rule refuses stays in the field with the reason under it. Cancel or Escape closes it.
/// </summary>
public sealed partial class DisplayNamePopup : BasePanel
{
    public TextField nameField = null!;
    public Label labProblem = null!, labNote = null!;
    public Button btnOk = null!, btnCancel = null!;

    public override bool holdsBackKey => true;

    private sealed class RunState
    {
        public DisplayNamePopup? instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static DisplayNamePopup? instance => runState.instance;

    public bool IsOpen => gameObject.activeSelf;

    protected internal override void Awake()
    {
        btnOk.onClick += OnOk;
        btnCancel.onClick += OnClose;
        nameField.onSubmit += OnOk;
        nameField.onChange += () => labProblem.text = "";
        primary = btnOk;
    }

    /// <summary>Opens the popup with the name in use in the field, the keys in the field.</summary>
    public static void Show()
    {
        DisplayNamePopup? popup = instance;
        if (popup == null || popup.IsOpen) return;
        popup.gameObject.SetActive(true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        nameField.text = Engine.online.DisplayName;
        nameField.edit.SelectAll();
        labProblem.text = "";
        nameField.Focus();
        // A note too long for one line takes two rather than shrink to a whisper.
        string note = labNote.text;
        if (Engine.textMetrics.LineWidthEm(note, labNote.style) * labNote.fontSize > labNote.gameObject.size.X) labNote.text = PanelLayout.InTwoLines(note);
        // With only a pad in hand the keyboard comes at once: the field is what the popup is for.
        if (Pad.lastUsed) TextField.padKeyboard?.Invoke(nameField);
    }

    public void OnOk()
    {
        if (isEnd) return;
        NameProblem problem = DisplayNameRule.Check(nameField.text, out string name, out int offending);
        if (problem != NameProblem.None)
        {
            labProblem.text = ProblemText(problem, offending);
            return;
        }
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        Engine.online.Rename(name);
        Close();
    }

    public void OnClose()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        Close();
    }

    private void Close()
    {
        isEnd = true;
        gameObject.SetActive(false);
    }

    public override void OnBackKeyEvent() => OnClose();

    /// <summary>Why the rule refuses a name, in the player's language.</summary>
    public static string ProblemText(NameProblem problem, int offending) => problem switch
    {
        NameProblem.None => "",
        NameProblem.Empty => Localization.getLocalString("txtNameEmpty", "Type a name first"),
        NameProblem.TooLong => string.Format(Localization.getLocalString("txtNameTooLong", "A name has at most {0} characters"), DisplayNameRule.MaxLength),
        NameProblem.Forbidden => string.Format(Localization.getLocalString("txtNameBadChar", "A name may not hold the character {0}"), $"U+{offending:X4}"),
        _ => Localization.getLocalString("txtNameBroken", "This name holds characters that cannot be used"),
    };

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(runState.instance, this)) runState.instance = null;
    }
}
