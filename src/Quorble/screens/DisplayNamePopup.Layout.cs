/*
 * Builds the display-name popup once, hidden, and hands its controls to the other half of the
 * class. Build lays out the card, stores the field, labels and buttons on the component, and
 * registers it as the run's instance. Show later activates that instance, and OnEnable fills the
 * field.
 */
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class DisplayNamePopup
{
    private const float CardWidth = 600f, CardHeight = 560f, Inner = CardWidth - 2 * Theme.Margin;
    /// <summary>
    /// Two buttons and one gap fill Inner exactly, so both outer edges line up with the name field.
    /// </summary>
    private const float FieldHeight = 84f, ButtonWidth = (Inner - Theme.Gap) / 2;

    /// <summary>
    /// Over every screen: a card with the title, what the name is for, the field, the reason a name
    /// is refused (empty while none is), and Cancel beside OK.
    /// </summary>
    public static DisplayNamePopup Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("DisplayNamePopup", parent, Vector2.Zero, Scene.canvasSize);
        // Stays inactive until Show, because Awake and OnEnable use members that are assigned only
        // at the end of this method.
        root.SetActive(false);
        Ui.Scrim("veil", root, p.scrim);

        SceneObject card = Ui.Card("card", root, Vector2.Zero, new Vector2(CardWidth, CardHeight), p.card).gameObject.parent!;
        Ui.Icon("icon", card, new Vector2(0, 220), 40, Icons.User, p.softInk);
        Ui.Text("labDisplayName", card, new Vector2(0, 160), new Vector2(Inner, 64), "Display name", Theme.TextTitle, p.cardInk, FontStyle.Bold);
        Label note = Ui.Text("labNameNote", card, new Vector2(0, 88), new Vector2(Inner, 72), "Shown beside your scores on the online boards",
            Theme.TextSmall, p.softInk);
        note.autoShrink = true;
        TextField field = Ui.TextField("nameField", card, new Vector2(0, 0), new Vector2(Inner, FieldHeight), "labNameHint", "Your name");
        Label problem = Ui.Text("problem", card, new Vector2(0, -72), new Vector2(Inner, 40), "", Theme.TextSmall, p.badge);

        // Card centre is the origin, so the bottom edge is at -280; this leaves one Margin beneath
        // the buttons.
        float y = -CardHeight / 2 + Theme.Margin + Theme.ButtonHeight / 2;
        Button cancel = Ui.Button("btnCancel", card, new Vector2(-(ButtonWidth + Theme.Gap) / 2, y), new Vector2(ButtonWidth, Theme.ButtonHeight),
            ButtonLook.Secondary, Icons.Times, "labCancel", "Cancel").WithKey("Esc", "labCancel", "Cancel");
        Button ok = Ui.Button("btnOk", card, new Vector2((ButtonWidth + Theme.Gap) / 2, y), new Vector2(ButtonWidth, Theme.ButtonHeight),
            ButtonLook.Primary, Icons.Check, "labOk", "OK").WithKey("Enter", "labOk", "OK");

        DisplayNamePopup popup = root.AddComponent<DisplayNamePopup>();
        popup.switchAnim = PanelMotion.Enter(root);
        popup.nameField = field;
        popup.labProblem = problem;
        popup.labNote = note;
        popup.btnOk = ok;
        popup.btnCancel = cancel;
        // Show does nothing until this is set; a later Build replaces it, and OnDestroy clears it
        // only for the popup still registered.
        runState.instance = popup;
        return popup;
    }
}
