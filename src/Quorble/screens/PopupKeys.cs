namespace Quorble.Screens;

/// <summary>
/// The keys of a popup over the screens: Enter or Space press its button, as they press a screen's
/// main button, and the back key closes it while it is shown.
/// </summary>
public sealed class PopupKeys : BasePanel
{
    /// <summary>What the back key does; the popup's own close.</summary>
    public Action? onBack;
    /// <summary>What Enter and Space do while the popup shows no primary button.</summary>
    public Action? onPrimary;

    protected override bool hearsBackKey => true;

    public override void OnBackKeyEvent() => onBack?.Invoke();

    public override void OnPrimaryKey() => onPrimary?.Invoke();
}
