using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>The "Text size" row: a press moves the interface scale to its next step (after 200 % back to 75 %), applied at once.</summary>
public sealed partial class SettingPanel
{
    public Button btnTextSize = null!;
    public Label labTextSizeValue = null!;
    private int shownPercent = -1;

    private void HookTextSize() => btnTextSize.onClick += OnTextSize;

    public void OnTextSize()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        InterfaceScale.Set(InterfaceScale.Next());
        Prefs.Save();
        ShowTextSize();
    }

    /// <summary>The scale in use, also after Ctrl+plus or Ctrl+minus while the settings are open.</summary>
    private void ShowTextSize(bool relabel = false)
    {
        int percent = InterfaceScale.percent;
        if (percent == shownPercent && !relabel) return;
        shownPercent = percent;
        labTextSizeValue.text = Localization.getLocalString("txtPercent", "{0}%").Replace("{0}", percent.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The ring walks the rows, scrolling them; from close back up it comes to the last row, out of sight or not.</summary>
    public override Button? FocusBeyond(Button current, int direction) =>
        rowScroll.Beyond(current, direction) ?? (direction < 0 && ReferenceEquals(current, btnClose) ? rowScroll.End(-1) : null);

    public override Button? FocusRound(int direction) => direction > 0 ? rowScroll.End(1) : null;
}
